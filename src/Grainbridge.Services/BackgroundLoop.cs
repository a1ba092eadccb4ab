namespace Grainbridge.Services;

/// <summary>
/// The life of a service's background worker (the analytics sender, the shared leaderboard's): one
/// loop on the thread pool, started once, woken early by the game, and stopped at once on dispose,
/// waiting for it at most two seconds; what the loop had under way is its own to leave unmarked. It
/// also keeps the wait after failures and the outage they make: <see cref="FailedAsync"/> doubles the
/// wait up to the cap and tells of the outage once, at its first failure; <see cref="Succeeded"/> brings
/// the wait back to the first and tells of the outage's end.
/// </summary>
internal sealed class BackgroundLoop : IDisposable
{
    private readonly CancellationTokenSource _stopping = new();
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly TimeSpan _firstRetryDelay;
    private readonly TimeSpan _maxRetryDelay;
    private TimeSpan _retryDelay;
    private bool _outage;
    private Task? _loop;
    private int _disposed;

    public BackgroundLoop(TimeSpan firstRetryDelay, TimeSpan maxRetryDelay)
    {
        _firstRetryDelay = _retryDelay = firstRetryDelay;
        _maxRetryDelay = maxRetryDelay;
    }

    public void Start(Func<CancellationToken, Task> loop) => _loop ??= Task.Run(() => loop(_stopping.Token));

    /// <summary>Ends the current wait for work now rather than at its timeout (a wait after a failure is not cut short).</summary>
    public void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0)
            {
                _wake.Release();
            }
        }
        catch (Exception e) when (e is SemaphoreFullException or ObjectDisposedException)
        {
            // Already woken, or stopping.
        }
    }

    /// <summary>Waits for <see cref="Wake"/> or <paramref name="timeout"/>, whichever comes first.</summary>
    public Task WaitForWorkAsync(TimeSpan timeout) => _wake.WaitAsync(timeout, _stopping.Token);

    /// <summary>Waits after a failure, each time twice as long as the last, up to the cap; <paramref name="stopped"/> hears of the first of an outage.</summary>
    public async Task FailedAsync(Action stopped)
    {
        if (!_outage)
        {
            _outage = true;
            stopped();
        }

        await Task.Delay(_retryDelay, _stopping.Token);
        _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, _maxRetryDelay.Ticks));
    }

    /// <summary>Back to the first wait; <paramref name="resumed"/> hears of it when this ends an outage.</summary>
    public void Succeeded(Action resumed)
    {
        if (_outage)
        {
            _outage = false;
            resumed();
        }

        _retryDelay = _firstRetryDelay;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _stopping.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation.
        }

        _stopping.Dispose();
    }
}
