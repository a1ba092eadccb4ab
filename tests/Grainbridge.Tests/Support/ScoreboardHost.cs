/*
 * Runs the scoreboard web service inside the test process and speaks to it over real HTTP.
 * StartAsync builds the app, starts it and only then creates a host whose client is bound to the
 * address the app got. Calls made for a player go through SendAsync, which adds that player's
 * bearer header and a JSON body, while board reads go out without one. Raw responses come back
 * unchecked so a test can look at refusals; JoinAsync and TopAsync throw on a failure status
 * instead.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Grainbridge.Scoreboard;
using Microsoft.AspNetCore.Builder;

namespace Grainbridge.Tests.Support;

/// <summary>A player's id and secret as the game makes them, and the header that carries them.</summary>
public sealed record ScoreboardPlayer(string Id, string Secret)
{
    /// <summary>
    /// The id is 16 random bytes as 32 lowercase hex digits. The secret is 32 bytes, whose 44
    /// base64 characters lose one '=' to leave 43, with '-' and '_' replacing '+' and '/'.
    /// </summary>
    public static ScoreboardPlayer New() =>
        new(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    /// <summary>
    /// Keeps this id but takes the other player's secret, giving a pair that does not belong
    /// together.
    /// </summary>
    public ScoreboardPlayer WithSecret(ScoreboardPlayer other) => this with { Secret = other.Secret };

    /// <summary>
    /// A dot can part the two because neither hex nor this base64 alphabet contains one.
    /// </summary>
    public AuthenticationHeaderValue Header => new("Bearer", $"{Id}.{Secret}");
}

/// <summary>The scoreboard service in this process on a free loopback port, over the given Redis, with a client that speaks to it.</summary>
public sealed class ScoreboardHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ScoreboardHost(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
        Http = new HttpClient { BaseAddress = address };
    }

    public Uri Address { get; }

    public HttpClient Http { get; }

    public static async Task<ScoreboardHost> StartAsync(string redis, Func<ScoreboardOptions, ScoreboardOptions>? adjust = null)
    {
        // These limits are set before adjust runs, so a test about rate limits can lower them with
        // a `with` expression.
        var options = new ScoreboardOptions { Redis = redis, PlayerRequestsPerWindow = 10_000, AddressRequestsPerWindow = 100_000 };
        // Port 0 lets the system choose a free port, so the address can be read only after
        // StartAsync.
        var app = ScoreboardApp.Build(adjust == null ? options : adjust(options), ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning"]);
        await app.StartAsync();
        return new ScoreboardHost(app, ScoreboardApp.Addresses(app)[0]);
    }

    public Task<HttpResponseMessage> RegisterAsync(ScoreboardPlayer player, string name) =>
        SendAsync(HttpMethod.Put, "/v1/player", player, new { name });

    /// <summary>A new player, registered under <paramref name="name"/>.</summary>
    public async Task<ScoreboardPlayer> JoinAsync(string name)
    {
        var player = ScoreboardPlayer.New();
        using var answer = await RegisterAsync(player, name);
        answer.EnsureSuccessStatusCode();
        return player;
    }

    /// <summary>Posts a played game as the game does: its score and its record, to its board.</summary>
    public Task<HttpResponseMessage> PostAsync(ScoreboardPlayer player, Grainbridge.Records.GameRecord game) =>
        PostAsync(player, game.LeaderboardId, game.Score, game.ToBytes());

    /// <summary>
    /// Score and record are separate arguments, so a test can send a score that its record does not
    /// bear out.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(ScoreboardPlayer player, string board, long score, byte[] record) =>
        SendAsync(HttpMethod.Post, $"/v1/boards/{board}/scores", player, new { score, record = Convert.ToBase64String(record) });

    public async Task<JsonElement> TopAsync(string board, int count = 10)
    {
        using var answer = await Http.GetAsync($"/v1/boards/{board}/top?count={count}");
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("lines");
    }

    /// <summary>The (player id, score) lines of the board's top, best first.</summary>
    public async Task<(string Player, long Score)[]> RankedAsync(string board) =>
        (await TopAsync(board, 100)).EnumerateArray().Select(l => (l.GetProperty("player").GetString()!, l.GetProperty("score").GetInt64())).ToArray();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, ScoreboardPlayer player, object body)
    {
        // The await below keeps the request alive until the answer arrives; returning the bare
        // task would dispose it mid-send.
        using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        request.Headers.Authorization = player.Header;
        return await Http.SendAsync(request);
    }
}

/// <summary>Reading the service's answers in tests.</summary>
public static class ScoreboardAnswers
{
    /// <summary>
    /// Parses the body whatever the status, so refusals can be read too; a body that is not JSON
    /// throws.
    /// </summary>
    public static async Task<(int Status, JsonElement Body)> ReadAsync(this Task<HttpResponseMessage> sending)
    {
        using var answer = await sending;
        return ((int)answer.StatusCode, await answer.Content.ReadFromJsonAsync<JsonElement>());
    }

    public static string Reason(this JsonElement body) => body.GetProperty("reason").GetString()!;
}
