using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grainbridge.Engine;

/// <summary>
/// Makes an assembly's statics look like a new process's. Each assembly records the initial value of
/// every mutable static from its module initializer, before any of its code has run; each boot writes
/// those values back (an assembly not loaded yet has a fresh process's statics anyway). Mutable statics therefore must start as values, texts or null (a test checks
/// it), so that restoring the recorded value really is a fresh start.
/// </summary>
public static class FreshProcess
{
    private static readonly Dictionary<Assembly, List<(FieldInfo Field, object? Value)>> Snapshots = new();

    /// <summary>Runs every type initializer of the assembly and records its mutable statics (once).</summary>
    public static void Record(Assembly assembly)
    {
        lock (Snapshots)
        {
            if (Snapshots.ContainsKey(assembly))
            {
                return;
            }

            var snapshot = new List<(FieldInfo, object?)>();
            foreach (var field in MutableStatics(assembly))
            {
                RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
                snapshot.Add((field, field.GetValue(null)));
            }

            Snapshots[assembly] = snapshot;
        }
    }

    /// <summary>Has the assembly recorded its statics (each game assembly does so from its module initializer)?</summary>
    public static bool IsRecorded(Assembly assembly)
    {
        lock (Snapshots)
        {
            return Snapshots.ContainsKey(assembly);
        }
    }

    /// <summary>Resets every assembly that has recorded its statics: the engine, the game, the services and any to come.</summary>
    public static void ResetEveryRecordedAssembly()
    {
        Assembly[] recorded;
        lock (Snapshots)
        {
            recorded = Snapshots.Keys.ToArray();
        }

        foreach (var assembly in recorded)
        {
            ResetStatics(assembly);
        }
    }

    public static void ResetStatics(Assembly assembly)
    {
        foreach (var (field, value) in InitialValues(assembly))
        {
            field.SetValue(null, value);
        }
    }

    /// <summary>The recorded initial value of every mutable static of the assembly.</summary>
    public static IReadOnlyList<(FieldInfo Field, object? Value)> InitialValues(Assembly assembly)
    {
        Record(assembly);
        lock (Snapshots)
        {
            return Snapshots[assembly];
        }
    }

    /// <summary>Every static field that code can reassign: not constant and not read-only.</summary>
    public static IEnumerable<FieldInfo> MutableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition)
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral && !field.IsInitOnly)
                {
                    yield return field;
                }
            }
        }
    }
}
