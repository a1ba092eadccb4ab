using System.Runtime;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// The runtime's multi-core compilation of the start-up: each start records which methods it
/// compiled, in the user's cache folder ($XDG_CACHE_HOME/grainbridge, else ~/.cache/grainbridge), and
/// the next start compiles them ahead on the other cores while the first one runs, which takes about a
/// tenth of a second off the first frame. Without a usable cache folder it starts as before.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jit";

    public static void Begin()
    {
        if (Folder(Environment.GetEnvironmentVariable) is not string folder)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache is an aid: without it the start is only slower.
        }
    }

    /// <summary>The cache folder; null when neither variable gives an absolute path (relative ones are ignored, as the XDG rules say).</summary>
    public static string? Folder(Func<string, string?> environment)
    {
        if (environment("XDG_CACHE_HOME") is { } cache && Path.IsPathFullyQualified(cache))
        {
            return Path.Combine(cache, "grainbridge");
        }

        return environment("HOME") is { } home && Path.IsPathFullyQualified(home) ? Path.Combine(home, ".cache", "grainbridge") : null;
    }
}
