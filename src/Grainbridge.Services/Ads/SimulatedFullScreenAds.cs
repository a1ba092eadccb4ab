using System.Globalization;
using Grainbridge.Engine;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The full-screen units of one format of the simulated network (interstitial, rewarded or app-open).
/// Each load fills or fails after a latency of real time. Showing a ready advert covers the game as a
/// phone's advert does (<see cref="PlatformLayer.Cover"/>: lost focus and pause now, no game frame
/// while it is up, resume and focus when it closes) and draws a <see cref="FullScreenAdScreen"/>; its
/// countdown runs on the platform's real-time scheduler, so it goes on while the game stands still.
/// A rewarded advert grants its reward when the countdown ends, before its close button appears; its
/// "close early" control closes it without the reward. Every notification is posted to the game's
/// scheduler, so those raised while the advert covers the game reach it in order when it comes back:
/// displayed, revenue paid, clicked, reward received, hidden. Showing a unit with nothing ready, or
/// while another advert of this format is up, fails to display.
/// </summary>
public sealed class SimulatedFullScreenAds : IRewardedAdUnits
{
    private readonly Dictionary<string, FullScreenUnit> _units = new(StringComparer.Ordinal);
    private readonly string _format;
    private readonly FullScreenKnobs _knobs;
    private readonly ActionScheduler _game;
    private readonly PlatformLayer _platform;
    private readonly RandomSource _random;

    public SimulatedFullScreenAds(string format, FullScreenKnobs knobs, ActionScheduler game, PlatformLayer platform, RandomSource random)
    {
        _format = format;
        _knobs = knobs;
        _game = game;
        _platform = platform;
        _random = random;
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
    public IReadOnlyCollection<FullScreenUnit> Units => _units.Values;

    /// <summary>The advert on screen, or null.</summary>
    public FullScreenAdScreen? Screen { get; private set; }

    public FullScreenUnit? Find(string adUnitId) => _units.GetValueOrDefault(adUnitId);

    /// <summary>Starts a load unless one is running; a fill replaces an advert already waiting.</summary>
    public void Load(string adUnitId)
    {
        var unit = Unit(adUnitId);
        if (unit.Loading)
        {
            return;
        }

        unit.Loading = true;
        unit.LoadRequests++;
        double latency = _knobs.LatencyMinSeconds + _random.Value() * (_knobs.LatencyMaxSeconds - _knobs.LatencyMinSeconds);
        bool fills = _random.Value() < _knobs.FillRate;
        _game.AfterRealSeconds(latency, () => FinishLoad(unit, fills));
    }

    public bool IsReady(string adUnitId) => Find(adUnitId) is { Ready: true, Showing: false };

    public void Show(string adUnitId)
    {
        var unit = Unit(adUnitId);
        if (Screen != null || !unit.Ready)
        {
            string why = Screen != null ? "another advert is on screen" : "no advert is ready";
            Post(() => DisplayFailed?.Invoke(unit.Id, new AdError($"Display failed: {why}", ""), Info(unit)));
            return;
        }

        unit.Ready = false;
        if (_random.Value() < _knobs.DisplayFailureRate)
        {
            Post(() => DisplayFailed?.Invoke(unit.Id, new AdError("Display failed: the creative could not be shown", ""), Info(unit)));
            return;
        }

        Open(unit);
    }

    private void Open(FullScreenUnit unit)
    {
        unit.Showing = true;
        var info = Info(unit);
        bool rewarded = _format == AdFormats.Rewarded;
        var closing = new List<ScheduledAction>();
        FullScreenAdScreen? screen = null;
        void Close()
        {
            foreach (var pending in closing)
            {
                pending.Cancel();
            }

            screen!.Destroy();
            Screen = null;
            unit.Showing = false;
            _platform.Uncover();
            Post(() => Hidden?.Invoke(unit.Id, info));
        }

        screen = new FullScreenAdScreen(
            _platform.Root,
            _format,
            unit.Id,
            unit.Serial,
            onVisit: () => Post(() => Clicked?.Invoke(unit.Id, info)),
            onClose: Close,
            onCloseEarly: rewarded ? Close : null);
        Screen = screen;
        _platform.Cover();
        Post(() => Displayed?.Invoke(unit.Id, info));
        Post(() => RevenuePaid?.Invoke(unit.Id, info));

        int seconds = Math.Max(0, _knobs.CountdownSeconds);
        for (int left = seconds; left > 0; left--)
        {
            string line = (rewarded ? "Reward in " : "Close in ") + left.ToString(CultureInfo.InvariantCulture);
            closing.Add(_platform.Scheduler.AfterRealSeconds(seconds - left, () => screen.SetCountdown(line)));
        }

        closing.Add(_platform.Scheduler.AfterRealSeconds(seconds, () =>
        {
            if (rewarded)
            {
                screen.SetCountdown("Reward granted");
                Post(() => RewardReceived?.Invoke(unit.Id, new AdReward("coins", 1), info));
            }
            else
            {
                screen.SetCountdown("");
            }

            screen.ShowClose();
        }));
    }

    private void FinishLoad(FullScreenUnit unit, bool fills)
    {
        unit.Loading = false;
        if (!fills)
        {
            LoadFailed?.Invoke(unit.Id, new AdError("No fill", $"{_format} {unit.Id}: the house network had no advert to serve"));
            return;
        }

        unit.Serial++;
        unit.Ready = true;
        unit.Revenue = _knobs.RevenueMin + _random.Value() * (_knobs.RevenueMax - _knobs.RevenueMin);
        Loaded?.Invoke(unit.Id, Info(unit));
    }

    private void Post(Action notification) => _game.NextFrame(notification);

    private FullScreenUnit Unit(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new FullScreenUnit(adUnitId);
            _units.Add(adUnitId, unit);
        }

        return unit;
    }

    private AdInfo Info(FullScreenUnit unit) =>
        new(AdFormats.NetworkName, unit.Id, _format, "house-" + unit.Serial.ToString(CultureInfo.InvariantCulture), "", unit.Revenue);
}
