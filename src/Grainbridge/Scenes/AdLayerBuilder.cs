using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// The ad layer's scene objects: the fake interstitial's backdrop with its close button and that
/// button's placeholder, and the not-ready notice, on a canvas of the facade above the game's panels and
/// below the ad views (the fake interstitial's rectangle is such a view); the offline panel on a canvas
/// above the ad views, so that nothing covers it; and the transition overlay with its loading sign at
/// sorting order 999, above both. The whole stack: docs/architecture.md.
/// </summary>
public static class AdLayerBuilder
{
    public const int AdCanvasSortingOrder = 900;

    /// <summary>The game's own modal panels over the ad views: the break-ad popup at this order, the offline panel above it.</summary>
    public const int AdModalSortingOrder = PlatformLayer.ViewSortingOrder + 10;

    public const int OfflineSortingOrder = AdModalSortingOrder + 10;

    private static readonly Vector2 CloseButtonSize = new(64, 64);

    public static void BuildPanels(GameObject facade, API api, MediationManager mediation)
    {
        var canvas = Ui.Canvas("AdCanvas", AdCanvasSortingOrder);
        canvas.SetParent(facade);
        BuildFakeInterstitial(canvas, mediation);
        api.Noti_Load_Ads_Fail = BuildNotice(canvas);
        var offline = Ui.Canvas("OfflineCanvas", OfflineSortingOrder);
        offline.SetParent(facade);
        api.ConnectedToInternet = BuildOfflinePanel(offline);
    }

    /// <summary>
    /// The backdrop takes every touch; the medium rectangle itself is drawn by the ad service above it.
    /// The close button and its placeholder are the backdrop's children, so nothing of the fake
    /// interstitial stays behind when it closes.
    /// </summary>
    private static void BuildFakeInterstitial(GameObject canvas, MediationManager mediation)
    {
        var backdrop = Ui.Panel(canvas, "Inter_Fake_MREC", Vector2.Zero, canvas.Size, Palette.DeepDim, blocksPointer: true).GameObject;
        Ui.Label(backdrop, "FakeInterTag", Ui.At(270, 300), new Vector2(400, 30), t => t.Advertisement, 20, Palette.TextMuted);
        var closeAt = Ui.At(270 + 150 - 8, 480 - 125 - 44);
        var close = Ui.IconButton(backdrop, "Btn_Inter_Fake_MREC", closeAt, CloseButtonSize, Icons.CloseAlone, Palette.Button, Palette.TextLight, iconShare: 0.5f);
        close.OnClick(mediation.CloseIntersFake_OnClick);
        var waiting = Ui.Panel(backdrop, "Loading_Btn_Inter_Fake_MREC", closeAt, CloseButtonSize, Palette.Card, cornerRadius: 32);
        waiting.OutlineColor = Palette.CardEdge;
        waiting.OutlineWidth = 2;
        var sign = Ui.Picture(waiting.GameObject, "CloseWaitSign", Vector2.Zero, new Vector2(40, 40), LoadingSign(), Color.White);
        sign.GameObject.AddComponent<RotateScriptSnap>();
        // Hidden from the start; the manager hides them again at its first frame.
        backdrop.SetActive(false);
        close.GameObject.SetActive(false);
        waiting.GameObject.SetActive(false);
        mediation.Inter_Fake_MREC = backdrop;
        mediation.Btn_Inter_Fake_MREC = close.GameObject;
        mediation.Loading_Btn_Inter_Fake_MREC = waiting.GameObject;
    }

    private static GameObject BuildOfflinePanel(GameObject canvas)
    {
        // See-through, so the player sees that what lies beneath waits for them.
        var panel = Ui.Panel(canvas, "ConnectedToInternet", Vector2.Zero, canvas.Size, Palette.DeepDim.WithAlpha(0.82f), blocksPointer: true).GameObject;
        var card = Ui.Card(panel, "OfflineCard", Ui.At(270, 460), new Vector2(440, 240)).GameObject;
        Ui.Label(card, "OfflineTitle", new Vector2(0, -70), new Vector2(400, 44), t => t.NoConnection, 34, Palette.Accent);
        Ui.Label(card, "OfflineText", new Vector2(0, -20), new Vector2(400, 30), t => t.NoConnectionText, 20, Palette.TextLight);
        var ok = Ui.Button(card, "BtnOk", new Vector2(0, 60), new Vector2(200, 70), t => t.Ok, Palette.Accent, Palette.OnAccent);
        ok.OnClick(panel.AddComponent<PanelNotInternet>().BtnOk);
        // Built hidden: the panel stops game time whenever it turns on.
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildNotice(GameObject canvas)
    {
        var notice = Ui.Card(canvas, "Noti_Load_Ads_Fail", Ui.At(270, 820), new Vector2(420, 64), 20).GameObject;
        Ui.Label(notice, "NoticeText", Vector2.Zero, new Vector2(400, 40), t => t.NoVideoReady, 20, Palette.TextLight);
        notice.AddComponent<SelfHidingNotice>();
        notice.SetActive(false);
        return notice;
    }

    /// <summary>The overlay: a dark veil with the loading sign and a pulsing caption, hidden until an advert is asked for.</summary>
    public static LoadingTransition BuildTransitionOverlay(AdSceneSettings settings)
    {
        var canvas = Ui.Canvas("LoadingTransition", sortingOrder: 0);
        var group = canvas.AddComponent<CanvasGroup>();
        var raycaster = canvas.AddComponent<GraphicRaycaster>();
        raycaster.Enabled = false;
        var content = Ui.Panel(canvas, "LoadingAds", Vector2.Zero, canvas.Size, Palette.DeepDim, blocksPointer: true).GameObject;
        var sign = Ui.Picture(content, "LoadingSign", new Vector2(0, -20), new Vector2(96, 96), LoadingSign(), Color.White);
        sign.GameObject.AddComponent<RotateScriptSmooth>();
        var caption = Ui.Label(content, "LoadingCaption", new Vector2(0, 70), new Vector2(300, 30), t => t.Loading, 22, Palette.TextLight);
        caption.GameObject.AddComponent<FadeScript>().img = caption;
        var overlay = canvas.AddComponent<LoadingTransition>();
        overlay.graphicRaycaster = raycaster;
        overlay.canvasGroup = group;
        overlay.loadingAds = content;
        settings.ApplyTo(overlay);
        return overlay;
    }

    /// <summary>Six sand grains of the palette on a ring, the first one largest: the game's own loading sign.</summary>
    private static Sprite LoadingSign()
    {
        var sand = Palette.Sand;
        var layers = new (Shape, Color)[sand.Length];
        for (int i = 0; i < sand.Length; i++)
        {
            var at = IconPainter.OnCircle(0.5f, 0.5f, 0.34f, i * 360f / sand.Length - 90f);
            layers[i] = (IconPainter.Circle(at.X, at.Y, 0.13f - 0.012f * i), sand[i]);
        }

        return IconPainter.Paint(layers);
    }
}
