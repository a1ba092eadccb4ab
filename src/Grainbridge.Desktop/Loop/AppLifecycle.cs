namespace Grainbridge.Desktop.Loop;

/// <summary>
/// Turns the window's focus and minimized state into the engine's focus and pause notifications, each
/// once per change. Going away loses focus before pausing; coming back resumes before regaining focus.
/// </summary>
public sealed class AppLifecycle(Action<bool> notifyFocus, Action<bool> notifyPause)
{
    private bool _focused = true;

    public bool Paused { get; private set; }

    public void Update(bool focused, bool minimized)
    {
        if (!focused && _focused)
        {
            _focused = false;
            notifyFocus(false);
        }

        if (minimized != Paused)
        {
            Paused = minimized;
            notifyPause(minimized);
        }

        if (focused && !_focused)
        {
            _focused = true;
            notifyFocus(true);
        }
    }
}
