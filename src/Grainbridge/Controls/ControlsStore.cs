using Grainbridge.Engine;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Controls;

/// <summary>The bindings in force in this boot: read from the stored settings once, stored again on every change.</summary>
public static class ControlsStore
{
    private static ControlBindings? _inForce;

    /// <summary>The running engine's bindings; the desktop's keyboard and gamepad and the controls screen share them.</summary>
    public static ControlBindings InForce => _inForce ??= Load(EngineRuntime.Current.Settings, EngineRuntime.Current.Log);

    public static ControlBindings Load(StoredSettings settings, DebugLog? log)
    {
        var bindings = new ControlBindings();
        if (settings.HasKey(KeySave.Controls))
        {
            // A value of another type is no text of bindings: every action keeps its defaults.
            const string notText = "\0";
            string stored = settings.GetString(KeySave.Controls, notText);
            if (stored == notText)
            {
                log?.Warning("Stored controls: the stored value is not text; every action has its default keys");
            }
            else
            {
                bindings = ControlsFormat.Parse(stored, log);
            }
        }

        bindings.Changed += () => settings.SetString(KeySave.Controls, ControlsFormat.Format(bindings));
        return bindings;
    }
}
