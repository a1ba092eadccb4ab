using Grainbridge.Engine;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>What a host asks of the language: one given for this run (and kept), and the system's.</summary>
public sealed record LanguageRequest(GameLanguage? Given, GameLanguage System);

/// <summary>
/// Chooses the language the screens show: the one given at start, which is stored, else the player's
/// stored pick, else the system's. A start without a request keeps the written texts.
/// </summary>
public static class LanguageChoice
{
    public static void Apply(EngineRuntime runtime, LanguageRequest? request)
    {
        if (request == null)
        {
            return;
        }

        var settings = runtime.Settings;
        if (request.Given is GameLanguage given)
        {
            settings.SetString(KeySave.Language, given.Code());
            GameTexts.Use(given);
            return;
        }

        GameTexts.Use(Stored(runtime, request.System));
    }

    /// <summary>The player's pick on the settings panel: stored, and every text follows at once.</summary>
    public static void Pick(GameLanguage language)
    {
        Prefs.SetString(KeySave.Language, language.Code());
        GameTexts.Use(language);
        TranslatedText.RefreshAll(EngineRuntime.Current);
        CanvasManager.Instance?.RewriteTexts();
    }

    /// <summary>The settings panel's button: English from Chinese or the written texts, Chinese from English.</summary>
    public static GameLanguage Other => GameTexts.Language == GameLanguage.English ? GameLanguage.Chinese : GameLanguage.English;

    private static GameLanguage Stored(EngineRuntime runtime, GameLanguage system)
    {
        var settings = runtime.Settings;
        if (!settings.HasKey(KeySave.Language))
        {
            return system;
        }

        string stored = settings.GetString(KeySave.Language, "");
        if (GameLanguages.FromCode(stored) is GameLanguage language)
        {
            return language;
        }

        runtime.Log.Warning($"The stored language '{PrintableText.Escape(stored)}' is not {GameLanguages.Listed}: the system's language ({system.Code()}) is shown.");
        return system;
    }
}
