namespace Grainbridge;

/// <summary>
/// Every text the game's screens show, in one language. A new text is one property here and one entry
/// in each set; a set that leaves one out does not compile. Composed texts keep their pieces here (a
/// prefix, a unit word) and are put together where the numbers are known.
/// </summary>
public sealed record TextSet
{
    /// <summary>The language's own name, on the settings panel's language button.</summary>
    public required string LanguageName { get; init; }

    public required string GameTitle { get; init; }

    public required string Tagline { get; init; }

    public required string Loading { get; init; }

    public required string MenuSubtitle { get; init; }

    public required string Challenge { get; init; }

    public required string Classic { get; init; }

    public required string ClassicHint { get; init; }

    public required string Settings { get; init; }

    public required string Scores { get; init; }

    /// <summary>The menu's key hints, with the keys in force: move left, move right, turn, drop.</summary>
    public required string PlayKeysHint { get; init; }

    /// <summary>With the pause keys in force.</summary>
    public required string MenuKeysHint { get; init; }

    /// <summary>Before the level number, on the menu and on the playing screen.</summary>
    public required string LevelPrefix { get; init; }

    /// <summary>The playing screen's mode label in classic mode.</summary>
    public required string ClassicLabel { get; init; }

    /// <summary>Before the classic score.</summary>
    public required string ScoreLabel { get; init; }

    /// <summary>Before the classic best score.</summary>
    public required string BestScorePrefix { get; init; }

    /// <summary>After the count of a stage that counts clears: one, and any other number.</summary>
    public required string LinesWordOne { get; init; }

    public required string LinesWord { get; init; }

    /// <summary>After the count of a stage that counts grains: one, and any other number.</summary>
    public required string SandsWordOne { get; init; }

    public required string SandsWord { get; init; }

    /// <summary>The six sand colours' names, by palette index, for colour stages.</summary>
    public required IReadOnlyList<string> ColourNames { get; init; }

    public required string Next { get; init; }

    public required string TapHint { get; init; }

    public required string TapToPlay { get; init; }

    /// <summary>With the pause keys in force.</summary>
    public required string TapToPlayKeys { get; init; }

    public required string Music { get; init; }

    public required string Sound { get; init; }

    public required string Vibration { get; init; }

    public required string Close { get; init; }

    public required string Home { get; init; }

    public required string AdTag { get; init; }

    public required string AdSlotSize { get; init; }

    public required string LevelComplete { get; init; }

    public required string LevelCompleteHint { get; init; }

    public required string NextLevel { get; init; }

    public required string LevelClear { get; init; }

    public required string LoseChallenge { get; init; }

    public required string LoseChallengeHint { get; init; }

    public required string Score { get; init; }

    public required string Best { get; init; }

    public required string PlayAgain { get; init; }

    public required string GameOver { get; init; }

    public required string BreakTime { get; init; }

    public required string BreakText { get; init; }

    /// <summary>Around the seconds left before the break's advert.</summary>
    public required string AdvertStartsIn { get; init; }

    public required string AdvertStartsInAfter { get; init; }

    public required string NoConnection { get; init; }

    public required string NoConnectionText { get; init; }

    public required string Ok { get; init; }

    public required string NoVideoReady { get; init; }

    public required string Advertisement { get; init; }

    public required string LeaderboardService { get; init; }

    public required string Leaderboard { get; init; }

    public required string RankColumn { get; init; }

    public required string PlayerColumn { get; init; }

    public required string BestColumn { get; init; }

    public required string DayColumn { get; init; }

    public required string NoScores { get; init; }

    public required string Done { get; init; }

    public required string NotSavingPrefix { get; init; }

    public required string NotSavingEnd { get; init; }

    public required string ProgressRestored { get; init; }

    public required string ProgressPartlyRestored { get; init; }

    public required string ProgressLost { get; init; }

    public required string DiskFull { get; init; }

    public required string DatabaseReadOnly { get; init; }

    public required string DatabaseHeld { get; init; }

    public required string DiskError { get; init; }

    /// <summary>The colour-mode button's caption, above the mode's name.</summary>
    public required string Colours { get; init; }

    /// <summary>The colour modes' names, by <see cref="ColourMode"/>.</summary>
    public required IReadOnlyList<string> ColourModeNames { get; init; }

    /// <summary>On the lose panel, under a classic score that beat the best.</summary>
    public required string NewBest { get; init; }

    /// <summary>Above the shared board; {0} is the local time it was fetched.</summary>
    public required string SharedUpdated { get; init; }

    /// <summary>Above the local board shown in the shared one's place: before its first answer, and when it cannot be reached.</summary>
    public required string SharedNotFetched { get; init; }

    public required string SharedUnreachable { get; init; }

    public required string Controls { get; init; }

    public required string KeyboardColumn { get; init; }

    public required string GamepadColumn { get; init; }

    public required string ResetControls { get; init; }

    public required string ControlsHelp { get; init; }

    /// <summary>The board's actions' names, by <see cref="Controls.GameAction"/>.</summary>
    public required IReadOnlyList<string> ActionNames { get; init; }

    /// <summary>The controls screen's words after a choice; {0} and on are actions and keys.</summary>
    public required string PressAKey { get; init; }

    public required string NowBound { get; init; }

    public required string Swapped { get; init; }

    public required string KeptForMenus { get; init; }

    public required string Taken { get; init; }

    public required string Cancelled { get; init; }

    public required string DefaultsRestored { get; init; }

    /// <summary>A stage's goal: "12 GREEN 线" in the written texts, "12 green bridges" in English.</summary>
    public string StageGoal(int count, int? colourIndex, bool countsClears)
    {
        string text = Number(count) + " ";
        if (colourIndex is int colour)
        {
            text += ColourNames[colour] + " ";
        }

        return text + (countsClears ? (count == 1 ? LinesWordOne : LinesWord) : (count == 1 ? SandsWordOne : SandsWord));
    }

    public string LevelLabel(int level) => LevelPrefix + Number(level);

    public string ScoreText(int score) => ScoreLabel + Number(score);

    public string BestScoreText(int best) => BestScorePrefix + Number(best);

    public string AdvertCountdown(int seconds) => AdvertStartsIn + Number(seconds) + AdvertStartsInAfter;

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
