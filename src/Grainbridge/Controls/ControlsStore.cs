using Grainbridge.Engine;

namespace Grainbridge.Controls;

/// <summary>The bindings in force in this boot: read from the stored settings once, stored again on every change.</summary>
public static class ControlsStore
{
    private static ControlBindings? _inForce;

    /// <summary>The running engine's bindings; the desktop's keyboard and gamepad and the controls screen share them.</summary>
    public static ControlBindings InForce => _inForce ??= Load(EngineRuntime.Current.Settings, EngineRuntime.Current.Log);

    public static ControlBindings Load(StoredSettings settings, DebugLog? log)
    {
        var bindings = settings.HasKey(KeySave.Controls)
            ? ControlsFormat.Parse(settings.GetString(KeySave.Controls), log)
            : new ControlBindings();
        bindings.Changed += () => settings.SetString(KeySave.Controls, ControlsFormat.Format(bindings));
        return bindings;
    }
}
