using System.Globalization;
using System.Text;
using System.Text.Json;
using Grainbridge.Desktop.Script;

namespace Grainbridge.Desktop.Replay;

/// <summary>
/// A recorded session: an input script (the same lines as <c>--script</c> takes) with the session's
/// seed, its starting wall-clock time, the stored settings it started from, and board checksums.
/// <code>
/// seed 12345
/// game-seeds derived
/// clock 2026-12-23T20:31:55.1234567
/// setting int "Music" 0
/// setting text "Name" "a \"quoted\" text"
/// 10 pointer-down 270 480
/// 600 checksum 0123456789abcdef
/// frames 1234
/// </code>
/// Setting keys and text values are JSON strings; a checksum line gives the board's checksum after
/// that frame; <c>frames</c> is the number of frames the session ran. <c>game-seeds derived</c> says that
/// each classic game drew from a seed of its own derived from the session's; a file without it was
/// recorded before games had their own, and is replayed drawing on from the session's stream as then.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>A checksum is written after every this many frames, and after the last one.</summary>
    public const int ChecksumEvery = 600;

    public required int Seed { get; init; }

    public required DateTime Clock { get; init; }

    public required IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; }

    public required InputScript Script { get; init; }

    /// <summary>The board checksum after each listed frame.</summary>
    public required IReadOnlyDictionary<long, ulong> Checksums { get; init; }

    public required long Frames { get; init; }

    /// <summary>Each classic game of the session had its own seed (see the summary).</summary>
    public bool GameSeedsDerived { get; init; }

    public const string GameSeedsLine = "game-seeds derived";

    public static ReplayFile Load(string path)
    {
        return Parse(path, LinesFile.Read(path, reason => new ReplayFileException(path, 0, reason)));
    }

    public static ReplayFile Parse(string fileName, IReadOnlyList<string> lines)
    {
        int? seed = null;
        DateTime? clock = null;
        long? frames = null;
        bool gameSeeds = false;
        var settings = new List<KeyValuePair<string, object>>();
        var checksums = new Dictionary<long, ulong>();
        var scriptLines = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            string[] parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            var fail = (string reason) => new ReplayFileException(fileName, i + 1, reason);
            scriptLines[i] = "";
            if (parts.Length == 0 || parts[0].StartsWith('#'))
            {
                continue;
            }

            switch (parts[0])
            {
                case "seed" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    break;
                case "clock" when parts.Length == 2 && DateTime.TryParse(parts[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var c):
                    clock = c;
                    break;
                case "game-seeds" when line == GameSeedsLine:
                    gameSeeds = true;
                    break;
                case "frames" when parts.Length == 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long f):
                    frames = f;
                    break;
                case "setting" when parts.Length == 3:
                    settings.Add(ParseSetting(parts[1], parts[2], fail));
                    break;
                case "seed" or "clock" or "frames" or "setting" or "game-seeds":
                    throw fail($"malformed {parts[0]} line");
                default:
                    if (parts.Length == 3 && parts[1] == "checksum")
                    {
                        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long at)
                            || !ulong.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong sum))
                        {
                            throw fail("a checksum line is a frame number, 'checksum' and 16 hexadecimal digits");
                        }

                        checksums[at] = sum;
                    }
                    else
                    {
                        scriptLines[i] = lines[i];
                    }

                    break;
            }
        }

        if (seed is null || clock is null)
        {
            throw new ReplayFileException(fileName, 0, "not a replay file: it has no seed or clock line (replays are written by --record)");
        }

        InputScript script;
        try
        {
            script = InputScript.Parse(fileName, scriptLines);
        }
        catch (InputScriptException e)
        {
            throw new ReplayFileException(e.FileName, e.LineNumber, e.Reason);
        }

        long last = Math.Max(checksums.Count == 0 ? 0 : checksums.Keys.Max(), script.Events.Count == 0 ? 0 : script.Events[^1].Frame);
        return new ReplayFile
        {
            Seed = seed.Value,
            Clock = clock.Value,
            Settings = settings,
            Script = script,
            Checksums = checksums,
            Frames = frames ?? last,
            GameSeedsDerived = gameSeeds,
        };
    }

    public static string FormatSetting(string key, object value) => value switch
    {
        int i => $"setting int {Json(key)} {i.ToString(CultureInfo.InvariantCulture)}",
        float f => $"setting float {Json(key)} {f.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"setting text {Json(key)} {Json(value.ToString() ?? "")}",
    };

    private static string Json(string text) => JsonSerializer.Serialize(text);

    private static KeyValuePair<string, object> ParseSetting(string type, string rest, Func<string, ReplayFileException> fail)
    {
        var bytes = Encoding.UTF8.GetBytes(rest);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowMultipleValues = true });
        string key;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.String)
            {
                throw fail("a setting's key is a quoted text");
            }

            key = reader.GetString()!;
        }
        catch (JsonException)
        {
            throw fail("a setting's key is a quoted text");
        }

        string value = Encoding.UTF8.GetString(bytes, (int)reader.BytesConsumed, bytes.Length - (int)reader.BytesConsumed).Trim();
        switch (type)
        {
            case "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                return new(key, i);
            case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                return new(key, f);
            case "text":
                try
                {
                    if (JsonSerializer.Deserialize<string>(value) is string text)
                    {
                        return new(key, text);
                    }
                }
                catch (JsonException)
                {
                }

                throw fail($"the text of setting {Json(Excerpt.Of(key))} is not a quoted text");
            default:
                throw fail($"setting {Json(Excerpt.Of(key))}: '{Excerpt.Of(value)}' is not a {type} value (types are int, float and text)");
        }
    }
}
