using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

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

    // A light red: readable both on the board's black and on the dark ground around it.
    private static readonly Color TextColor = new(1f, 0.45f, 0.4f, 1);

    // The engine says these in English; the player reads them in the language in force. Any other
    // reason is the system's own message and stays as the system wrote it.
    private static readonly Func<TextSet, string>[] EngineTexts =
    [
        t => t.ProgressRestored, t => t.ProgressPartlyRestored, t => t.ProgressLost,
        t => t.DiskFull, t => t.DatabaseReadOnly, t => t.DatabaseHeld, t => t.DiskError,
    ];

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
            Show(InLanguage(recovery.PlayerMessage));
        }

        if (settings.Problem is { } problem && settings.ProblemCount != _problemsShown)
        {
            _problemsShown = settings.ProblemCount;
            var texts = GameTexts.Current;
            Show(texts.NotSavingPrefix + InLanguage(problem) + texts.NotSavingEnd);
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

        var band = Band;
        var screen = Runtime.Screen;
        float x = screen.Offset.X + band.X * screen.Scale;
        float y = screen.Offset.Y + band.Y * screen.Scale;
        int size = Math.Max(8, (int)(FontSize(Message, band) * screen.Scale));
        gui.Label(x, y, band.Width * screen.Scale, band.Height * screen.Scale, Message, size, TextColor);
    }

    /// <summary>The layout band the line is drawn in now, clear of the buttons and the control hint.</summary>
    public LayoutRect Band => NoticePlacement.Choose(NoticePlacement.Taken(Runtime));

    /// <summary>The engine's English text in the language in force, when it is one the sets know.</summary>
    public static string InLanguage(string english) =>
        EngineTexts.FirstOrDefault(pick => pick(EnglishTexts.Set) == english) is { } known ? known(GameTexts.Current) : english;

    /// <summary>
    /// The font size, in layout units, that keeps a line on one row of its band: a glyph is about half
    /// as wide as high (a Chinese one as wide as high), and the drawing adds a fifth of the size above
    /// and a row is half again as high.
    /// </summary>
    public static float FontSize(string message, LayoutRect band)
    {
        float fitsWidth = band.Width / Math.Max(0.5f, message.Sum(c => c >= '\u2E80' ? 1f : 0.5f));
        float fitsHeight = band.Height / 1.5f;
        return Math.Min(19f, Math.Min(fitsWidth, fitsHeight));
    }

    private void Show(string message)
    {
        Message = message;
        _left = ShownSeconds;
    }
}
