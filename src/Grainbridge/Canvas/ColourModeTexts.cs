/*
 * Holds fixed English and Chinese pairs; Of picks a mode's name from them, while Caption is read
 * directly because no mode maps to it.
 */
namespace Grainbridge;

/// <summary>The visible texts of the colour-mode button, English and Chinese.</summary>
public static class ColourModeTexts
{
    public static readonly (string En, string Zh) Caption = ("COLOURS", "颜色");
    public static readonly (string En, string Zh) Standard = ("STANDARD", "标准");
    public static readonly (string En, string Zh) Marks = ("MARKS", "图案");
    public static readonly (string En, string Zh) Contrast = ("CONTRAST", "高对比");

    /// <summary>
    /// The discard arm gives STANDARD for a mode without its own arm, even an undefined enum value,
    /// where the switch would otherwise throw.
    /// </summary>
    public static (string En, string Zh) Of(ColourMode mode) => mode switch
    {
        ColourMode.Marks => Marks,
        ColourMode.Contrast => Contrast,
        _ => Standard,
    };
}
