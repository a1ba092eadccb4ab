using Grainbridge.Controls;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Engine.Inputs;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Controls;

/// <summary>
/// Physical keys into a booted game the way the desktop's keyboard source hands them on: through the
/// bindings in force, into the latch, one step per frame.
/// </summary>
internal sealed class PhysicalKeys(TestGame game)
{
    private readonly InputLatch _latch = new();
    private readonly KeyTranslation _translation = new(ControlsStore.InForce);
    private readonly List<BoundKey> _down = new();

    /// <summary>What the last tap became: the game keys that went down in its frames.</summary>
    public List<Key> LastPressed { get; } = new();

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(BoundKey key)
    {
        LastPressed.Clear();
        _down.Add(key);
        Frame([key]);
        _down.Remove(key);
        Frame([]);
    }

    private void Frame(List<BoundKey> pressed)
    {
        _translation.Apply(pressed, _down, _latch);
        var driver = new FrameDriver(new EngineSimulation(game.Runtime), _latch, new FixedStepClock()) { FixedPace = true, StepLimit = 1 };
        driver.RunFrame(0);
        LastPressed.AddRange(Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count) && game.Runtime.Input.GetKeyDown(k)));
    }
}
