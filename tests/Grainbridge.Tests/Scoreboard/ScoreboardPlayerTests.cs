/*
 * Runs the scoreboard service over HTTP against a redis-server process and checks its answers on
 * registration, tokens, unusable or oversized posts, request limits and a Redis that is locked or
 * down. A test first skips itself if RedisServer.Missing gives a reason, then starts Redis, then
 * the service on that endpoint; the outage test leaves Redis unstarted on purpose. xUnit builds a
 * new instance of the class for each case, so no players or counters carry over from one theory
 * row to the next. Requests go through the host's helpers, except where a test needs a raw body or
 * header.
 */
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Scoreboard;

/// <summary>The scoreboard's players, limits and outages, on a real redis-server: what needs no played game.</summary>
public sealed class ScoreboardPlayerTests : IDisposable
{
    private const string Board = "grainbridge.classic";

    private readonly RedisServer _redis = new();

    /// <summary>
    /// Runs after the test body, so the services declared there with await using are already shut
    /// down when Redis goes. It also runs for a skipped test, where Start was never called.
    /// </summary>
    public void Dispose() => _redis.Dispose();

    /// <summary>
    /// A first registration answers 201 and a later one with the same secret 200, which renames the
    /// player. The same id with a different secret gets 403, both on registering and on posting.
    /// </summary>
    [SkippableFact]
    public async Task APlayerIsMadeOnceAndItsIdRefusesAnotherSecret()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var ada = ScoreboardPlayer.New();
        var thief = ada.WithSecret(ScoreboardPlayer.New());

        Assert.Equal(201, (await service.RegisterAsync(ada, "Ada").ReadAsync()).Status);
        // The name carries outer spaces, a right-to-left override, a double space inside and a
        // line break. The expected "Ada Lovelace" shows that the service trims the ends, drops the
        // control character and leaves one space between the words.
        var renamed = await service.RegisterAsync(ada, "  Ada\u202E  Lovelace\n").ReadAsync();
        Assert.Equal(200, renamed.Status);
        Assert.Equal("Ada Lovelace", renamed.Body.GetProperty("name").GetString());

        var taken = await service.RegisterAsync(thief, "Mallory").ReadAsync();
        Assert.Equal(403, taken.Status);
        Assert.Contains("another secret", taken.Body.Reason());
        // These three bytes hold no played game, yet the answer is 403 and not 400: the secret is
        // checked before the record is judged.
        var posted = await service.PostAsync(thief, Board, 10, [1, 2, 3]).ReadAsync();
        Assert.Equal(403, posted.Status);
        Assert.False(posted.Body.GetProperty("accepted").GetBoolean());
        Assert.Contains("another secret", posted.Body.Reason());
    }

    /// <summary>
    /// The null row sends no header, and the row with another scheme must get the same reason as
    /// that one. The middle row has the right scheme, but its token is one word without the dot
    /// that parts id from secret.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, 401, "no player token")]
    [InlineData("Bearer abc", 401, "not an id and a secret")]
    [InlineData("Basic YWRhOnNlY3JldA==", 401, "no player token")]
    public async Task ARequestWithoutAUsableTokenIsRefused(string? authorization, int status, string reason)
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        // The body is a valid registration, so the token is the one thing left to refuse.
        using var request = new HttpRequestMessage(HttpMethod.Put, "/v1/player") { Content = System.Net.Http.Json.JsonContent.Create(new { name = "Ada" }) };
        if (authorization != null)
        {
            // Adds the text as it stands, without the client's own parsing of the header, so that
            // the service is what judges it.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        var answer = await service.Http.SendAsync(request).ReadAsync();

        Assert.Equal(status, answer.Status);
        Assert.Contains(reason, answer.Body.Reason());
    }

    /// <summary>
    /// Each row breaks one step of reading a post: a missing field, text that is not base64, base64
    /// that is not a record, JSON of the wrong shape, and a score of the wrong type.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"score\": 5}", 400, "needs a score and its record")]
    [InlineData("{\"score\": 5, \"record\": \"not base64!\"}", 400, "not base64")]
    [InlineData("{\"score\": 5, \"record\": \"AAECAwQF\"}", 400, "malformed")]
    [InlineData("[1, 2]", 400, "not the JSON expected")]
    [InlineData("{\"score\": \"many\", \"record\": \"AA==\"}", 400, "not the JSON expected")]
    public async Task AMalformedPostIsRefusedWithItsReason(string body, int status, string reason)
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var ada = ScoreboardPlayer.New();
        // Registered beforehand, so that a refusal can come from the body and not from an unknown
        // player.
        await service.RegisterAsync(ada, "Ada").ReadAsync();

        var answer = await PostRawAsync(service, ada, body).ReadAsync();

        Assert.Equal(status, answer.Status);
        Assert.False(answer.Body.GetProperty("accepted").GetBoolean());
        Assert.Contains(reason, answer.Body.Reason());
        Assert.Empty(await service.RankedAsync(Board));
    }

    [SkippableFact]
    public async Task AnOversizedPostIsRefusedBeforeItIsRead()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint);
        var ada = ScoreboardPlayer.New();
        await service.RegisterAsync(ada, "Ada").ReadAsync();
        // Base64 spends four characters on three bytes, so a record of MaxBytes takes about 1.33
        // times that many characters. Twice MaxBytes plus 4096 is therefore well beyond the
        // largest record allowed.
        string huge = new('A', (Grainbridge.Records.GameRecord.MaxBytes * 2) + 4096);

        // The client waits for the go-ahead before it sends the body, as a well-behaved one does; the refusal comes instead.
        var answer = await PostRawAsync(service, ada, $"{{\"score\": 5, \"record\": \"{huge}\"}}", expectContinue: true).ReadAsync();

        Assert.Equal(413, answer.Status);
        Assert.Contains("larger than", answer.Body.Reason());
    }

    /// <summary>
    /// The numbers in players are indexes into the four made below. In the first row player 0 gets
    /// 201 for the new id, 200 for the repeat and 429 for the third request, while player 1 still
    /// gets 201. In the second row three new players use up the address's three requests and the
    /// fourth gets 429.
    /// </summary>
    [SkippableTheory]
    [InlineData(2, 100, new[] { 0, 0, 0, 1 }, new[] { 201, 200, 429, 201 })] // one player over its allowance, another unaffected
    [InlineData(100, 3, new[] { 0, 1, 2, 3 }, new[] { 201, 201, 201, 429 })] // one address over its allowance, whoever it says it is
    public async Task EachPlayerAndEachAddressIsLimited(int perPlayer, int perAddress, int[] players, int[] statuses)
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start();
        // The limit not under test is set to 100, far above the four requests sent, so that just
        // one can trip. The long window keeps a slow run from earning a fresh allowance halfway.
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint, o => o with { PlayerRequestsPerWindow = perPlayer, AddressRequestsPerWindow = perAddress, RateWindow = TimeSpan.FromHours(1) });
        var known = Enumerable.Range(0, 4).Select(_ => ScoreboardPlayer.New()).ToArray();
        var answers = new List<int>();
        // Sent one after another, since the expected statuses depend on the order in which the
        // requests are counted.
        foreach (int player in players)
        {
            answers.Add((await service.RegisterAsync(known[player], "Ada").ReadAsync()).Status);
        }

        Assert.Equal(statuses, answers);
    }

    [SkippableFact]
    public async Task ARedisWithAPasswordIsReachedWithItAndRefusesWithout()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        _redis.Start(password: "correct-horse");
        await using var withIt = await ScoreboardHost.StartAsync(_redis.Endpoint, o => o with { RedisPassword = "correct-horse" });
        // Starting without the password succeeds; the refusal shows only when a request needs
        // Redis, as a 503. The short timeout bounds the wait for it.
        await using var without = await ScoreboardHost.StartAsync(_redis.Endpoint, o => o with { RedisTimeout = TimeSpan.FromMilliseconds(500) });

        Assert.Equal(201, (await withIt.RegisterAsync(ScoreboardPlayer.New(), "Ada").ReadAsync()).Status);
        Assert.Equal(503, (await without.RegisterAsync(ScoreboardPlayer.New(), "Bob").ReadAsync()).Status);
    }

    [SkippableFact]
    public async Task WithRedisDownEveryRequestIsAnswered503WithTheReason()
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        // Never started: the service comes up all the same and says why it cannot answer.
        await using var service = await ScoreboardHost.StartAsync(_redis.Endpoint, o => o with { RedisTimeout = TimeSpan.FromMilliseconds(500) });

        var registered = await service.RegisterAsync(ScoreboardPlayer.New(), "Ada").ReadAsync();
        // Reading a board needs Redis as much as registering does, so both kinds of request are
        // tried.
        using var top = await service.Http.GetAsync($"/v1/boards/{Board}/top");

        Assert.Equal(503, registered.Status);
        Assert.Contains("Redis", registered.Body.Reason());
        Assert.Equal(503, (int)top.StatusCode);
    }

    /// <summary>
    /// Sends the body exactly as given, where a serializing helper could not produce broken JSON or
    /// a wrongly typed score.
    /// </summary>
    private static Task<HttpResponseMessage> PostRawAsync(ScoreboardHost service, ScoreboardPlayer player, string body, bool expectContinue = false)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{Board}/scores") { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Authorization = player.Header;
        // When true, the request announces its body with Expect: 100-continue, and HttpClient
        // holds the body back until the server answers or the wait for the go-ahead runs out.
        request.Headers.ExpectContinue = expectContinue;
        return service.Http.SendAsync(request);
    }
}
