using Grainbridge.Engine;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>
/// Where a one-line notice goes in the layout: the first of a few bands that covers nothing the player
/// may need to press or read right now (a shown button, the control hint and its caption). The bands
/// lie where each screen leaves room: over the board's foot, just above the control hint's caption;
/// and under the panels' lowest buttons, just above the banner's strip.
/// </summary>
public static class NoticePlacement
{
    public static readonly LayoutRect OverBoardFoot = new(30, 722, 480, 38);
    public static readonly LayoutRect AboveBanner = new(30, 884, 480, 24);

    private static readonly LayoutRect[] Bands = { OverBoardFoot, AboveBanner };

    /// <summary>The first band clear of every taken rectangle; the last band when none is.</summary>
    public static LayoutRect Choose(IReadOnlyCollection<LayoutRect> taken)
    {
        foreach (var band in Bands)
        {
            if (!taken.Any(t => Overlaps(band, t)))
            {
                return band;
            }
        }

        return Bands[^1];
    }

    /// <summary>
    /// What the player may need on screen now: every shown button, except a tap target as large as the
    /// screen (the tap-to-play overlay), which a line cannot hide; and the control hint with its caption.
    /// </summary>
    public static List<LayoutRect> Taken(EngineRuntime runtime)
    {
        var taken = new List<LayoutRect>();
        foreach (var button in runtime.FindAll<Button>())
        {
            var rect = button.GameObject.WorldRect;
            if (button.IsActiveAndEnabled && rect.Height < ScreenInfo.ReferenceSize.Y / 2)
            {
                taken.Add(rect);
            }
        }

        if (PlayerController.Instance?.Toturial is { ActiveInHierarchy: true } hint)
        {
            AddWithChildren(hint, taken);
        }

        return taken;
    }

    public static bool Overlaps(LayoutRect a, LayoutRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static void AddWithChildren(GameObject o, List<LayoutRect> taken)
    {
        taken.Add(o.WorldRect);
        foreach (var child in o.Children)
        {
            if (child.ActiveInHierarchy)
            {
                AddWithChildren(child, taken);
            }
        }
    }
}
