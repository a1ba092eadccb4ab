using System.Reflection;
using Grainbridge.Engine;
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

    /// <summary>
    /// Restoring a recorded value is only a fresh start when the value cannot have been changed in place,
    /// so every mutable static of the engine and the game must start as a value, a text or null.
    /// </summary>
    [Theory]
    [InlineData(typeof(EngineRuntime))]
    [InlineData(typeof(PlayerController))]
    public void MutableStaticsStartAsValuesTextsOrNull(Type inAssembly)
    {
        var offenders = new List<string>();
        foreach ((FieldInfo field, object? value) in FreshProcess.InitialValues(inAssembly.Assembly))
        {
            bool fine = value == null || value is string || value.GetType().IsValueType || value is Delegate;
            if (!fine)
            {
                offenders.Add($"{field.DeclaringType!.FullName}.{field.Name}");
            }
        }

        Assert.True(offenders.Count == 0, string.Join(", ", offenders));
    }
}
