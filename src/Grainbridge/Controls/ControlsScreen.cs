using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Controls;

/// <summary>
/// The controls screen: a row for every action with its key and its gamepad button. Choosing a row
/// waits for the next key or button (the desktop hands it to the bindings); the line under the rows
/// says what came of it. Escape, or CLOSE, first gives up a wait, then closes.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>Shown on a row while it waits for its key.</summary>
    public const string WaitingMark = "...";

    public readonly List<(GameAction Action, Image Face, Text Key, Text Button)> Rows = new();

    public Text? Word;

    private int _shownVersion = -1;

    private static ControlBindings Bindings => ControlsStore.InForce;

    public void Open()
    {
        AudioManager.PlayButtonSound();
        GameObject.SetActive(true);
    }

    public void Choose(GameAction action)
    {
        AudioManager.PlayButtonSound();
        Bindings.WaitFor(action);
    }

    public void ResetToDefaults()
    {
        AudioManager.PlayButtonSound();
        Bindings.ResetToDefaults();
    }

    public void Close()
    {
        AudioManager.PlayButtonSound();
        if (Bindings.Waiting != null)
        {
            Bindings.CancelWait();
            return;
        }

        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // The settings panel's rectangle is an ad view, drawn above every panel of the game: it steps
        // aside while this screen covers the panel, and comes back where it was when the screen closes.
        API.HideMRecAds();
        _shownVersion = -1;
        if (Word != null)
        {
            Word.Value = GameTexts.Current.ControlsHelp;
        }
    }

    // A wait never outlives the screen: a key pressed after it closed must reach the game.
    protected override void OnDisable()
    {
        if (Bindings.Waiting != null)
        {
            Bindings.CancelWait();
        }

        if (CanvasManager.Instance?.Setting is { ActiveInHierarchy: true })
        {
            API.ShowMRecAds(SettingManager.MRecPlacement);
        }
    }

    protected override void Update()
    {
        var bindings = Bindings;
        if (bindings.Version == _shownVersion)
        {
            return;
        }

        bool firstShow = _shownVersion < 0;
        _shownVersion = bindings.Version;
        foreach (var (action, face, key, button) in Rows)
        {
            bool waiting = bindings.Waiting == action;
            face.OutlineWidth = waiting ? 3 : 0;
            key.Value = waiting ? WaitingMark : KeyNames.KeyName(bindings.KeyOf(action));
            button.Value = waiting ? WaitingMark : KeyNames.ButtonName(bindings.ButtonOf(action));
        }

        if (Word != null && !firstShow)
        {
            Word.Value = bindings.Word;
        }
    }
}
