using System.Globalization;
using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>
/// The banner or medium-rectangle units of the simulated network. A unit exists once created; each
/// load fills (a new house creative) or fails after a latency of real time; a shown unit is drawn as
/// an interface node under the platform's view root at its named or custom position, pays its revenue once
/// per filled creative it displays, and, while the service's auto-refresh is on, reloads every
/// <see cref="AdViewKnobs.RefreshSeconds"/>. Tapping a view raises the click notification; a banner
/// then opens its expanded view (expanded notification) until its close button collapses it. Calls for
/// a unit that was never created do nothing, as on the real service. Notifications come on the main
/// thread through the engine's scheduler.
/// </summary>
public sealed class SimulatedAdViews : IBannerAdUnits
{
    private readonly Dictionary<string, AdViewUnit> _units = new(StringComparer.Ordinal);
    private readonly string _format;
    private readonly Vector2 _defaultSize;
    private readonly AdViewKnobs _knobs;
    private readonly ActionScheduler _scheduler;
    private readonly RandomSource _random;
    private readonly AdViewDrawing _drawing;

    public SimulatedAdViews(string format, Vector2 sizeDp, AdViewKnobs knobs, ActionScheduler scheduler, RandomSource random, AdViewDrawing drawing)
    {
        _format = format;
        _defaultSize = sizeDp;
        _knobs = knobs;
        _scheduler = scheduler;
        _random = random;
        _drawing = drawing;
    }

    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? RevenuePaid;

    public event Action<string, AdInfo>? Expanded;

    public event Action<string, AdInfo>? Collapsed;

    /// <summary>The units made so far, for the debugging screen and tests.</summary>
    public IReadOnlyCollection<AdViewUnit> Units => _units.Values;

    /// <summary>The created unit of that id, or null.</summary>
    public AdViewUnit? Find(string adUnitId) => _units.GetValueOrDefault(adUnitId) is { Created: true } unit ? unit : null;

    public void Create(string adUnitId, AdViewPosition position)
    {
        var unit = Unit(adUnitId);
        unit.Created = true;
        unit.Position = position;
        unit.Custom = null;
        Load(adUnitId);
    }

    public void Load(string adUnitId)
    {
        if (Find(adUnitId) is not { Loading: false } unit)
        {
            return;
        }

        unit.Loading = true;
        unit.LoadRequests++;
        double latency = _knobs.LatencyMinSeconds + _random.Value() * (_knobs.LatencyMaxSeconds - _knobs.LatencyMinSeconds);
        bool fills = _random.Value() < _knobs.FillRate;
        _scheduler.AfterRealSeconds(latency, () => FinishLoad(unit, fills));
    }

    public void Show(string adUnitId)
    {
        if (Find(adUnitId) is not { } unit)
        {
            return;
        }

        unit.Shown = true;
        _drawing.Show(unit, () => OnTapped(unit));
        PayIfDisplayed(unit);
        ScheduleRefresh(unit);
    }

    public void Hide(string adUnitId)
    {
        if (Find(adUnitId) is not { } unit)
        {
            return;
        }

        unit.Shown = false;
        unit.Refresh?.Cancel();
        unit.Refresh = null;
        _drawing.Hide(unit);
    }

    public void MoveTo(string adUnitId, AdViewPosition position)
    {
        if (Find(adUnitId) is { } unit)
        {
            unit.Position = position;
            unit.Custom = null;
        }
    }

    public void MoveTo(string adUnitId, float x, float y)
    {
        if (Find(adUnitId) is { } unit)
        {
            unit.Custom = new Vector2(x, y);
        }
    }

    public void SetAutoRefresh(string adUnitId, bool enabled)
    {
        // Remembered also for a unit yet to be created, as the set-up stops auto-refresh before it creates.
        var unit = Unit(adUnitId);
        unit.AutoRefresh = enabled;
        ScheduleRefresh(unit);
    }

    public void SetBackgroundColor(string adUnitId, Color color)
    {
        if (Find(adUnitId) is { } unit)
        {
            unit.Background = color;
        }
    }

    public void SetExtraParameter(string adUnitId, string key, string value)
    {
        if (Find(adUnitId) is { } unit)
        {
            unit.ExtraParameters[key] = value;
        }
    }

    public void SetWidth(string adUnitId, float width)
    {
        if (Find(adUnitId) is { } unit)
        {
            unit.Size = new Vector2(width, unit.Size.Y);
        }
    }

    public AdViewLayout GetLayout(string adUnitId)
    {
        if (Find(adUnitId) is not { } unit)
        {
            return default;
        }

        var at = _drawing.TopLeftDp(unit);
        return new AdViewLayout(at.X, at.Y, unit.Size.X, unit.Size.Y);
    }

    private AdViewUnit Unit(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdViewUnit(adUnitId, _defaultSize);
            _units.Add(adUnitId, unit);
        }

        return unit;
    }

    private void FinishLoad(AdViewUnit unit, bool fills)
    {
        unit.Loading = false;
        if (!fills)
        {
            LoadFailed?.Invoke(unit.Id, new AdError("No fill", $"{_format} {unit.Id}: the house network had no advert to serve"));
            return;
        }

        unit.Serial++;
        unit.Paid = false;
        unit.Revenue = _knobs.RevenueMin + _random.Value() * (_knobs.RevenueMax - _knobs.RevenueMin);
        _drawing.Refresh(unit);
        Loaded?.Invoke(unit.Id, Info(unit));
        PayIfDisplayed(unit);
    }

    private void PayIfDisplayed(AdViewUnit unit)
    {
        if (unit.Shown && unit.Serial > 0 && !unit.Paid)
        {
            unit.Paid = true;
            RevenuePaid?.Invoke(unit.Id, Info(unit));
        }
    }

    private void ScheduleRefresh(AdViewUnit unit)
    {
        unit.Refresh?.Cancel();
        unit.Refresh = null;
        if (!unit.Shown || !unit.AutoRefresh)
        {
            return;
        }

        unit.Refresh = _scheduler.AfterRealSeconds(_knobs.RefreshSeconds, () =>
        {
            unit.Refresh = null;
            Load(unit.Id);
            ScheduleRefresh(unit);
        });
    }

    private void OnTapped(AdViewUnit unit)
    {
        var info = Info(unit);
        Clicked?.Invoke(unit.Id, info);
        if (_format != AdFormats.Banner || unit.IsExpanded)
        {
            return;
        }

        unit.IsExpanded = true;
        Expanded?.Invoke(unit.Id, info);
        _drawing.ShowExpanded(unit, () =>
        {
            unit.IsExpanded = false;
            Collapsed?.Invoke(unit.Id, info);
        });
    }

    private AdInfo Info(AdViewUnit unit) =>
        new(AdFormats.NetworkName, unit.Id, _format, "house-" + unit.Serial.ToString(CultureInfo.InvariantCulture), "", unit.Revenue);
}
