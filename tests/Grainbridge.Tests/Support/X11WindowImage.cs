using System.Runtime.InteropServices;

namespace Grainbridge.Tests.Support;

/// <summary>
/// What an X window shows right now, read from the X server (XGetImage), as the player would see it:
/// not the game's back buffer, which its own screenshot reads.
/// </summary>
internal static class X11WindowImage
{
    private const ulong AllPlanes = ulong.MaxValue;
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as 0xRRGGBB, rows from the top; null when the display or the window cannot be read.</summary>
    public static uint[,]? Read(ulong window, int width, int height)
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        try
        {
            nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == 0)
            {
                return null;
            }

            try
            {
                var pixels = new uint[height, width];
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        pixels[y, x] = (uint)XGetPixel(image, x, y) & 0xFFFFFF;
                    }
                }

                return pixels;
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
