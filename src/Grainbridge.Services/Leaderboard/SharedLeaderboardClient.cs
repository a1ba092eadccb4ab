using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Grainbridge.Services.Leaderboard;

/// <summary>A line of the shared board as the service answers it.</summary>
public sealed record SharedLine(long Rank, string Player, string Name, long Score, DateTime ReachedAtUtc);

/// <summary>The shared board as last fetched: its best lines and the player's own, if it has one.</summary>
public sealed record SharedBoard(IReadOnlyList<SharedLine> Top, SharedLine? Own, DateTime FetchedAtUtc);

/// <summary>
/// The requests of the game to the shared scoreboard, each bounded by a timeout, carrying the player's
/// token. An answer is one of three: taken, refused for good (the service read the request and said
/// no, with its reason: posting it again cannot help), or failed (unreachable, slow, 429, 5xx, or an
/// answer that cannot be read), which a caller tries again later.
/// </summary>
internal sealed class SharedLeaderboardClient : IDisposable
{
    private readonly HttpClient _http = ServiceHttpClient.Create(followRedirects: false);
    private readonly SharedLeaderboardAccount _account;
    private readonly TimeSpan _timeout;

    public SharedLeaderboardClient(SharedLeaderboardAccount account, TimeSpan timeout)
    {
        _account = account;
        _timeout = timeout;
    }

    public enum Outcome
    {
        Taken,
        Refused,
        Failed,

        /// <summary>The service does not know the player (its store was emptied): register, then post again.</summary>
        UnknownPlayer,
    }

    public sealed record Answer(Outcome Outcome, string? Reason, JsonElement Body);

    public Task<Answer> RegisterAsync(string name, CancellationToken stop) =>
        SendAsync(HttpMethod.Put, "v1/player", Json(writer => writer.WriteString("name", name)), stop);

    public Task<Answer> PostAsync(SharedPost post, CancellationToken stop) =>
        SendAsync(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(post.Leaderboard)}/scores", Json(writer =>
        {
            writer.WriteNumber("score", post.Score);
            writer.WriteBase64String("record", post.Record);
        }), stop);

    /// <summary>The best <paramref name="places"/> and the player's own line; null with the reason when either cannot be had.</summary>
    public async Task<(SharedBoard? Board, string? Failure)> BoardAsync(string leaderboard, int places, CancellationToken stop)
    {
        string board = Uri.EscapeDataString(leaderboard);
        var top = await SendAsync(HttpMethod.Get, $"v1/boards/{board}/top?count={places}", null, stop);
        if (top.Outcome != Outcome.Taken)
        {
            return (null, top.Reason);
        }

        var own = await SendAsync(HttpMethod.Get, $"v1/boards/{board}/players/{_account.Player}?around=0", null, stop);
        if (own.Outcome != Outcome.Taken)
        {
            return (null, own.Reason);
        }

        try
        {
            var lines = top.Body.GetProperty("lines").EnumerateArray().Select(Line).ToList();
            var neighbours = own.Body.GetProperty("neighbours").EnumerateArray().Select(Line).ToList();
            return (new SharedBoard(lines, neighbours.FirstOrDefault(l => l.Player == _account.Player), DateTime.UtcNow), null);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return (null, $"the board's answer cannot be read: {e.Message}");
        }
    }

    public void Dispose() => _http.Dispose();

    private static SharedLine Line(JsonElement line) =>
        new(line.GetProperty("rank").GetInt64(), line.GetProperty("player").GetString()!, line.GetProperty("name").GetString()!, line.GetProperty("score").GetInt64(), Reached(line));

    // A line whose moment is missing or unreadable still ranks; it shows the earliest day.
    private static DateTime Reached(JsonElement line) =>
        line.TryGetProperty("reached_at", out var at) && at.ValueKind == JsonValueKind.String && StoredTime.TryParse(at.GetString()!, out var utc) ? utc : DateTime.UnixEpoch;

    private static byte[] Json(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private async Task<Answer> SendAsync(HttpMethod method, string path, byte[]? body, CancellationToken stop)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(_timeout);
        using var request = new HttpRequestMessage(method, new Uri(_account.Address, path));
        request.Headers.Authorization = AuthenticationHeaderValue.Parse(_account.Authorization);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        try
        {
            using var response = await _http.SendAsync(request, timeout.Token);
            string text = await response.Content.ReadAsStringAsync(timeout.Token);
            JsonElement answer = default;
            string? reason = null;
            try
            {
                answer = JsonElement.Parse(text);
                reason = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("reason", out var why) ? why.GetString() : null;
            }
            catch (JsonException)
            {
                // Not the service's JSON: judged by its status alone.
            }

            int status = (int)response.StatusCode;
            string said = $"the scoreboard answered {status} {response.ReasonPhrase}" + (reason == null ? "" : $": {reason}");
            return response.StatusCode switch
            {
                _ when response.IsSuccessStatusCode && answer.ValueKind == JsonValueKind.Object => new Answer(Outcome.Taken, null, answer),
                _ when response.IsSuccessStatusCode => new Answer(Outcome.Failed, "the scoreboard's answer is not its JSON", default),
                HttpStatusCode.Unauthorized => new Answer(Outcome.UnknownPlayer, said, answer),
                HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout => new Answer(Outcome.Failed, said, answer),
                _ when status is >= 400 and < 500 => new Answer(Outcome.Refused, reason ?? said, answer),
                _ => new Answer(Outcome.Failed, said, answer),
            };
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return new Answer(Outcome.Failed, $"no answer within {_timeout.TotalSeconds:0.###} s", default);
        }
        catch (HttpRequestException e)
        {
            return new Answer(Outcome.Failed, $"the scoreboard cannot be reached or its answer read: {e.Message.TrimEnd('.')}", default);
        }
    }
}
