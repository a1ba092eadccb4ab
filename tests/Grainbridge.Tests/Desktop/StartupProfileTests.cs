/*
 * Checks that StartupProfile.Folder uses an absolute XDG_CACHE_HOME, else .cache under an absolute
 * HOME, and gives null when neither is absolute.
 */
using Grainbridge.Desktop.Platform;

namespace Grainbridge.Tests.Desktop;

public class StartupProfileTests
{
    [Theory]
    [InlineData("/x/cache", "/home/ada", "/x/cache/grainbridge")]
    [InlineData(null, "/home/ada", "/home/ada/.cache/grainbridge")]
    [InlineData("relative/cache", "/home/ada", "/home/ada/.cache/grainbridge")]
    [InlineData("", "relative-home", null)]
    [InlineData(null, null, null)]
    public void TheProfileLivesInTheUsersCacheFolderAndARelativePathIsIgnored(string? xdgCache, string? home, string? expected)
    {
        // Passing the lookup in keeps the result independent of the machine's real environment.
        string? Environment(string name) => name switch
        {
            "XDG_CACHE_HOME" => xdgCache,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, StartupProfile.Folder(Environment));
    }
}
