/*
 * Builds the controls screen with one row for each entry of GameActions.All and links it to the
 * settings panel and the menu. Each row's action, face and labels go to a ControlsScreen
 * component, which handles the clicks. The opening buttons and key hints attach to panels held by
 * _canvas, so those must be built first. ControlsLayer reads the _controls tuple that
 * BuildControlsScreen sets, so it has to be called afterwards.
 */
using System.Numerics;
using Grainbridge.Controls;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// The controls screen, over the settings panel and the menu, and the buttons that open it: CONTROLS
/// on the settings panel's row of player options and on the menu.
/// </summary>
public sealed partial class GameSceneBuilder
{
    /// <summary>
    /// Centre of the row whose action has value 0; value 2 lands at 262 + 74 * 2 = 410. Rows are 62
    /// high, which leaves 12 between them, and value 5 would land at 632, over the ControlsWord
    /// line at 640.
    /// </summary>
    private const float ControlsRowTop = 262;
    private const float ControlsRowStep = 74;

    private static readonly Vector2 ControlsRowSize = new(460, 62);

    private (GameObject Screen, Button FirstRow, Button Close) _controls;

    private void BuildControlsScreen()
    {
        var canvas = Ui.Canvas("ControlsCanvas", sortingOrder: 11);
        var panel = PanelRoot(canvas, "Controls", Palette.DeepDim);
        var screen = panel.AddComponent<ControlsScreen>();
        Ribbon(panel, t => t.Controls, null);
        // The headings line up with the row labels: rows are centred at 270, so the key label at
        // +50 sits at 320 and the button label at +165 sits at 435.
        Ui.Label(panel, "ControlsKeyboardColumn", Ui.At(320, 206), new Vector2(150, 24), t => t.KeyboardColumn, 16, Palette.TextMuted);
        Ui.Label(panel, "ControlsGamepadColumn", Ui.At(435, 206), new Vector2(130, 24), t => t.GamepadColumn, 16, Palette.TextMuted);

        Button? first = null;
        foreach (var action in GameActions.All)
        {
            // The action's value, not its place in All, sets the row's position and its
            // ActionNames index, so values must be distinct and within that list.
            float y = ControlsRowTop + ControlsRowStep * (int)action;
            var row = Ui.Button(panel, "ControlsRow" + action, Ui.At(270, y), ControlsRowSize, "", Palette.Button, Palette.TextLight);
            Ui.Label(row.GameObject, "ControlsAction" + action, new Vector2(-125, 0), new Vector2(190, 40), t => t.ActionNames[(int)action], 22, Palette.TextLight, TextAlign.Left);
            var key = Ui.Label(row.GameObject, "ControlsKey" + action, new Vector2(50, 0), new Vector2(140, 40), "", 22, Palette.Accent);
            var button = Ui.Label(row.GameObject, "ControlsButton" + action, new Vector2(165, 0), new Vector2(120, 40), "", 19, Palette.Accent);
            // The foreach variable is new on each pass, so each handler keeps its own action.
            row.OnClick(() => screen.Choose(action));
            var face = row.GameObject.GetComponent<Image>()!;
            face.OutlineColor = Palette.Accent;
            screen.Rows.Add((action, face, key, button));
            // Keeps the first row in All's order, which becomes the layer's Main; this relies on
            // All not being empty.
            first ??= row;
        }

        screen.Word = Ui.Label(panel, "ControlsWord", Ui.At(270, 640), new Vector2(500, 30), "", 18, Palette.TextLight);
        Ui.Button(panel, "BtnControlsReset", Ui.At(270, 712), new Vector2(340, 68), t => t.ResetControls, Palette.Button, Palette.TextLight, fontSize: 24)
            .OnClick(screen.ResetToDefaults);
        var close = Ui.IconButton(panel, "BtnControlsClose", Ui.At(270, 810), WideButtonSize, _icons.Close, Palette.Accent, Palette.OnAccent, t => t.Close)
            .OnClick(screen.Close);
        ButtonEffects.AttachToButtons(panel);
        _controls = (panel, first!, close);

        Ui.Button(_canvas.Setting!, "BtnSettingControls", Ui.At(435, 866), new Vector2(150, 60), t => t.Controls, Palette.Button, Palette.TextLight, fontSize: 20)
            .OnClick(screen.Open);
        Ui.Button(_canvas.Menu!, "BtnMenuControls", Ui.At(270, 832), new Vector2(186, 48), t => t.Controls, Palette.Button, Palette.TextLight, fontSize: 22)
            .OnClick(screen.Open);

        ShowKeysInForce(_canvas.Menu!.FindChild("KeysHint")!, KeyHint.Moves);
        ShowKeysInForce(_canvas.Menu!.FindChild("MenuKeysHint")!, KeyHint.Menu);
        ShowKeysInForce(_canvas.PanelTapToPlay!.FindChild("TapKeys")!, KeyHint.TapToPlay);
    }

    /// <summary>The controls screen's layer of the stack: over the settings panel it opens from.</summary>
    private ScreenLayer ControlsLayer() =>
        new("controls", _controls.Screen) { Main = _controls.FirstRow, Back = _controls.Close, HoldsBoard = true };

    private static void ShowKeysInForce(GameObject label, Func<ControlBindings, string> compose)
    {
        var hint = label.AddComponent<KeyHint>();
        hint.Compose = compose;
        // Fills the text at once from the bindings in force, with the same function the KeyHint
        // was given.
        label.GetComponent<Text>()!.Value = compose(ControlsStore.InForce);
    }
}
