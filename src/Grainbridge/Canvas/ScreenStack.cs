using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// Who holds the screen: the one rule that the board, the game's panels, the adverts and the keys obey
/// (docs/architecture.md tells it whole). The modal things stack, from the top: the platform's screens
/// (full-screen adverts, the leaderboard, the ad debugger), which send the game to the background and
/// so run none of its frames; the transition overlay; the banner's expanded view; the game's panels
/// above the ad views (no-internet panel, break-ad popup); the fake interstitial; the collapsible
/// rectangle; the controls screen; the settings, win, lose and tap-to-play panels; the menu; the board.
/// <list type="bullet">
/// <item>The board is held (<see cref="Component.HoldWhile"/>) while anything covers it or its
/// controls, or game time stands still: no grain moves and no frame of its loop counts until it goes,
/// whatever the time scale does meanwhile.</item>
/// <item>Only the topmost open layer hears the keys (<see cref="TakesTheKeys"/>, read by the
/// <see cref="MenuNavigator"/>); the pointer already reaches only the topmost thing under it, as the
/// canvases are drawn and hit-tested in this same order.</item>
/// </list>
/// The scene builder hands it the layers, topmost first, and the board.
/// </summary>
public sealed class ScreenStack : Component
{
    public static ScreenStack? Instance;

    /// <summary>The layers, topmost first.</summary>
    public ScreenLayer[] Layers = Array.Empty<ScreenLayer>();

    /// <summary>
    /// Makes <see cref="Layers"/> at the first frame: the ad layer's objects that some layers stand on
    /// outlive the scene and are only reachable once every object of the scene is awake.
    /// </summary>
    public Func<IEnumerable<ScreenLayer>>? LayerSource;

    public PlayerController? Board;

    protected override void Awake() => Instance ??= this;

    protected override void Start()
    {
        if (LayerSource != null)
        {
            Layers = LayerSource().ToArray();
        }

        Board?.HoldWhile(HoldsBoard);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Who hears the keys now: the topmost open modal layer (null: the board has them), and a layer that
    /// is not modal open above it, which hears Escape alone.
    /// </summary>
    public (ScreenLayer? Modal, ScreenLayer? Passive) TakesTheKeys()
    {
        ScreenLayer? passive = null;
        foreach (var layer in Layers)
        {
            if (!layer.IsOpen)
            {
                continue;
            }

            if (layer.Modal)
            {
                return (layer, passive);
            }

            passive ??= layer;
        }

        return (null, passive);
    }

    /// <summary>Does anything hold the board still now?</summary>
    public bool HoldsBoard()
    {
        if (Runtime.Platform.IsCovered || Time.TimeScale == 0f)
        {
            return true;
        }

        foreach (var layer in Layers)
        {
            if (layer.HoldsBoard && layer.IsOpen)
            {
                return true;
            }
        }

        return PlayerController.IsPlay && AnAdViewCoversTheBoard();
    }

    /// <summary>
    /// An advert view of the platform (the collapsible rectangle, a banner in a window too short for
    /// it) that overlaps the board or one of its controls, while a game is on.
    /// </summary>
    private bool AnAdViewCoversTheBoard()
    {
        if (Board == null)
        {
            return false;
        }

        var views = Runtime.Platform.ViewRoot.Children;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.ActiveInHierarchy && Covers(view.WorldRect))
            {
                return true;
            }
        }

        return false;
    }

    private bool Covers(LayoutRect view)
    {
        if (Board!.spriteRender is { } board && view.Overlaps(board.GameObject.WorldRect))
        {
            return true;
        }

        foreach (var control in Board.GroupButton)
        {
            if (control.ActiveInHierarchy && view.Overlaps(control.WorldRect))
            {
                return true;
            }
        }

        return false;
    }
}
