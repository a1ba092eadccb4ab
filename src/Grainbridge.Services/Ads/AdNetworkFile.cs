/*
 * Turns a JSON settings file into an AdNetworkKnobs value. Load reads the text and hands it to
 * Parse, which starts from AdNetworkKnobs.Default and replaces one knob for each key it meets, so
 * whatever the file leaves out keeps its default. Format objects go through Views or FullScreen,
 * whose values pass the small checkers at the end. The first bad key or value ends the parse with
 * an exception, so a caller gets a complete set of knobs or none.
 */
using System.Text.Json;

namespace Grainbridge.Services.Ads;

/// <summary>
/// Reads the simulated network's knobs from a JSON object, every key optional:
/// <c>initDelaySeconds</c> (a number, or "never"), <c>country</c> (two letters), and one object per
/// format (<c>banner</c>, <c>mrec</c>, <c>interstitial</c>, <c>rewarded</c>, <c>appOpen</c>) with
/// <c>fillRate</c>, <c>latencyMinSeconds</c>, <c>latencyMaxSeconds</c>, <c>revenueMin</c>,
/// <c>revenueMax</c>, and <c>refreshSeconds</c> for views or <c>displayFailureRate</c> and
/// <c>countdownSeconds</c> for full-screen formats. A bad file is one <see cref="AdNetworkFileException"/>
/// naming the key.
/// </summary>
public static class AdNetworkFile
{
    /// <summary>
    /// Failures to read become AdNetworkFileException with the path in the message, so a caller
    /// handles them like a bad value.
    /// </summary>
    public static AdNetworkKnobs Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AdNetworkFileException($"{path} cannot be read: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <summary>
    /// The source is used only in messages and is never opened, so text from anywhere can be
    /// parsed. Empty text, comments and trailing commas are invalid JSON here.
    /// </summary>
    public static AdNetworkKnobs Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new AdNetworkFileException($"{source} is not valid JSON: {e.Message}");
        }

        // The document's elements may not be used after disposal; the knobs hold only numbers and
        // strings taken out of it, so they can outlive it.
        using (document)
        {
            var root = Object(document.RootElement, source, "the file");
            // An empty object therefore returns the defaults unchanged.
            var knobs = AdNetworkKnobs.Default;
            foreach (var entry in root.EnumerateObject())
            {
                string key = entry.Name;
                // Names match by exact case, so "Banner" is unknown. Each arm builds on the knobs
                // so far: a repeated plain key takes its last value, and a second "banner" object
                // changes only the keys it names, on top of the first.
                knobs = key switch
                {
                    "initDelaySeconds" => knobs with { InitDelaySeconds = InitDelay(entry, source) },
                    "country" => knobs with { Country = Country(entry, source) },
                    "banner" => knobs with { Banner = Views(entry, knobs.Banner, source) },
                    "mrec" => knobs with { MRec = Views(entry, knobs.MRec, source) },
                    "interstitial" => knobs with { Interstitial = FullScreen(entry, knobs.Interstitial, source) },
                    "rewarded" => knobs with { Rewarded = FullScreen(entry, knobs.Rewarded, source) },
                    "appOpen" => knobs with { AppOpen = FullScreen(entry, knobs.AppOpen, source) },
                    _ => throw Unknown(source, key, "initDelaySeconds, country, banner, mrec, interstitial, rewarded, appOpen"),
                };
            }

            return knobs;
        }
    }

    /// <summary>
    /// Null stands for "never". Only that exact string is taken; any other string, such as "Never",
    /// falls through to the number check and is refused.
    /// </summary>
    private static double? InitDelay(JsonProperty entry, string source)
    {
        if (entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString() == "never")
        {
            return null;
        }

        return NonNegative(entry, source, "initDelaySeconds");
    }

    private static string Country(JsonProperty entry, string source)
    {
        // Only the form is checked, not whether the country exists: "us" becomes "US" and "zz"
        // becomes "ZZ", while "USA" and non-ASCII letters are refused.
        if (entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString() is { Length: 2 } code && code.All(char.IsAsciiLetter))
        {
            return code.ToUpperInvariant();
        }

        throw new AdNetworkFileException($"{source}: \"country\" must be a two-letter country code.");
    }

    /// <summary>
    /// The knobs passed in are the starting point, so a format object may set a single key and keep
    /// the others.
    /// </summary>
    private static AdViewKnobs Views(JsonProperty format, AdViewKnobs knobs, string source)
    {
        foreach (var entry in Object(format.Value, source, format.Name).EnumerateObject())
        {
            // Messages name the nested key in full, such as banner.fillRate.
            string path = format.Name + "." + entry.Name;
            knobs = entry.Name switch
            {
                "fillRate" => knobs with { FillRate = Rate(entry, source, path) },
                "latencyMinSeconds" => knobs with { LatencyMinSeconds = NonNegative(entry, source, path) },
                "latencyMaxSeconds" => knobs with { LatencyMaxSeconds = NonNegative(entry, source, path) },
                "refreshSeconds" => knobs with { RefreshSeconds = Positive(entry, source, path) },
                "revenueMin" => knobs with { RevenueMin = NonNegative(entry, source, path) },
                "revenueMax" => knobs with { RevenueMax = NonNegative(entry, source, path) },
                _ => throw Unknown(source, path, "fillRate, latencyMinSeconds, latencyMaxSeconds, refreshSeconds, revenueMin, revenueMax"),
            };
        }

        // Checked after the loop so that the order of keys does not matter and a lone minimum is
        // compared with the maximum already in force. A file that raises only latencyMinSeconds
        // above that maximum is refused.
        CheckRange(source, format.Name, "latency", knobs.LatencyMinSeconds, knobs.LatencyMaxSeconds);
        CheckRange(source, format.Name, "revenue", knobs.RevenueMin, knobs.RevenueMax);
        return knobs;
    }

    /// <summary>
    /// Works as Views does, with a different set of keys: refreshSeconds is unknown here, as
    /// countdownSeconds is there.
    /// </summary>
    private static FullScreenKnobs FullScreen(JsonProperty format, FullScreenKnobs knobs, string source)
    {
        foreach (var entry in Object(format.Value, source, format.Name).EnumerateObject())
        {
            string path = format.Name + "." + entry.Name;
            knobs = entry.Name switch
            {
                "fillRate" => knobs with { FillRate = Rate(entry, source, path) },
                "latencyMinSeconds" => knobs with { LatencyMinSeconds = NonNegative(entry, source, path) },
                "latencyMaxSeconds" => knobs with { LatencyMaxSeconds = NonNegative(entry, source, path) },
                "displayFailureRate" => knobs with { DisplayFailureRate = Rate(entry, source, path) },
                "countdownSeconds" => knobs with { CountdownSeconds = Whole(entry, source, path) },
                "revenueMin" => knobs with { RevenueMin = NonNegative(entry, source, path) },
                "revenueMax" => knobs with { RevenueMax = NonNegative(entry, source, path) },
                _ => throw Unknown(source, path, "fillRate, latencyMinSeconds, latencyMaxSeconds, displayFailureRate, countdownSeconds, revenueMin, revenueMax"),
            };
        }

        CheckRange(source, format.Name, "latency", knobs.LatencyMinSeconds, knobs.LatencyMaxSeconds);
        CheckRange(source, format.Name, "revenue", knobs.RevenueMin, knobs.RevenueMax);
        return knobs;
    }

    /// <summary>
    /// An explicit null is not an object, so "banner": null is refused and does not mean the
    /// defaults.
    /// </summary>
    private static JsonElement Object(JsonElement element, string source, string what) =>
        element.ValueKind == JsonValueKind.Object
            ? element
            : throw new AdNetworkFileException($"{source}: {what} must be a JSON object.");

    /// <summary>
    /// Refuses numbers written as strings, such as "0.5", and numbers too large for a double, such
    /// as 1e400, which would otherwise come through as infinity. The kind is only the wording of
    /// the message; ranges are left to the callers.
    /// </summary>
    private static double Number(JsonProperty entry, string source, string path, string kind) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetDouble(out double value) && double.IsFinite(value)
            ? value
            : throw new AdNetworkFileException($"{source}: \"{path}\" must be {kind}.");

    /// <summary>
    /// Both ends are allowed, so 0 and 1 are valid rates. A wrong type fails in Number and a wrong
    /// range here, with the same message.
    /// </summary>
    private static double Rate(JsonProperty entry, string source, string path)
    {
        double value = Number(entry, source, path, "a number from 0 to 1");
        return value is >= 0 and <= 1 ? value : throw new AdNetworkFileException($"{source}: \"{path}\" must be a number from 0 to 1.");
    }

    private static double NonNegative(JsonProperty entry, string source, string path)
    {
        double value = Number(entry, source, path, "a number of 0 or more");
        return value >= 0 ? value : throw new AdNetworkFileException($"{source}: \"{path}\" must be a number of 0 or more.");
    }

    /// <summary>
    /// Zero is refused here, unlike in NonNegative; refreshSeconds is the knob that needs it.
    /// </summary>
    private static double Positive(JsonProperty entry, string source, string path)
    {
        double value = Number(entry, source, path, "a number above 0");
        return value > 0 ? value : throw new AdNetworkFileException($"{source}: \"{path}\" must be a number above 0.");
    }

    /// <summary>
    /// Reads the value as an int directly instead of through Number, so 2.5 is refused and not
    /// rounded. Both 0 and 600 are allowed.
    /// </summary>
    private static int Whole(JsonProperty entry, string source, string path) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value) && value is >= 0 and <= 600
            ? value
            : throw new AdNetworkFileException($"{source}: \"{path}\" must be a whole number from 0 to 600.");

    /// <summary>
    /// Equal bounds pass, which lets a file fix a value: a minimum and maximum of 2 are valid.
    /// </summary>
    private static void CheckRange(string source, string format, string what, double min, double max)
    {
        if (min > max)
        {
            throw new AdNetworkFileException($"{source}: \"{format}\": the {what} minimum is above its maximum.");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so it fits a switch arm. Refusing unknown
    /// keys makes a misspelt one show up at once, where skipping it would silently leave the
    /// default. The list of known keys is plain text, so a key added to a switch must be added
    /// there too.
    /// </summary>
    private static AdNetworkFileException Unknown(string source, string key, string known) =>
        new($"{source}: unknown key \"{key}\"; known keys: {known}.");
}

/// <summary>An ad-network file is unusable; the message names the file and the key.</summary>
public sealed class AdNetworkFileException(string message) : Exception(message);
