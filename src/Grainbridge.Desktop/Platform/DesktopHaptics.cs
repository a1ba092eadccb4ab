using Grainbridge.Desktop.Input;
using Grainbridge.Engine.Graphics;
using Grainbridge.Ports;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Platform;

/// <summary>
/// Haptics on the desktop: the gamepad rumbles where one is connected (the low-frequency motor at the
/// intensity, the high-frequency one scaled by the sharpness), and the scene view shakes with a strength
/// that follows the intensity for as long as the haptic lasts.
/// </summary>
public sealed class DesktopHaptics(GamepadSource gamepad) : IHaptics
{
    /// <summary>Shake amplitude, in layout units, of a haptic at full intensity.</summary>
    public const float FullShake = 6f;

    /// <summary>Longer requests are cut short: a shake that outlasts its moment only gets in the way.</summary>
    public const float LongestSeconds = 1f;

    public void PlayContinuous(float intensity, float sharpness, float seconds)
    {
        intensity = Clamp01(intensity);
        sharpness = Clamp01(sharpness);
        seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, LongestSeconds) : 0f;
        if (intensity <= 0 || seconds <= 0)
        {
            return;
        }

        if (gamepad.Current >= 0)
        {
            SetGamepadVibration(gamepad.Current, intensity, intensity * sharpness, seconds);
        }

        Camera.Main?.Shake(FullShake * intensity, seconds);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
