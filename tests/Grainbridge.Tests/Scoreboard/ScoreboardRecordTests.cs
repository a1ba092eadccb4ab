/*
 * Posts records of played games to the scoreboard and checks how they rank, why altered ones are
 * refused, how repeats are treated, and that the state lives in Redis rather than in one service
 * process. The games come from ScoringGames, which plays a seed once and hands out the same record
 * afterwards; tests alter it through RecordEdits, which builds a new record. A test starts Redis,
 * then the service, then registers players, and only then posts. Results are read from the HTTP
 * answers and the ranked board, and in one case from the Redis keys.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Grainbridge.Records;
using Grainbridge.Tests.Support;
using StackExchange.Redis;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>The scoreboard with records of real games played by the game: what ranks, what is refused and why, what outlives Redis.</summary>
public sealed class ScoreboardRecordTests : IDisposable
{
    private readonly RedisServer _redis = new();

    /// <summary>
    /// The label picks the alteration in the switch of AForgedRecordIsRefusedWithItsReason, and the
    /// last value is a fragment of the expected reason. A label the switch does not name falls into
    /// its default arm, which posts the untouched record with a raised claim, so the labels and the
    /// arms must change together.
    /// </summary>
    public static TheoryData<string, int, string> Forgeries => new()
    {
        { "raised score", 422, "reach" },
        { "cut record", 422, "cut short" },
        { "edited input", 422, "differs from the record" },
        { "other rules", 422, "other rules" },
        { "posted score not the record's", 422, "not the record's final score" },
    };

    public void Dispose() => _redis.Dispose();

    [SkippableFact]
    public async Task PlayedRecordsRankByTheirScores()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var (ada, bob) = (await service.JoinAsync("Ada"), await service.JoinAsync("Bob"));
        var (adaGame, bobGame) = ScoringGames.Two;

        var adaPost = await service.PostAsync(ada, adaGame).ReadAsync();
        var bobPost = await service.PostAsync(bob, bobGame).ReadAsync();

        Assert.Equal(200, adaPost.Status);
        Assert.True(adaPost.Body.GetProperty("accepted").GetBoolean());
        Assert.Equal(adaGame.Score, adaPost.Body.GetProperty("best").GetInt64());
        Assert.Equal(200, bobPost.Status);
        // The order is worked out from the scores instead of being written down, so it holds
        // whichever game scored higher. With 6,655 for Ada and 8,914 for Bob the list is Bob, Ada.
        var expected = new[] { (ada.Id, "Ada", adaGame.Score), (bob.Id, "Bob", bobGame.Score) }.OrderByDescending(l => l.Item3).ToArray();
        var top = (await service.TopAsync(adaGame.LeaderboardId)).EnumerateArray()
            .Select(l => (l.GetProperty("player").GetString()!, l.GetProperty("name").GetString()!, l.GetProperty("score").GetInt64())).ToArray();
        Assert.Equal(expected, top);
        var around = await service.Http.GetFromJsonAsync<JsonElement>($"/v1/boards/{bobGame.LeaderboardId}/players/{bob.Id}?around=1");
        // Ranks count from 1 and array indexes from 0, hence the added one: the leader has index 0
        // and rank 1.
        Assert.Equal(Array.IndexOf(expected.Select(l => l.Item1).ToArray(), bob.Id) + 1, around.GetProperty("rank").GetInt64());
        // The player's own line counts among the neighbours. With two players on the board and one
        // line asked for on either side, that makes two whether Bob is first or last.
        Assert.Equal(2, around.GetProperty("neighbours").GetArrayLength());
    }

    [SkippableTheory]
    [MemberData(nameof(Forgeries))]
    public async Task AForgedRecordIsRefusedWithItsReason(string forgery, int status, string reason)
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var ada = await service.JoinAsync("Ada");
        var played = ScoringGames.Two.First;
        // The claim is the score posted beside the record. For the raised score both are lifted by
        // 100, so they agree and only checking the game itself can expose them. The next three
        // keep the played score, which leaves the alteration as the one thing wrong. The default
        // arm makes claim and record disagree.
        var (claimed, forged) = forgery switch
        {
            "raised score" => (played.Score + 100, played.With(score: played.Score + 100)),
            "cut record" => (played.Score, played.Cut()),
            "edited input" => (played.Score, played.EditedInput()),
            "other rules" => (played.Score, played.With(rulesVersion: GameRecord.CurrentRulesVersion + 1)),
            _ => (played.Score + 100, played),
        };

        var answer = await service.PostAsync(ada, played.LeaderboardId, claimed, forged.ToBytes()).ReadAsync();

        Assert.Equal(status, answer.Status);
        Assert.False(answer.Body.GetProperty("accepted").GetBoolean());
        Assert.Contains(reason, answer.Body.Reason());
        // A refusal must also leave no trace in the ranking, which the status alone would not
        // show.
        Assert.Empty(await service.RankedAsync(played.LeaderboardId));
    }

    [SkippableFact]
    public async Task ARepeatIsAcceptedOnceAndAnotherPlayersRepeatIsRefused()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var (ada, bob) = (await service.JoinAsync("Ada"), await service.JoinAsync("Bob"));
        var played = ScoringGames.Two.First;

        var first = await service.PostAsync(ada, played).ReadAsync();
        var again = await service.PostAsync(ada, played).ReadAsync();
        // The same record under another id is told apart from a repeat by its owner: Ada's second
        // post is accepted and flagged, Bob's gets 409.
        var stolen = await service.PostAsync(bob, played).ReadAsync();

        Assert.False(first.Body.GetProperty("repeat").GetBoolean());
        Assert.Equal(200, again.Status);
        Assert.True(again.Body.GetProperty("accepted").GetBoolean());
        Assert.True(again.Body.GetProperty("repeat").GetBoolean());
        Assert.Equal(409, stolen.Status);
        Assert.Contains("another player", stolen.Body.Reason());
        Assert.Equal(new[] { (ada.Id, played.Score) }, await service.RankedAsync(played.LeaderboardId));
        // One key means that neither the repeat nor Bob's post stored a second copy of the record.
        Assert.Single(RecordKeys(played.LeaderboardId));
    }

    [SkippableFact]
    public async Task TwoCopiesOfTheServiceOverOneRedisAnswerAsOne()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var one = await ScoreboardHost.StartAsync(_redis.Endpoint);
        await using var two = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var ada = ScoreboardPlayer.New();
        var played = ScoringGames.Two.First;

        // The calls alternate between the two copies, so each step depends on what the other copy
        // wrote: the registration made through one lets the post through two, and that post makes
        // the next one through one a repeat.
        await one.RegisterAsync(ada, "Ada").ReadAsync();
        var posted = await two.PostAsync(ada, played).ReadAsync();
        var repeated = await one.PostAsync(ada, played).ReadAsync();
        var stolen = await two.RegisterAsync(ada.WithSecret(ScoreboardPlayer.New()), "Mallory").ReadAsync();

        Assert.False(posted.Body.GetProperty("repeat").GetBoolean());
        Assert.True(repeated.Body.GetProperty("repeat").GetBoolean());
        Assert.Equal(403, stolen.Status);
        Assert.Equal(await one.RankedAsync(played.LeaderboardId), await two.RankedAsync(played.LeaderboardId));
        Assert.Equal(new[] { (ada.Id, played.Score) }, await one.RankedAsync(played.LeaderboardId));
    }

    [SkippableFact]
    public async Task EveryAcceptedScoreOutlivesARestartOfRedis()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var (ada, bob) = (await service.JoinAsync("Ada"), await service.JoinAsync("Bob"));
        var (adaGame, bobGame) = ScoringGames.Two;
        await service.PostAsync(ada, adaGame).ReadAsync();
        await service.PostAsync(bob, bobGame).ReadAsync();
        // Read before the stop, as the yardstick for the board after the restart.
        var before = await service.RankedAsync(adaGame.LeaderboardId);

        _redis.Stop();
        // The service is not restarted and was given the endpoint once, so Redis has to come back
        // at the same endpoint and with its data.
        _redis.Start();

        // Guards the comparison below, which two empty boards would also pass.
        Assert.Equal(2, before.Length);
        Assert.Equal(before, await RankedOnceBackAsync(service, adaGame.LeaderboardId));
        // The players and their kept records came back too: a repeat is still known as one.
        var again = await service.PostAsync(ada, adaGame).ReadAsync();
        Assert.True(again.Body.GetProperty("repeat").GetBoolean());
    }

    /// <summary>The board once the service's connection to the restarted Redis is back (it reconnects on its own).</summary>
    internal static async Task<(string Player, long Score)[]> RankedOnceBackAsync(ScoreboardHost service, string board)
    {
        // Bounds the wait. Once the minute is over the board is read anyway, so the test fails on
        // that result instead of hanging.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            using var answer = await service.Http.GetAsync($"/v1/boards/{board}/top?count=100");
            // The service answers 503 while it cannot reach Redis, so any other status ends the
            // wait, an error included.
            if ((int)answer.StatusCode != 503 || DateTime.UtcNow > deadline)
            {
                return await service.RankedAsync(board);
            }

            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Looks into Redis over a connection of its own, past the service, to count the records kept
    /// for a board.
    /// </summary>
    private List<RedisKey> RecordKeys(string board)
    {
        using var redis = ConnectionMultiplexer.Connect(_redis.Endpoint);
        // The tripled braces give one literal pair around the board's name, as in
        // board:{name}:record:*. Keys fetches lazily, so ToList has to run before the connection
        // is disposed.
        return redis.GetServer(_redis.Endpoint).Keys(pattern: $"board:{{{board}}}:record:*").ToList();
    }
}
