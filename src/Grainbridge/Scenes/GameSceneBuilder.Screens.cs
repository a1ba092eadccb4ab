using System.Numerics;
using Grainbridge.Engine;

namespace Grainbridge.Scenes;

public sealed partial class GameSceneBuilder
{
    private static readonly Vector2 ControlButtonSize = new(110, 110);

    private void BuildScreens()
    {
        var root = Ui.Canvas("GameCanvas", sortingOrder: 0);
        BuildMenu(root);
        BuildGamePlay(root);
        var panels = Ui.Canvas("PanelCanvas", sortingOrder: 10);
        _canvas.Setting = BuildPanel(panels, "Setting", "SETTINGS");
        _canvas.WinManager = BuildPanel(panels, "WinManager", "LEVEL CLEAR");
        _canvas.LoseManager = BuildPanel(panels, "LoseManager", "GAME OVER");
    }

    private void BuildMenu(GameObject root)
    {
        var menu = Ui.Panel(root, "Menu", Vector2.Zero, root.Size, Palette.Background, blocksPointer: true).GameObject;
        Ui.Label(menu, "Title", new Vector2(0, -280), new Vector2(500, 80), "GRAINBRIDGE", 56, Palette.Accent);
        var classic = Ui.Button(menu, "BtnClassic", new Vector2(0, 40), new Vector2(320, 90), "CLASSIC", Palette.Button, Palette.TextLight);
        classic.OnClick(() => _canvas.OpenClassic());
        _canvas.Menu = menu;
        menu.SetActive(false);
    }

    private void BuildGamePlay(GameObject root)
    {
        var gamePlay = Ui.Group(root, "GamePlay");
        _canvas.GamePlay = gamePlay;
        _canvas.Deco = Ui.Panel(root, "Deco", BoardCenter - ScreenInfo.ReferenceSize / 2, BoardSize + new Vector2(16, 16), Palette.BoardFrame, cornerRadius: 8).GameObject;

        var controls = new[]
        {
            ("BtnLeft", "<", (Action)(() => _board.BtnGetArrowLeftAndRight(-1)), (Action)(() => _board.BtnExitArrowLeftAndRight())),
            ("BtnRight", ">", () => _board.BtnGetArrowLeftAndRight(1), () => _board.BtnExitArrowLeftAndRight()),
            ("BtnDown", "v", () => _board.BtnArrowDown(), () => _board.BtnExitArrowDown()),
            ("BtnRotate", "O", () => _board.BtnRotateBlock(), () => { }),
        };
        var buttons = new GameObject[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            var (name, caption, press, release) = controls[i];
            var center = new Vector2(-180 + 120 * i, 400);
            var button = Ui.Button(gamePlay, name, center, ControlButtonSize, caption, Palette.Button, Palette.TextLight, 44);
            button.OnPress(press).OnRelease(release);
            buttons[i] = button.GameObject;
        }

        _board.GroupButton = buttons;
        var hint = Ui.Panel(gamePlay, "Toturial", Vector2.Zero, ControlButtonSize, Palette.Accent.WithAlpha(0.35f), cornerRadius: 27);
        Ui.Label(hint.GameObject, "TapHint", new Vector2(0, -80), new Vector2(160, 40), "TAP", 28, Palette.Accent);
        hint.GameObject.SetActive(false);
        _board.Toturial = hint.GameObject;

        var tap = Ui.Panel(root, "PanelTapToPlay", Vector2.Zero, root.Size, new Color(0, 0, 0, 0.35f), blocksPointer: true).GameObject;
        Ui.Label(tap, "TapText", new Vector2(0, -40), new Vector2(500, 80), "TAP TO PLAY", 48, Palette.TextLight);
        tap.AddComponent<Button>().OnClick(() => _canvas.BtnTapToPlay());
        tap.SetActive(false);
        _canvas.PanelTapToPlay = tap;
        gamePlay.SetActive(false);
        _canvas.Deco.SetActive(false);
    }

    private static GameObject BuildPanel(GameObject root, string name, string title)
    {
        var panel = Ui.Panel(root, name, Vector2.Zero, root.Size, Palette.Dim, blocksPointer: true).GameObject;
        var card = Ui.Panel(panel, "Main", Vector2.Zero, new Vector2(440, 640), Palette.Card, cornerRadius: 24).GameObject;
        Ui.Label(card, "Title", new Vector2(0, -270), new Vector2(400, 60), title, 44, Palette.Accent);
        panel.SetActive(false);
        return panel;
    }
}
