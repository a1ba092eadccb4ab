using System.Globalization;
using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;

namespace Grainbridge.Services.Leaderboard;

/// <summary>
/// The leaderboard service's own screen: a light sheet over the whole game, in the platform's look
/// rather than the game's, listing the best players with rank, name, best score and the day it was
/// reached; the player's own line is marked, and listed below the others when it ranks lower. Built
/// of interface nodes under the platform's root; while it is open the game is covered (in the
/// background, as on a phone), and its close button, Escape or Enter uncovers it.
/// </summary>
public sealed class LeaderboardScreen
{
    public const string RootName = "LeaderboardScreen";
    public const string CloseButtonName = "LeaderboardClose";
    public const string OwnRowMarkName = "LeaderboardOwnRow";

    private const float RowHeight = 50;

    // A name too wide for its column takes two lines of a smaller size: twenty wide characters do not fit in one.
    private const float RowSize = 20;
    private const float PlayerColumn = 190;
    private const float TwoLineSize = 16;

    // Rough advances in font sizes, to choose between one line and two before anything is drawn
    // (the drawing then shrinks what still does not fit): a Chinese, Japanese or Korean character is one, others about 0.6.
    private const float WideAdvance = 1f;
    private const float NarrowAdvance = 0.6f;
    private const float FirstRowY = 232;

    private static readonly Color Sheet = new(0.96f, 0.965f, 0.975f, 1f);
    private static readonly Color Ink = new(0.1f, 0.11f, 0.16f, 1f);
    private static readonly Color Quiet = new(0.42f, 0.45f, 0.52f, 1f);
    private static readonly Color Tint = new(0.0f, 0.44f, 0.96f, 1f);
    private static readonly Color Stripe = new(0.9f, 0.915f, 0.94f, 1f);

    private readonly PlatformLayer _platform;
    private GameObject? _open;

    public LeaderboardScreen(PlatformLayer platform)
    {
        _platform = platform;
    }

    public bool IsOpen => _open != null;

    /// <param name="source">The line above the title: which board this is, and how fresh (the local service when null).</param>
    /// <param name="ownRank">The player's own line by rank; null marks it by <paramref name="player"/>'s name.</param>
    public void Open(string leaderboard, IReadOnlyList<LeaderboardEntry> entries, string player, string? source = null, int? ownRank = null)
    {
        if (_open != null)
        {
            return;
        }

        var texts = GameTexts.Current;
        _platform.Cover();
        var root = Ui.Panel(_platform.Root, RootName, Vector2.Zero, ScreenInfo.ReferenceSize, new Color(0f, 0f, 0f, 0.6f), blocksPointer: true).GameObject;
        Ui.Panel(root, "LeaderboardSheet", Ui.At(270, 486), new Vector2(500, 860), Sheet, cornerRadius: 26);
        _open = root;

        Ui.Label(root, "LeaderboardService", Ui.At(270, 86), new Vector2(440, 22), source ?? texts.LeaderboardService, 15, Quiet);
        Ui.Label(root, "LeaderboardTitle", Ui.At(270, 124), new Vector2(440, 46), texts.Leaderboard, 36, Ink);
        Ui.Label(root, "LeaderboardName", Ui.At(270, 160), new Vector2(440, 24), leaderboard, 17, Tint);
        var head = Ui.Group(root, "LeaderboardHead", Ui.At(270, FirstRowY - 36), new Vector2(460, 24));
        Columns(head, "LeaderboardHead", texts.RankColumn, texts.PlayerColumn, texts.BestColumn, texts.DayColumn, 14, Quiet);

        if (entries.Count == 0)
        {
            Ui.Label(root, "LeaderboardEmpty", Ui.At(270, 420), new Vector2(440, 60), texts.NoScores, 24, Quiet);
        }

        float y = FirstRowY;
        int? previousRank = null;
        foreach (var entry in entries)
        {
            if (previousRank is int before && entry.Rank > before + 1)
            {
                // The player's own line, far below the others.
                Ui.Label(root, "LeaderboardGap", Ui.At(270, y - 8), new Vector2(440, 24), "...", 20, Quiet);
                y += RowHeight * 0.6f;
            }

            Row(root, entry, y, ownRank is int own ? entry.Rank == own : entry.Player == player);
            previousRank = entry.Rank;
            y += RowHeight;
        }

        var done = Ui.Button(root, CloseButtonName, Ui.At(270, 860), new Vector2(300, 64), texts.Done, Tint, Sheet, 28).OnClick(Close);
        // The game's menu keys do not reach a screen that covers the game: it answers Escape and Enter itself.
        var keys = root.AddComponent<BackKey>();
        keys.Target = done;
        keys.Keys = new[] { Key.Escape, Key.Enter };
    }

    public void Close()
    {
        if (_open == null)
        {
            return;
        }

        // Gone at once, so the game comes back with nothing of the screen left over it.
        _open.Destroy(immediate: true);

        _open = null;
        _platform.Uncover();
    }

    private static void Row(GameObject root, LeaderboardEntry entry, float y, bool own)
    {
        string name = "LeaderboardRow" + entry.Rank.ToString(CultureInfo.InvariantCulture);
        var row = Ui.Group(root, name, Ui.At(270, y), new Vector2(460, RowHeight - 6));
        if (own)
        {
            var mark = Ui.Panel(row, OwnRowMarkName, Vector2.Zero, row.Size, Tint.WithAlpha(0.14f), cornerRadius: 12);
            mark.OutlineColor = Tint;
            mark.OutlineWidth = 2;
        }
        else if (entry.Rank % 2 == 0)
        {
            Ui.Panel(row, name + "Stripe", Vector2.Zero, row.Size, Stripe, cornerRadius: 12);
        }

        var player = Columns(
            row,
            name,
            entry.Rank.ToString(CultureInfo.InvariantCulture),
            entry.Player,
            entry.Score.ToString("N0", CultureInfo.InvariantCulture),
            entry.ReachedAtUtc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            RowSize,
            own ? Tint : Ink);
        if (TwoLines(entry.Player) is { } lines)
        {
            player.Value = lines;
            player.FontSize = TwoLineSize;
        }
    }

    /// <summary>A name too wide for one line of its column broken in two, at the space nearest its middle if one lies near it, else at the middle; null for one that fits.</summary>
    public static string? TwoLines(string player)
    {
        float ems = player.EnumerateRunes().Sum(r => IsWide(r.Value) ? WideAdvance : NarrowAdvance);
        var info = new StringInfo(player);
        int count = info.LengthInTextElements;
        if (ems * RowSize <= PlayerColumn || count < 2)
        {
            return null;
        }

        int middle = count / 2;
        int space = -1;
        for (int i = 1; i < count - 1; i++)
        {
            if (info.SubstringByTextElements(i, 1) == " " && (space < 0 || Math.Abs(i - middle) < Math.Abs(space - middle)))
            {
                space = i;
            }
        }

        return space >= 0 && Math.Abs(space - middle) <= count / 4
            ? info.SubstringByTextElements(0, space) + "\n" + info.SubstringByTextElements(space + 1)
            : info.SubstringByTextElements(0, middle) + "\n" + info.SubstringByTextElements(middle);
    }

    private static bool IsWide(int cp) =>
        cp is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    /// <summary>The four columns of one line, laid out across <paramref name="line"/>; returns the player's.</summary>
    private static Text Columns(GameObject line, string name, string rank, string player, string score, string day, float size, Color color)
    {
        Ui.Label(line, name + "Rank", new Vector2(-200, 0), new Vector2(44, 30), rank, size, color);
        var playerLabel = Ui.Label(line, name + "Player", new Vector2(-75, 0), new Vector2(PlayerColumn, 30), player, size, color, TextAlign.Left);
        // Whatever its letters' widths, a name stays clear of the score.
        playerLabel.ShrinkToFit = true;
        Ui.Label(line, name + "Score", new Vector2(70, 0), new Vector2(110, 30), score, size, color, TextAlign.Right);
        Ui.Label(line, name + "Day", new Vector2(172, 0), new Vector2(100, 30), day, size * 0.8f, color == Ink ? Quiet : color, TextAlign.Right);
        return playerLabel;
    }
}
