using Grainbridge.Engine;

namespace Grainbridge.Desktop.Loop;

/// <summary>
/// Hands the window's focus and minimize changes to the engine, which tells the game and its ad layer.
/// Losing focus or being minimised also pauses a running game behind the settings panel, as its pause
/// button does but without an advert, so the board never runs on while the player is elsewhere; they
/// come back to the panel, whichever way they left, and close it to play on. A recorder, when set,
/// hears each change first.
/// </summary>
public sealed class WindowEvents(EngineRuntime runtime) : IWindowEvents
{
    public IWindowEvents? Recorder { get; set; }

    public void Focus(bool focused)
    {
        Recorder?.Focus(focused);
        runtime.NotifyFocus(focused);
        if (!focused)
        {
            CanvasManager.Instance?.PauseForLostFocus();
        }
    }

    public void Pause(bool paused)
    {
        Recorder?.Pause(paused);
        runtime.NotifyPause(paused);
        if (paused)
        {
            CanvasManager.Instance?.PauseForLostFocus();
        }
    }
}
