namespace Grainbridge;

/// <summary>The languages the game can show, each with its short code (the command line's and the stored one).</summary>
public enum GameLanguage
{
    Chinese,
    English,
}

public static class GameLanguages
{
    public static readonly IReadOnlyList<(GameLanguage Language, string Code)> Codes = [(GameLanguage.Chinese, "zh"), (GameLanguage.English, "en")];

    /// <summary>The codes for a message: "zh or en".</summary>
    public static string Listed => string.Join(" or ", Codes.Select(c => c.Code));

    public static string Code(this GameLanguage language) => Codes.First(c => c.Language == language).Code;

    public static GameLanguage? FromCode(string? code) =>
        Codes.Where(c => c.Code == code).Select(c => (GameLanguage?)c.Language).FirstOrDefault();

    public static TextSet Texts(this GameLanguage language) => language == GameLanguage.Chinese ? ChineseTexts.Set : EnglishTexts.Set;

    /// <summary>
    /// The language of the system locale: the first of LC_ALL, LC_MESSAGES and LANG that is set
    /// decides, as for any program's messages; Chinese for a zh locale, English for any other or none.
    /// </summary>
    public static GameLanguage FromLocale(Func<string, string?> environment)
    {
        string? locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        return locale != null && locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? GameLanguage.Chinese : GameLanguage.English;
    }
}
