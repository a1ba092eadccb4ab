namespace Grainbridge.Engine.Logging;

/// <summary>The running engine's debug log, reached from anywhere in game code.</summary>
public static class Debug
{
    public static void Log(string text) => EngineRuntime.Current.Log.Info(text);

    public static void LogWarning(string text) => EngineRuntime.Current.Log.Warning(text);

    public static void LogError(string text) => EngineRuntime.Current.Log.Error(text);
}
