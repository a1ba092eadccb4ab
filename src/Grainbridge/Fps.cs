using System.Globalization;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>An on-screen frame-time readout at the top left.</summary>
public class Fps : Component
{
    /// <summary>A light cyan that reads on the dark ground of every screen (about 12:1) and is not a colour of the game's own.</summary>
    public static readonly Color LabelColor = new(0.6f, 0.92f, 1f, 1);

    /// <summary>The smoothed real frame time in seconds.</summary>
    public float deltaTime;

    /// <summary>
    /// At creation, not at the first frame: the readout is made before the first scene, so the board's
    /// own rate, set when its scene is made, still comes last and holds.
    /// </summary>
    protected override void Awake() => Time.TargetFrameRate = 60;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGui(ImmediateGui gui)
    {
        int s = Screen.Height * 2 / 100;
        // Invariant: the readout is a developer's tool and reads the same on every locale.
        string text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        gui.Label(0, 0, Screen.Width, s, text, s, LabelColor);
    }
}
