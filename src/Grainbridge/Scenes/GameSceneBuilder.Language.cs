using System.Numerics;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>The settings panel's language button: it shows the language in force in its own name and switches to the other.</summary>
public sealed partial class GameSceneBuilder
{
    public const string LanguageButtonName = "BtnLanguage";

    private static readonly Vector2 PlayerOptionSize = new(150, 60);

    private static void BuildLanguageButton(GameObject settingsPanel) =>
        Ui.Button(settingsPanel, LanguageButtonName, Ui.At(105, 866), PlayerOptionSize, t => t.LanguageName, Palette.Button, Palette.TextLight, 24)
            .OnClick(() =>
            {
                AudioManager.PlayButtonSound();
                LanguageChoice.Pick(LanguageChoice.Other);
            });
}
