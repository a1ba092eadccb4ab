using Grainbridge.Services.Leaderboard;

namespace Grainbridge.Tests.Leaderboard;

public class LeaderboardNameLinesTests
{
    /// <summary>A name that fits the player column stays on one line; a wider one breaks near its middle, at a space if one is near.</summary>
    [Theory]
    [InlineData("Łukasz Żółć", null)]
    [InlineData("佐藤 花子", null)]
    [InlineData("Wolfgang Amadeus Moz", "Wolfgang\nAmadeus Moz")]
    [InlineData("王小明李大龙张伟刘洋陈静杨帆赵磊黄勇周杰吴", "王小明李大龙张伟刘洋\n陈静杨帆赵磊黄勇周杰吴")]
    [InlineData("ΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥ", "ΑΒΓΔΕΖΗΘΙΚ\nΛΜΝΞΟΠΡΣΤΥ")]
    [InlineData("A abcdefghijklmnopqr", "A abcdefgh\nijklmnopqr")]
    [InlineData("Zoë Ωμέγα Жук 名前", "Zoë Ωμέγα\nЖук 名前")]
    public void ANameTooWideForItsColumnTakesTwoLines(string player, string? lines)
    {
        Assert.Equal(lines, LeaderboardScreen.TwoLines(player));
    }
}
