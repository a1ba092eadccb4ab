namespace Grainbridge.Ports;

/// <summary>The platform's haptics: one continuous haptic of an intensity and sharpness (0 to 1) for a duration.</summary>
public interface IHaptics
{
    void PlayContinuous(float intensity, float sharpness, float seconds);
}
