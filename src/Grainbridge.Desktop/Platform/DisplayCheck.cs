namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries. The window library shipped with
/// raylib draws through X11 only, so on Linux a Wayland session is usable through XWayland (which
/// names itself in DISPLAY) and not otherwise: with WAYLAND_DISPLAY alone raylib would crash.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No X11 display found (a Wayland session needs XWayland): run under a desktop session or with xvfb-run (for example: xvfb-run -a dotnet run --project src/Grainbridge.Desktop)";

    /// <summary>On Linux a window needs an X11 display named in DISPLAY; other systems always have one.</summary>
    public static bool NamesDisplay(bool isLinux, Func<string, string?> environment) =>
        !isLinux || !string.IsNullOrEmpty(environment("DISPLAY"));

    /// <summary>The environment names an X display and Xlib really opens it.</summary>
    public static bool HasDisplay() =>
        NamesDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable)
        && (!OperatingSystem.IsLinux() || X11Probe.CanOpenDisplay() == true);
}
