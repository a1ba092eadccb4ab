namespace Grainbridge;

/// <summary>
/// The text set the screens show now. Until a language is chosen it is the written set: the head-up
/// texts in Chinese as the game has always drawn them, everything else in English.
/// </summary>
public static class GameTexts
{
    /// <summary>The texts of a game started without a language.</summary>
    public static readonly TextSet Written = EnglishTexts.Set with
    {
        LanguageName = "EN / 中文",
        LevelPrefix = ChineseTexts.Set.LevelPrefix,
        ClassicLabel = ChineseTexts.Set.ClassicLabel,
        ScoreLabel = ChineseTexts.Set.ScoreLabel,
        BestScorePrefix = ChineseTexts.Set.BestScorePrefix,
        LinesWordOne = ChineseTexts.Set.LinesWordOne,
        LinesWord = ChineseTexts.Set.LinesWord,
        SandsWordOne = ChineseTexts.Set.SandsWordOne,
        SandsWord = ChineseTexts.Set.SandsWord,
        ColourNames = ChineseTexts.Set.ColourNames,
    };

    // Null until a language is chosen; a fresh process starts without one.
    private static TextSet? _chosen;

    public static TextSet Current => _chosen ?? Written;

    /// <summary>The language in force; null while the written texts show.</summary>
    public static GameLanguage? Language { get; private set; }

    /// <summary>Counts the changes, so that a label knows its text is out of date.</summary>
    public static int Version { get; private set; }

    public static void Use(GameLanguage language)
    {
        _chosen = language.Texts();
        Language = language;
        Version++;
    }
}
