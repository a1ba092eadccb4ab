using System.Text.Json;
using System.Text.Json.Serialization;

namespace Grainbridge;

/// <summary>Loads the challenge level list shipped with the game.</summary>
public static class LevelData
{
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Levels", "levels.json");

    public static DataChallenger Load(string path)
    {
        var options = new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = true };
        options.Converters.Add(new JsonStringEnumConverter());
        return JsonSerializer.Deserialize<DataChallenger>(File.ReadAllText(path), options) ?? new DataChallenger();
    }
}
