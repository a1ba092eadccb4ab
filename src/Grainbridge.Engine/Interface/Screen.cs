namespace Grainbridge.Engine.Interface;

/// <summary>The running engine's window size, reached from anywhere in game code.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;

    public static int Height => EngineRuntime.Current.Screen.Height;
}
