using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grainbridge.Engine;

/// <summary>
/// Makes an assembly's statics look like a new process's: at the first boot every type initializer
/// is run and the value of every mutable static field is recorded; each later boot writes those
/// values back. Mutable statics therefore must start as values, texts or null (a test checks it),
/// so that restoring the recorded value really is a fresh start.
/// </summary>
public static class FreshProcess
{
    private static readonly Dictionary<Assembly, List<(FieldInfo Field, object? Value)>> Snapshots = new();

    public static void ResetStatics(Assembly assembly)
    {
        if (!Snapshots.TryGetValue(assembly, out var snapshot))
        {
            snapshot = new List<(FieldInfo, object?)>();
            foreach (var field in MutableStatics(assembly))
            {
                RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
                snapshot.Add((field, field.GetValue(null)));
            }

            Snapshots[assembly] = snapshot;
            return;
        }

        foreach (var (field, value) in snapshot)
        {
            field.SetValue(null, value);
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
                if (field.IsLiteral || field.IsInitOnly)
                {
                    continue;
                }

                yield return field;
            }
        }
    }
}
