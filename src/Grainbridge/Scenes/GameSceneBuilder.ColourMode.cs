/*
 * Adds the colour-mode button to the settings panel and wires its click to a ColourModeButton,
 * which also receives the label that shows the mode's name.
 */
using System.Numerics;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

public sealed partial class GameSceneBuilder
{
    /// <summary>The settings panel's colour-mode button in the row of player options: its caption above the mode's name.</summary>
    private static void BuildColourModeButton(GameObject panel)
    {
        var size = new Vector2(150, 60);
        var button = Ui.Button(panel, "BtnColourMode", Ui.At(270, 866), size, "", Palette.Button, Palette.TextLight);
        var face = button.GameObject;
        var chooser = face.AddComponent<ColourModeButton>();
        Ui.Label(face, "BtnColourModeCaption", new Vector2(0, -13), new Vector2(140, 20), t => t.Colours, 15, Palette.TextMuted);
        // The mode's numeric value is the index, so ColourModeNames has to list its texts in that
        // order.
        chooser.ModeName = Ui.Label(face, "BtnColourModeName", new Vector2(0, 11), new Vector2(140, 26), t => t.ColourModeNames[(int)SandLook.Mode], 21, Palette.TextLight);
        button.OnClick(chooser.BtnColourMode);
    }
}
