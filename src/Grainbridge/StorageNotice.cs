using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// The small line that tells the player what happened to their saved progress: restored from a
/// damaged file at start, or not being saved right now and why. Each new failing streak is shown
/// once, for a few seconds of real time; it lives on the platform layer, so it shows over every
/// scene and even while the game is covered.
/// </summary>
public class StorageNotice : Component
{
    public const float ShownSeconds = 8f;
    public const string NotSavingPrefix = "Progress is not being saved: ";

    private static readonly Color TextColor = new(0.75f, 0.1f, 0.1f, 1);

    private int _problemsShown;
    private bool _recoveryShown;
    private float _left;

    /// <summary>The line on screen now; null when none.</summary>
    public string? Message { get; private set; }

    /// <summary>Made above the game for the engine's settings, kept across scene loads.</summary>
    public static StorageNotice Attach(EngineRuntime runtime)
    {
        var o = new GameObject("StorageNotice", runtime.Platform.Root);
        return o.AddComponent<StorageNotice>();
    }

    protected override void Update()
    {
        var settings = Runtime.Settings;
        if (!_recoveryShown && settings.Recovery is { } recovery)
        {
            _recoveryShown = true;
            Show(recovery.PlayerMessage);
        }

        if (settings.Problem is { } problem && settings.ProblemCount != _problemsShown)
        {
            _problemsShown = settings.ProblemCount;
            Show(NotSavingPrefix + problem + ".");
        }
        else if (Message != null && (_left -= Time.UnscaledDeltaTime) <= 0)
        {
            Message = null;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (Message == null)
        {
            return;
        }

        // In the strip between the board and the control buttons, where it covers nothing; a long
        // line gets a smaller font (a glyph is about half as wide as high) so that it fits one line.
        int margin = Screen.Width / 40;
        int fits = (int)((Screen.Width - 2 * margin) / (0.5f * Message.Length));
        int size = Math.Max(8, Math.Min(Screen.Height * 20 / 1000, fits));
        gui.Label(margin, Screen.Height * 818 / 1000, Screen.Width - 2 * margin, size * 3 / 2, Message, size, TextColor);
    }

    private void Show(string message)
    {
        Message = message;
        _left = ShownSeconds;
    }
}
