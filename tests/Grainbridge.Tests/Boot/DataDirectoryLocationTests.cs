/*
 * Checks which data directory the game picks when none is given, and that the account lookup
 * behind the last resort works on the running machine. The theory passes the environment and the
 * account's home in as delegates, so the machine's real variables play no part. XDG_DATA_HOME
 * wins, then HOME, then the account's home.
 */
using Grainbridge.Boot;
using Grainbridge.Engine.Storage;

namespace Grainbridge.Tests.Boot;

public class DataDirectoryLocationTests
{
    /// <summary>
    /// An empty or relative value is passed over like a missing one: "relative/xdg" and "relative"
    /// both fall through to "/home/account".
    /// </summary>
    [Theory]
    // XDG_DATA_HOME, HOME, the account's home, the expected directory (null: refused)
    [InlineData("/xdg", "/home/env", "/home/account", "/xdg/grainbridge")]
    [InlineData(null, "/home/env", "/home/account", "/home/env/.local/share/grainbridge")]
    [InlineData("", "", "/home/account", "/home/account/.local/share/grainbridge")]
    [InlineData(null, null, "/home/account", "/home/account/.local/share/grainbridge")]
    [InlineData("relative/xdg", "relative", "/home/account", "/home/account/.local/share/grainbridge")]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "", null)]
    public void TheDefaultIsNeverUnderTheCurrentDirectory(string? xdg, string? home, string? account, string? expected)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        if (expected == null)
        {
            // With no usable home the player has to name a directory, so the refusal must mention
            // the option.
            var e = Assert.Throws<DataDirectoryException>(() => GameBoot.DefaultDataDirectory(Environment, () => account));
            Assert.Contains("--data-dir", e.Message);
        }
        else
        {
            Assert.Equal(expected, GameBoot.DefaultDataDirectory(Environment, () => account));
        }
    }

    [Fact]
    public void TheAccountDatabaseKnowsTheHomeOfTheAccountRunningTheTests()
    {
        string? home = AccountHome.Lookup();
        Assert.NotNull(home);
        Assert.True(Path.IsPathRooted(home));
        Assert.True(Directory.Exists(home), home);
    }
}
