using Grainbridge.Ports;
using Grainbridge.Records;

namespace Grainbridge.Tests.Support;

/// <summary>A leaderboard service that signs in at once and keeps every reported score with its record.</summary>
public sealed class RecordCatcher : ILeaderboardService
{
    private ServiceContext? _context;

    public List<(long Score, string Leaderboard, GameRecord? Record)> Reports { get; } = new();

    /// <summary>This service, answering on <paramref name="context"/>'s engine (again at every boot).</summary>
    public RecordCatcher On(ServiceContext context)
    {
        _context = context;
        return this;
    }

    public void SignIn(Action<bool> completed) => _context!.Scheduler.NextFrame(() => completed(true));

    public void ReportScore(long score, string leaderboardId, GameRecord? record, Action<bool> completed)
    {
        Reports.Add((score, leaderboardId, record));
        _context!.Scheduler.NextFrame(() => completed(true));
    }

    public void ShowLeaderboard()
    {
    }
}
