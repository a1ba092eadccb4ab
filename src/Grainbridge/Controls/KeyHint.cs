using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Controls;

/// <summary>A line of on-screen key hints that names the keys in force, written anew whenever a binding or the language changes.</summary>
public sealed class KeyHint : Component
{
    private (int Bindings, int Texts) _shown = (-1, -1);

    public Func<ControlBindings, string> Compose = _ => "";

    /// <summary>"Left/Right move   Space turns   Down drops", with the keys in force.</summary>
    public static string Moves(ControlBindings b) => string.Format(
        GameTexts.Current.PlayKeysHint, Name(b, GameAction.MoveLeft), Name(b, GameAction.MoveRight), Name(b, GameAction.Turn), Name(b, GameAction.DropFaster));

    public static string Menu(ControlBindings b) => string.Format(GameTexts.Current.MenuKeysHint, PauseKeys(b));

    public static string TapToPlay(ControlBindings b) => string.Format(GameTexts.Current.TapToPlayKeys, PauseKeys(b));

    /// <summary>Escape always pauses; a pause key bound besides it is named first.</summary>
    public static string PauseKeys(ControlBindings b) => b.KeyOf(GameAction.Pause) is var key && key == BoundKey.Escape
        ? KeyNames.KeyName(key)
        : $"{KeyNames.KeyName(key)}/{KeyNames.KeyName(BoundKey.Escape)}";

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        var bindings = ControlsStore.InForce;
        var now = (bindings.Version, GameTexts.Version);
        if (now != _shown && GameObject.GetComponent<Text>() is { } text)
        {
            _shown = now;
            text.Value = Compose(bindings);
        }
    }

    private static string Name(ControlBindings b, GameAction action) => KeyNames.KeyName(b.KeyOf(action));
}
