using System.Runtime.InteropServices;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// GLX's copy of a part of the back buffer to the window (GLX_MESA_copy_sub_buffer, which Mesa's drivers
/// offer, the software one included), for the window's current drawable. The back buffer is never
/// swapped then, so it keeps the picture between frames and a frame need send only what changed.
/// </summary>
internal sealed unsafe class GlxCopySubBuffer
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> _copy;

    private GlxCopySubBuffer(nint display, nuint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void>)copy;
    }

    /// <summary>The copy for the current GL context's window; null where there is no GLX or no such extension.</summary>
    public static GlxCopySubBuffer? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libGL.so.1", out nint gl)
            || !NativeLibrary.TryLoad("libX11.so.6", out nint x11)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out nint currentDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out nint currentDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProcAddress)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out nint defaultScreen))
        {
            return null;
        }

        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        nuint drawable = ((delegate* unmanaged[Cdecl]<nuint>)currentDrawable)();
        if (display == 0 || drawable == 0)
        {
            return null;
        }

        int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        string extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryExtensions)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains(Extension))
        {
            return null;
        }

        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
        {
            copy = ((delegate* unmanaged[Cdecl]<byte*, nint>)getProcAddress)(name);
        }

        return copy == 0 ? null : new GlxCopySubBuffer(display, drawable, copy);
    }

    /// <summary>Copies a rectangle of the back buffer to the window; GL's window coordinates, y from the bottom. It flushes GL first.</summary>
    public void Copy(int x, int yFromBottom, int width, int height) => _copy(_display, _drawable, x, yFromBottom, width, height);
}
