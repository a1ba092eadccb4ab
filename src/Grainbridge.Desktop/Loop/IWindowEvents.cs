namespace Grainbridge.Desktop.Loop;

/// <summary>The window losing or regaining focus, and being minimized or restored, as the game hears of it.</summary>
public interface IWindowEvents
{
    void Focus(bool focused);

    void Pause(bool paused);
}
