/*
 * Gives typed access to the stored settings: each property hands its key to one of three read and
 * write pairs, for whole numbers, switches and decimals. The readers take their fallback from
 * EntriesByKey, so a key must have an entry there before a property can use it. Store, called by
 * RefreshProperties, writes fetched values through the same three writers, which keeps both sides
 * agreed on the stored form. The setters do not call Prefs.Save; RefreshProperties does that once,
 * after all keys have been stored.
 */
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>
/// The stored copies of the 24 settings, read and written under the keys' own texts, with the
/// fallbacks of <see cref="Entries"/> while the stored settings have never held a key (so every
/// switch is off until the first successful refresh). Readers never ask the service.
/// </summary>
public partial class RemoteSettings
{
    /// <summary>
    /// Reads 30 until a value is stored, although the default registered with the service is 15.
    /// Once a refresh has stored 15, it reads 15.
    /// </summary>
    public static int inter_ad_capping_time_value
    {
        get => ReadWhole(inter_ad_capping_time);
        set => WriteWhole(inter_ad_capping_time, value);
    }

    public static int inter_ad_capping_time_ui_value
    {
        get => ReadWhole(inter_ad_capping_time_ui);
        set => WriteWhole(inter_ad_capping_time_ui, value);
    }

    /// <summary>
    /// Here the fallback, 15, is the shorter time and the registered default, 30, the longer one.
    /// </summary>
    public static int open_ad_capping_time_value
    {
        get => ReadWhole(open_ad_capping_time);
        set => WriteWhole(open_ad_capping_time, value);
    }

    public static int level_show_rate_value
    {
        get => ReadWhole(level_show_rate);
        set => WriteWhole(level_show_rate, value);
    }

    public static int banner_collapsible_refresh_time_value
    {
        get => ReadWhole(banner_collapsible_refresh_time);
        set => WriteWhole(banner_collapsible_refresh_time, value);
    }

    public static int level_show_ads_value
    {
        get => ReadWhole(level_show_ads);
        set => WriteWhole(level_show_ads, value);
    }

    public static bool turn_on_open_ad
    {
        get => ReadSwitch(open_ad_on_off);
        set => WriteSwitch(open_ad_on_off, value);
    }

    /// <summary>
    /// RefreshProperties reads this right after storing its key and hides the banner when it is
    /// false. Setting the property directly only stores the value and hides nothing.
    /// </summary>
    public static bool turn_on_banner_ad
    {
        get => ReadSwitch(banner_ad_on_off);
        set => WriteSwitch(banner_ad_on_off, value);
    }

    public static bool turn_on_banner_collapsible_ad
    {
        get => ReadSwitch(banner_collapsible_ad_on_off);
        set => WriteSwitch(banner_collapsible_ad_on_off, value);
    }

    public static bool turn_on_inter_ad
    {
        get => ReadSwitch(inter_ad_on_off);
        set => WriteSwitch(inter_ad_on_off, value);
    }

    public static bool turn_on_native_ad
    {
        get => ReadSwitch(native_ad_on_off);
        set => WriteSwitch(native_ad_on_off, value);
    }

    public static bool turn_on_mrec_ad
    {
        get => ReadSwitch(mrec_ad_on_off);
        set => WriteSwitch(mrec_ad_on_off, value);
    }

    public static int mrec_ad_load_camping_time_value
    {
        get => ReadWhole(mrec_ad_load_camping_time);
        set => WriteWhole(mrec_ad_load_camping_time, value);
    }

    public static bool turn_on_show_rate
    {
        get => ReadSwitch(show_rate_on_off);
        set => WriteSwitch(show_rate_on_off, value);
    }

    /// <summary>
    /// The suffix is needed because the key constant already has the name turn_on_focus_ads, and
    /// one class cannot declare both.
    /// </summary>
    public static bool turn_on_focus_ads_bool
    {
        get => ReadSwitch(turn_on_focus_ads);
        set => WriteSwitch(turn_on_focus_ads, value);
    }

    public static bool turn_on_break_inter_ad
    {
        get => ReadSwitch(break_inter_ad_on_off);
        set => WriteSwitch(break_inter_ad_on_off, value);
    }

    public static int break_inter_ad_capping_time_value
    {
        get => ReadWhole(break_inter_ad_capping_time);
        set => WriteWhole(break_inter_ad_capping_time, value);
    }

    /// <summary>
    /// The one setting kept as a float, so fractions such as 4.5 survive; it falls back to 4.
    /// </summary>
    public static float time_loading_scene_value
    {
        get => ReadDecimal(time_loading_scene);
        set => WriteDecimal(time_loading_scene, value);
    }

    /// <summary>
    /// Suffixed for the same reason as turn_on_focus_ads_bool. Its registered default is false as
    /// well, unlike the other switches.
    /// </summary>
    public static bool turn_on_audio_ads_bool
    {
        get => ReadSwitch(turn_on_audio_ads);
        set => WriteSwitch(turn_on_audio_ads, value);
    }

    /// <summary>
    /// Kept as an integer although its registered default is the float 120.0; a refresh stores it
    /// only if the fetched value can be read as a whole number.
    /// </summary>
    public static int audio_ad_capping_time_value
    {
        get => ReadWhole(audio_ad_capping_time);
        set => WriteWhole(audio_ad_capping_time, value);
    }

    public static int audio_ad_level_show_value
    {
        get => ReadWhole(audio_ad_level_show);
        set => WriteWhole(audio_ad_level_show, value);
    }

    public static int time_delay_show_audio_value
    {
        get => ReadWhole(time_delay_show_audio);
        set => WriteWhole(time_delay_show_audio, value);
    }

    public static int banner_ad_load_camping_time_value
    {
        get => ReadWhole(banner_ad_load_camping_time);
        set => WriteWhole(banner_ad_load_camping_time, value);
    }

    /// <summary>
    /// A whole number with fallback 5, not a switch, whatever the key's wording suggests.
    /// </summary>
    public static int Collap_MREC_Auto_End_False_value
    {
        get => ReadWhole(Collap_MREC_Auto_End_False);
        set => WriteWhole(Collap_MREC_Auto_End_False, value);
    }

    /// <summary>The stored integer under <paramref name="key"/>, or the key's fallback.</summary>
    private static int ReadWhole(string key) => Prefs.GetInt(key, Convert.ToInt32(EntriesByKey[key].Fallback, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Turns the boolean fallback into 1 or 0 so that it passes the same test as a stored value. A
    /// stored 2 therefore reads as off. The cast throws if the entry's fallback is not a boolean,
    /// and the lookup throws for a key without an entry.
    /// </summary>
    private static bool ReadSwitch(string key) => Prefs.GetInt(key, (bool)EntriesByKey[key].Fallback ? 1 : 0) == 1;

    /// <summary>
    /// The fallback is held as an object, so it is converted rather than cast; an integer fallback
    /// would work too.
    /// </summary>
    private static float ReadDecimal(string key) => Prefs.GetFloat(key, Convert.ToSingle(EntriesByKey[key].Fallback, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Checks no range: zero and negative values are stored as given. Store has already cut a
    /// fetched number to 32 bits before it arrives here.
    /// </summary>
    private static void WriteWhole(string key, int value) => Prefs.SetInt(key, value);

    /// <summary>
    /// Writes exactly the 1 that ReadSwitch tests for; another number for on would read back as
    /// off.
    /// </summary>
    private static void WriteSwitch(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    private static void WriteDecimal(string key, float value) => Prefs.SetFloat(key, value);
}
