/*
 * Serves player registration, score posting and two board readings over HTTP. Map ties each route
 * to a handler, and a handler checks its input step by step, returning a refusal at the first
 * failure, before ScoreboardStore changes anything. Registration and posting read a PlayerToken
 * from the Authorization header and the body through ReadAsync; the two readings need no token.
 * Posting also has RecordJudge check and replay the record before the store keeps it. The handlers
 * hold no state of their own, and Redis failures pass through them to RedisFailures.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Grainbridge.Services.Leaderboard;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Grainbridge.Scoreboard;

/// <summary>
/// The service's HTTP API, JSON both ways, under <c>/v1</c>:
/// <list type="bullet">
/// <item><c>PUT /v1/player</c> <c>{"name"}</c> with the player's token: makes the player, or renames it; another secret for a known id is refused (403).</item>
/// <item><c>POST /v1/boards/{board}/scores</c> <c>{"score","record"}</c> (the record's bytes in base64) with the token: replays the record and ranks its score, or refuses with the reason.</item>
/// <item><c>GET /v1/boards/{board}/top?count=N</c>: the best N lines (1 to 100, 10 when not given).</item>
/// <item><c>GET /v1/boards/{board}/players/{player}?around=K</c>: the player's rank and best with K lines each side (0 to 10, 2 when not given).</item>
/// </list>
/// </summary>
internal static class ScoreboardEndpoints
{
    /// <summary>
    /// An upper bound on the lines one request can make the Redis script read; a larger count is
    /// refused, not cut down.
    /// </summary>
    public const int MaxTop = 100;
    /// <summary>
    /// Counts lines on each side, so the widest answer has 10 + 1 + 10 = 21 lines.
    /// </summary>
    public const int MaxAround = 10;

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapPut("/player", RegisterAsync);
        v1.MapPost("/boards/{board}/scores", PostAsync);
        v1.MapGet("/boards/{board}/top", TopAsync);
        v1.MapGet("/boards/{board}/players/{player}", AroundAsync);
    }

    private static async Task<IResult> RegisterAsync(HttpRequest request, ScoreboardStore store)
    {
        if (!PlayerToken.TryRead(request.Headers.Authorization, out var token, out var problem))
        {
            return Refuse(StatusCodes.Status401Unauthorized, problem);
        }

        // Exactly one of the pair is set: a null unread means body is not null, which the body!
        // uses below rely on.
        var (body, unread) = await ReadAsync(request, ScoreboardJson.Default.RegisterRequest);
        if (unread != null)
        {
            return unread;
        }

        // The same check as the game's own: what it shows is what the board shows.
        if (PlayerName.Clean(body!.Name) is not string name)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the name is empty once control and formatting characters are taken out");
        }

        // The store compares the secret and writes in one script, so two simultaneous first
        // registrations of an id cannot both make it. A new player is answered 201, a rename 200.
        var (allowed, made) = await store.RegisterAsync(token, name);
        return allowed
            ? TypedResults.Json(new RegisterAnswer(token.Player, name, made), ScoreboardJson.Default.RegisterAnswer, statusCode: made ? StatusCodes.Status201Created : StatusCodes.Status200OK)
            : Refuse(StatusCodes.Status403Forbidden, "this player id is held by another secret");
    }

    private static async Task<IResult> PostAsync(string board, HttpRequest request, ScoreboardStore store)
    {
        // Checked first because the board id goes into Redis keys further down.
        if (!ScoreboardKeys.IsBoard(board))
        {
            return Refused(StatusCodes.Status400BadRequest, $"a board id is 1 to {ScoreboardKeys.MaxBoardLength} letters, digits, dots, dashes or underscores");
        }

        if (!PlayerToken.TryRead(request.Headers.Authorization, out var token, out var problem))
        {
            return Refused(StatusCodes.Status401Unauthorized, problem);
        }

        var (body, unread) = await ReadAsync(request, ScoreboardJson.Default.PostRequest);
        if (unread != null)
        {
            return unread;
        }

        // A missing member arrives as null and is refused here, while a score of 0 is a value and
        // passes.
        if (body!.Score is not long score || body.Record is not string encoded)
        {
            return Refused(StatusCodes.Status400BadRequest, "a post needs a score and its record");
        }

        // This lookup and the secret check come before the record is judged, so an unregistered or
        // wrong token never costs a replay.
        var player = await store.PlayerAsync(token.Player);
        if (player == null)
        {
            return Refused(StatusCodes.Status401Unauthorized, "unknown player: register with PUT /v1/player first");
        }

        if (!token.Matches(player.Value.SecretHash))
        {
            return Refused(StatusCodes.Status403Forbidden, "this player id is held by another secret");
        }

        // Read yields either a refusal with its status or the record with its bytes; the uses of
        // Bytes and Record below depend on both being set when Refusal is null.
        var judged = RecordJudge.Read(board, score, encoded);
        if (judged.Refusal is string malformed)
        {
            return Refused(judged.Status, malformed);
        }

        // The hash is taken over the record's bytes, not the base64 text, and names the record's
        // key on this board, so the same bytes posted again find the same entry.
        string recordHash = Convert.ToHexStringLower(SHA256.HashData(judged.Bytes!));
        // A record already kept was replayed when it came: its repeat is answered without replaying it again.
        if (await store.RecordOwnerAsync(board, recordHash) == null && RecordJudge.Replay(judged.Record!) is string forged)
        {
            return Refused(StatusCodes.Status422UnprocessableEntity, forged);
        }

        // The owner lookup above only saves a replay; the script checks the owner again
        // atomically, so of two simultaneous posts of one record just one is ranked. Another
        // player's record also skips the replay and becomes 409 here. Best is the kept best, not
        // always this score: with a best of 500, a new record of 300 is accepted and answered with
        // 500.
        var (outcome, best, rank) = await store.AcceptAsync(board, token.Player, player.Value.Name, score, recordHash, judged.Bytes!, DateTime.UtcNow);
        return outcome == Acceptance.OtherPlayersRecord
            ? Refused(StatusCodes.Status409Conflict, "this record was posted by another player")
            : TypedResults.Json(new PostAnswer(true, Repeat: outcome == Acceptance.Repeat, Best: best, Rank: rank), ScoreboardJson.Default.PostAnswer);
    }

    private static async Task<IResult> TopAsync(string board, int? count, ScoreboardStore store)
    {
        if (!ScoreboardKeys.IsBoard(board))
        {
            return Refuse(StatusCodes.Status400BadRequest, $"a board id is 1 to {ScoreboardKeys.MaxBoardLength} letters, digits, dots, dashes or underscores");
        }

        // An absent count is null, matches neither bound and goes on to the default below; 0 and
        // 101 are refused.
        if (count is < 1 or > MaxTop)
        {
            return Refuse(StatusCodes.Status400BadRequest, $"count is 1 to {MaxTop}");
        }

        var lines = await store.TopAsync(board, count ?? 10);
        return TypedResults.Json(new TopAnswer(board, lines), ScoreboardJson.Default.TopAnswer);
    }

    private static async Task<IResult> AroundAsync(string board, string player, int? around, ScoreboardStore store)
    {
        if (!ScoreboardKeys.IsBoard(board) || !PlayerToken.IsPlayer(player))
        {
            return Refuse(StatusCodes.Status400BadRequest, "a board id is letters, digits, dots, dashes or underscores, and a player id 32 hex digits");
        }

        if (around is < 0 or > MaxAround)
        {
            return Refuse(StatusCodes.Status400BadRequest, $"around is 0 to {MaxAround}");
        }

        // The window is cut off at the top of the board: the leader asking for 2 gets ranks 1 to
        // 3. Null means the player has no score here.
        var lines = await store.AroundAsync(board, player, around ?? 2);
        // The player's own line is among the neighbours, and rank and score are taken from it.
        // Without one both are null and left out of the JSON, and the answer is still 200 with an
        // empty list.
        var own = lines?.FirstOrDefault(l => l.Player == player);
        return TypedResults.Json(new PlayerRankAnswer(board, player, own?.Rank, own?.Score, lines ?? []), ScoreboardJson.Default.PlayerRankAnswer);
    }

    /// <summary>The body as JSON of <typeparamref name="T"/>, or the answer that refuses it: too large (413) or not that JSON (400).</summary>
    private static async Task<(T? Body, IResult? Refusal)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type)
        where T : class
    {
        // A chunked body has no ContentLength; the comparison with null is false, and Kestrel's
        // own limit then stops it during reading, which the first catch below turns into the same
        // 413.
        if (request.ContentLength > RecordJudge.MaxBodyBytes)
        {
            return (null, Refused(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {RecordJudge.MaxBodyBytes} bytes"));
        }

        try
        {
            var body = await JsonSerializer.DeserializeAsync(request.Body, type, request.HttpContext.RequestAborted);
            // The JSON literal null deserialises to null without an exception, so it needs its own
            // refusal. An empty object passes with null members, which the handlers check.
            return body == null ? (null, Refused(StatusCodes.Status400BadRequest, "the body is not a JSON object")) : (body, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Refused(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {RecordJudge.MaxBodyBytes} bytes"));
        }
        catch (JsonException e)
        {
            return (null, Refused(StatusCodes.Status400BadRequest, $"the body is not the JSON expected: {e.Message}"));
        }
    }

    /// <summary>
    /// Best and Rank stay null and are omitted from the JSON, so a refusal carries accepted, reason
    /// and repeat.
    /// </summary>
    private static JsonHttpResult<PostAnswer> Refused(int status, string reason) =>
        TypedResults.Json(new PostAnswer(false, reason), ScoreboardJson.Default.PostAnswer, statusCode: status);

    private static JsonHttpResult<Refusal> Refuse(int status, string reason) =>
        TypedResults.Json(new Refusal(reason), ScoreboardJson.Default.Refusal, statusCode: status);
}
