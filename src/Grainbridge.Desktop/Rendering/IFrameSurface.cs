namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Where the picture of the window is kept between frames, so that a frame draws only what changed,
/// and how it reaches the window: the window's own back buffer, shown in part (<see cref="WindowSurface"/>),
/// or a texture copied whole to it (<see cref="TextureSurface"/>).
/// </summary>
public interface IFrameSurface : IDisposable
{
    /// <summary>Fits the picture to the window; true when it was made anew, so all of it is to be drawn.</summary>
    bool Resize(int width, int height);

    /// <summary>Makes the picture the target of drawing; <see cref="EndDrawingInto"/> ends it.</summary>
    void BeginDrawingInto();

    void EndDrawingInto();

    /// <summary>
    /// Shows <paramref name="region"/> of the picture in the window (a surface that can only show all
    /// of it shows all), first calling <paramref name="whileInBackBuffer"/> while the back buffer holds
    /// the whole picture (for a screenshot); then reads the window's events.
    /// </summary>
    void Show(DamageRect region, Action? whileInBackBuffer);
}
