using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// Presses a screen's close or back control from the keyboard: when one of <see cref="Keys"/> goes down
/// (Escape by default; a gamepad's B arrives as Escape) and <see cref="Target"/> is shown and can be
/// pressed, it is pressed as Enter presses a selected button. A control still hidden behind a
/// countdown is not pressed, so the key cannot cut the countdown short. For the platform's screens,
/// which the game's own menu keys never reach.
/// </summary>
public sealed class BackKey : Component
{
    public Button? Target;

    public Key[] Keys = { Key.Escape };

    protected override void Update()
    {
        if (Target is not { IsActiveAndEnabled: true } target)
        {
            return;
        }

        foreach (var key in Keys)
        {
            if (Runtime.Input.GetKeyDown(key))
            {
                target.Submit();
                return;
            }
        }
    }
}
