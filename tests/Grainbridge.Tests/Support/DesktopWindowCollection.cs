namespace Grainbridge.Tests.Support;

/// <summary>
/// The tests that open the game's real window run one after another: the windows open at the same
/// place on the display, and real pointer events go to whichever window is on top there.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopWindowCollection
{
    public const string Name = "Desktop window";
}
