using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Every left-button press and release, in order, as the windowing layer reports them. raylib keeps
/// only the button's state at the end of each event poll, so a click whose press and release arrive in
/// the same poll (a fast click, a touchpad tap) leaves no trace there. This hooks GLFW's mouse-button
/// callback ahead of raylib's own, which it still calls. GLFW is linked into raylib's library without
/// exporting its functions, so the hook finds <c>glfwSetMouseButtonCallback</c> in the library's symbol
/// table, and only after checking that two exported functions sit where that table says. Where that
/// cannot be done (another platform, a stripped library) <see cref="Installed"/> stays false and the
/// pointer falls back to raylib's per-frame state.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static readonly Queue<bool> Transitions = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's callback; call once after the window exists.</summary>
    public static bool Install()
    {
        if (Installed || !OperatingSystem.IsLinux() || FindSetCallback() is not { } setCallback)
        {
            return Installed;
        }

        var set = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        _next = set(GetWindowHandle(), &OnButton);
        Transitions.Clear();
        Installed = true;
        return true;
    }

    /// <summary>Takes the oldest press (true) or release (false) not yet taken.</summary>
    public static bool TryTake(out bool pressed) => Transitions.TryDequeue(out pressed);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            Transitions.Enqueue(action == Press);
        }

        if (_next != null)
        {
            _next(window, button, action, mods);
        }
    }

    private static nint? FindSetCallback()
    {
        if (LoadedLibraryPath("libraylib.so") is not { } path
            || ElfSymbols.Read(path, ["InitWindow", "CloseWindow", SetCallback]) is not { } symbols
            || !symbols.TryGetValue("InitWindow", out ulong init)
            || !symbols.TryGetValue("CloseWindow", out ulong close)
            || !symbols.TryGetValue(SetCallback, out ulong set)
            || !NativeLibrary.TryLoad(path, out nint library))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initAt)
            || !NativeLibrary.TryGetExport(library, "CloseWindow", out nint closeAt))
        {
            return null;
        }

        nint loadAddress = initAt - (nint)init;
        return closeAt == loadAddress + (nint)close ? loadAddress + (nint)set : null;
    }

    /// <summary>The file of a library this process has mapped, from the kernel's list of mappings.</summary>
    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && Path.GetFileName(line.AsSpan(slash)).StartsWith(fileName, StringComparison.Ordinal))
                {
                    return line[slash..];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
