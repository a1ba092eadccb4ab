using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Replaces Xlib's default error handler, which prints the error and ends the process. A window
/// destroyed from outside (<c>xdotool windowclose</c>, a crashed window manager) makes every later
/// drawing call fail with BadDrawable or BadWindow; those now mean "the window is gone", and the game
/// closes the way it does for the window's close button. Other errors are counted and ignored, as
/// GLFW itself does for the requests it expects to fail.
/// </summary>
internal static unsafe class X11ErrorGuard
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static int _windowGone;
    private static int _otherErrors;

    /// <summary>An X error said the window no longer exists.</summary>
    public static bool WindowGone => Volatile.Read(ref _windowGone) != 0;

    public static int OtherErrors => Volatile.Read(ref _otherErrors);

    /// <summary>Installs the handler for the process; false where there is no Xlib.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libX11.so.6", out nint library)
            || !NativeLibrary.TryGetExport(library, "XSetErrorHandler", out nint setHandler))
        {
            return false;
        }

        // The library stays loaded: GLFW holds it too, and the handler lives in it.
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint>)setHandler)(&OnError);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (error->ErrorCode is BadWindow or BadDrawable)
        {
            Volatile.Write(ref _windowGone, 1);
        }
        else
        {
            Interlocked.Increment(ref _otherErrors);
        }

        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
