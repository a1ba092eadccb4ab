/*
 * Keeps one interface node per advert unit and brings it in line with the unit's current state.
 * Show builds the node on first use and later only reactivates it, Hide deactivates it without
 * destroying it, and Refresh rebuilds its content. Position, size and background are read from the
 * unit again at each placement, while the creative changes only when Fill runs. ShowExpanded
 * stands apart: its card is not kept in the map and lives until its close button is pressed.
 */
using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;

namespace Grainbridge.Services.Ads;

/// <summary>
/// Draws the simulated network's banners and medium rectangles as interface nodes under the platform's
/// view root (among the game's canvases, below the transition overlay): each view is built at its size in density-independent pixels and scaled into layout units,
/// and is placed again every frame, so it follows a move or a window resize. A view shows the house
/// creative of its unit's latest fill, or a loading line before the first.
/// </summary>
public sealed class AdViewDrawing
{
    private static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xEA);
    private static readonly Color Muted = Color.FromBytes(0xC9, 0xC2, 0xA8);
    private static readonly Color Gold = Color.FromBytes(0xF2, 0xC9, 0x3A);

    /// <summary>
    /// Asked at each use, since the root may not exist yet.
    /// </summary>
    private readonly Func<GameObject?> _root;
    private readonly ScreenInfo _screen;
    /// <summary>
    /// Asked again at each placement, so a changed density takes effect on the next one.
    /// </summary>
    private readonly Func<float> _density;
    /// <summary>
    /// Hidden nodes stay here for reuse. An entry may also point to a node destroyed from
    /// elsewhere, so each use checks IsDestroyed first.
    /// </summary>
    private readonly Dictionary<AdViewUnit, GameObject> _nodes = new();

    public AdViewDrawing(Func<GameObject?> root, ScreenInfo screen, Func<float> density)
    {
        _root = root;
        _screen = screen;
        _density = density;
    }

    /// <summary>The view's node while it has one, for tests and scripts.</summary>
    public GameObject? NodeOf(AdViewUnit unit) => _nodes.GetValueOrDefault(unit);

    /// <summary>
    /// A custom corner wins over the named position. For a safe area of 1080 by 1920 pixels at
    /// density 2, the area is 540 by 960, so a 320 by 50 view at BottomCenter starts at (110, 910).
    /// </summary>
    public Vector2 TopLeftDp(AdViewUnit unit) =>
        unit.Custom ?? AdViewGeometry.TopLeft(unit.Position, unit.Size, AdViewGeometry.SafeAreaInDp(_screen, _density()));

    public LayoutRect LayoutRectOf(AdViewUnit unit) => AdViewGeometry.ToLayout(_screen, _density(), TopLeftDp(unit), unit.Size);

    /// <summary>
    /// The tap action is wired only when a node is built; for a living node the one passed here is
    /// ignored.
    /// </summary>
    public void Show(AdViewUnit unit, Action onTap)
    {
        if (!_nodes.TryGetValue(unit, out var node) || node.IsDestroyed)
        {
            // Without a root nothing is recorded, so a later call can still build the view.
            if (_root() is not { } root)
            {
                return;
            }

            node = Build(root, unit, onTap);
            _nodes[unit] = node;
        }

        node.SetActive(true);
    }

    public void Hide(AdViewUnit unit)
    {
        if (_nodes.GetValueOrDefault(unit) is { IsDestroyed: false } node)
        {
            node.SetActive(false);
        }
    }

    /// <summary>Shows the unit's latest creative.</summary>
    public void Refresh(AdViewUnit unit)
    {
        if (_nodes.GetValueOrDefault(unit) is { IsDestroyed: false } node)
        {
            Fill(node, unit);
        }
    }

    /// <summary>The banner's expanded view: a larger card over the game until its close button (or Escape).</summary>
    public void ShowExpanded(AdViewUnit unit, Action onClosed)
    {
        // With nowhere to draw, the closing is reported at once, so a caller waiting for it is not
        // left hanging.
        if (_root() is not { } root)
        {
            onClosed();
            return;
        }

        var veil = Ui.Panel(root, "ExpandedAd_" + unit.Id, Vector2.Zero, ScreenInfo.ReferenceSize, new Color(0, 0, 0, 0.6f), blocksPointer: true).GameObject;
        var (headline, line) = HouseCreatives.For(unit.Serial);
        var card = Ui.Panel(veil, "ExpandedCard", Vector2.Zero, new Vector2(420, 300), Color.FromBytes(0x2A, 0x23, 0x12), cornerRadius: 16);
        card.OutlineColor = Gold;
        card.OutlineWidth = 3;
        Ui.Label(card.GameObject, "ExpandedTag", new Vector2(0, -118), new Vector2(400, 24), HouseCreatives.Tag + " - expanded banner", 16, Muted);
        Ui.Label(card.GameObject, "ExpandedHeadline", new Vector2(0, -40), new Vector2(400, 44), headline, 30, Gold);
        Ui.Label(card.GameObject, "ExpandedLine", new Vector2(0, 10), new Vector2(400, 30), line, 20, Ink);
        var close = Ui.Button(card.GameObject, "BtnCloseExpandedAd", new Vector2(0, 96), new Vector2(200, 60), "CLOSE", Gold, Color.FromBytes(0x2B, 0x21, 0x08), 26)
            .OnClick(() =>
            {
                // Keeps onClosed to one call if the button is pressed again after the veil has
                // gone.
                if (veil.IsDestroyed)
                {
                    return;
                }

                veil.Destroy(immediate: true);
                onClosed();
            });
        veil.AddComponent<BackKey>().Target = close;
    }

    private GameObject Build(GameObject root, AdViewUnit unit, Action onTap)
    {
        var node = Ui.Panel(root, "AdView_" + unit.Id, Vector2.Zero, unit.Size, unit.Background, blocksPointer: true).GameObject;
        node.AddComponent<Button>().OnClick(onTap);
        // The component repeats the placement on each update; the direct call after it gives the
        // node its place before the first update.
        node.AddComponent<AdViewPlacement>().Place = () => Place(node, unit);
        Place(node, unit);
        Fill(node, unit);
        return node;
    }

    /// <summary>
    /// The node is sized in density-independent pixels and scaled, so Fill can lay out its content
    /// in those units. At density 3 and a screen scale of 2, one such pixel is 1.5 layout units.
    /// Content is not laid out again here, so a change of unit.Size needs a Refresh as well.
    /// </summary>
    private void Place(GameObject node, AdViewUnit unit)
    {
        var rect = LayoutRectOf(unit);
        var parent = node.Parent;
        var origin = parent?.WorldCenter ?? Vector2.Zero;
        node.Size = unit.Size;
        float unitsPerDp = rect.Width / unit.Size.X;
        node.LocalScale = new Vector3(unitsPerDp, unitsPerDp, 1);
        // The rectangle is measured from the layout's corner, but a local position is relative to
        // the parent's centre, hence the subtraction.
        node.LocalPosition = rect.Center - origin;
        if (node.GetComponent<Image>() is { } face)
        {
            face.Color = unit.Background;
        }
    }

    /// <summary>Rebuilds the view's content for its latest creative.</summary>
    private static void Fill(GameObject node, AdViewUnit unit)
    {
        // Loops over a snapshot, because destroying a child may change the collection being
        // walked.
        foreach (var child in node.Children.ToArray())
        {
            child.Destroy(immediate: true);
        }

        var size = unit.Size;
        // Chooses between two layouts: a height of 250 gets the stacked one with a call to action,
        // a height of 50 the compact one.
        bool tall = size.Y >= 120;
        // Four less in each direction, centred, leaves a 2-pixel rim where the unit's background
        // shows.
        var content = Ui.Panel(node, "AdContent", Vector2.Zero, size - new Vector2(4, 4), Color.FromBytes(0x2A, 0x23, 0x12), cornerRadius: 4);
        content.OutlineColor = Gold;
        content.OutlineWidth = 1;
        var inside = content.GameObject;
        if (unit.Serial == 0)
        {
            Ui.Label(inside, "AdLoading", Vector2.Zero, size, HouseCreatives.Tag + " - loading", tall ? 18 : 13, Muted);
            return;
        }

        var (headline, line) = HouseCreatives.For(unit.Serial);
        if (tall)
        {
            // Offsets run from the centre with y downwards. At a width of 300 the tag's centre is
            // at -102, so its left edge at -147 sits 3 inside the view.
            Ui.Label(inside, "AdTag", new Vector2(-size.X / 2 + 48, -size.Y / 2 + 16), new Vector2(90, 20), HouseCreatives.Tag, 12, Muted);
            Ui.Label(inside, "AdHeadline", new Vector2(0, -40), new Vector2(size.X - 20, 40), headline, 22, Gold);
            Ui.Label(inside, "AdLine", new Vector2(0, 0), new Vector2(size.X - 20, 26), line, 15, Ink);
            var cta = Ui.Panel(inside, "AdCallToAction", new Vector2(0, 64), new Vector2(150, 40), Gold, cornerRadius: 12).GameObject;
            Ui.Label(cta, "AdCallToActionText", Vector2.Zero, new Vector2(150, 40), "PLAY NOW", 17, Color.FromBytes(0x2B, 0x21, 0x08));
            return;
        }

        Ui.Label(inside, "AdTag", new Vector2(-size.X / 2 + 30, -size.Y / 2 + 9), new Vector2(56, 14), HouseCreatives.Tag, 8, Muted);
        Ui.Label(inside, "AdHeadline", new Vector2(0, -6), new Vector2(size.X - 16, 22), headline, 15, Gold);
        Ui.Label(inside, "AdLine", new Vector2(0, 13), new Vector2(size.X - 16, 16), line, 11, Ink);
    }
}
