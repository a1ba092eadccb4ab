using System.Runtime.InteropServices;

namespace Grainbridge.Boot;

/// <summary>The home directory of the account running the game, from the system's account database, not the environment.</summary>
public static class AccountHome
{
    /// <summary>The account's home, or null when the system does not know one.</summary>
    public static string? Lookup()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return profile.Length > 0 ? profile : null;
        }

        IntPtr entry = GetPasswordEntry(GetUserId());
        if (entry == IntPtr.Zero)
        {
            return null;
        }

        // struct passwd: name, password (pointers), uid, gid (32-bit each), gecos, then the home directory.
        IntPtr dir = Marshal.ReadIntPtr(entry, (3 * IntPtr.Size) + 8);
        string? home = dir == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(dir);
        return string.IsNullOrEmpty(home) ? null : home;
    }

    // Plain blittable calls: no marshalling, so the classic import needs no unsafe code.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUserId();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern IntPtr GetPasswordEntry(uint uid);
#pragma warning restore SYSLIB1054
}
