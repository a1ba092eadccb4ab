using System.Globalization;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// Sends the level start, pass and fail events of both modes straight to the analytics service,
/// without waiting for the advertising analytics to be ready. The time stamp is never sent.
/// </summary>
public class LogEventGame : Component
{
    public static LogEventGame? Ins;

    protected override void Start()
    {
        // A stale reference to an object already destroyed (an earlier load of the scene) is no owner.
        if (Ins != null && Ins != this && !Ins.GameObject.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }

        Ins = this;
    }

    protected override void OnDestroy()
    {
        if (Ins == this)
        {
            Ins = null;
        }
    }

    public void LogShow_LevelStartChallenger(int level, double time_stamp, float time_play) =>
        Send("Level_Start_Challenger", Level(level));

    public void ShowLog_LevelPassedChallenger(int level, double time_stamp, float time_play) =>
        Send("Level_Passed_Challenger", Level(level), TimePlay(time_play));

    public void ShowLog_LevelFailedChallenger(int level, double time_stamp, float time_play) =>
        Send("Level_Failed_Challenger", Level(level), TimePlay(time_play));

    public void LogShow_LevelStartClassic(int level, double time_stamp, float time_play) =>
        Send("Level_Start_Classic", Level(level));

    public void ShowLog_LevelPassedClassic(int level, double time_stamp, float time_play) =>
        Send("Level_Passed_Classic", Level(level), TimePlay(time_play));

    public void ShowLog_LevelFailedClassic(int level, double time_stamp, float time_play) =>
        Send("Level_Failed_Classic", Level(level), TimePlay(time_play));

    private static AnalyticsParameter Level(int level) =>
        AnalyticsParameter.OfText("level", level.ToString(CultureInfo.InvariantCulture));

    private static AnalyticsParameter TimePlay(float time_play) => AnalyticsParameter.OfNumber("time_play", time_play);

    private static void Send(string name, params AnalyticsParameter[] parameters) =>
        GamePlatform.Analytics.LogEvent(name, parameters);
}
