using Grainbridge.Engine;

namespace Grainbridge.Controls;

/// <summary>A line of on-screen key hints that names the keys in force, written anew whenever a binding changes.</summary>
public sealed class KeyHint : Component
{
    private int _shownVersion = -1;

    public Func<ControlBindings, string> Compose = _ => "";

    /// <summary>"Left/Right move   Space turns   Down drops", with the keys in force.</summary>
    public static string Moves(ControlBindings b) => string.Format(
        ControlsTexts.MoveHint.En, Name(b, GameAction.MoveLeft), Name(b, GameAction.MoveRight), Name(b, GameAction.Turn), Name(b, GameAction.DropFaster));

    public static string Menu(ControlBindings b) => string.Format(ControlsTexts.MenuHint.En, PauseKeys(b));

    public static string TapToPlay(ControlBindings b) => string.Format(ControlsTexts.TapHint.En, PauseKeys(b));

    /// <summary>Escape always pauses; a pause key bound besides it is named first.</summary>
    public static string PauseKeys(ControlBindings b) => b.KeyOf(GameAction.Pause) is var key && key == BoundKey.Escape
        ? ControlsTexts.KeyName(key)
        : $"{ControlsTexts.KeyName(key)}/{ControlsTexts.KeyName(BoundKey.Escape)}";

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        var bindings = ControlsStore.InForce;
        if (bindings.Version != _shownVersion && GameObject.GetComponent<Text>() is { } text)
        {
            _shownVersion = bindings.Version;
            text.Value = Compose(bindings);
        }
    }

    private static string Name(ControlBindings b, GameAction action) => ControlsTexts.KeyName(b.KeyOf(action));
}
