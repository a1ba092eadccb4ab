using System.Runtime.InteropServices;

namespace Grainbridge.Desktop.Audio;

/// <summary>
/// Without a sound card the audio library probes ALSA, which prints a dozen lines per failed device to
/// stderr. The host reports a missing device in one line of its own, so ALSA's own printing is switched off.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out nint library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
        {
            return;
        }

        // The library stays loaded: the audio device opens the same one later.
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
