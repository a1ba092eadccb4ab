namespace Grainbridge.Services.Leaderboard;

/// <summary>The shared board's visible lines, English beside Chinese, until the text sets take them.</summary>
public static class SharedLeaderboardTexts
{
    /// <summary>Above the shared board; {0} is the local time it was fetched.</summary>
    public static readonly (string English, string Chinese) Updated = ("shared leaderboard, updated {0}", "共享排行榜，更新于 {0}");

    /// <summary>Above the local board shown in its place while the first answer is awaited.</summary>
    public static readonly (string English, string Chinese) NotYetFetched = ("shared board not fetched yet: local scores", "共享排行榜尚未取得：本机成绩");

    /// <summary>Above the local board shown in its place.</summary>
    public static readonly (string English, string Chinese) Unreachable = ("shared board not reachable: local scores", "无法连接共享排行榜：本机成绩");
}
