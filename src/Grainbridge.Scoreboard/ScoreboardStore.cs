using System.Globalization;
using StackExchange.Redis;

namespace Grainbridge.Scoreboard;

/// <summary>A line of a board as the service answers it.</summary>
public sealed record BoardLine(long Rank, string Player, string Name, long Score, string? ReachedAt);

/// <summary>What became of a verified record handed to <see cref="ScoreboardStore.AcceptAsync"/>.</summary>
internal enum Acceptance
{
    Ranked,
    Repeat,
    OtherPlayersRecord,
}

/// <summary>
/// The scoreboard's state, all of it in Redis (keys in <see cref="ScoreboardKeys"/>): nothing is kept
/// in the process, so any number of copies answer alike. Each call is one round trip; what must
/// happen together (a record kept, the best score raised, the name noted) is one script on the keys of
/// one board, so it is atomic and stays in one hash slot of a cluster. Redis's own errors (down,
/// loading, timing out) are thrown as they come; the endpoints answer them with 503.
/// </summary>
internal sealed class ScoreboardStore
{
    // KEYS: player. ARGV: secret hash, name. 1 made, 0 renamed, -1 another secret holds the id.
    private const string RegisterScript = """
        local kept = redis.call('HGET', KEYS[1], 'secret')
        if not kept then
          redis.call('HSET', KEYS[1], 'secret', ARGV[1], 'name', ARGV[2])
          return 1
        end
        if kept ~= ARGV[1] then return -1 end
        redis.call('HSET', KEYS[1], 'name', ARGV[2])
        return 0
        """;

    // KEYS: best, names, record, reached. ARGV: player, score, name, record bytes, accepted at.
    // Answers {0 ranked | 1 repeat | -1 another player's record, best score, rank from 0}.
    private const string AcceptScript = """
        local owner = redis.call('HGET', KEYS[3], 'player')
        local outcome = 0
        if owner then
          if owner ~= ARGV[1] then return {-1, '0', -1} end
          outcome = 1
        else
          redis.call('HSET', KEYS[3], 'player', ARGV[1], 'score', ARGV[2], 'record', ARGV[4], 'accepted_at', ARGV[5])
          if redis.call('ZADD', KEYS[1], 'GT', 'CH', ARGV[2], ARGV[1]) == 1 then
            redis.call('HSET', KEYS[4], ARGV[1], ARGV[5])
          end
          redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        end
        return {outcome, redis.call('ZSCORE', KEYS[1], ARGV[1]), redis.call('ZREVRANK', KEYS[1], ARGV[1])}
        """;

    // KEYS: best, names, reached. ARGV: first, last (ranks from 0). Answers {id, score, id, score, ...}, the names and the moments reached.
    private const string RangeScript = """
        local lines = redis.call('ZREVRANGE', KEYS[1], ARGV[1], ARGV[2], 'WITHSCORES')
        local ids = {}
        for i = 1, #lines, 2 do ids[#ids + 1] = lines[i] end
        local names, reached = {}, {}
        if #ids > 0 then
          names = redis.call('HMGET', KEYS[2], unpack(ids))
          reached = redis.call('HMGET', KEYS[3], unpack(ids))
        end
        return {lines, names, reached}
        """;

    // KEYS: best, names, reached. ARGV: player, lines each side. Answers {first rank from 0 or -1, lines, names, moments reached}.
    private const string AroundScript = """
        local rank = redis.call('ZREVRANK', KEYS[1], ARGV[1])
        if not rank then return {-1, {}, {}, {}} end
        local first = math.max(0, rank - tonumber(ARGV[2]))
        local lines = redis.call('ZREVRANGE', KEYS[1], first, rank + tonumber(ARGV[2]), 'WITHSCORES')
        local ids = {}
        for i = 1, #lines, 2 do ids[#ids + 1] = lines[i] end
        return {first, lines, redis.call('HMGET', KEYS[2], unpack(ids)), redis.call('HMGET', KEYS[3], unpack(ids))}
        """;

    private readonly IConnectionMultiplexer _redis;

    public ScoreboardStore(IConnectionMultiplexer redis)
    {
        _redis = redis;
    }

    private IDatabase Db => _redis.GetDatabase();

    /// <summary>Makes the player, or renames it when the secret is the one kept; false when another secret holds the id.</summary>
    public async Task<(bool Allowed, bool Made)> RegisterAsync(PlayerToken token, string name)
    {
        var outcome = (long)await Db.ScriptEvaluateAsync(RegisterScript, [ScoreboardKeys.Player(token.Player)], [token.SecretHash, name]);
        return (outcome >= 0, outcome == 1);
    }

    /// <summary>The kept secret hash and name of a player; null when the id was never registered.</summary>
    public async Task<(string SecretHash, string Name)?> PlayerAsync(string player)
    {
        var kept = await Db.HashGetAsync(ScoreboardKeys.Player(player), ["secret", "name"]);
        return kept[0].IsNull ? null : (kept[0].ToString(), kept[1].IsNull ? "" : kept[1].ToString());
    }

    /// <summary>Who posted the record first; null when no one did.</summary>
    public async Task<string?> RecordOwnerAsync(string board, string recordHash)
    {
        var owner = await Db.HashGetAsync(ScoreboardKeys.Record(board, recordHash), "player");
        return owner.IsNull ? null : owner.ToString();
    }

    /// <summary>Keeps a verified record and raises the player's best to its score; a repeat changes nothing.</summary>
    public async Task<(Acceptance Outcome, long Best, long Rank)> AcceptAsync(string board, string player, string name, long score, string recordHash, byte[] record, DateTime acceptedAtUtc)
    {
        var answer = (RedisResult[])(await Db.ScriptEvaluateAsync(
            AcceptScript,
            [ScoreboardKeys.Best(board), ScoreboardKeys.Names(board), ScoreboardKeys.Record(board, recordHash), ScoreboardKeys.Reached(board)],
            [player, score, name, record, acceptedAtUtc.ToString("O", CultureInfo.InvariantCulture)]))!;
        var outcome = (long)answer[0] switch
        {
            0 => Acceptance.Ranked,
            1 => Acceptance.Repeat,
            _ => Acceptance.OtherPlayersRecord,
        };
        return (outcome, ScoreOf(answer[1]), (long)answer[2] + 1);
    }

    /// <summary>The best <paramref name="count"/> lines of a board.</summary>
    public async Task<IReadOnlyList<BoardLine>> TopAsync(string board, int count)
    {
        var answer = (RedisResult[])(await Db.ScriptEvaluateAsync(RangeScript, BoardKeys(board), [0, count - 1]))!;
        return Lines(0, answer[0], answer[1], answer[2]);
    }

    /// <summary>The player's line with up to <paramref name="each"/> lines on either side; null when the player has no score on the board.</summary>
    public async Task<IReadOnlyList<BoardLine>?> AroundAsync(string board, string player, int each)
    {
        var answer = (RedisResult[])(await Db.ScriptEvaluateAsync(AroundScript, BoardKeys(board), [player, each]))!;
        long first = (long)answer[0];
        return first < 0 ? null : Lines(first, answer[1], answer[2], answer[3]);
    }

    private static RedisKey[] BoardKeys(string board) => [ScoreboardKeys.Best(board), ScoreboardKeys.Names(board), ScoreboardKeys.Reached(board)];

    private static List<BoardLine> Lines(long first, RedisResult linesResult, RedisResult namesResult, RedisResult reachedResult)
    {
        var lines = (RedisResult[])linesResult!;
        var names = (RedisResult[])namesResult!;
        var reached = (RedisResult[])reachedResult!;
        var result = new List<BoardLine>(lines.Length / 2);
        for (int i = 0; i < lines.Length / 2; i++)
        {
            string name = names[i].IsNull ? "" : names[i].ToString()!;
            string? at = reached[i].IsNull ? null : reached[i].ToString();
            result.Add(new BoardLine(first + i + 1, lines[2 * i].ToString()!, name, ScoreOf(lines[(2 * i) + 1]), at));
        }

        return result;
    }

    private static long ScoreOf(RedisResult score) => (long)double.Parse(score.ToString()!, CultureInfo.InvariantCulture);
}
