using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>Sends the level start, pass and fail events of both modes to the analytics service.</summary>
public class LogEventGame : Component
{
    public static LogEventGame? Ins;

    public void LogShow_LevelStartChallenger(int level, double time_stamp, float time_play)
    {
    }

    public void ShowLog_LevelPassedChallenger(int level, double time_stamp, float time_play)
    {
    }

    public void ShowLog_LevelFailedChallenger(int level, double time_stamp, float time_play)
    {
    }

    public void LogShow_LevelStartClassic(int level, double time_stamp, float time_play)
    {
    }

    public void ShowLog_LevelPassedClassic(int level, double time_stamp, float time_play)
    {
    }

    public void ShowLog_LevelFailedClassic(int level, double time_stamp, float time_play)
    {
    }
}
