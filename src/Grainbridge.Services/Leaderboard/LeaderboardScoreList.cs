using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// Lists the stored leaderboards for a person, one ranked line each, e.g.
/// <c>grainbridge.classic 1 "Ada" 4210 2026-12-23T20:41:05Z</c>: the leaderboard, the rank, the
/// player's name quoted, the best score and when it was first reached (UTC). Meant for the desktop
/// option <c>--list-scores</c> (with <c>--data-dir</c> choosing the database). A damaged row is left
/// out with one line on the error stream, the rest listed as ranked without it.
/// </summary>
public static class LeaderboardScoreList
{
    /// <summary>Prints the leaderboards of <paramref name="databasePath"/>; 0 when listed, 2 with a message on <paramref name="error"/> when it cannot be read.</summary>
    public static int Print(string databasePath, TextWriter output, TextWriter error)
    {
        if (!File.Exists(databasePath))
        {
            error.WriteLine($"No game database at {databasePath}: no scores have been posted there (finish a classic game first, or choose the data directory with --data-dir).");
            return 2;
        }

        try
        {
            using var connection = ReadOnlyDatabase.Open(databasePath);
            if (!ReadOnlyDatabase.TableExists(connection, LeaderboardStore.ScoresTable))
            {
                output.WriteLine("No scores have been posted yet.");
                return 0;
            }

            var leaderboards = LeaderboardStore.Leaderboards(connection);
            if (leaderboards.Count == 0)
            {
                output.WriteLine("No scores have been posted yet.");
            }

            foreach (var leaderboard in leaderboards)
            {
                var ranking = LeaderboardStore.Ranking(connection, leaderboard, int.MaxValue, null, row => error.WriteLine($"{databasePath}: {row}."));
                foreach (var entry in ranking)
                {
                    output.WriteLine(Format(leaderboard, entry));
                }
            }

            return 0;
        }
        catch (SqliteException e)
        {
            error.WriteLine($"The scores in {databasePath} cannot be read: {e.Message}");
            return 2;
        }
    }

    public static string Format(string leaderboard, LeaderboardEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{leaderboard} {entry.Rank} {QuotedText.Of(entry.Player)} {entry.Score} {entry.ReachedAtUtc:yyyy-MM-dd'T'HH:mm:ss'Z'}");
}
