using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// The game scene's advertising panels that no screen opens: the collapsible medium rectangle that
/// stands in for the banner for a few seconds, and the break-ad popup. Developer keys open them.
/// </summary>
public sealed partial class GameSceneBuilder
{
    /// <summary>The collapsible rectangle's size at the bottom centre of the window.</summary>
    private static readonly Vector2 CollapMRecSize = new(300, 250);

    private void BuildAdPanels()
    {
        var canvas = Ui.Canvas("AdPanelCanvas", sortingOrder: 20);
        // The popup is the game's own modal panel: above the ad views, so no rectangle hides its card.
        var modal = Ui.Canvas("AdPopupCanvas", AdLayerBuilder.AdModalSortingOrder);
        var keys = new GameObject("DeveloperKeys").AddComponent<DeveloperKeys>();
        keys.CollapBannerMREC = BuildCollapBannerMRec(canvas);
        keys.BreakAd = BuildBreakAdPopup(modal);
        _collapPanel = keys.CollapBannerMREC;
        _breakAdPopup = keys.BreakAd.GameObject;
    }

    /// <summary>
    /// The panel holds only the close button above the rectangle's top-right corner: the rectangle is
    /// the ad network's own view, drawn above every canvas.
    /// </summary>
    private GameObject BuildCollapBannerMRec(GameObject canvas)
    {
        var panel = Ui.Group(canvas, "CollapBannerMREC");
        // Just above the rectangle's top-right corner; the rectangle sits on the layout's bottom edge.
        var corner = new Vector2((ScreenInfo.ReferenceSize.X + CollapMRecSize.X) / 2, ScreenInfo.ReferenceSize.Y - CollapMRecSize.Y);
        var close = Ui.IconButton(panel, "BtnCloseCollapMRec", Ui.At(corner.X - 22, corner.Y - 28), new Vector2(44, 44), _icons.Close, Palette.Button, Palette.TextLight, iconShare: 0.5f);
        var collap = panel.AddComponent<CollapBannerMREC>();
        _persistent.AdSettings.ApplyTo(collap);
        close.OnClick(collap.ButtonCloseCollapMRec);
        panel.SetActive(false);
        return panel;
    }

    private Popup_BreakAd BuildBreakAdPopup(GameObject canvas)
    {
        var panel = Ui.Panel(canvas, "Popup_BreakAd", Vector2.Zero, canvas.Size, Palette.DeepDim, blocksPointer: true).GameObject;
        var popup = panel.AddComponent<Popup_BreakAd>();
        var card = Ui.Card(panel, "BreakAdCard", Ui.At(270, 440), new Vector2(440, 220)).GameObject;
        Ui.Label(card, "BreakAdTitle", new Vector2(0, -62), new Vector2(400, 50), t => t.BreakTime, 38, Palette.Accent);
        Ui.Label(card, "BreakAdText", new Vector2(0, -6), new Vector2(420, 30), t => t.BreakText, 19, Palette.TextLight);
        var countdown = panel.AddComponent<BreakAdCountdown>();
        countdown.Label = Ui.Label(card, "BreakAdCountdown", new Vector2(0, 52), new Vector2(400, 34), "", 24, Palette.TextMuted);
        countdown.Popup = popup;
        panel.SetActive(false);
        return popup;
    }
}
