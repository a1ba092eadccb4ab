using System.Numerics;
using Grainbridge.Engine;
using Grainbridge.Scenes;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The house advert that covers the whole window: the format and "HOUSE AD" written on it, the
/// creative, a VISIT control, a countdown line and, once the countdown is over, a CLOSE button. A
/// rewarded advert also has a small "close early" control from the start, which forfeits the reward.
/// Built under the platform root, so it is drawn and hit above every canvas of the game.
/// </summary>
public sealed class FullScreenAdScreen
{
    private static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xEA);
    private static readonly Color Muted = Color.FromBytes(0xC9, 0xC2, 0xA8);
    private static readonly Color Gold = Color.FromBytes(0xF2, 0xC9, 0x3A);
    private static readonly Color Dark = Color.FromBytes(0x2B, 0x21, 0x08);

    private readonly GameObject _node;
    private readonly Text _countdown;
    private readonly GameObject _close;
    private readonly GameObject? _closeEarly;

    public FullScreenAdScreen(GameObject root, string format, string unitId, int serial, Action onVisit, Action onClose, Action? onCloseEarly)
    {
        _node = Ui.Panel(root, "FullScreenAd_" + format, Vector2.Zero, ScreenInfo.ReferenceSize, Color.FromBytes(0x14, 0x10, 0x08), blocksPointer: true).GameObject;
        var (headline, line) = HouseCreatives.For(serial);
        Ui.Label(_node, "AdTag", Ui.At(270, 60), new Vector2(500, 30), $"{HouseCreatives.Tag} - {Title(format)}", 22, Muted);
        Ui.Label(_node, "AdUnit", Ui.At(270, 92), new Vector2(500, 24), "unit " + unitId, 15, Muted);
        var card = Ui.Panel(_node, "AdCard", Ui.At(270, 430), new Vector2(460, 420), Color.FromBytes(0x2A, 0x23, 0x12), cornerRadius: 22);
        card.OutlineColor = Gold;
        card.OutlineWidth = 3;
        Ui.Label(card.GameObject, "AdHeadline", new Vector2(0, -110), new Vector2(440, 50), headline, 32, Gold);
        Ui.Label(card.GameObject, "AdLine", new Vector2(0, -50), new Vector2(440, 30), line, 21, Ink);
        Ui.Button(card.GameObject, "BtnVisitAd", new Vector2(0, 120), new Vector2(240, 70), "VISIT", Gold, Dark, 30).OnClick(onVisit);
        _countdown = Ui.Label(_node, "AdCountdown", Ui.At(270, 720), new Vector2(500, 40), "", 26, Ink);
        var close = Ui.Button(_node, "BtnCloseAd", Ui.At(270, 820), new Vector2(240, 76), "CLOSE", Gold, Dark, 32);
        close.OnClick(onClose);
        _close = close.GameObject;
        _close.SetActive(false);
        if (onCloseEarly != null)
        {
            var early = Ui.Button(_node, "BtnCloseAdEarly", Ui.At(435, 150), new Vector2(170, 44), "CLOSE EARLY", Color.FromBytes(0x4A, 0x40, 0x2A), Muted, 17);
            early.OnClick(onCloseEarly);
            _closeEarly = early.GameObject;
        }
    }

    public GameObject Node => _node;

    public bool CloseShown => _close.ActiveSelf;

    public string Countdown => _countdown.Value;

    public void SetCountdown(string text) => _countdown.Value = text;

    /// <summary>The countdown is over: the close button appears and the early way out goes.</summary>
    public void ShowClose()
    {
        _close.SetActive(true);
        _closeEarly?.SetActive(false);
    }

    public void Destroy() => _node.Destroy();

    private static string Title(string format) => format switch
    {
        AdFormats.Rewarded => "rewarded",
        AdFormats.AppOpen => "app open",
        _ => "interstitial",
    };
}
