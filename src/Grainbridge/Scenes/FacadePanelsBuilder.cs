using System.Numerics;
using Grainbridge.Engine;

namespace Grainbridge.Scenes;

/// <summary>
/// The facade's own panels, children of its kept object so they live and go with it: the offline
/// panel and the notice that no rewarded advert was ready. Both start hidden.
/// </summary>
public static class FacadePanelsBuilder
{
    /// <summary>Above every screen of the game, below the transition overlay.</summary>
    public const int SortingOrder = 900;

    public static (GameObject Offline, GameObject AdNotReady) Build(GameObject facade, Icons icons)
    {
        var canvas = Ui.Canvas("FacadeCanvas", SortingOrder);
        canvas.SetParent(facade);
        return (BuildOffline(canvas, icons), BuildAdNotReady(canvas));
    }

    private static GameObject BuildOffline(GameObject canvas, Icons icons)
    {
        var panel = Ui.Panel(canvas, "PanelNotInternet", Vector2.Zero, canvas.Size, Palette.DeepDim, blocksPointer: true).GameObject;
        var offline = panel.AddComponent<PanelNotInternet>();
        var card = Ui.Card(panel, "NotInternetCard", Ui.At(270, 420), new Vector2(440, 240)).GameObject;
        Ui.Label(card, "NotInternetTitle", new Vector2(0, -70), new Vector2(400, 50), "NO INTERNET", 38, Palette.Accent);
        Ui.Label(card, "NotInternetText", new Vector2(0, -16), new Vector2(420, 30), "The game waits until you are back online.", 19, Palette.TextLight);
        Ui.Label(card, "NotInternetHint", new Vector2(0, 14), new Vector2(420, 26), "Check the connection, then press OK.", 17, Palette.TextMuted);
        Ui.IconButton(card, "BtnOk", new Vector2(0, 72), new Vector2(200, 64), icons.Play, Palette.Accent, Palette.OnAccent, "OK")
            .OnClick(offline.BtnOk);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildAdNotReady(GameObject canvas)
    {
        var notice = Ui.Card(canvas, "Noti_Load_Ads_Fail", Ui.At(270, 640), new Vector2(420, 64), 32).GameObject;
        Ui.Label(notice, "NotiText", new Vector2(0, -10), new Vector2(400, 28), "No advert is ready yet", 22, Palette.TextLight);
        Ui.Label(notice, "NotiHint", new Vector2(0, 16), new Vector2(400, 20), "try again in a moment", 16, Palette.TextMuted);
        notice.AddComponent<SelfHidingNotice>();
        notice.SetActive(false);
        return notice;
    }
}
