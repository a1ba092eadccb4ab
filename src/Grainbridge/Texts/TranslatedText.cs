using Grainbridge.Engine;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>
/// Keeps a label's text that of the language in force: set as it is made, again when the language
/// changes (<see cref="RefreshAll"/>), shown or hidden, and whenever it is shown.
/// </summary>
public sealed class TranslatedText : Component
{
    private Text? _label;
    private Func<TextSet, string> _pick = _ => "";
    private Action<string>? _laidOut;
    private int _version = -1;

    /// <summary>
    /// Binds <paramref name="label"/> to a text of the set; <paramref name="laidOut"/> hears each new
    /// text, for a layout that depends on its length.
    /// </summary>
    public static TranslatedText Bind(Text label, Func<TextSet, string> pick, Action<string>? laidOut = null)
    {
        var translated = label.GameObject.AddComponent<TranslatedText>();
        translated._label = label;
        translated._pick = pick;
        translated._laidOut = laidOut;
        translated.Refresh();
        return translated;
    }

    /// <summary>Brings every bound label of the running game to the language in force.</summary>
    public static void RefreshAll(EngineRuntime runtime)
    {
        foreach (var o in runtime.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<TranslatedText>() is { } translated)
            {
                translated.Refresh();
            }
        }
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (_label == null || _version == GameTexts.Version)
        {
            return;
        }

        _version = GameTexts.Version;
        string text = _pick(GameTexts.Current);
        _label.Value = text;
        _laidOut?.Invoke(text);
    }
}
