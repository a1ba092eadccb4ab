using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// Keeps a label's text that of the language in force: set as it is made, and again whenever it is
/// shown or drawn after the language has changed.
/// </summary>
public sealed class TranslatedText : Component
{
    private Text? _label;
    private Func<TextSet, string> _pick = _ => "";
    private Action<string>? _laidOut;
    private int _version = -1;

    /// <summary>Which text of the set the label shows.</summary>
    public Func<TextSet, string> Pick => _pick;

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

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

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
