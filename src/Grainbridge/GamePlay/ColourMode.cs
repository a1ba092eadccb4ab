using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>How the sand's colours are shown; the board's colours as numbers are the same in every mode.</summary>
public enum ColourMode
{
    /// <summary>The game's own colours, told apart by hue.</summary>
    Standard,

    /// <summary>The game's own colours, each with a pattern of its own in the grains' shading.</summary>
    Marks,

    /// <summary>Colours that stay apart for the common colour-vision deficiencies, with the patterns too.</summary>
    Contrast,
}

/// <summary>The modes' names (as stored and as given on the command line) and the stored choice.</summary>
public static class ColourModes
{
    public static readonly IReadOnlyList<ColourMode> All = Enum.GetValues<ColourMode>();

    public static string Name(ColourMode mode) => mode.ToString().ToLowerInvariant();

    /// <summary>Every name, as a list for a message: "standard, marks, contrast".</summary>
    public static string NameList => string.Join(", ", All.Select(Name));

    public static bool TryParse(string? name, out ColourMode mode)
    {
        foreach (var candidate in All)
        {
            if (string.Equals(Name(candidate), name, StringComparison.Ordinal))
            {
                mode = candidate;
                return true;
            }
        }

        mode = ColourMode.Standard;
        return false;
    }

    /// <summary>The mode after this one, the last followed by the first.</summary>
    public static ColourMode Next(ColourMode mode) => All[(((int)mode) + 1) % All.Count];

    /// <summary>The stored mode; none stored is the standard one, and a damaged or unknown value is too, said in one log line.</summary>
    public static ColourMode Stored()
    {
        if (!Prefs.HasKey(KeySave.ColourMode))
        {
            return ColourMode.Standard;
        }

        string stored = Prefs.GetString(KeySave.ColourMode, "");
        if (TryParse(stored, out var mode))
        {
            return mode;
        }

        Debug.LogWarning($"The stored colour mode '{PrintableText.Escape(stored)}' is not one of {NameList}: the standard colours are shown.");
        return ColourMode.Standard;
    }

    public static void Store(ColourMode mode) => Prefs.SetString(KeySave.ColourMode, Name(mode));
}
