namespace Grainbridge.Desktop.Platform;

/// <summary>Whether a window can be opened at all, asked before raylib tries.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: run under a desktop session or with xvfb-run (for example: xvfb-run -a dotnet run --project src/Grainbridge.Desktop)";

    /// <summary>On Linux a window needs an X11 or Wayland display; other systems always have one.</summary>
    public static bool HasDisplay(bool isLinux, Func<string, string?> environment) =>
        !isLinux
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    /// <summary>The environment names a display, and an X display, if named, really opens.</summary>
    public static bool HasDisplay()
    {
        if (!HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable))
        {
            return false;
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || X11Probe.CanOpenDisplay() != false;
    }
}
