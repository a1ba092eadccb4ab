/*
 * Forwards static calls to the current engine's StoredSettings and keeps no values itself.
 */
namespace Grainbridge.Engine.Storage;

/// <summary>The running engine's stored settings, reached from anywhere in game code.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call, so a changed EngineRuntime.Current takes effect at once.
    /// </summary>
    private static StoredSettings S => EngineRuntime.Current.Settings;

    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);

    /// <summary>
    /// True whatever the stored type: a key set to 1.5f passes here, yet GetInt returns its
    /// fallback.
    /// </summary>
    public static bool HasKey(string key) => S.HasKey(key);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    public static void SetString(string key, string value) => S.SetString(key, value);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>
    /// Setters already try to commit; this retries pending writes even during a busy pause, then
    /// checkpoints.
    /// </summary>
    public static void Save() => S.Save();
}
