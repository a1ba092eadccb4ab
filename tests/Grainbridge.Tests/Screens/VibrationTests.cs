/*
 * Checks that the stored vibration switch decides whether CanvasManager's two vibration calls
 * reach the haptics port, by plugging in a port that records every request. A stored 1 gives
 * exactly one request, while 0 and 2 give none.
 */
using Grainbridge.Ports;

namespace Grainbridge.Tests.Screens;

public class VibrationTests
{
    [Theory]
    [InlineData(1, false, 1f, 0.2f, 0.15f)]
    [InlineData(1, true, 1f, 0.5f, 0.3f)]
    [InlineData(0, false, 0f, 0f, 0f)]
    [InlineData(0, true, 0f, 0f, 0f)]
    [InlineData(2, true, 0f, 0f, 0f)]
    public void OnlyTheStoredSwitchAtOneLetsAVibrationThrough(int stored, bool clearOut, float intensity, float sharpness, float seconds)
    {
        var haptics = new RecordingHaptics();
        using var game = ScreenGame.LaterLaunch(_ => new PlatformServices { Haptics = haptics }, (KeySave.Vibrate, stored));

        if (clearOut)
        {
            CanvasManager.Instance!.CallVibrateClearMatrix();
        }
        else
        {
            CanvasManager.Instance!.CallVibrate();
        }

        // The zeros in the other rows are not an expected request: unless the stored value is 1,
        // the expected list is empty.
        var expected = stored == 1 ? new[] { (intensity, sharpness, seconds) } : Array.Empty<(float, float, float)>();
        Assert.Equal(expected, haptics.Requests);
    }

    private sealed class RecordingHaptics : IHaptics
    {
        public List<(float Intensity, float Sharpness, float Seconds)> Requests { get; } = new();

        public void PlayContinuous(float intensity, float sharpness, float seconds) => Requests.Add((intensity, sharpness, seconds));
    }
}
