using System.Globalization;
using System.Text.Json;
using Grainbridge.Ports;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>
/// The server's document: one JSON object of key to number, boolean or text, e.g.
/// <c>{"inter_ad_capping_time": 20, "banner_ad_on_off": false, "time_loading_scene": "5"}</c>.
/// Values are kept as the texts a typed read parses: a whole number (also one written 20.0 or 2e1)
/// as its digits, any other number in its shortest form, booleans as "true"/"false".
/// </summary>
public static class RemoteConfigDocument
{
    /// <summary>The values of <paramref name="json"/>, or null with <paramref name="problem"/> when it is not such an object.</summary>
    public static IReadOnlyDictionary<string, string>? TryParse(string json, out string problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problem = $"not JSON: {e.Message}";
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the document is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of key to value";
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string? text = property.Value.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => NumberText(property.Value),
                    _ => null,
                };
                if (text == null)
                {
                    problem = $"\"{property.Name}\" is a JSON {property.Value.ValueKind.ToString().ToLowerInvariant()}; a value is a number, true/false or a text";
                    return null;
                }

                values[property.Name] = text;
            }

            problem = "";
            return values;
        }
    }

    private static string NumberText(JsonElement number) =>
        number.TryGetInt64(out long whole)
            ? whole.ToString(CultureInfo.InvariantCulture)
            : RemoteValue.Decimal(number.GetDouble());
}
