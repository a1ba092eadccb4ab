using System.Globalization;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The home of the remotely tunable advertising settings. A start registers the defaults, fetches
/// with a cache expiration of zero, activates the result and copies every key into the stored
/// settings (<see cref="RefreshProperties"/>), which is all readers ever see: a value fetched in one
/// run stays in force in later runs until the next successful fetch. No retry is scheduled; the next
/// attempt is the next start. Everything runs on the main thread.
/// </summary>
public partial class RemoteSettings : Component
{
    public const string FetchingLine = "Fetching data...";
    public const string CanceledLine = "Fetch canceled.";
    public const string FaultedLine = "Fetch encountered an error.";
    public const string CompletedLine = "Fetch completed successfully!";
    public const string ThrottledLinePrefix = "Fetch throttled until ";
    public const string FailedLine = "Fetch failed for unknown reason";
    public const string PendingLine = "Latest Fetch call still pending.";

    /// <summary>
    /// How the refresh hides the banner when the banner switch turns off: the facade's mediation manager
    /// sets this once it exists. Until then the refresh asks nothing.
    /// </summary>
    public static Action? HideBannerThroughMediation;

    /// <summary>The stored order of the refresh; the banner check follows "banner_ad_on_off" at once.</summary>
    public static readonly IReadOnlyList<string> RefreshOrder =
    [
        inter_ad_capping_time, inter_ad_capping_time_ui, open_ad_on_off, banner_ad_on_off, inter_ad_on_off,
        banner_collapsible_ad_on_off, native_ad_on_off, mrec_ad_on_off, mrec_ad_load_camping_time, show_rate_on_off,
        turn_on_focus_ads, break_inter_ad_on_off, level_show_rate, level_show_ads, open_ad_capping_time,
        banner_collapsible_refresh_time, break_inter_ad_capping_time, time_loading_scene, turn_on_audio_ads,
        audio_ad_capping_time, audio_ad_level_show, time_delay_show_audio, banner_ad_load_camping_time,
        Collap_MREC_Auto_End_False,
    ];

    /// <summary>False while a start is under way; true once a refresh has run to its end.</summary>
    public bool RemoteSettingsDone;

    private static IRemoteConfigService Service => GamePlatform.RemoteConfig;

    /// <summary>The start: called each time the analytics service reports itself available.</summary>
    public void InitializeRemoteSettings()
    {
        RemoteSettingsDone = false;
        var defaults = new Dictionary<string, object>();
        DefaultsApi(defaults);
        DefaultsCustom(defaults);
        _ = Service.SetDefaultsAsync(defaults);
        FetchDataAsync();
    }

    /// <summary>Starts a fetch; <see cref="FetchComplete"/> runs when it ends, on the main thread.</summary>
    public Task FetchDataAsync()
    {
        Debug.Log(FetchingLine);
        return Service.FetchAsync(TimeSpan.Zero).ContinueWith(
            FetchComplete,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled)
        {
            Debug.Log(CanceledLine);
        }
        else if (fetchTask.IsFaulted)
        {
            _ = fetchTask.Exception;
            Debug.Log(FaultedLine);
        }
        else if (fetchTask.IsCompleted)
        {
            Debug.Log(CompletedLine);
        }

        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                _ = Service.ActivateAsync();
                RefreshProperties();
                break;
            case RemoteFetchStatus.Failure when info.LastFetchFailureReason == RemoteFetchFailureReason.Throttled:
                Debug.Log(ThrottledLinePrefix + ThrottleEndText(info.ThrottledEndTime));
                break;
            case RemoteFetchStatus.Failure when info.LastFetchFailureReason == RemoteFetchFailureReason.Error:
                Debug.Log(FailedLine);
                break;
            case RemoteFetchStatus.Pending:
                Debug.Log(PendingLine);
                break;
        }
    }

    /// <summary>The throttle end as local date-and-time text in the platform's default format.</summary>
    public static string ThrottleEndText(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime().ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Copies every key from the service into the stored settings in <see cref="RefreshOrder"/>, then
    /// writes them to disk. Does nothing before analytics is ready. A value that cannot be read as its
    /// key's kind stops the refresh there: earlier keys keep their new values, later ones their old.
    /// </summary>
    public void RefreshProperties()
    {
        if (API.Instance?.AnalyticsController is not { AnalyticsInitDone: true })
        {
            return;
        }

        foreach (string key in RefreshOrder)
        {
            if (!Store(key, Service.GetValue(key)))
            {
                return;
            }

            if (key == banner_ad_on_off && !turn_on_banner_ad)
            {
                HideBannerThroughMediation?.Invoke();
            }
        }

        RefreshPropertiesCustom();
        Prefs.Save();
        RemoteSettingsDone = true;
    }

    public void DebugLog(string text) => Debug.Log(text);

    /// <summary>Adds a game's own entries to the defaults before they are handed to the service.</summary>
    protected virtual void DefaultsCustom(Dictionary<string, object> defaults)
    {
    }

    /// <summary>Reads a game's own keys at the end of a refresh, before the stored settings are written to disk.</summary>
    protected virtual void RefreshPropertiesCustom()
    {
    }

    /// <summary>
    /// Stores one fetched value by its key's kind: a switch as 1 or 0, an integer as the low 32 bits of
    /// the whole number, the decimal as a float (4.5 stays 4.5, 6 becomes 6.0). False when it cannot be
    /// read so; a decimal too large for a float, or not a number at all, cannot.
    /// </summary>
    private static bool Store(string key, RemoteValue value)
    {
        switch (EntriesByKey[key].Kind)
        {
            case RemoteSettingKind.Switch:
                if (!value.TryGetBoolean(out bool on))
                {
                    return false;
                }

                WriteSwitch(key, on);
                return true;
            case RemoteSettingKind.Decimal:
                if (!TryGetDecimal(value, out float decimalValue))
                {
                    return false;
                }

                WriteDecimal(key, decimalValue);
                return true;
            default:
                if (!value.TryGetLong(out long number))
                {
                    return false;
                }

                WriteWhole(key, unchecked((int)number));
                return true;
        }
    }

    private static bool TryGetDecimal(RemoteValue value, out float number)
    {
        number = double.TryParse(value.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) ? (float)parsed : float.NaN;
        return float.IsFinite(number);
    }
}
