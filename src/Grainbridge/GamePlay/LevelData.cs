using System.Text.Json;

namespace Grainbridge;

/// <summary>
/// Loads and checks the challenge level list at start-up. Any fault stops start-up with one
/// <see cref="LevelDataException"/> whose message names the file, the level and the stage as a
/// player counts them (from 1).
/// <para>
/// File format: UTF-8 JSON (comments and trailing commas allowed). The field names are those of the
/// records they fill:
/// <code>
/// {
///   "tyleDataChallengers": [                  // the levels, in playing order (at least one)
///     {
///       "tyleStageChallengers": [             // the level's stages, in playing order (at least one)
///         { "typeNameChallerger": "LINES", "TotalPoints": 2 },
///         { "typeNameChallerger": "RED", "TotalPoints": 1, "IsLineColor": true }
///       ]
///     }
///   ]
/// }
/// </code>
/// A stage needs <c>typeNameChallerger</c>, one of LINES, POINTS, GREEN, BLUE, PURPLE, YELLOW, RED,
/// PINK (a colour must exist in the palette), and <c>TotalPoints</c>, a whole number above 0: clears
/// for LINES, grains for POINTS, and for a colour its clears when <c>IsLineColor</c> is true, else its
/// grains. <c>IsLineColor</c> is optional (false) and changes nothing for LINES and POINTS. Any other
/// field is refused, so that a misspelt one cannot silently fall back to a default.
/// </para>
/// </summary>
public static class LevelData
{
    private const string LevelsField = "tyleDataChallengers";
    private const string StagesField = "tyleStageChallengers";
    private const string TargetField = "TotalPoints";
    private const string KindField = "typeNameChallerger";
    private const string LineColorField = "IsLineColor";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Levels", "levels.json");

    public static DataChallenger Load(string path) => Load(path, Scenes.Palette.Sand.Length);

    /// <summary>Loads <paramref name="path"/>, checking colour kinds against a palette of <paramref name="paletteSize"/> colours.</summary>
    public static DataChallenger Load(string path, int paletteSize)
    {
        string json = Read(path);
        try
        {
            using var document = JsonDocument.Parse(json, ParseOptions);
            return new Reader(path, paletteSize).ReadList(document.RootElement);
        }
        catch (JsonException e)
        {
            string reason = e.Message;
            int cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut < 0)
            {
                cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            }

            reason = cut >= 0 ? reason[..cut] : reason;
            string where = e.LineNumber is long line ? $" (line {line + 1}, column {e.BytePositionInLine + 1})" : "";
            throw new LevelDataException($"The level file {path} is not valid JSON{where}: {reason}", e);
        }
    }

    private static string Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new LevelDataException($"The level file {path} does not exist.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new LevelDataException($"The level file {path} cannot be read: {e.Message}", e);
        }
    }

    private sealed class Reader(string path, int paletteSize)
    {
        private static readonly string[] KindNames = Enum.GetNames<TypeNameChallerger>();

        public DataChallenger ReadList(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault($"the file must hold one object with the field \"{LevelsField}\".");
            }

            var fields = Fields(root, "the file", LevelsField);
            if (!fields.TryGetValue(LevelsField, out var levels) || levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
            {
                throw Fault($"there are no levels: \"{LevelsField}\" must be a list of at least one level.");
            }

            var list = new List<TyleDataChallenger>();
            foreach (var level in levels.EnumerateArray())
            {
                list.Add(ReadLevel(level, list.Count + 1));
            }

            return new DataChallenger { tyleDataChallengers = list.ToArray() };
        }

        private TyleDataChallenger ReadLevel(JsonElement level, int number)
        {
            string where = $"level {number}";
            if (level.ValueKind != JsonValueKind.Object)
            {
                throw Fault($"{where} must be an object with the field \"{StagesField}\".");
            }

            var fields = Fields(level, where, StagesField);
            if (!fields.TryGetValue(StagesField, out var stages) || stages.ValueKind != JsonValueKind.Array || stages.GetArrayLength() == 0)
            {
                throw Fault($"{where} has no stages: \"{StagesField}\" must be a list of at least one stage.");
            }

            var list = new List<TyleStageChallenger>();
            foreach (var stage in stages.EnumerateArray())
            {
                list.Add(ReadStage(stage, $"{where}, stage {list.Count + 1}"));
            }

            return new TyleDataChallenger { tyleStageChallengers = list.ToArray() };
        }

        private TyleStageChallenger ReadStage(JsonElement stage, string where)
        {
            if (stage.ValueKind != JsonValueKind.Object)
            {
                throw Fault($"{where} must be an object with \"{KindField}\" and \"{TargetField}\".");
            }

            var fields = Fields(stage, where, KindField, TargetField, LineColorField);
            return new TyleStageChallenger
            {
                typeNameChallerger = ReadKind(fields, where),
                TotalPoints = ReadTarget(fields, where),
                IsLineColor = ReadLineColor(fields, where),
            };
        }

        private TypeNameChallerger ReadKind(Dictionary<string, JsonElement> fields, string where)
        {
            if (!fields.TryGetValue(KindField, out var value))
            {
                throw Fault($"{where} has no \"{KindField}\"; use one of {string.Join(", ", KindNames)}.");
            }

            string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            if (name == null || !KindNames.Contains(name))
            {
                throw Fault($"{where} has the unknown kind {value.GetRawText()}; use one of {string.Join(", ", KindNames)}.");
            }

            var kind = Enum.Parse<TypeNameChallerger>(name);
            int colorIndex = (int)kind - (int)TypeNameChallerger.GREEN;
            if (colorIndex >= paletteSize)
            {
                throw Fault($"{where} asks for {name}, palette colour {colorIndex + 1}, but the palette has only {paletteSize} colours.");
            }

            return kind;
        }

        private int ReadTarget(Dictionary<string, JsonElement> fields, string where)
        {
            if (!fields.TryGetValue(TargetField, out var value))
            {
                throw Fault($"{where} has no \"{TargetField}\" (its target, a whole number above 0).");
            }

            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int target) || target <= 0)
            {
                throw Fault($"{where} has the target {value.GetRawText()}; \"{TargetField}\" must be a whole number above 0.");
            }

            return target;
        }

        private bool ReadLineColor(Dictionary<string, JsonElement> fields, string where)
        {
            if (!fields.TryGetValue(LineColorField, out var value))
            {
                return false;
            }

            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault($"{where} has \"{LineColorField}\": {value.GetRawText()}; it must be true or false."),
            };
        }

        /// <summary>The object's fields by name, refusing unknown and repeated ones.</summary>
        private Dictionary<string, JsonElement> Fields(JsonElement obj, string where, params string[] allowed)
        {
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in obj.EnumerateObject())
            {
                if (!allowed.Contains(property.Name))
                {
                    throw Fault($"{where} has the unknown field \"{property.Name}\"; the fields are {string.Join(", ", allowed.Select(a => $"\"{a}\""))}.");
                }

                if (!fields.TryAdd(property.Name, property.Value))
                {
                    throw Fault($"{where} gives \"{property.Name}\" twice.");
                }
            }

            return fields;
        }

        private LevelDataException Fault(string problem) => new($"The level file {path}: {problem}");
    }
}
