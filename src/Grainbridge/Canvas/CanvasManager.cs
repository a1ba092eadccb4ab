using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The game scene's screens: menu and playing screen, the tap-to-play hold, level labels, the head-up
/// score and progress, the next-block preview, the result panels and the vibration requests.
/// </summary>
public class CanvasManager : Component
{
    /// <summary>A space, "关", a NUL and a space; the level number follows.</summary>
    public const string LevelPrefix = " \u5173\0 ";

    /// <summary>"经典" and a NUL: the playing screen's label in classic mode.</summary>
    public const string ClassicLabel = "\u7ECF\u5178\0";

    public const string BestScorePrefix = "最 高 分 :";

    /// <summary>Every button's interstitial request names this placement: a four-letter text, not an absent one.</summary>
    public const string ButtonPlacement = "null";

    public const string RunTrigger = "Run";

    /// <summary>Interface units per shape cell of the next-block preview.</summary>
    public const int PreviewUnitsPerCell = 45;

    public static CanvasManager? Instance;

    public Texture2D? textureBlock;
    public Color[]? sandPixelsColor;

    // One preview texture and buffer per preview size met (the base shapes come in three).
    private readonly List<(Texture2D Texture, Color[] Pixels)> _previews = new();

    // The colour of the block the preview shows, to paint it again when the colour mode changes.
    private Color _previewColour;

    public Image? imgBlock;
    public SpriteRenderer? imgBlock2;
    public GameObject? Menu;
    public GameObject? GamePlay;
    public GameObject? Setting;
    public GameObject? WinManager;
    public GameObject? LoseManager;
    public GameObject? Deco;
    public GameObject? SpriteMatrix;
    public Text? txtIndexLevel;
    public Text? txtIndexLevelInGamePlay;
    public Text? txtCountPoints;
    public Text? txtHightScore;
    public Image? imgProcessCount;
    public GameObject? BarProcess;
    public GameObject? PanelTapToPlay;
    public Animator? AnimBlockUI;
    public Animator? AnimHightScore;
    public static int indexVibrate;

    // The playing screen's mode label shows the classic label, not the level.
    private bool _classicOnShow;

    protected override void Awake()
    {
        Instance ??= this;
        indexVibrate = Prefs.GetInt(KeySave.Vibrate, 0);
        AnimBlockUI = imgBlock?.GameObject.GetComponent<Animator>();
        AnimHightScore = txtHightScore?.GameObject.GetComponent<Animator>();
    }

    protected override void Start() => GetTextLevel();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void BtnPlayModeChallenger()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(OpenChallenger, ButtonPlacement);
    }

    public void BtnPlayGameModeClassic()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(OpenClassic, ButtonPlacement);
    }

    public void BtnSetting()
    {
        AudioManager.PlayButtonSound();
        API.ShowFull(
            () =>
            {
                PlayerController.IsPause = true;
                Setting?.SetActive(true);
            },
            ButtonPlacement);
    }

    /// <summary>
    /// The window lost focus or was minimised: a game in play pauses behind the settings panel as the settings button
    /// would have it, with no sound and no advert. Anything else (menu, overlay, a panel) already holds
    /// the board still.
    /// </summary>
    public void PauseForLostFocus()
    {
        if (!PlayerController.IsPlay || PlayerController.IsPause || GamePlay is not { ActiveInHierarchy: true } || Setting == null || Setting.ActiveInHierarchy)
        {
            return;
        }

        PlayerController.IsPause = true;
        Setting.SetActive(true);
    }

    /// <summary>Sets up a classic game behind the tap-to-play overlay.</summary>
    public void OpenClassic()
    {
        if (imgProcessCount != null)
        {
            imgProcessCount.FillAmount = 1;
        }

        if (txtIndexLevelInGamePlay != null)
        {
            txtIndexLevelInGamePlay.Value = GameTexts.Current.ClassicLabel;
        }

        _classicOnShow = true;

        GameManager.IsMoveChallenger = false;
        ShowPlayingScreen();
        GameManager.Instance?.LoadLevel();
        PlayerController.Instance?.OnPlay();
        if (txtHightScore != null)
        {
            txtHightScore.GameObject.SetActive(true);
            txtHightScore.Color = Color.Red;
        }

        BarProcess?.SetActive(false);
        HoldForTap();
    }

    /// <summary>The tap on the overlay lets the board run; no sound and no advert.</summary>
    public void BtnTapToPlay()
    {
        PlayerController.IsPlay = true;
        PanelTapToPlay?.SetActive(false);
    }

    /// <summary>Back to the menu; the play flags are the caller's business.</summary>
    public void BackMenu()
    {
        Menu?.SetActive(true);
        GamePlay?.SetActive(false);
        Deco?.SetActive(false);
        SpriteMatrix?.SetActive(false);
    }

    public void ShowHighScore() => AudioManager.PlayButtonSound();

    /// <summary>Both level labels count levels played, from 1, and keep counting after the level list wraps.</summary>
    public virtual void GetTextLevel()
    {
        string label = GameTexts.Current.LevelLabel(GameManager.IndexLevel + 1);
        if (txtIndexLevel != null)
        {
            txtIndexLevel.Value = label;
        }

        if (txtIndexLevelInGamePlay != null)
        {
            txtIndexLevelInGamePlay.Value = label;
        }

        _classicOnShow = false;
    }

    /// <summary>
    /// Writes the level labels and the head-up texts again in the language now in force, numbers and
    /// colours as they are; nothing moves, pops or counts.
    /// </summary>
    public void RewriteTexts()
    {
        var texts = GameTexts.Current;
        string level = texts.LevelLabel(GameManager.IndexLevel + 1);
        if (txtIndexLevel != null)
        {
            txtIndexLevel.Value = level;
        }

        if (txtIndexLevelInGamePlay != null)
        {
            txtIndexLevelInGamePlay.Value = _classicOnShow ? texts.ClassicLabel : level;
        }

        // Until a game is prepared the head-up texts are empty, and stay so.
        if (txtCountPoints is { Value.Length: > 0 } && GameManager.Instance is { } rules)
        {
            txtCountPoints.Value = rules.HeadUpText();
        }

        if (txtHightScore is { Value.Length: > 0 })
        {
            txtHightScore.Value = texts.BestScoreText(GameManager.HightScore);
        }
    }

    public virtual void GetColorImgAndTxt(Color value)
    {
        if (txtCountPoints != null)
        {
            txtCountPoints.Color = value;
        }

        if (imgProcessCount != null)
        {
            imgProcessCount.Color = value;
        }
    }

    /// <summary>Challenge stage text; the bar's running tween gives way to the new one.</summary>
    public virtual void GetTextCountPoints(string value, float valueProcess)
    {
        if (txtCountPoints != null)
        {
            txtCountPoints.Value = value;
        }

        if (imgProcessCount != null)
        {
            EngineRuntime.Current.Tweens.Kill(imgProcessCount);
            EngineRuntime.Current.Tweens.FillAmount(imgProcessCount, valueProcess, 1f);
        }
    }

    /// <summary>Classic score and best; the best-score text pops while this game holds the best.</summary>
    public virtual void GetTextCountPoints(string value, float valueProcess, int valueHightScore)
    {
        if (txtCountPoints != null)
        {
            txtCountPoints.Value = value;
        }

        if (valueProcess >= 1)
        {
            AnimHightScore?.SetTrigger(RunTrigger);
        }

        if (txtHightScore != null)
        {
            txtHightScore.Value = GameTexts.Current.BestScoreText(valueHightScore);
        }

        if (imgProcessCount != null)
        {
            EngineRuntime.Current.Tweens.FillAmount(imgProcessCount, valueProcess, 1f);
        }
    }

    /// <summary>
    /// Redraws the next-block preview from the next block's base shape, unturned, drawn and shaded as
    /// the board will draw it when it arrives. Every cell of the shape is written, so the texture and
    /// colour buffer of a preview of the same size are reused rather than made for every block.
    /// </summary>
    public void GetMatrixBlock(Color color)
    {
        _previewColour = color;
        PaintPreview(color);
        AnimBlockUI?.SetTrigger(RunTrigger);
    }

    /// <summary>The preview of the same block painted again, in the colour mode now chosen.</summary>
    public void RedrawPreview()
    {
        if (textureBlock != null)
        {
            PaintPreview(_previewColour);
        }
    }

    private void PaintPreview(Color color)
    {
        int[,] shape = KeySave.BlockBase[KeySave.RandomBlock];
        int rows = shape.GetLength(0);
        int cols = shape.GetLength(1);
        int cell = KeySave.LengBlock;
        (textureBlock, sandPixelsColor) = PreviewOfSize(cols * cell, rows * cell);
        for (int valX = 0; valX < cols; valX++)
        {
            for (int valY = 0; valY < rows; valY++)
            {
                var cellColor = shape[valY, valX] != 0 ? color : Color.Clear;
                CreateBolbs(valX, valY, cellColor, cols * cell);
            }
        }

        textureBlock.SetPixels(sandPixelsColor);
        textureBlock.Apply();
        var sprite = Sprite.Create(textureBlock);
        if (imgBlock != null)
        {
            imgBlock.Sprite = sprite;
            imgBlock.SetNativeSize();
            imgBlock.GameObject.Size = new System.Numerics.Vector2(cols * PreviewUnitsPerCell, rows * PreviewUnitsPerCell);
        }

        if (imgBlock2 != null)
        {
            imgBlock2.Sprite = sprite;
        }
    }

    private (Texture2D Texture, Color[] Pixels) PreviewOfSize(int width, int height)
    {
        foreach (var preview in _previews)
        {
            if (preview.Texture.Width == width && preview.Texture.Height == height)
            {
                return preview;
            }
        }

        var made = (new Texture2D(width, height, FilterMode.Point) { Wrap = WrapMode.Clamp }, new Color[width * height]);
        _previews.Add(made);
        return made;
    }

    /// <summary>Fills one shape cell of the preview buffer, shaded by the running game's grain pattern.</summary>
    public void CreateBolbs(int valX, int valY, Color color, int MatrixRows)
    {
        var pixels = sandPixelsColor;
        if (pixels == null)
        {
            return;
        }

        int cell = KeySave.LengBlock;
        int[,]? pattern = PlayerController.MatrixColorPixel;

        // The texture's row 0 is its bottom, while the board draws a block's shape row 0 and pattern row 0
        // at the top: rows are written from the top down, so the preview shows the very piece that arrives.
        int textureRows = pixels.Length / MatrixRows;
        for (int i = 0; i < cell; i++)
        {
            for (int j = 0; j < cell; j++)
            {
                // Before the board has chosen a pattern the grains are drawn unshaded; empty cells stay clear.
                // The colour mode marks it at the board cell where the block arrives.
                int fromTop = valY * cell + j;
                int boardX = KeySave.MatrixRows / 2 - MatrixRows / 2 + valX * cell + i;
                var grain = color.a == 0f ? color : SandLook.Shown(GrainShading.Shade(color, pattern?[i, j] ?? 0), -1, boardX, KeySave.MatrixCols - 1 - fromTop);
                int row = textureRows - 1 - fromTop;
                pixels[valX * cell + i + MatrixRows * row] = grain;
            }
        }
    }

    public void OnWin()
    {
        WinManager?.SetActive(true);
        LogEventGame.Ins?.ShowLog_LevelPassedChallenger(Prefs.GetInt(KeySave.IndexLevel, 0), 0, 0);
        // A game's end is where a player may stop: its progress goes into the main file now.
        Prefs.Save();
    }

    public void OnLose()
    {
        LoseManager?.SetActive(true);
        if (GameManager.IsMoveChallenger)
        {
            LogEventGame.Ins?.ShowLog_LevelFailedChallenger(Prefs.GetInt(KeySave.IndexLevel, 0), 0, 0);
        }
        else
        {
            LogEventGame.Ins?.ShowLog_LevelFailedClassic(Prefs.GetInt(KeySave.IndexLevelClassic, 0), 0, 0);
            // Every finished classic game goes to the default leaderboard, so it fills with real scores.
            LeaderboardManager.Ins?.PostValueOnLeaderBoard(GameManager.TotalCheckPoint);
        }

        Prefs.Save();
    }

    /// <summary>The short vibration of a found bridge.</summary>
    public void CallVibrate()
    {
        if (indexVibrate == 1)
        {
            GamePlatform.Haptics.PlayContinuous(1f, 0.2f, 0.15f);
        }
    }

    /// <summary>The strong vibration of the end-of-game clear-out.</summary>
    public void CallVibrateClearMatrix()
    {
        if (indexVibrate == 1)
        {
            GamePlatform.Haptics.PlayContinuous(1f, 0.5f, 0.3f);
        }
    }

    private void OpenChallenger()
    {
        if (imgProcessCount != null)
        {
            imgProcessCount.FillAmount = 0;
        }

        GameManager.IsMoveChallenger = true;
        ShowPlayingScreen();
        GameManager.Instance?.LoadLevel();
        PlayerController.Instance?.OnPlay();
        txtHightScore?.GameObject.SetActive(false);
        BarProcess?.SetActive(true);
        HoldForTap();
    }

    private void ShowPlayingScreen()
    {
        Menu?.SetActive(false);
        GamePlay?.SetActive(true);
        Deco?.SetActive(true);
        SpriteMatrix?.SetActive(true);
    }

    /// <summary>The board is set up and drawn but stands still until the overlay is tapped.</summary>
    private void HoldForTap()
    {
        PlayerController.IsPlay = false;
        PanelTapToPlay?.SetActive(true);
    }
}
