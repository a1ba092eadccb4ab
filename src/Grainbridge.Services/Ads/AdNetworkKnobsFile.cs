/*
 * Turns JSON text into an AdNetworkKnobs, starting from the defaults and overwriting just the
 * properties the text names. Load reads the file and hands its text to Parse; there Read matches
 * keys to writable properties by reflection, and Value converts each entry, calling Read again for
 * a nested object. Check runs once the whole tree is built, so its range rules see given and
 * default values together. No state is kept between calls, and a text is either accepted whole or
 * refused with an exception.
 */
using System.Reflection;
using System.Text.Json;
using Grainbridge.Engine.Files;

namespace Grainbridge.Services.Ads;

/// <summary>
/// Reads the simulated network's knobs from a JSON object whose keys are the knobs' names in camel
/// case (<c>initDelaySeconds</c>, <c>country</c>, and one object per format such as
/// <c>"interstitial": { "fillRate": 0 }</c>); a key left out keeps its default. <c>initDelaySeconds</c>
/// may be <c>"never"</c>. Anything unusable is one <see cref="AdNetworkKnobsException"/> naming the key.
/// </summary>
public static class AdNetworkKnobsFile
{
    /// <summary>Far more than every knob takes; a larger file is not a knobs file.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static AdNetworkKnobs Load(string path)
    {
        string text;
        try
        {
            text = InputFile.ReadText(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            // Rewrapped so that a caller handles the same exception type for an unreadable file as
            // for bad content.
            throw new AdNetworkKnobsException($"{path}: {e.Message}.");
        }

        return Parse(text, path);
    }

    public static AdNetworkKnobs Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            // The empty prefix marks the root object. The result holds only plain numbers and
            // strings taken out of the document, so it outlives the document's disposal.
            var knobs = (AdNetworkKnobs)Read(document.RootElement, AdNetworkKnobs.Default, "", source);
            Check(knobs, source);
            return knobs;
        }
        catch (JsonException e)
        {
            throw new AdNetworkKnobsException($"{source} is not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Returns a changed copy of defaults, which itself stays untouched; this matters because the
    /// root call passes the shared AdNetworkKnobs.Default. The prefix is the dotted path so far,
    /// such as "banner.", and serves the error messages.
    /// </summary>
    private static object Read(JsonElement element, object defaults, string prefix, string source)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new AdNetworkKnobsException(prefix.Length == 0
                ? $"{source} must hold one JSON object of knob names to values."
                : $"{source}: \"{prefix.TrimEnd('.')}\" must be an object of knob names to values.");
        }

        // Init-only properties count as writable here, and the static Default is left out by the
        // Instance flag. Matching is case-sensitive: MRec is found as "mRec", not "mrec". A
        // property added to a knobs record becomes a key by itself, but its type must be one that
        // Value handles and its range needs a line in Check.
        var properties = defaults.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite)
            .ToDictionary(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name), StringComparer.Ordinal);

        // A record's copy: its init-only properties are written before anyone sees it.
        var copy = defaults.GetType().GetMethod("<Clone>$")!.Invoke(defaults, null)!;
        foreach (var entry in element.EnumerateObject())
        {
            string key = prefix + entry.Name;
            if (!properties.TryGetValue(entry.Name, out var property))
            {
                throw new AdNetworkKnobsException($"{source}: unknown key \"{key}\"; known keys here: {string.Join(", ", properties.Keys)}.");
            }

            // A nested object starts from this format's own defaults: "appOpen": { "fillRate": 1 }
            // keeps the countdown of 2 seconds. If a key is repeated the last one wins whole,
            // since each starts from defaults and not from the copy.
            property.SetValue(copy, Value(entry.Value, property, property.GetValue(defaults)!, key, source));
        }

        return copy;
    }

    private static object? Value(JsonElement value, PropertyInfo property, object? defaults, string key, string source)
    {
        var type = property.PropertyType;
        // The finite test refuses a number too large for a double, such as 1e999, which then falls
        // through to the error at the end.
        if (type == typeof(double) && value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()))
        {
            return value.GetDouble();
        }

        // Null means "never initialises", so it has to be asked for by that word; a JSON null is
        // refused.
        if (type == typeof(double?))
        {
            if (value.ValueKind == JsonValueKind.String && value.GetString() == "never")
            {
                return null;
            }

            if (value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()))
            {
                return value.GetDouble();
            }

            throw new AdNetworkKnobsException($"{source}: \"{key}\" must be a number of seconds or \"never\".");
        }

        if (type == typeof(string) && value.ValueKind is JsonValueKind.String or JsonValueKind.Null)
        {
            return value.GetString();
        }

        // Strings are classes too, so they are excluded here to reach the error below instead of
        // being read as nested objects.
        if (type.IsClass && type != typeof(string))
        {
            return Read(value, defaults ?? Activator.CreateInstance(type)!, key + ".", source);
        }

        throw new AdNetworkKnobsException($"{source}: \"{key}\" must be {(type == typeof(string) ? "a text" : "a number")}.");
    }

    /// <summary>
    /// Expects finite numbers, which Value has ensured. The names in the tuples below are written
    /// out by hand and must match the camel-case keys.
    /// </summary>
    private static void Check(AdNetworkKnobs knobs, string source)
    {
        if (knobs.InitDelaySeconds is < 0)
        {
            throw new AdNetworkKnobsException($"{source}: \"initDelaySeconds\" must not be negative.");
        }

        // A null country passes; an empty one fails on its length.
        if (knobs.Country is string country && (country.Length != 2 || !country.All(char.IsAsciiLetter)))
        {
            throw new AdNetworkKnobsException($"{source}: \"country\" must be a two-letter country code such as \"DE\".");
        }

        foreach (var (name, f) in new[] { ("interstitial", knobs.Interstitial), ("rewarded", knobs.Rewarded), ("appOpen", knobs.AppOpen) })
        {
            CheckShare(f.FillRate, $"{name}.fillRate", source);
            CheckShare(f.DisplayFailureRate, $"{name}.displayFailureRate", source);
            CheckRange(f.LatencyMinSeconds, f.LatencyMaxSeconds, $"{name}.latency", "Seconds", source);
            CheckRange(f.RevenueMin, f.RevenueMax, $"{name}.revenue", "", source);
            CheckNotNegative(f.PresentSeconds, $"{name}.presentSeconds", source);
            CheckNotNegative(f.CountdownSeconds, $"{name}.countdownSeconds", source);
        }

        foreach (var (name, v) in new[] { ("banner", knobs.Banner), ("mRec", knobs.MRec) })
        {
            CheckShare(v.FillRate, $"{name}.fillRate", source);
            CheckRange(v.LatencyMinSeconds, v.LatencyMaxSeconds, $"{name}.latency", "Seconds", source);
            CheckRange(v.RevenueMin, v.RevenueMax, $"{name}.revenue", "", source);
            if (v.RefreshSeconds <= 0)
            {
                throw new AdNetworkKnobsException($"{source}: \"{name}.refreshSeconds\" must be more than 0.");
            }
        }
    }

    private static void CheckShare(double share, string key, string source)
    {
        if (share is < 0 or > 1)
        {
            throw new AdNetworkKnobsException($"{source}: \"{key}\" must be from 0 to 1.");
        }
    }

    private static void CheckNotNegative(double value, string key, string source)
    {
        if (value < 0)
        {
            throw new AdNetworkKnobsException($"{source}: \"{key}\" must not be negative.");
        }
    }

    /// <summary>
    /// Tests the pair after defaults are filled in, so setting one end can clash with the other:
    /// banner.latencyMinSeconds of 2 against the default maximum of 1.2 is refused, naming
    /// latencyMaxSeconds. Equal ends are allowed.
    /// </summary>
    private static void CheckRange(double min, double max, string key, string unit, string source)
    {
        CheckNotNegative(min, $"{key}Min{unit}", source);
        if (max < min)
        {
            throw new AdNetworkKnobsException($"{source}: \"{key}Max{unit}\" must not be less than \"{key}Min{unit}\".");
        }
    }
}

/// <summary>An ad-network knobs file is unusable; the message names the file and the key.</summary>
public sealed class AdNetworkKnobsException(string message) : Exception(message);
