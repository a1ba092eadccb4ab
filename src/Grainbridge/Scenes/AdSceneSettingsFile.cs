using System.Reflection;
using System.Text.Json;
using Grainbridge.Engine.Files;

namespace Grainbridge.Scenes;

/// <summary>
/// Reads a developer's JSON object of ad-layer scene settings, for trying a case by hand: each key is
/// a setting's name, each value replaces the scene's. An unknown key, a value of the wrong kind or a
/// file that is not a JSON object is one <see cref="SceneSettingsException"/> naming the key.
/// </summary>
public static class AdSceneSettingsFile
{
    /// <summary>Far more than every setting takes; a larger file is not a settings file.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly Dictionary<string, PropertyInfo> Settings =
        typeof(AdSceneSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite)
            .ToDictionary(p => p.Name, StringComparer.Ordinal);

    public static AdSceneSettings Load(string path)
    {
        string text;
        try
        {
            text = InputFile.ReadText(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new SceneSettingsException($"{path}: {e.Message}.");
        }

        return Parse(text, path);
    }

    public static AdSceneSettings Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new SceneSettingsException($"{source} is not valid JSON: {e.Message}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SceneSettingsException($"{source} must hold one JSON object of setting names to values.");
            }

            // Records copy with "with"; reflection writes the copy's init-only properties before anyone sees it.
            var settings = AdSceneSettings.Default with { };
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!Settings.TryGetValue(entry.Name, out var property))
                {
                    throw new SceneSettingsException($"{source}: unknown key \"{entry.Name}\"; known keys: {string.Join(", ", Settings.Keys)}.");
                }

                property.SetValue(settings, Read(entry, property.PropertyType, source));
            }

            return settings;
        }
    }

    private static object Read(JsonProperty entry, Type type, string source)
    {
        var value = entry.Value;
        if (type == typeof(bool) && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        if (type == typeof(string) && value.ValueKind == JsonValueKind.String)
        {
            return value.GetString()!;
        }

        if (type == typeof(int) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole))
        {
            return whole;
        }

        if (type == typeof(float) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number) && float.IsFinite(number))
        {
            return number;
        }

        if (type.IsEnum && value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
        {
            return named!;
        }

        throw new SceneSettingsException($"{source}: \"{entry.Name}\" must be {KindOf(type)}.");
    }

    private static string KindOf(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "a text"
        : type == typeof(int) ? "a whole number"
        : type == typeof(float) ? "a number"
        : $"one of {string.Join(", ", Enum.GetNames(type))}";
}

/// <summary>A scene-settings file is unusable; the message names the file and the key.</summary>
public sealed class SceneSettingsException(string message) : Exception(message);
