/*
 * Checks the camera shake that DesktopHaptics.PlayContinuous starts when there is no gamepad to
 * play on. The constructor sets up a runtime with one camera and steps it once. The theory then
 * plays a haptic, reads the length of the offset before any further step, and counts steps of 1/60
 * s until the offset is back at zero.
 */
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Platform;
using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Tests.Desktop;

/// <summary>Without a gamepad the desktop's haptic is the camera shake alone.</summary>
public sealed class DesktopHapticsTests : IDisposable
{
    private readonly EngineRuntime _runtime = new(new EngineOptions());
    private readonly Camera _camera;

    public DesktopHapticsTests()
    {
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        _runtime.Step(1 / 60.0, new InputSnapshot());
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Frames are seconds times 60: 0.15 s gives 9 and 0.3 s gives 18. Intensity 3 counts as 1, 30
    /// s is cut to one second, and zero or NaN gives no shake.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0.15f, DesktopHaptics.FullShake, 9)]
    [InlineData(1f, 0.5f, 0.3f, DesktopHaptics.FullShake, 18)]
    [InlineData(0.5f, 0.5f, 0.3f, DesktopHaptics.FullShake / 2, 18)]
    [InlineData(3f, 0.5f, 0.15f, DesktopHaptics.FullShake, 9)]
    [InlineData(1f, 0.5f, 30f, DesktopHaptics.FullShake, 60)]
    [InlineData(0f, 0.5f, 0.3f, 0f, 0)]
    [InlineData(1f, 0.5f, 0f, 0f, 0)]
    [InlineData(float.NaN, 0.5f, 0.3f, 0f, 0)]
    [InlineData(1f, 0.5f, float.NaN, 0f, 0)]
    public void TheShakeFollowsIntensityAndDuration(float intensity, float sharpness, float seconds, float strongest, int shakenFrames)
    {
        new DesktopHaptics(new GamepadSource()).PlayContinuous(intensity, sharpness, seconds);

        float peak = _camera.ShakeOffset.Length();
        int frames = 0;
        // The bound of 120 ends the loop if a shake does not stop.
        for (int i = 0; i < 120 && _camera.ShakeOffset != System.Numerics.Vector2.Zero; i++)
        {
            frames++;
            _runtime.Step(1 / 60.0, new InputSnapshot());
        }

        Assert.Equal(strongest, peak, 3);
        // The camera counts seconds in floats; a sum may land a hair short and take one frame more.
        Assert.InRange(frames, shakenFrames, shakenFrames == 0 ? 0 : shakenFrames + 1);
    }
}
