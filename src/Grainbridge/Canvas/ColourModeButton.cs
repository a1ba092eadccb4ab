using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>The settings panel's colour-mode button: each press shows the next mode at once, stores it and names it.</summary>
public sealed class ColourModeButton : Component
{
    /// <summary>Where the mode in force is named.</summary>
    public Text? ModeName;

    protected override void OnEnable() => ShowName();

    public void BtnColourMode()
    {
        AudioManager.PlayButtonSound();
        var mode = ColourModes.Next(SandLook.Mode);
        ColourModes.Store(mode);
        if (PlayerController.Instance is { } board)
        {
            board.UseColourMode(mode);
        }
        else
        {
            SandLook.Use(mode, Scenes.Palette.Sand);
        }

        ShowName();
    }

    private void ShowName()
    {
        if (ModeName != null)
        {
            ModeName.Value = GameTexts.Current.ColourModeNames[(int)SandLook.Mode];
        }
    }
}
