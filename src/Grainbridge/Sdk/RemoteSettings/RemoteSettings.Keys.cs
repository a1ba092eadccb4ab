namespace Grainbridge;

/// <summary>How a setting is stored: an integer, a switch (an integer that is on only at 1) or a float.</summary>
public enum RemoteSettingKind
{
    Integer,
    Switch,
    Decimal,
}

/// <summary>
/// One remote setting: its key text (also its stored key), how it is stored, the default registered
/// with the service (a 32-bit integer, a boolean or a 32-bit float: its own kind, which may differ from
/// the stored one) and the fallback read while the stored settings have never held it.
/// </summary>
public sealed record RemoteSettingEntry(string Key, RemoteSettingKind Kind, object RegisteredDefault, object Fallback);

/// <summary>The 24 key texts (constants, so every table below may use them) and their table, in declaration order.</summary>
public partial class RemoteSettings
{
    public const string inter_ad_capping_time = "inter_ad_capping_time";
    public const string inter_ad_capping_time_ui = "inter_ad_capping_time_ui";
    public const string open_ad_capping_time = "open_ad_capping_time";
    public const string level_show_rate = "level_show_rate";
    public const string banner_collapsible_refresh_time = "banner_collapsible_refresh_time";
    public const string level_show_ads = "level_show_ads";
    public const string open_ad_on_off = "open_ad_on_off";
    public const string banner_ad_on_off = "banner_ad_on_off";
    public const string banner_collapsible_ad_on_off = "banner_collapsible_ad_on_off";
    public const string inter_ad_on_off = "inter_ad_on_off";
    public const string native_ad_on_off = "native_ad_on_off";
    public const string mrec_ad_on_off = "mrec_ad_on_off";
    public const string mrec_ad_load_camping_time = "mrec_ad_load_camping_time";
    public const string show_rate_on_off = "show_rate_on_off";
    public const string turn_on_focus_ads = "turn_on_focus_ads";
    public const string break_inter_ad_on_off = "break_inter_ad_on_off";
    public const string break_inter_ad_capping_time = "break_inter_ad_capping_time";
    public const string time_loading_scene = "time_loading_scene";
    public const string turn_on_audio_ads = "turn_on_audio_ads";
    public const string audio_ad_capping_time = "audio_ad_capping_time";
    public const string audio_ad_level_show = "audio_ad_level_show";
    public const string time_delay_show_audio = "time_delay_show_audio";
    public const string banner_ad_load_camping_time = "banner_ad_load_camping_time";
    public const string Collap_MREC_Auto_End_False = "Collap_MREC_Auto_End_False";

    /// <summary>Every setting in declaration order: key, stored kind, registered default, fallback.</summary>
    public static readonly IReadOnlyList<RemoteSettingEntry> Entries =
    [
        new(inter_ad_capping_time, RemoteSettingKind.Integer, 15, 30),
        new(inter_ad_capping_time_ui, RemoteSettingKind.Integer, 12, 30),
        new(open_ad_capping_time, RemoteSettingKind.Integer, 30, 15),
        new(level_show_rate, RemoteSettingKind.Integer, 3, 3),
        new(banner_collapsible_refresh_time, RemoteSettingKind.Integer, 30, 30),
        new(level_show_ads, RemoteSettingKind.Integer, 3, 3),
        new(open_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(banner_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(banner_collapsible_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(inter_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(native_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(mrec_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(mrec_ad_load_camping_time, RemoteSettingKind.Integer, 10, 10),
        new(show_rate_on_off, RemoteSettingKind.Switch, true, false),
        new(turn_on_focus_ads, RemoteSettingKind.Switch, true, false),
        new(break_inter_ad_on_off, RemoteSettingKind.Switch, true, false),
        new(break_inter_ad_capping_time, RemoteSettingKind.Integer, 30, 30),
        new(time_loading_scene, RemoteSettingKind.Decimal, 4.0f, 4.0f),
        new(turn_on_audio_ads, RemoteSettingKind.Switch, false, false),
        new(audio_ad_capping_time, RemoteSettingKind.Integer, 120.0f, 120),
        new(audio_ad_level_show, RemoteSettingKind.Integer, 1.0f, 1),
        new(time_delay_show_audio, RemoteSettingKind.Integer, 120.0f, 120),
        new(banner_ad_load_camping_time, RemoteSettingKind.Integer, 10.0f, 10),
        new(Collap_MREC_Auto_End_False, RemoteSettingKind.Integer, 5, 5),
    ];

    private static readonly Dictionary<string, RemoteSettingEntry> EntriesByKey = Entries.ToDictionary(e => e.Key);

    /// <summary>The entry of <paramref name="key"/>; null for a key that is not one of the 24.</summary>
    public static RemoteSettingEntry? Entry(string key) => EntriesByKey.GetValueOrDefault(key);

    /// <summary>Adds the 24 keys once each, with their registered defaults.</summary>
    protected static void DefaultsApi(Dictionary<string, object> defaults)
    {
        foreach (var entry in Entries)
        {
            defaults.Add(entry.Key, entry.RegisteredDefault);
        }
    }
}
