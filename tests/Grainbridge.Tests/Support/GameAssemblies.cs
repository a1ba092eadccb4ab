using System.Reflection;

namespace Grainbridge.Tests.Support;

/// <summary>The assemblies a fresh boot resets: every Grainbridge assembly the tests reference except the desktop host, which outlives boots.</summary>
internal static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = typeof(GameAssemblies).Assembly.GetReferencedAssemblies()
        .Where(n => n.Name!.StartsWith("Grainbridge", StringComparison.Ordinal) && n.Name != "Grainbridge.Desktop")
        .Select(Assembly.Load)
        .OrderBy(a => a.GetName().Name, StringComparer.Ordinal)
        .ToArray();
}
