using System.Globalization;
using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Scenes;

namespace Grainbridge.Services.Ads;

/// <summary>
/// Draws a full-screen house advert under the platform root: an opaque page over the whole window with
/// the network's tag and format, the creative, a "visit" control and a countdown that turns into the
/// close button, which Escape (or a gamepad's B) presses once it shows. The countdown runs on the
/// platform layer's real-time scheduler, so it ticks while the game is covered.
/// </summary>
public sealed class FullScreenAdDrawing
{
    public const string ScreenName = "HouseAdScreen";
    public const string CloseButtonName = "BtnCloseHouseAd";
    public const string VisitButtonName = "BtnVisitHouseAd";
    public const string CloseEarlyButtonName = "BtnCloseHouseAdEarly";

    private static readonly Color Page = Color.FromBytes(0x1C, 0x17, 0x0C);
    private static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xEA);
    private static readonly Color Muted = Color.FromBytes(0xC9, 0xC2, 0xA8);
    private static readonly Color Gold = Color.FromBytes(0xF2, 0xC9, 0x3A);
    private static readonly Color Dark = Color.FromBytes(0x2B, 0x21, 0x08);

    public const string CountdownPrefix = "Close in ";

    private readonly Func<GameObject> _root;
    private readonly ActionScheduler _realTime;

    public FullScreenAdDrawing(Func<GameObject> root, ActionScheduler realTime)
    {
        _root = root;
        _realTime = realTime;
    }

    /// <summary>
    /// Opens the advert page. <paramref name="onVisit"/> runs at each press of the visit control;
    /// <paramref name="onCountdownEnd"/> when the close button appears; <paramref name="onClose"/> once,
    /// when it is pressed, after the page is gone. With <paramref name="closeEarly"/> the page also has
    /// a "close early" control during the countdown: it closes the page at once, and the countdown's
    /// end never comes.
    /// </summary>
    public GameObject Open(string formatLabel, int serial, double countdownSeconds, Action onVisit, Action onCountdownEnd, Action onClose, bool closeEarly = false)
    {
        var page = Ui.Panel(_root(), ScreenName, Vector2.Zero, ScreenInfo.ReferenceSize, Page, blocksPointer: true).GameObject;
        var half = ScreenInfo.ReferenceSize / 2;
        Ui.Label(page, "HouseAdTag", new Vector2(-half.X + 130, -half.Y + 34), new Vector2(240, 30), $"{HouseCreatives.Tag} - {Caption(formatLabel)}", 18, Muted, TextAlign.Left);

        var (headline, line) = HouseCreatives.For(serial);
        var card = Ui.Panel(page, "HouseAdCard", new Vector2(0, -40), new Vector2(460, 420), Color.FromBytes(0x2A, 0x23, 0x12), cornerRadius: 24);
        card.OutlineColor = Gold;
        card.OutlineWidth = 4;
        Ui.Label(card.GameObject, "HouseAdHeadline", new Vector2(0, -120), new Vector2(430, 60), headline, 34, Gold);
        Ui.Label(card.GameObject, "HouseAdLine", new Vector2(0, -50), new Vector2(430, 40), line, 22, Ink);
        Ui.Label(card.GameObject, "HouseAdNote", new Vector2(0, 10), new Vector2(430, 30), "An advert of our own network, shown on this computer", 15, Muted);
        var visit = Ui.Button(card.GameObject, VisitButtonName, new Vector2(0, 120), new Vector2(260, 76), "VISIT", Gold, Dark, 30);
        visit.OnClick(() =>
        {
            if (visit.GameObject.GetComponentInChildren<Text>() is { } caption)
            {
                caption.Value = "VISITED";
            }

            onVisit();
        });

        var countdown = Ui.Label(page, "HouseAdCountdown", new Vector2(half.X - 90, -half.Y + 40), new Vector2(170, 50), "", 22, Ink);
        var close = Ui.Button(page, CloseButtonName, new Vector2(half.X - 60, -half.Y + 44), new Vector2(96, 64), "X", Ink, Dark, 32);
        close.GameObject.SetActive(false);
        bool closed = false;
        void Close()
        {
            if (closed)
            {
                return;
            }

            closed = true;
            page.Destroy();
            onClose();
        }

        close.OnClick(Close);
        page.AddComponent<BackKey>().Target = close;
        GameObject? early = null;
        if (closeEarly)
        {
            early = Ui.Button(page, CloseEarlyButtonName, new Vector2(0, half.Y - 70), new Vector2(300, 60), "CLOSE EARLY (NO REWARD)", Color.FromBytes(0x4A, 0x40, 0x2A), Muted, 18).GameObject;
            early.GetComponent<Button>()!.OnClick(Close);
        }

        Tick(countdown, close.GameObject, Math.Max(0, countdownSeconds), () =>
        {
            early?.SetActive(false);
            onCountdownEnd();
        });
        return page;
    }

    private static string Caption(string format) => format switch
    {
        AdFormats.Interstitial => "INTERSTITIAL",
        AdFormats.AppOpen => "APP OPEN",
        _ => format,
    };

    private void Tick(Text countdown, GameObject close, double left, Action onCountdownEnd)
    {
        if (countdown.GameObject.IsDestroyed)
        {
            return;
        }

        if (left <= 1e-6)
        {
            countdown.GameObject.SetActive(false);
            close.SetActive(true);
            onCountdownEnd();
            return;
        }

        countdown.Value = CountdownPrefix + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        double step = left - (Math.Ceiling(left) - 1);
        _realTime.AfterRealSeconds(step, () => Tick(countdown, close, left - step, onCountdownEnd));
    }
}
