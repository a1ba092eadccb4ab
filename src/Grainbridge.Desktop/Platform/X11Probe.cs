using System.Runtime.InteropServices;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Asks Xlib whether the X display named by DISPLAY can be opened. raylib's window set-up crashes the
/// process when it cannot, instead of reporting it, so the host asks first.
/// <para>
/// The probe keeps its latest connection open: an X server whose last client leaves resets and
/// refuses new connections for a moment, so closing the probe's connection on a virtual display
/// could make the window opened right after it (or the next probe) fail.
/// </para>
/// </summary>
internal static unsafe class X11Probe
{
    private static nint _heldDisplay;

    // Xlib stays loaded once found: the window that follows uses it anyway, and unloading and
    // reloading it around every probe only gives its start-up more chances to go wrong.
    private static readonly Lazy<(nint Open, nint Close)?> Exports = new(FindExports);

    /// <summary>True or false when Xlib answered; null when there is no Xlib to ask.</summary>
    public static bool? CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux() || Exports.Value is not var (open, close))
        {
            return null;
        }

        nint display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            return false;
        }

        nint previous = Interlocked.Exchange(ref _heldDisplay, display);
        if (previous != 0)
        {
            ((delegate* unmanaged<nint, int>)close)(previous);
        }

        return true;
    }

    private static (nint Open, nint Close)? FindExports()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library))
        {
            return null;
        }

        if (NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open)
            && NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
        {
            return (open, close);
        }

        NativeLibrary.Free(library);
        return null;
    }
}
