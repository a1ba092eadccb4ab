using Grainbridge.Engine.Storage;
using Grainbridge.Ports;

namespace Grainbridge.Tests.Sdk;

public class RemoteSettingsTests
{
    [Fact]
    public void WithoutANetworkEverySwitchIsOffAndEveryNumberReadsItsFallback()
    {
        var unreachable = new ScriptedRemoteConfig { AnswerAtOnce = false };
        using var game = MeasuredGame.Ready(unreachable);
        unreachable.Finish(0, TaskStatus.Faulted, new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, default));

        Assert.Equal(new[] { RemoteSettings.FetchingLine, RemoteSettings.FaultedLine, RemoteSettings.FailedLine }, game.LogLines.Where(l => l.StartsWith("Fetch", StringComparison.Ordinal) || l.StartsWith("Latest", StringComparison.Ordinal)));
        Assert.False(RemoteSettings.turn_on_inter_ad || RemoteSettings.turn_on_banner_ad || RemoteSettings.turn_on_open_ad || RemoteSettings.turn_on_mrec_ad
            || RemoteSettings.turn_on_focus_ads_bool || RemoteSettings.turn_on_break_inter_ad || RemoteSettings.turn_on_banner_collapsible_ad
            || RemoteSettings.turn_on_native_ad || RemoteSettings.turn_on_show_rate || RemoteSettings.turn_on_audio_ads_bool);
        Assert.Equal((30, 30, 15), (RemoteSettings.inter_ad_capping_time_value, RemoteSettings.inter_ad_capping_time_ui_value, RemoteSettings.open_ad_capping_time_value));
        Assert.Equal((10, 30, 4.0f, 120, 1, 5), (RemoteSettings.banner_ad_load_camping_time_value, RemoteSettings.break_inter_ad_capping_time_value, RemoteSettings.time_loading_scene_value, RemoteSettings.audio_ad_capping_time_value, RemoteSettings.audio_ad_level_show_value, RemoteSettings.Collap_MREC_Auto_End_False_value));
        Assert.All(RemoteSettings.Entries, e => Assert.False(Prefs.HasKey(e.Key)));
        Assert.False(game.Settings.RemoteSettingsDone);
    }

    [Fact]
    public void AServerHoldingNoneOfTheKeysStoresTheRegisteredDefaultsAndTheyOutliveTheRun()
    {
        using var game = MeasuredGame.Ready();
        Assert.True(game.Settings.RemoteSettingsDone);
        Assert.Contains(RemoteSettings.CompletedLine, game.LogLines);

        game.Restart();
        Assert.Equal((15, 12, 30), (RemoteSettings.inter_ad_capping_time_value, RemoteSettings.inter_ad_capping_time_ui_value, RemoteSettings.open_ad_capping_time_value));
        Assert.True(RemoteSettings.turn_on_inter_ad && RemoteSettings.turn_on_banner_ad && RemoteSettings.turn_on_open_ad && RemoteSettings.turn_on_mrec_ad
            && RemoteSettings.turn_on_focus_ads_bool && RemoteSettings.turn_on_break_inter_ad && RemoteSettings.turn_on_banner_collapsible_ad
            && RemoteSettings.turn_on_native_ad && RemoteSettings.turn_on_show_rate);
        Assert.False(RemoteSettings.turn_on_audio_ads_bool);
        Assert.Equal(4.0f, Prefs.GetFloat(RemoteSettings.time_loading_scene, -1f));
        Assert.Equal(120, Prefs.GetInt(RemoteSettings.audio_ad_capping_time, -1));
        Assert.Equal(1, Prefs.GetInt(RemoteSettings.open_ad_on_off, -1));
    }

    [Theory]
    [InlineData("time_loading_scene", 6L, "float", 6.0)]
    [InlineData("time_loading_scene", "6", "float", 6.0)]
    [InlineData("time_loading_scene", 4.5, "float", 4.5)]
    [InlineData("time_loading_scene", "0.25", "float", 0.25)]
    [InlineData("inter_ad_capping_time", 4294967326L, "int", 30.0)]
    [InlineData("inter_ad_capping_time", -1L, "int", -1.0)]
    [InlineData("banner_ad_load_camping_time", 2147483648L, "int", -2147483648.0)]
    [InlineData("audio_ad_capping_time", 90.0, "int", 90.0)]
    [InlineData("open_ad_on_off", false, "int", 0.0)]
    [InlineData("turn_on_audio_ads", "true", "int", 1.0)]
    public void FetchedValuesAreStoredByTheirKeysKind(string key, object fetched, string storedAs, double stored)
    {
        var remote = new ScriptedRemoteConfig();
        remote.Server[key] = fetched;
        using var game = MeasuredGame.Ready(remote);

        if (storedAs == "float")
        {
            Assert.Equal((float)stored, Prefs.GetFloat(key, -99f));
        }
        else
        {
            Assert.Equal((int)stored, Prefs.GetInt(key, -99));
        }

        Assert.True(game.Settings.RemoteSettingsDone);
    }

    [Theory]
    [InlineData("open_ad_on_off", "maybe", 2)]
    [InlineData("mrec_ad_load_camping_time", 2.5, 8)]
    [InlineData("level_show_rate", "three", 12)]
    [InlineData("time_loading_scene", "4,5", 17)]
    [InlineData("time_loading_scene", 1e39, 17)]
    [InlineData("time_loading_scene", "NaN", 17)]
    public void AValueOfTheWrongKindStopsTheRefreshAtItsKey(string key, object bad, int position)
    {
        var remote = new ScriptedRemoteConfig();
        foreach (var entry in RemoteSettings.Entries.Where(e => e.Kind == RemoteSettingKind.Integer))
        {
            remote.Server[entry.Key] = 77;
        }

        remote.Server[key] = bad;
        using var game = MeasuredGame.Boot(remote);
        foreach (var entry in RemoteSettings.Entries)
        {
            Prefs.SetInt(entry.Key, 5);
        }

        Prefs.SetFloat(RemoteSettings.time_loading_scene, 9f);
        game.Analytics.Answer(0, DependencyStatus.Available);

        Assert.Equal(RemoteSettings.RefreshOrder[position], key);
        var earlier = RemoteSettings.RefreshOrder.Take(position).Select(k => RemoteSettings.Entry(k)!).ToList();
        Assert.All(earlier.Where(e => e.Kind == RemoteSettingKind.Integer), e => Assert.Equal(77, Prefs.GetInt(e.Key)));
        Assert.All(earlier.Where(e => e.Kind == RemoteSettingKind.Switch), e => Assert.Equal(1, Prefs.GetInt(e.Key)));
        Assert.All(RemoteSettings.RefreshOrder.Skip(position).Where(k => k != RemoteSettings.time_loading_scene), k => Assert.Equal(5, Prefs.GetInt(k)));
        Assert.Equal(9f, Prefs.GetFloat(RemoteSettings.time_loading_scene));
        Assert.False(game.Settings.RemoteSettingsDone);
    }

    [Fact]
    public void TheBannerIsHiddenRightAfterItsSwitchTurnsOffBeforeTheNextKeyIsRead()
    {
        var remote = new ScriptedRemoteConfig();
        remote.Server[RemoteSettings.banner_ad_on_off] = false;
        remote.Server[RemoteSettings.inter_ad_on_off] = false;
        using var game = MeasuredGame.Boot(remote);
        Prefs.SetInt(RemoteSettings.banner_ad_on_off, 1);
        Prefs.SetInt(RemoteSettings.inter_ad_on_off, 1);
        var seenWhenHidden = new List<(bool Banner, bool OpenStored, bool Inter)>();
        RemoteSettings.HideBannerThroughMediation = () =>
            seenWhenHidden.Add((RemoteSettings.turn_on_banner_ad, Prefs.HasKey(RemoteSettings.open_ad_on_off), RemoteSettings.turn_on_inter_ad));

        game.Analytics.Answer(0, DependencyStatus.Available);

        Assert.Equal(new[] { (false, true, true) }, seenWhenHidden);
        Assert.False(RemoteSettings.turn_on_inter_ad);
    }

    [Fact]
    public void ABannerSwitchLeftOnHidesNothing()
    {
        using var game = MeasuredGame.Boot();
        int hides = 0;
        RemoteSettings.HideBannerThroughMediation = () => hides++;

        game.Analytics.Answer(0, DependencyStatus.Available);

        Assert.True(RemoteSettings.turn_on_banner_ad);
        Assert.Equal(0, hides);
    }

    [Fact]
    public void ARefreshBeforeAnalyticsIsReadyChangesNothing()
    {
        var remote = new ScriptedRemoteConfig();
        remote.Server[RemoteSettings.inter_ad_capping_time] = 99;
        using var game = MeasuredGame.Boot(remote);
        _ = remote.FetchAsync(TimeSpan.Zero);
        _ = remote.ActivateAsync();

        game.Settings.RefreshProperties();

        Assert.All(RemoteSettings.Entries, e => Assert.False(Prefs.HasKey(e.Key)));
        Assert.False(game.Settings.RemoteSettingsDone);
    }

    public static TheoryData<TaskStatus, RemoteFetchStatus, RemoteFetchFailureReason, string[]> Completions => new()
    {
        { TaskStatus.Canceled, RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, [RemoteSettings.CanceledLine, RemoteSettings.FailedLine] },
        { TaskStatus.Faulted, RemoteFetchStatus.Failure, RemoteFetchFailureReason.Invalid, [RemoteSettings.FaultedLine] },
        { TaskStatus.RanToCompletion, RemoteFetchStatus.Pending, RemoteFetchFailureReason.None, [RemoteSettings.CompletedLine, RemoteSettings.PendingLine] },
        { TaskStatus.RanToCompletion, RemoteFetchStatus.None, RemoteFetchFailureReason.None, [RemoteSettings.CompletedLine] },
        { TaskStatus.Faulted, RemoteFetchStatus.Failure, RemoteFetchFailureReason.Throttled, [RemoteSettings.FaultedLine, RemoteSettings.ThrottledLinePrefix + RemoteSettings.ThrottleEndText(ThrottleEnd)] },
    };

    private static readonly DateTime ThrottleEnd = new(2026, 12, 23, 21, 0, 0, DateTimeKind.Utc);

    [Theory]
    [MemberData(nameof(Completions))]
    public void AnUnsuccessfulFetchLeavesItsLinesAndTheStoredValuesAlone(TaskStatus state, RemoteFetchStatus status, RemoteFetchFailureReason reason, string[] lines)
    {
        var remote = new ScriptedRemoteConfig { AnswerAtOnce = false };
        remote.Server[RemoteSettings.inter_ad_capping_time] = 99;
        using var game = MeasuredGame.Ready(remote);
        Prefs.SetInt(RemoteSettings.inter_ad_capping_time, 20);

        remote.Finish(0, state, new RemoteFetchInfo(status, reason, ThrottleEnd));

        Assert.Equal(lines, game.LogLines.SkipWhile(l => l != RemoteSettings.FetchingLine).Skip(1));
        Assert.Equal(20, RemoteSettings.inter_ad_capping_time_value);
        Assert.False(game.Settings.RemoteSettingsDone);
    }
}
