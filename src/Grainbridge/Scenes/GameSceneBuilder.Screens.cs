using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// The game scene's interface: menu, playing screen (head-up display above the board, controls below
/// it, tap-to-play overlay) and the settings, win and lose panels. Nothing that takes pointer hits lies
/// over the board, so touches there steer the block, and nothing the player needs lies in the banner's
/// strip at the bottom (<see cref="BannerStrip"/>).
/// </summary>
public sealed partial class GameSceneBuilder
{
    private const float FrameThickness = 6;

    /// <summary>The preview image is sized 45 units per shape cell; its frame shows it at this scale.</summary>
    private const float PreviewScale = 0.44f;

    /// <summary>
    /// The bottom-centre strip a 320x50 banner takes at the foot of the layout. In a window taller than
    /// the layout the banner sits lower, partly or wholly below it, so this strip is the most it covers.
    /// </summary>
    public static readonly LayoutRect BannerStrip = new((ScreenInfo.ReferenceSize.X - 320) / 2, ScreenInfo.ReferenceSize.Y - 50, 320, 50);

    /// <summary>The control pad's row: between the board's frame and the banner strip.</summary>
    private const float ControlRowY = 850;

    private static readonly Vector2 ControlButtonSize = new(100, 100);
    private static readonly Vector2 AdSlotSize = new(300, 250);
    private static readonly Vector2 WideButtonSize = new(340, 84);
    private static readonly Vector2 MenuRowButtonSize = new(186, 72);

    private Icons _icons = null!;

    private void BuildScreens()
    {
        _icons = Icons.Shared;
        var root = Ui.Canvas("GameCanvas", sortingOrder: 0);
        BuildMenu(root);
        BuildPlayingScreen(root);
        var panels = Ui.Canvas("PanelCanvas", sortingOrder: 10);
        var (_, close) = BuildSettings(panels);
        var nextLevel = BuildWin(panels);
        var playAgain = BuildLose(panels);
        BuildControlsScreen();

        // The scene opens on the menu; a first launch switches straight to a classic game.
        _canvas.GamePlay!.SetActive(false);
        _canvas.Deco!.SetActive(false);
        _canvas.SpriteMatrix?.SetActive(false);

        // Menu and panel buttons grow under the finger; the control pad shrinks like a physical key.
        ButtonEffects.AttachToButtons(_canvas.Menu!);
        ButtonEffects.AttachToButtons(panels);
        ButtonEffects.Attach(_canvas.GamePlay!.FindChild("BtnSetting")!);
        foreach (var control in _board.GroupButton)
        {
            control.AddComponent<RippleButton>();
        }

        _panelButtons = (close, nextLevel, playAgain);
    }

    private void BuildMenu(GameObject root)
    {
        var menu = Ui.Panel(root, "Menu", Vector2.Zero, root.Size, Palette.Background, blocksPointer: true).GameObject;
        _canvas.Menu = menu;
        // The grain pattern wraps, so it drifts slowly without end.
        var pattern = Ui.Picture(menu, "MenuBackground", Vector2.Zero, root.Size, SceneArt.GrainPattern(), Color.White);
        pattern.TextureTiling = SceneArt.PatternTiling(root.Size);
        ScrollingBackground.Scroll(pattern);

        Ui.Label(menu, "Title", Ui.At(270, 150), new Vector2(520, 80), t => t.GameTitle, 60, Palette.Accent);
        Ui.Label(menu, "Subtitle", Ui.At(270, 206), new Vector2(500, 30), t => t.MenuSubtitle, 22, Palette.TextMuted);
        Ui.Picture(menu, "BridgePicture", Ui.At(270, 330), new Vector2(320, 140), SceneArt.BridgePicture(), Color.White);

        var challenge = Ui.Button(menu, "BtnChallenge", Ui.At(270, 500), new Vector2(380, 104), "", Palette.Accent, Palette.OnAccent);
        Ui.Label(challenge.GameObject, "ChallengeCaption", new Vector2(0, -15), new Vector2(360, 44), t => t.Challenge, 34, Palette.OnAccent);
        _canvas.txtIndexLevel = Ui.Label(challenge.GameObject, "txtIndexLevel", new Vector2(0, 25), new Vector2(360, 30), "", 24, Palette.OnAccentMuted);
        challenge.OnClick(_canvas.BtnPlayModeChallenger);

        var classic = Ui.Button(menu, "BtnClassic", Ui.At(270, 630), new Vector2(380, 104), "", Palette.Button, Palette.TextLight);
        Ui.Label(classic.GameObject, "ClassicCaption", new Vector2(0, -15), new Vector2(360, 44), t => t.Classic, 34, Palette.TextLight);
        Ui.Label(classic.GameObject, "ClassicHint", new Vector2(0, 25), new Vector2(360, 30), t => t.ClassicHint, 20, Palette.TextMuted);
        classic.OnClick(_canvas.BtnPlayGameModeClassic);

        // Settings and the leaderboard share a row as wide as the mode buttons.
        Ui.IconButton(menu, "BtnMenuSetting", Ui.At(173, 762), MenuRowButtonSize, _icons.Gear, Palette.Button, Palette.TextLight, t => t.Settings, 24)
            .OnClick(_canvas.BtnSetting);
        Ui.IconButton(menu, "BtnLeaderboard", Ui.At(367, 762), MenuRowButtonSize, _icons.Trophy, Palette.Button, Palette.TextLight, t => t.Scores, 24)
            .OnClick(() => LeaderboardManager.Ins?.ShowLeaderBoard());

        // The keys in force are written in by the controls part; CONTROLS sits between the row and these.
        Ui.Label(menu, "KeysHint", Ui.At(270, 876), new Vector2(520, 22), "", 17, Palette.TextMuted);
        Ui.Label(menu, "MenuKeysHint", Ui.At(270, 898), new Vector2(520, 22), "", 17, Palette.TextMuted);
    }

    private void BuildPlayingScreen(GameObject root)
    {
        // Drawn first, below the head-up display and the controls.
        var deco = Ui.Group(root, "Deco");
        BuildBackdrop(deco);
        Ui.Frame(deco, "BoardFrame", BoardCenter - ScreenInfo.ReferenceSize / 2, BoardSize, FrameThickness, Palette.BoardFrame);
        _canvas.Deco = deco;

        var gamePlay = Ui.Group(root, "GamePlay");
        _canvas.GamePlay = gamePlay;
        BuildHud(gamePlay);
        BuildControls(gamePlay);
        BuildTapToPlay(gamePlay);

        // Made after the overlay so that it lies above it: the settings stay in reach before the first tap.
        Ui.IconButton(gamePlay, "BtnSetting", Ui.At(500, 40), new Vector2(56, 56), _icons.Pause, Palette.Button, Palette.TextLight, iconShare: 0.62f)
            .OnClick(_canvas.BtnSetting);

        // The same preview as a scene sprite, kept hidden: the head-up frame shows it.
        var spritePreview = new GameObject("imgBlock2") { LocalPosition = new Vector2(480, 200), Size = new Vector2(90, 45) };
        _canvas.imgBlock2 = spritePreview.AddComponent<SpriteRenderer>();
        spritePreview.SetActive(false);
    }

    /// <summary>The ground around the board, in four pieces that leave the board itself uncovered.</summary>
    private static void BuildBackdrop(GameObject deco)
    {
        var board = new LayoutRect(BoardCenter.X - BoardSize.X / 2, BoardCenter.Y - BoardSize.Y / 2, BoardSize.X, BoardSize.Y);
        var screen = ScreenInfo.ReferenceSize;
        var pattern = SceneArt.GrainPattern();
        (string Name, LayoutRect Rect)[] pieces =
        {
            ("BackdropTop", new LayoutRect(0, 0, screen.X, board.Y)),
            ("BackdropBottom", new LayoutRect(0, board.Bottom, screen.X, screen.Y - board.Bottom)),
            ("BackdropLeft", new LayoutRect(0, board.Y, board.X, board.Height)),
            ("BackdropRight", new LayoutRect(board.Right, board.Y, screen.X - board.Right, board.Height)),
        };
        foreach (var (name, rect) in pieces)
        {
            var size = new Vector2(rect.Width, rect.Height);
            var piece = Ui.Panel(deco, name, Ui.At(rect.Center.X, rect.Center.Y), size, Palette.Background).GameObject;
            Ui.Picture(piece, name + "Grains", Vector2.Zero, size, pattern, Color.White).TextureTiling = SceneArt.PatternTiling(size);
        }
    }

    private void BuildHud(GameObject gamePlay)
    {
        var levelPill = Ui.Card(gamePlay, "LevelPill", Ui.At(88, 40), new Vector2(148, 50), 25).GameObject;
        _canvas.txtIndexLevelInGamePlay = Ui.Label(levelPill, "txtIndexLevelInGamePlay", Vector2.Zero, new Vector2(140, 44), "", 26, Palette.TextLight);

        var next = Ui.Card(gamePlay, "NextFrame", Ui.At(370, 40), new Vector2(150, 56), 14).GameObject;
        Ui.Label(next, "NextLabel", new Vector2(-46, 0), new Vector2(50, 22), t => t.Next, 15, Palette.TextMuted);
        var holder = Ui.Group(next, "PreviewHolder", new Vector2(22, 0), new Vector2(90, 46));
        holder.LocalScale = new Vector3(PreviewScale, PreviewScale, 1);
        // Sized by each new preview; until the first one it has no size and draws nothing.
        var preview = Ui.Panel(holder, "imgBlock", Vector2.Zero, Vector2.Zero, Color.White);
        preview.GameObject.AddComponent<Animator>().Bind(CanvasManager.RunTrigger, new PopClip(peak: 1.18f, seconds: 0.22f));
        _canvas.imgBlock = preview;

        _canvas.txtCountPoints = Ui.Label(gamePlay, "txtCountPoints", Ui.At(270, 88), new Vector2(520, 36), "", 30, Palette.TextLight);

        var bar = Ui.Panel(gamePlay, "BarProcess", Ui.At(270, 116), new Vector2(300, 12), Palette.Track, cornerRadius: 6).GameObject;
        var fill = Ui.Panel(bar, "imgProcessCount", Vector2.Zero, bar.Size, Color.Grey, cornerRadius: 6);
        fill.FillMethod = FillMethod.Horizontal;
        _canvas.BarProcess = bar;
        _canvas.imgProcessCount = fill;

        var best = Ui.Label(gamePlay, "txtHightScore", Ui.At(270, 116), new Vector2(360, 26), "", 21, Color.Red);
        best.RaycastTarget = true;
        best.GameObject.AddComponent<Button>().OnClick(_canvas.ShowHighScore);
        best.GameObject.AddComponent<Animator>().Bind(CanvasManager.RunTrigger, new PopClip(peak: 1.15f, seconds: 0.25f));
        _canvas.txtHightScore = best;
    }

    /// <summary>Left and right under the left thumb, fast drop and turn under the right one.</summary>
    private void BuildControls(GameObject gamePlay)
    {
        var controls = new (string Name, Sprite Icon, float X, Action Press, Action Release)[]
        {
            ("BtnLeft", _icons.Left, 66, () => _board.BtnGetArrowLeftAndRight(-1), () => _board.BtnExitArrowLeftAndRight()),
            ("BtnRight", _icons.Right, 178, () => _board.BtnGetArrowLeftAndRight(1), () => _board.BtnExitArrowLeftAndRight()),
            ("BtnDown", _icons.Drop, 362, () => _board.BtnArrowDown(), () => _board.BtnExitArrowDown()),
            ("BtnRotate", _icons.Rotate, 474, () => _board.BtnRotateBlock(), () => { }),
        };
        var buttons = new GameObject[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            var (name, icon, x, press, release) = controls[i];
            var button = Ui.IconButton(gamePlay, name, Ui.At(x, ControlRowY), ControlButtonSize, icon, Palette.ControlButton, Palette.TextLight, iconShare: 0.56f);
            var face = button.GameObject.GetComponent<Image>()!;
            face.OutlineColor = Palette.CardEdge;
            face.OutlineWidth = 2;
            button.OnPress(press).OnRelease(release);
            buttons[i] = button.GameObject;
        }

        _board.GroupButton = buttons;

        // The control hint: a glow over the button it sits on, moved from button to button by the board.
        var hint = Ui.Panel(gamePlay, "Toturial", Vector2.Zero, ControlButtonSize + new Vector2(14, 14), Palette.Accent.WithAlpha(0.18f), cornerRadius: 32);
        hint.OutlineColor = Palette.Accent;
        hint.OutlineWidth = 4;
        Ui.Label(hint.GameObject, "TapHint", new Vector2(0, -72), new Vector2(160, 26), t => t.TapHint, 22, Palette.Accent);
        hint.GameObject.SetActive(false);
        _board.Toturial = hint.GameObject;
    }

    /// <summary>The overlay belongs to the playing screen, so it goes with it when the menu opens.</summary>
    private void BuildTapToPlay(GameObject gamePlay)
    {
        var tap = Ui.Panel(gamePlay, "PanelTapToPlay", Vector2.Zero, gamePlay.Size, new Color(0, 0, 0, 0.42f), blocksPointer: true).GameObject;
        var card = Ui.Card(tap, "TapCard", Ui.At(270, 470), new Vector2(380, 160), 26);
        card.Color = Palette.Card.WithAlpha(0.94f);
        Ui.Label(card.GameObject, "TapText", new Vector2(0, -22), new Vector2(360, 56), t => t.TapToPlay, 42, Palette.Accent);
        Ui.Label(card.GameObject, "TapKeys", new Vector2(0, 34), new Vector2(360, 28), "", 20, Palette.TextMuted);
        tap.AddComponent<Button>().OnClick(_canvas.BtnTapToPlay);
        tap.SetActive(false);
        _canvas.PanelTapToPlay = tap;
    }

    private (SettingManager Settings, Button Close) BuildSettings(GameObject canvas)
    {
        var panel = PanelRoot(canvas, "Setting", Palette.DeepDim);
        Ribbon(panel, t => t.Settings, null);
        var settings = panel.AddComponent<SettingManager>();
        var card = Ui.Card(panel, "SwitchCard", Ui.At(270, 268), new Vector2(440, 150)).GameObject;
        (string Name, Sprite Icon, Func<TextSet, string> Caption, Action Click)[] switches =
        {
            ("BtnMusic", _icons.Music, t => t.Music, settings.BtnOnMusic),
            ("BtnSound", _icons.Sound, t => t.Sound, settings.BtnOnSound),
            ("BtnVirbrate", _icons.Vibrate, t => t.Vibration, settings.BtnOnVirbrate),
        };
        var offMarks = new GameObject[switches.Length];
        for (int i = 0; i < switches.Length; i++)
        {
            var (name, icon, caption, click) = switches[i];
            float x = -130 + 130 * i;
            var button = Ui.IconButton(card, name, new Vector2(x, -14), new Vector2(96, 96), icon, Palette.Button, Palette.TextLight, iconShare: 0.58f);
            button.OnClick(click);
            offMarks[i] = Ui.Picture(button.GameObject, name + "Off", Vector2.Zero, new Vector2(78, 78), _icons.OffSlash, Color.White).GameObject;
            offMarks[i].SetActive(false);
            Ui.Label(card, name + "Label", new Vector2(x, 52), new Vector2(124, 22), caption, 16, Palette.TextMuted);
        }

        settings.Music = offMarks[0];
        settings.Sound = offMarks[1];
        settings.Virbrate = offMarks[2];
        AdSlot(panel, "SettingAdSlot");
        var close = Ui.IconButton(panel, "BtnClose", Ui.At(270, 680), WideButtonSize, _icons.Close, Palette.Accent, Palette.OnAccent, t => t.Close)
            .OnClick(settings.BtnClose);
        settings.Btn_Home = Ui.IconButton(panel, "Btn_Home", Ui.At(270, 786), WideButtonSize - new Vector2(0, 8), _icons.Home, Palette.Button, Palette.TextLight, t => t.Home)
            .OnClick(settings.BtnHome).GameObject;
        BuildLanguageButton(panel);
        BuildColourModeButton(panel);
        _canvas.Setting = panel;
        return (settings, close);
    }

    private Button BuildWin(GameObject canvas)
    {
        var panel = PanelRoot(canvas, "WinManager", Palette.Dim);
        var win = panel.AddComponent<WinManager>();
        // Its advert is asked for as the panel opens, so the slot is there from the start.
        AdSlot(panel, "WinAdSlot");
        var main = ResultContent(panel, "WinMain");
        var card = Ui.Card(main, "WinCard", Ui.At(270, 268), new Vector2(440, 150)).GameObject;
        Ui.Label(card, "WinText", new Vector2(0, -22), new Vector2(420, 40), t => t.LevelComplete, 30, Palette.TextLight);
        Ui.Label(card, "WinHint", new Vector2(0, 24), new Vector2(420, 30), t => t.LevelCompleteHint, 20, Palette.TextMuted);
        var next = ResultButtons(main, win, t => t.NextLevel);
        Ribbon(panel, t => t.LevelClear, _icons.Star);
        win.Main = main;
        _canvas.WinManager = panel;
        return next;
    }

    private Button BuildLose(GameObject canvas)
    {
        var panel = PanelRoot(canvas, "LoseManager", Palette.Dim);
        var lose = panel.AddComponent<LoseManager>();
        var main = ResultContent(panel, "LoseMain");
        var card = Ui.Card(main, "LoseCard", Ui.At(270, 268), new Vector2(440, 150)).GameObject;

        var challenger = Ui.Group(card, "PanelChallenger");
        Ui.Label(challenger, "LoseChallengeText", new Vector2(0, -22), new Vector2(420, 40), t => t.LoseChallenge, 26, Palette.TextLight);
        Ui.Label(challenger, "LoseChallengeHint", new Vector2(0, 24), new Vector2(420, 30), t => t.LoseChallengeHint, 20, Palette.TextMuted);

        var classic = Ui.Group(card, "PanelClassic");
        Ui.Label(classic, "ScoreLabel", new Vector2(-105, -32), new Vector2(180, 24), t => t.Score, 18, Palette.TextMuted);
        lose.TxtScore = Ui.Label(classic, "TxtScore", new Vector2(-105, 14), new Vector2(200, 56), "0", 44, Palette.TextLight);
        Ui.Panel(classic, "ScoreDivider", Vector2.Zero, new Vector2(2, 92), Palette.CardEdge);
        Ui.Label(classic, "BestLabel", new Vector2(105, -32), new Vector2(180, 24), t => t.Best, 18, Palette.TextMuted);
        lose.TxtHiScore = Ui.Label(classic, "TxtHiScore", new Vector2(105, 14), new Vector2(200, 56), "0", 44, Palette.Accent);
        lose.NewBest = Ui.Label(classic, "LoseNewBest", new Vector2(-105, 56), new Vector2(200, 24), t => t.NewBest, 18, Palette.Accent).GameObject;

        // Its advert comes with the content, after the reveal delay.
        AdSlot(main, "LoseAdSlot");
        var again = ResultButtons(main, lose, t => t.PlayAgain);
        Ribbon(panel, t => t.GameOver, null);
        lose.Main = main;
        lose.PanelChallenger = challenger;
        lose.PanelClassic = classic;
        _canvas.LoseManager = panel;
        return again;
    }

    /// <summary>
    /// A result panel's content, revealed after its delay with a second veil: until then the light
    /// first veil lets the board's clear-out show through.
    /// </summary>
    private static GameObject ResultContent(GameObject panel, string name)
    {
        var main = Ui.Group(panel, name);
        Ui.Panel(main, name + "Veil", Vector2.Zero, main.Size, Palette.Dim);
        return main;
    }

    /// <summary>Continue and Home; returns Continue, the panel's main button.</summary>
    private Button ResultButtons(GameObject main, ResultPanel panel, Func<TextSet, string> continueCaption)
    {
        var next = Ui.IconButton(main, main.Name + "Continue", Ui.At(270, 680), WideButtonSize, _icons.Play, Palette.Accent, Palette.OnAccent, continueCaption)
            .OnClick(panel.BtnContine);
        Ui.IconButton(main, main.Name + "Home", Ui.At(270, 786), WideButtonSize - new Vector2(0, 8), _icons.Home, Palette.Button, Palette.TextLight, t => t.Home)
            .OnClick(panel.BtnHome);
        return next;
    }

    /// <summary>A full-screen panel on a veil that takes every touch; hidden until opened.</summary>
    private static GameObject PanelRoot(GameObject canvas, string name, Color veil)
    {
        var panel = Ui.Panel(canvas, name, Vector2.Zero, canvas.Size, veil, blocksPointer: true).GameObject;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The title ribbon at the top of a panel, made last so that it lies above the panel's veils.</summary>
    private static void Ribbon(GameObject panel, Func<TextSet, string> title, Sprite? icon)
    {
        var ribbon = Ui.Card(panel, panel.Name + "Ribbon", Ui.At(270, 112), new Vector2(420, 84), 26).GameObject;
        Ui.Label(ribbon, panel.Name + "Title", Vector2.Zero, new Vector2(320, 60), title, 40, Palette.Accent);
        if (icon is Sprite sprite)
        {
            Ui.Picture(ribbon, panel.Name + "IconLeft", new Vector2(-172, 0), new Vector2(44, 44), sprite, Palette.Accent);
            Ui.Picture(ribbon, panel.Name + "IconRight", new Vector2(172, 0), new Vector2(44, 44), sprite, Palette.Accent);
        }
    }

    /// <summary>Where the panel's 300x250 medium-rectangle advert appears: the centre of the screen.</summary>
    private static void AdSlot(GameObject fullScreenParent, string name)
    {
        var slot = Ui.Panel(fullScreenParent, name, Ui.At(270, 480), AdSlotSize, Palette.AdSlot, cornerRadius: 6);
        slot.OutlineColor = Palette.AdSlotEdge;
        slot.OutlineWidth = 2;
        Ui.Label(slot.GameObject, name + "Tag", new Vector2(-128, -110), new Vector2(36, 22), t => t.AdTag, 15, Palette.TextMuted);
        Ui.Label(slot.GameObject, name + "Size", Vector2.Zero, new Vector2(200, 24), t => t.AdSlotSize, 15, Palette.TextMuted.WithAlpha(0.5f));
    }
}
