using Grainbridge.Ports;
using Grainbridge.Records;

namespace Grainbridge.Tests.Leaderboard;

/// <summary>
/// A leaderboard service whose answers the test gives: every call is written to <see cref="Calls"/>
/// and its completion waits in a queue until <see cref="Answer"/>, as a real service answers later.
/// </summary>
internal sealed class ScriptedLeaderboard : ILeaderboardService
{
    private readonly Queue<Action<bool>> _pending = new();

    public List<string> Calls { get; } = new();

    /// <summary>The hold-back counter as it stood when the screen was asked for.</summary>
    public int? AppLeavingAtShow { get; private set; }

    public int Waiting => _pending.Count;

    public void SignIn(Action<bool> completed)
    {
        Calls.Add("sign-in");
        _pending.Enqueue(completed);
    }

    public void ReportScore(long score, string leaderboardId, GameRecord? record, Action<bool> completed)
    {
        Calls.Add($"report {score} to {leaderboardId}");
        _pending.Enqueue(completed);
    }

    /// <summary>Shows nothing, as a service may.</summary>
    public void ShowLeaderboard()
    {
        Calls.Add("show");
        AppLeavingAtShow = API.AppLeaving;
    }

    /// <summary>Completes the oldest waiting call with <paramref name="success"/>.</summary>
    public void Answer(bool success) => _pending.Dequeue()(success);
}
