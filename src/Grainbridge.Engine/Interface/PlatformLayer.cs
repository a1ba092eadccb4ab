using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// The platform's own layer above the game: an interface root for the platform's screens (house
/// adverts, the leaderboard, debugging screens), a scheduler of its own, and the covering model that
/// sends the game to the background while such a screen covers it, as a phone does.
/// <para>
/// <see cref="Root"/> is a canvas of order <see cref="SortingOrder"/>, above every canvas of the game
/// (the transition overlay's 999 included), kept across scene loads; hosts draw and hit-test it like
/// any canvas. Screens are its children, later siblings on top. <see cref="ViewRoot"/> is a second
/// canvas, of order <see cref="ViewSortingOrder"/>, for the platform's views that sit among the game's
/// own canvases rather than over all of them (banners, rectangles): above the game's screens and
/// panels, below what the game opens above such views and below the transition overlay, so the
/// overlay's sign is never hidden (the whole stack: docs/architecture.md).
/// </para>
/// <para>
/// Covering: a screen calls <see cref="Cover"/> when it opens and <see cref="Uncover"/> when it closes;
/// covers nest. When the first cover opens the game gets lost focus, then pause; when the last one
/// closes it gets resume, then regained focus, at once in both cases. A frame that starts covered is
/// no game frame: game time stands still and no game component, routine, tween, scene load or
/// <see cref="EngineRuntime.Scheduler"/> action runs, and the pointer reaches only the platform's
/// canvases. The platform layer still runs: the components under <see cref="Root"/> and their routines,
/// and <see cref="Scheduler"/> on real time. The frame counter goes on, so unattended runs that count
/// frames never hang behind a cover. What the game scheduler was given meanwhile runs from the first
/// uncovered frame, in due order. A cover opened in the middle of a game frame takes effect from the
/// next frame.
/// </para>
/// </summary>
public sealed class PlatformLayer
{
    /// <summary>The root canvas's sorting order, far above the game's own canvases.</summary>
    public const int SortingOrder = 30_000;

    /// <summary>The views' canvas order: above the game's panels, below its modal panels and the overlay at 999.</summary>
    public const int ViewSortingOrder = 950;

    private readonly EngineRuntime _runtime;
    private GameObject? _root;
    private GameObject? _viewRoot;
    private int _covers;

    internal PlatformLayer(EngineRuntime runtime)
    {
        _runtime = runtime;
        Scheduler = new ActionScheduler(runtime);
    }

    /// <summary>The interface root of the platform's screens, made at first use.</summary>
    public GameObject Root => _root is { IsDestroyed: false } ? _root : _root = MakeRoot("PlatformRoot", SortingOrder);

    /// <summary>The interface root of the platform's views among the game's canvases, made at first use.</summary>
    public GameObject ViewRoot => _viewRoot is { IsDestroyed: false } ? _viewRoot : _viewRoot = MakeRoot("PlatformViews", ViewSortingOrder);

    /// <summary>Runs every frame, covered or not: the platform's own countdowns and latencies.</summary>
    public ActionScheduler Scheduler { get; }

    public bool IsCovered => _covers > 0;

    /// <summary>A platform screen now covers the game (see the class comment).</summary>
    public void Cover()
    {
        if (++_covers == 1)
        {
            _runtime.NotifyFocus(false);
            _runtime.NotifyPause(true);
        }
    }

    /// <summary>A covering screen has closed; the game comes back when none is left.</summary>
    public void Uncover()
    {
        if (_covers == 0)
        {
            _runtime.Log.Warning("Platform layer: Uncover without a matching Cover ignored");
            return;
        }

        if (--_covers == 0)
        {
            _runtime.NotifyPause(false);
            _runtime.NotifyFocus(true);
        }
    }

    /// <summary>Is the object part of the platform layer (under <see cref="Root"/> or <see cref="ViewRoot"/>)?</summary>
    public bool Owns(GameObject o)
    {
        if (_root == null && _viewRoot == null)
        {
            return false;
        }

        for (var node = o; node != null; node = node.Parent)
        {
            if (node == _root || node == _viewRoot)
            {
                return true;
            }
        }

        return false;
    }

    private static GameObject MakeRoot(string name, int sortingOrder)
    {
        var root = new GameObject(name)
        {
            LocalPosition = ScreenInfo.ReferenceSize / 2,
            Size = ScreenInfo.ReferenceSize,
        };
        root.MarkKeepAcrossSceneLoads();
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return root;
    }
}
