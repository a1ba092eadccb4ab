using Grainbridge.Engine.Interface;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// The game's window: portrait, resizable, HiDPI-aware, F11 for borderless fullscreen. It tells the
/// engine's screen its size in window pixels whenever that changes.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Grainbridge";

    /// <summary>Room kept free around the window for title bar and task bar on a small monitor.</summary>
    private const int MonitorMargin = 64;

    private int _width;
    private int _height;

    private DesktopWindow(int frameCap)
    {
        FrameCap = frameCap;
    }

    /// <summary>Display frames a second that the loop holds drawing to; 0 for none.</summary>
    public int FrameCap { get; }

    /// <summary>The close button, or the window destroyed from outside.</summary>
    public bool ShouldClose => WindowShouldClose() || X11ErrorGuard.WindowGone;

    /// <summary>Minimised or hidden: the player cannot see the game, so it is paused as an app sent to the background.</summary>
    public bool IsMinimized => IsWindowMinimized() || IsWindowHidden();

    public bool IsFocused => IsWindowFocused();

    /// <summary>Opens the window; null when the platform refuses (no display, no OpenGL).</summary>
    /// <param name="fixedPace">No vertical sync and no frame cap: draw as fast as the steps run.</param>
    public static DesktopWindow? Open(bool fixedPace)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!fixedPace)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        int width = (int)ScreenInfo.ReferenceSize.X;
        int height = (int)ScreenInfo.ReferenceSize.Y;
        InitWindow(width, height, Title);
        if (!IsWindowReady())
        {
            return null;
        }

        X11ErrorGuard.Install();
        GlfwMouseButtons.Install();

        // Escape belongs to the game's menus, not to raylib's quit shortcut.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(width / 4, height / 4);
        FitToMonitor(width, height);

        int monitor = GetCurrentMonitor();
        int refresh = GetMonitorRefreshRate(monitor);

        // Vertical sync paces drawing to the display; the cap stands in where there is none (virtual
        // displays). The loop keeps the cap itself, so raylib's EndDrawing never waits for it.
        SetTargetFPS(0);
        return new DesktopWindow(fixedPace ? 0 : refresh > 0 ? refresh : 60);
    }

    /// <summary>Borderless fullscreen on, or off again: what F11 does.</summary>
    public void ToggleFullscreen() => ToggleBorderlessWindowed();

    /// <summary>Per display frame: the window size into the engine's screen.</summary>
    public void Update(ScreenInfo screen)
    {
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        if (width != _width || height != _height || screen.Width != Math.Max(1, width) || screen.Height != Math.Max(1, height))
        {
            _width = width;
            _height = height;
            screen.Resize(width, height);
        }
    }

    public void Dispose() => CloseWindow();

    private static void FitToMonitor(int width, int height)
    {
        int monitor = GetCurrentMonitor();
        float dpi = Math.Max(1f, GetWindowScaleDPI().Y);
        int available = (int)(GetMonitorHeight(monitor) / dpi) - MonitorMargin;
        if (available <= 0 || available >= height)
        {
            return;
        }

        int fittedHeight = Math.Max(height / 4, available);
        int fittedWidth = fittedHeight * width / height;
        SetWindowSize(fittedWidth, fittedHeight);
        var origin = GetMonitorPosition(monitor);
        int monitorWidth = (int)(GetMonitorWidth(monitor) / dpi);
        SetWindowPosition((int)origin.X + (monitorWidth - fittedWidth) / 2, (int)origin.Y + MonitorMargin / 2);
    }
}
