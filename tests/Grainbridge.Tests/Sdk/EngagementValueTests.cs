using Grainbridge.Engine.Storage;

namespace Grainbridge.Tests.Sdk;

public class EngagementValueTests
{
    private static float SumOf(int impressions, float revenue)
    {
        float sum = 0f;
        for (int i = 0; i < impressions; i++)
        {
            sum += revenue;
        }

        return sum;
    }

    [Fact]
    public void EveryFifthAndTenthPaidImpressionSendsItsThirtyTwoBitSumAndCountsOnAcrossARestart()
    {
        using var game = MeasuredGame.Ready(kobal: true);
        game.Analytics.Events.Clear();
        for (int i = 0; i < 5; i++)
        {
            game.Controller.TrackTotalShow(0.01f, i % 2 == 0 ? Ads_Type.Inter : Ads_Type.Reward);
        }

        var (name, parameters) = Assert.Single(game.Analytics.Events);
        Assert.Equal("ad_engagement_value_5", name);
        Assert.Equal((double)SumOf(5, 0.01f), Assert.Single(parameters).Number);
        Assert.NotEqual(0.05, parameters[0].Number);
        Assert.Equal(0, Prefs.GetInt("ad_engagement_value_5"));
        Assert.Equal(0f, Prefs.GetFloat("total_revenue_ad_engagement_value_5", -1f));
        Assert.Equal(5, Prefs.GetInt("ad_engagement_value_10"));
        Assert.Equal(SumOf(5, 0.01f), Prefs.GetFloat("total_revenue_ad_engagement_value_10"));

        game.Restart();
        game.Controller.Kobal_Log_Event_Ads = true;
        for (int i = 0; i < 5; i++)
        {
            game.Controller.TrackTotalShow(0.01f, Ads_Type.Inter);
        }

        Assert.Equal(
            new[] { "ad_engagement_value_5", "ad_engagement_value_5", "ad_engagement_value_10" },
            game.Analytics.Events.Select(e => e.Name).Where(n => n.StartsWith("ad_engagement", StringComparison.Ordinal)));
        Assert.Equal((double)SumOf(10, 0.01f), game.Analytics.Events[^1].Parameters[0].Number);
        Assert.Equal(0, Prefs.GetInt("ad_engagement_value_10"));
    }

    [Theory]
    [InlineData(Ads_Type.Banner, true)]
    [InlineData(Ads_Type.MRec, true)]
    [InlineData(Ads_Type.AOA, true)]
    [InlineData(Ads_Type.Inter, false)]
    [InlineData(Ads_Type.Reward, false)]
    public void OtherFormatsOrTheDefaultSchemeNeverTouchTheCounters(Ads_Type format, bool kobal)
    {
        using var game = MeasuredGame.Ready(kobal: kobal);
        for (int i = 0; i < 12; i++)
        {
            game.Controller.TrackTotalShow(0.5f, format);
        }

        Assert.DoesNotContain(game.Analytics.Names, n => n.StartsWith("ad_engagement", StringComparison.Ordinal));
        Assert.False(Prefs.HasKey("ad_engagement_value_5"));
        Assert.False(Prefs.HasKey("total_revenue_ad_engagement_value_10"));
    }

    [Fact]
    public void BeforeReadinessTheImpressionIsDroppedButTheShowStillCountsAndSends()
    {
        using var game = MeasuredGame.Boot();
        game.Controller.Kobal_Log_Event_Ads = true;
        Prefs.SetInt("ad_engagement_value_5", 7);

        game.Controller.TrackAdImpression("HouseNet", "unit", "REWARDED", "US", "reward_x2", 0.02);
        game.Controller.TrackTotalShow(0.02f, Ads_Type.Reward);

        var (name, parameters) = Assert.Single(game.Analytics.Events);
        Assert.Equal("ad_engagement_value_5", name);
        Assert.Equal((double)0.02f, parameters[0].Number);
        Assert.Equal(1, Prefs.GetInt("ad_engagement_value_10"));
    }
}
