using System.Globalization;
using System.Text;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// A player name as the leaderboard shows it: control and formatting characters (line breaks,
/// direction overrides) removed, runs of white space made one space, trimmed, at most
/// <see cref="MaxLength"/> characters as a reader counts them. A name is data only: it is stored and
/// shown, never put into a statement or a path.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>What stands for a player whose account gives no usable name.</summary>
    public const string Fallback = "Player";

    /// <summary>The name made fit to show, or null when nothing of it is left.</summary>
    public static string? Clean(string? raw)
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

        var info = new StringInfo(text.ToString());
        if (info.LengthInTextElements == 0)
        {
            return null;
        }

        return info.LengthInTextElements <= MaxLength ? info.String : info.SubstringByTextElements(0, MaxLength).TrimEnd();
    }

    /// <summary>The local player: the name chosen once, else the account's name, else <see cref="Fallback"/>.</summary>
    public static string LocalPlayer(string? stored, string? accountName) => Clean(stored) ?? Clean(accountName) ?? Fallback;
}
