using System.Runtime.InteropServices;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Asks Xlib whether the X display named by DISPLAY can be opened. raylib's window set-up crashes the
/// process when it cannot, instead of reporting it, so the host asks first.
/// </summary>
internal static unsafe class X11Probe
{
    /// <summary>True or false when Xlib answered; null when there is no Xlib to ask.</summary>
    public static bool? CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libX11.so.6", out nint library))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            {
                return null;
            }

            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0)
            {
                return false;
            }

            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
