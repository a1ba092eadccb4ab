using System.Globalization;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The full-screen units of one format of the simulated network (interstitial, rewarded or app-open).
/// <para>
/// A load fills (a new house creative and its revenue) or fails after a latency of real time, also
/// while the game is in the background (the notification then waits for its return). Showing a
/// ready advert consumes it: after a short presenting delay it covers the window as a phone's advert
/// does — the platform layer sends the game lost focus and pause, steps no game frame while it covers,
/// and sends resume and regained focus when it closes. A rewarded advert grants its reward when its
/// countdown ends, before the close button can be pressed; its "close early" control closes it before
/// then and forfeits the reward. Notifications are posted to the game's
/// scheduler, which stands still while the game is covered, so those raised meanwhile (displayed,
/// revenue, clicks, reward, hidden) reach the game in that order on the first frame after the close.
/// Showing an advert that is not ready, or one that fails to display (a share set by the knobs), raises
/// the display failure without covering anything.
/// </para>
/// </summary>
public sealed class SimulatedFullScreenAds : IRewardedAdUnits
{
    private readonly Dictionary<string, FullScreenAdUnit> _units = new(StringComparer.Ordinal);
    private readonly string _format;
    private readonly FullScreenKnobs _knobs;
    private readonly ActionScheduler _game;
    private readonly PlatformLayer _platform;
    private readonly RandomSource _random;
    private readonly FullScreenAdDrawing _drawing;
    private readonly DebugLog _log;
    private readonly Func<bool> _networkInitialized;

    /// <param name="networkInitialized">Whether the network has initialised; a load before then fails, as on the real service.</param>
    public SimulatedFullScreenAds(string format, FullScreenKnobs knobs, ServiceContext context, Func<bool>? networkInitialized = null)
    {
        _format = format;
        _networkInitialized = networkInitialized ?? (() => true);
        _knobs = knobs;
        _game = context.Scheduler;
        _platform = context.Platform;
        _random = context.Random;
        _log = context.Log;
        _drawing = new FullScreenAdDrawing(() => context.PlatformRoot, context.Platform.Scheduler);
    }

    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? RevenuePaid;

    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public string Format => _format;

    /// <summary>The units asked for so far, for the debugging screen and tests.</summary>
    public IReadOnlyCollection<FullScreenAdUnit> Units => _units.Values;

    public FullScreenAdUnit? Find(string adUnitId) => _units.GetValueOrDefault(adUnitId);

    public void Load(string adUnitId)
    {
        var unit = Unit(adUnitId);
        if (unit.Loading || unit.Ready || unit.Showing)
        {
            return;
        }

        if (!_networkInitialized())
        {
            Post(() => LoadFailed?.Invoke(unit.Id, new AdError("Not initialised", $"{_format} {unit.Id}: the house network has not initialised")));
            return;
        }

        unit.Loading = true;
        unit.LoadRequests++;
        double latency = _knobs.LatencyMinSeconds + (_random.Value() * (_knobs.LatencyMaxSeconds - _knobs.LatencyMinSeconds));
        bool fills = _random.Value() < _knobs.FillRate;
        // The network works on while the game is in the background; only its notifications wait for the game.
        _platform.Scheduler.AfterRealSeconds(latency, () => FinishLoad(unit, fills));
    }

    public bool IsReady(string adUnitId) => Find(adUnitId) is { Ready: true };

    public void Show(string adUnitId)
    {
        var unit = Unit(adUnitId);
        if (!unit.Ready)
        {
            Post(() => DisplayFailed?.Invoke(unit.Id, new AdError("Not ready", $"{_format} {unit.Id}: no advert is loaded"), Info(unit)));
            return;
        }

        unit.Ready = false;
        if (_random.Value() < _knobs.DisplayFailureRate)
        {
            Post(() => DisplayFailed?.Invoke(unit.Id, new AdError("Display failed", $"{_format} {unit.Id}: the house advert could not be presented"), Info(unit)));
            return;
        }

        unit.Showing = true;
        _platform.Scheduler.AfterRealSeconds(_knobs.PresentSeconds, () => Present(unit));
    }

    private void Present(FullScreenAdUnit unit)
    {
        _platform.Cover();
        _log.Info($"House {_format} advert {unit.Id} covers the window; the game is in the background until its close button");
        var info = Info(unit);
        Post(() => Displayed?.Invoke(unit.Id, info));
        Post(() => RevenuePaid?.Invoke(unit.Id, info));
        _drawing.Open(
            _format,
            unit.Serial,
            _knobs.CountdownSeconds,
            onVisit: () => Post(() => Clicked?.Invoke(unit.Id, info)),
            onCountdownEnd: () =>
            {
                if (_format == AdFormats.Rewarded)
                {
                    Post(() => RewardReceived?.Invoke(unit.Id, new AdReward("reward", 1), info));
                }
            },
            onClose: () =>
            {
                unit.Showing = false;
                Post(() => Hidden?.Invoke(unit.Id, info));
                _platform.Uncover();
            },
            closeEarly: _format == AdFormats.Rewarded);
    }

    private FullScreenAdUnit Unit(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new FullScreenAdUnit(adUnitId);
            _units.Add(adUnitId, unit);
        }

        return unit;
    }

    private void FinishLoad(FullScreenAdUnit unit, bool fills)
    {
        unit.Loading = false;
        if (!fills)
        {
            Post(() => LoadFailed?.Invoke(unit.Id, new AdError("No fill", $"{_format} {unit.Id}: the house network had no advert to serve")));
            return;
        }

        unit.Serial++;
        unit.Ready = true;
        unit.Revenue = _knobs.RevenueMin + (_random.Value() * (_knobs.RevenueMax - _knobs.RevenueMin));
        var info = Info(unit);
        Post(() => Loaded?.Invoke(unit.Id, info));
    }

    private void Post(Action notification) => _game.NextFrame(notification);

    private AdInfo Info(FullScreenAdUnit unit) =>
        new(AdFormats.NetworkName, unit.Id, _format, "house-" + unit.Serial.ToString(CultureInfo.InvariantCulture), "", unit.Revenue);
}
