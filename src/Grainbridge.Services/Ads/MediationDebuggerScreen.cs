using System.Numerics;
using System.Text;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The simulated network's debugging screen: one line per unit of every format with its state, drawn
/// under the platform root over the whole window. It covers the game like an advert until its close
/// button (or Escape), and its lines are written again every half second of real time while it is open.
/// </summary>
public sealed class MediationDebuggerScreen
{
    public const string ScreenName = "MediationDebugger";
    public const string CloseButtonName = "BtnCloseMediationDebugger";

    private const float LineHeight = 24;

    /// <summary>The close button's centre above the layout's foot: its lower edge 88 units up, clear of a 50-unit banner.</summary>
    private const float CloseButtonLift = 120;

    private readonly Func<GameObject> _root;
    private readonly PlatformLayer _platform;
    private readonly Func<IEnumerable<string>> _lines;
    private GameObject? _open;

    public MediationDebuggerScreen(Func<GameObject> root, PlatformLayer platform, Func<IEnumerable<string>> lines)
    {
        _root = root;
        _platform = platform;
        _lines = lines;
    }

    public bool IsOpen => _open is { IsDestroyed: false };

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        var page = Ui.Panel(_root(), ScreenName, Vector2.Zero, ScreenInfo.ReferenceSize, Color.FromBytes(0x10, 0x14, 0x1C), blocksPointer: true).GameObject;
        var half = ScreenInfo.ReferenceSize / 2;
        Ui.Label(page, "DebuggerTitle", new Vector2(0, -half.Y + 40), new Vector2(500, 40), "MEDIATION DEBUGGER - HOUSE NETWORK", 24, Color.FromBytes(0xF2, 0xC9, 0x3A));
        var body = Ui.Label(page, "DebuggerUnits", new Vector2(0, -40), new Vector2(500, 760), "", 17, Color.FromBytes(0xE8, 0xEC, 0xF2), TextAlign.Left);
        // Clear of the banner's strip at the foot of the window, which the page covers.
        var close = Ui.Button(page, CloseButtonName, new Vector2(0, half.Y - CloseButtonLift), new Vector2(220, 64), "CLOSE", Color.FromBytes(0xF2, 0xC9, 0x3A), Color.FromBytes(0x2B, 0x21, 0x08), 26)
            .OnClick(() =>
            {
                if (page.IsDestroyed)
                {
                    return;
                }

                page.Destroy(immediate: true);
                _platform.Uncover();
            });
        page.AddComponent<BackKey>().Target = close;
        _open = page;
        _platform.Cover();
        Refresh(body);
    }

    private void Refresh(Text body)
    {
        if (body.GameObject.IsDestroyed)
        {
            return;
        }

        var text = new StringBuilder();
        foreach (var line in _lines())
        {
            text.AppendLine(line);
        }

        // Text is centred in its box: the box grows with the lines from under the title.
        int lines = text.ToString().Count(c => c == '\n');
        float height = Math.Max(1, lines) * LineHeight;
        body.GameObject.Size = new Vector2(500, height);
        body.GameObject.LocalPosition = new Vector2(0, (-ScreenInfo.ReferenceSize.Y / 2) + 90 + (height / 2));
        body.Value = text.ToString();
        _platform.Scheduler.AfterRealSeconds(0.5, () => Refresh(body));
    }
}
