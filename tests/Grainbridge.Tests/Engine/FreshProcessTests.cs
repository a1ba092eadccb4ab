using System.Reflection;
using System.Runtime.CompilerServices;
using Grainbridge.Engine;
using Grainbridge.Engine.Storage;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Engine;

public class FreshProcessTests
{
    [Fact]
    public void ARestartResetsTheGamesStaticsAndKeepsStoredSettings()
    {
        var game = TestGame.Boot();
        try
        {
            game.Step();
            Prefs.SetInt(KeySave.IndexLevel, 4);
            API.AppLeaving = 15;
            var firstRules = GameManager.Instance;

            game = game.Restart();

            Assert.Equal(4, Prefs.GetInt(KeySave.IndexLevel));
            Assert.Equal(0, API.AppLeaving);
            Assert.NotSame(firstRules, GameManager.Instance);
        }
        finally
        {
            game.Dispose();
        }
    }

    public static TheoryData<string> GameAssemblyNames => new(GameAssemblies.All.Select(a => a.GetName().Name!));

    /// <summary>
    /// Restoring a recorded value is only a fresh start when the value cannot have been changed in place,
    /// so every mutable static of the engine, the game and the services must start as a value, a text or
    /// null; and each of those assemblies must record itself when it loads, or a boot would not reset it.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameAssemblyNames))]
    public void EveryGameAssemblyRecordsItsStaticsAndTheyStartAsValuesTextsOrNull(string assemblyName)
    {
        var assembly = GameAssemblies.All.Single(a => a.GetName().Name == assemblyName);
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        Assert.True(FreshProcess.IsRecorded(assembly), $"{assemblyName} records no statics at load: give it a module initializer that calls FreshProcess.Record");

        var offenders = new List<string>();
        foreach ((FieldInfo field, object? value) in FreshProcess.InitialValues(assembly))
        {
            bool fine = value == null || value is string || value.GetType().IsValueType || value is Delegate;
            if (!fine)
            {
                offenders.Add($"{field.DeclaringType!.FullName}.{field.Name}");
            }
        }

        Assert.True(offenders.Count == 0, string.Join(", ", offenders));
    }

    [Fact]
    public void TheGuardCoversTheEngineTheGameAndTheServices()
    {
        Assert.Equal(
            ["Grainbridge", "Grainbridge.Engine", "Grainbridge.Services"],
            GameAssemblies.All.Select(a => a.GetName().Name));
    }
}
