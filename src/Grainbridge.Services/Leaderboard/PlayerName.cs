using System.Globalization;
using System.Text;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// A player name as the leaderboard shows it: control and formatting characters (line breaks,
/// direction overrides) removed, runs of white space made one space, trimmed, at most
/// <see cref="MaxLength"/> characters as a reader counts them. A name chosen on the command line that
/// is longer, or holds characters no font of the game carries, is refused (<see cref="Refusal"/>); one
/// from elsewhere (an account) is cut to fit and shown with boxes for what cannot be drawn. A name is
/// data only: it is stored and shown, never put into a statement or a path.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>What stands for a player whose account gives no usable name.</summary>
    public const string Fallback = "Player";

    /// <summary>The name made fit to show, or null when nothing of it is left.</summary>
    public static string? Clean(string? raw)
    {
        var info = Tidy(raw);
        if (info == null)
        {
            return null;
        }

        return info.LengthInTextElements <= MaxLength ? info.String : info.SubstringByTextElements(0, MaxLength).TrimEnd();
    }

    /// <summary>
    /// Why a name that <see cref="Clean"/> keeps cannot be chosen as it stands, or null when it can: too
    /// long to be shown whole, or holding characters that <paramref name="shown"/> says cannot be drawn.
    /// </summary>
    public static string? Refusal(string raw, Func<Rune, bool> shown)
    {
        var info = Tidy(raw);
        if (info == null)
        {
            return null;
        }

        var problems = new List<string>(2);
        if (info.LengthInTextElements > MaxLength)
        {
            problems.Add($"the name is {info.LengthInTextElements} characters long, and at most {MaxLength} are shown");
        }

        var missing = info.String.EnumerateRunes().Where(r => r.Value != ' ' && !shown(r)).Distinct().ToList();
        if (missing.Count > 0)
        {
            problems.Add("no font of the game can show " + string.Join(", ", missing.Select(r => $"{r} (U+{r.Value:X4})")));
        }

        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    /// <summary>The name as one line of composed characters, at any length; null when nothing of it is left.</summary>
    private static StringInfo? Tidy(string? raw)
    {
        if (raw == null)
        {
            return null;
        }

        var text = new StringBuilder(raw.Length);
        bool space = false;
        foreach (var rune in raw.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune))
            {
                space = text.Length > 0;
                continue;
            }

            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
            {
                continue;
            }

            if (space)
            {
                text.Append(' ');
                space = false;
            }

            text.Append(rune.ToString());
        }

        // Composed, so an accent typed as a letter and a mark is one character to count and to draw.
        var info = new StringInfo(text.ToString().Normalize(NormalizationForm.FormC));
        return info.LengthInTextElements == 0 ? null : info;
    }

    /// <summary>The local player: the name chosen once, else the account's name, else <see cref="Fallback"/>.</summary>
    public static string LocalPlayer(string? stored, string? accountName) => Clean(stored) ?? Clean(accountName) ?? Fallback;
}
