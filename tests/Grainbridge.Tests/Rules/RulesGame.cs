using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Rules;

/// <summary>
/// The game scene booted fresh, past its first frame, with the screens and the board's palette
/// operations replaced by recorders (kept on an inactive object so that no lifecycle of theirs runs),
/// and the rules holding the level list under test.
/// </summary>
internal sealed class RulesGame : IDisposable
{
    private RulesGame(TestGame game, RecordingAnalytics analytics, DataChallenger? levels)
    {
        Game = game;
        Analytics = analytics;
        game.Step();
        var doubles = new GameObject("RulesDoubles");
        doubles.SetActive(false);
        Canvas = doubles.AddComponent<RecordingCanvas>();
        Board = doubles.AddComponent<RecordingBoard>();
        CanvasManager.Instance = Canvas;
        PlayerController.Instance = Board;
        Rules.colorBlock = Palette.Sand;
        if (levels != null)
        {
            Rules.dataChallenger = levels;
            Rules.GameObject.SetActive(false);
            Rules.GameObject.SetActive(true);
        }

        analytics.Events.Clear();
    }

    public TestGame Game { get; }

    public RecordingCanvas Canvas { get; }

    public RecordingBoard Board { get; }

    public RecordingAnalytics Analytics { get; }

    public GameManager Rules => GameManager.Instance!;

    /// <summary>Boots with <paramref name="stored"/> already in the stored settings, as a later launch would find them.</summary>
    public static RulesGame Boot(DataChallenger? levels = null, params (string Key, int Value)[] stored)
    {
        var analytics = new RecordingAnalytics();
        var game = TestGame.Boot(services: _ => new PlatformServices { Analytics = analytics });
        if (stored.Length > 0)
        {
            foreach (var (key, value) in stored)
            {
                Prefs.SetInt(key, value);
            }

            game = game.Restart();
        }

        return new RulesGame(game, analytics, levels);
    }

    public void StartChallenge()
    {
        GameManager.IsMoveChallenger = true;
        Rules.LoadLevel();
    }

    public void StartClassic()
    {
        GameManager.IsMoveChallenger = false;
        Rules.LoadLevel();
    }

    public static TyleStageChallenger Stage(TypeNameChallerger kind, int target, bool isLineColor = false) =>
        new() { typeNameChallerger = kind, TotalPoints = target, IsLineColor = isLineColor };

    public static TyleDataChallenger Level(params TyleStageChallenger[] stages) => new() { tyleStageChallengers = stages };

    public static DataChallenger List(params TyleDataChallenger[] levels) => new() { tyleDataChallengers = levels };

    public void Dispose() => Game.Dispose();
}
