namespace Grainbridge.Engine;

/// <summary>The running engine's window size, reached from anywhere in game code.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;

    public static int Height => EngineRuntime.Current.Screen.Height;

    /// <summary>The part of the window nothing of the system covers, in pixels: on the desktop, all of it.</summary>
    public static LayoutRect SafeArea => new(0, 0, Width, Height);
}
