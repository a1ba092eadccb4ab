/*
 * Pins the display rule: on Linux only a non-empty DISPLAY counts, whatever WAYLAND_DISPLAY holds,
 * while other systems pass with neither set. Lookups go to a dictionary built per row, so the
 * machine's own environment does not affect the result.
 */
using Grainbridge.Desktop.Platform;

namespace Grainbridge.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, ":0", "wayland-0", true)]
    [InlineData(true, null, "wayland-0", false)]
    [InlineData(false, null, null, true)]
    public void LinuxNeedsAnX11DisplayAWaylandOneAloneDoesNotDo(bool isLinux, string? display, string? wayland, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(expected, DisplayCheck.NamesDisplay(isLinux, name => environment.GetValueOrDefault(name)));
    }
}
