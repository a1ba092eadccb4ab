using System.Reflection;

namespace Grainbridge.Tests.Support;

/// <summary>The assemblies a fresh boot resets: every Grainbridge assembly the tests reference except the desktop host, which outlives boots, and the scoreboard service, which no boot runs.</summary>
internal static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = typeof(GameAssemblies).Assembly.GetReferencedAssemblies()
        .Where(n => n.Name!.StartsWith("Grainbridge", StringComparison.Ordinal) && n.Name is not ("Grainbridge.Desktop" or "Grainbridge.Scoreboard"))
        .Select(Assembly.Load)
        .OrderBy(a => a.GetName().Name, StringComparer.Ordinal)
        .ToArray();
}
