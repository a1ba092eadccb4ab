namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Which characters the shipped fonts carry, read from the lists made with them: the game's own font
/// (loaded whole at start) and the fonts for players' names, whose characters are loaded when a text
/// first needs them. Needs no window, so the command line can check a name before one opens.
/// </summary>
public sealed class FontCoverage
{
    public const string OwnFont = "GrainbridgeSans-Regular.ttf";
    public const string OwnCharset = "charset.txt";

    /// <summary>The fonts for names, in the order they are asked for a character.</summary>
    public static readonly (string Font, string Charset)[] NameFonts =
    [
        ("GrainbridgeLetters-Regular.ttf", "letters-charset.txt"),
        ("GrainbridgeHan-Regular.ttf", "han-charset.txt"),
    ];

    private readonly HashSet<int> _own;

    private FontCoverage(string? ownFont, int[] own, IReadOnlyList<(string Path, HashSet<int> Codepoints)> names)
    {
        OwnFontPath = ownFont;
        Own = own;
        _own = own.ToHashSet();
        Names = names;
    }

    /// <summary>The game's font, or null when it or its list is missing.</summary>
    public string? OwnFontPath { get; }

    /// <summary>The characters of the game's font, each once, in the order of its list.</summary>
    public int[] Own { get; }

    /// <summary>The fonts for names that are there, each with its characters.</summary>
    public IReadOnlyList<(string Path, HashSet<int> Codepoints)> Names { get; }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Reads the lists in <paramref name="directory"/>; a font without its list (or a list without its font) counts as absent.</summary>
    public static FontCoverage Load(string directory)
    {
        string ownFont = Path.Combine(directory, OwnFont);
        int[] own = ReadCharset(ownFont, Path.Combine(directory, OwnCharset))?.ToArray() ?? [];
        var names = new List<(string, HashSet<int>)>();
        foreach (var (font, charset) in NameFonts)
        {
            string path = Path.Combine(directory, font);
            if (ReadCharset(path, Path.Combine(directory, charset)) is { } codepoints)
            {
                names.Add((path, codepoints.ToHashSet()));
            }
        }

        return new FontCoverage(own.Length > 0 ? ownFont : null, own, names);
    }

    /// <summary>Whether some shipped font carries <paramref name="codepoint"/>; without the game's font only printable ASCII (the built-in font's) counts.</summary>
    public bool Carries(int codepoint) =>
        (OwnFontPath != null ? _own.Contains(codepoint) : codepoint is >= ' ' and <= '~')
        || Names.Any(n => n.Codepoints.Contains(codepoint));

    private static IEnumerable<int>? ReadCharset(string font, string charset) =>
        File.Exists(font) && File.Exists(charset)
            ? File.ReadAllText(charset).EnumerateRunes().Select(r => r.Value).Where(cp => cp >= ' ').Distinct()
            : null;
}
