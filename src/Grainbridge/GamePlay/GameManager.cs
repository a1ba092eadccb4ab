using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>
/// The rules of both modes: prepares each game, turns every clear into classic score or challenge
/// stage progress, keeps the classic best, widens the classic palette and moves the level counter on.
/// </summary>
public class GameManager : Component
{
    public static GameManager? Instance;

    public DataChallenger dataChallenger = new();
    public TyleDataChallenger? tyleDataChallenger;
    public static int IndexLevel;
    public static bool IsMoveChallenger;
    public int totalLevel;
    public int IndexLevelHere;
    public int[] totalPoints = Array.Empty<int>();
    public static int TotalCheckPoint;
    public static int HightScore;

    /// <summary>The best classic score as this game began: the score rises past it, and the best with it, during play.</summary>
    public static int BestBeforeGame;
    public int indexCheckPoint;
    public Color[] colorBlock = Array.Empty<Color>();
    public List<TypeColor> typeColor = new();
    public int IndexClearLineInModeClassic;

    public const string ScoreLabel = "分数:";
    public const string SandsWord = "SANDS";

    /// <summary>The unit word of stages that count clears: "线" followed by two NUL characters.</summary>
    public const string LinesWord = "\u7EBF\0\0";

    /// <summary>The colour stages' names: those of their kinds, by palette index.</summary>
    public static readonly IReadOnlyList<string> ColourNames =
        Enumerable.Range((int)TypeNameChallerger.GREEN, 6).Select(k => ((TypeNameChallerger)k).ToString()).ToArray();

    private TyleStageChallenger[] Stages => tyleDataChallenger?.tyleStageChallengers ?? Array.Empty<TyleStageChallenger>();

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }

        IndexLevel = Prefs.GetInt(KeySave.IndexLevel, 0);
    }

    // A later copy of the scene must find the claim free again, not held by a destroyed object.
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnEnable()
    {
        totalLevel = dataChallenger.tyleDataChallengers.Length;
    }

    /// <summary>Prepares a game of the current mode; the caller resets the board afterwards.</summary>
    public void LoadLevel()
    {
        AudioManager.Instance?.RandomMusic();
        if (IsMoveChallenger)
        {
            LoadChallengeLevel();
        }
        else
        {
            LoadClassicGame();
        }
    }

    /// <summary>Classic scoring of one clear of <paramref name="value"/> grains; always false.</summary>
    public bool CheckPoint(int value)
    {
        GetColorInClassic();
        TotalCheckPoint += value;
        string text = GameTexts.Current.ScoreText(TotalCheckPoint);
        if (TotalCheckPoint > HightScore)
        {
            HightScore = TotalCheckPoint;
            Prefs.SetInt(KeySave.MaxPoints, HightScore);
        }

        float fill = HightScore != 0 ? (float)TotalCheckPoint / HightScore : 0f;
        CanvasManager.Instance?.GetTextCountPoints(text, fill, HightScore);
        return false;
    }

    /// <summary>
    /// Counts one clear of <paramref name="value"/> grains of palette index
    /// <paramref name="indexColorCheckClear"/> toward the current stage; true once the last stage is done.
    /// </summary>
    public bool CheckPoint(int value, int indexColorCheckClear)
    {
        var stages = Stages;
        var stage = stages[indexCheckPoint];
        int remaining = TotalCheckPoint;
        switch (stage.typeNameChallerger)
        {
            case TypeNameChallerger.POINTS:
                remaining -= value;
                break;
            case TypeNameChallerger.LINES:
                remaining -= 1;
                break;
            default:
                if (ColorIndexOf(stage.typeNameChallerger) == indexColorCheckClear)
                {
                    remaining -= stage.IsLineColor ? 1 : value;
                }

                break;
        }

        TotalCheckPoint = remaining;
        if (remaining < 0)
        {
            // What one clear brings beyond the stage's need is lost, never carried into the next stage.
            TotalCheckPoint = 0;
        }

        if (remaining > 0)
        {
            GetTextPoints();
            return indexCheckPoint >= stages.Length;
        }

        indexCheckPoint++;
        if (indexCheckPoint < stages.Length)
        {
            TotalCheckPoint = totalPoints[indexCheckPoint];
            CanvasManager.Instance?.GetColorImgAndTxt(HeadUpColor(stages[indexCheckPoint]));
        }

        GetTextPoints();
        return indexCheckPoint >= stages.Length;
    }

    /// <summary>Rewrites the challenge head-up text and progress for the current (or, once done, the last) stage.</summary>
    public void GetTextPoints()
    {
        int c = ShownStage;
        float fill = (float)(totalPoints[c] - TotalCheckPoint) / totalPoints[c];
        CanvasManager.Instance?.GetTextCountPoints(StageText(), fill);
    }

    /// <summary>The head-up text of the game being played, in the language in force: its score or its stage's goal.</summary>
    public string HeadUpText() => IsMoveChallenger ? StageText() : GameTexts.Current.ScoreText(TotalCheckPoint);

    // Once the level is done, its last stage stays on show.
    private int ShownStage => indexCheckPoint < Stages.Length ? indexCheckPoint : Stages.Length - 1;

    private string StageText()
    {
        var stage = Stages[ShownStage];
        var kind = stage.typeNameChallerger;
        bool countsClears = kind == TypeNameChallerger.LINES || (IsColorKind(kind) && stage.IsLineColor);
        return GameTexts.Current.StageGoal(TotalCheckPoint, IsColorKind(kind) ? ColorIndexOf(kind) : null, countsClears);
    }

    /// <summary>Classic palette widening: the 9th and the 99th clear of a game each bring one more colour.</summary>
    public void GetColorInClassic()
    {
        int old = IndexClearLineInModeClassic;
        IndexClearLineInModeClassic = old + 1;
        if (old == 9 || old == 99)
        {
            PlayerController.Instance?.GetColorInModeClassic();
        }
    }

    /// <summary>Moves the challenge level counter on and stores it at once.</summary>
    public void GetLevel()
    {
        IndexLevel++;
        Prefs.SetInt(KeySave.IndexLevel, IndexLevel);
    }

    public void GetColorBlock(Color[] value) => colorBlock = value;

    private void LoadChallengeLevel()
    {
        IndexLevelHere = IndexLevel % totalLevel;
        tyleDataChallenger = dataChallenger.tyleDataChallengers[IndexLevelHere];
        var stages = Stages;
        totalPoints = new int[stages.Length];
        typeColor = new List<TypeColor>();
        for (int i = 0; i < stages.Length; i++)
        {
            totalPoints[i] = stages[i].TotalPoints;
            var kind = stages[i].typeNameChallerger;
            if (IsColorKind(kind))
            {
                int index = ColorIndexOf(kind);
                typeColor.Add(new TypeColor(colorBlock[index], index));
            }
        }

        indexCheckPoint = 0;
        TotalCheckPoint = totalPoints[0];
        GetTextPoints();
        CanvasManager.Instance?.GetColorImgAndTxt(HeadUpColor(stages[0]));
        CanvasManager.Instance?.GetTextLevel();
        PlayerController.Instance?.RandomListColor(typeColor);
        LogEventGame.Ins?.LogShow_LevelStartChallenger(Prefs.GetInt(KeySave.IndexLevel, 0), 0, 0);
    }

    private void LoadClassicGame()
    {
        Prefs.SetInt(KeySave.IndexLevelClassic, Prefs.GetInt(KeySave.IndexLevelClassic, 0) + 1);
        IndexClearLineInModeClassic = 0;
        HightScore = Prefs.GetInt(KeySave.MaxPoints, 0);
        BestBeforeGame = HightScore;
        TotalCheckPoint = 0;
        CheckPoint(0);
        CanvasManager.Instance?.GetColorImgAndTxt(Color.Grey);
        LogEventGame.Ins?.LogShow_LevelStartClassic(Prefs.GetInt(KeySave.IndexLevelClassic, 0), 0, 0);
    }

    private Color HeadUpColor(TyleStageChallenger stage) =>
        IsColorKind(stage.typeNameChallerger) ? colorBlock[ColorIndexOf(stage.typeNameChallerger)] : Color.Grey;

    private static bool IsColorKind(TypeNameChallerger kind) => kind >= TypeNameChallerger.GREEN;

    private static int ColorIndexOf(TypeNameChallerger kind) => (int)kind - (int)TypeNameChallerger.GREEN;
}
