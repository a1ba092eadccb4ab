using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Grainbridge.Records;
using Grainbridge.Scoreboard;
using Grainbridge.Tests.Support;
using StackExchange.Redis;

namespace Grainbridge.Bench;

/// <summary>
/// The scoreboard under load on loopback, for a bounded time: a redis-server of its own, the service in
/// this process, posters that each post real played records (every one replayed by the service before
/// it ranks) and readers that fetch the top ten, all at once. Records are taken once each; between
/// waves the store is emptied so the next wave's posts are new records again, each replayed. It prints
/// posts a second, read latency at the 50th and 99th percentile, and the cores the service (with its
/// clients, in this process) and Redis used.
/// </summary>
internal static class ScoreboardLoad
{
    public const string Name = "scoreboard_load";

    public static async Task<IReadOnlyList<string>> RunAsync(Func<int, GameRecord> play, double seconds, int posters, int readers, int records)
    {
        if (RedisServer.Missing is string missing)
        {
            return [$"scenario={Name} skipped: {missing}"];
        }

        var games = Enumerable.Range(1, records).Select(play).ToArray();
        using var redis = new RedisServer().Start();
        var app = ScoreboardApp.Build(
            new ScoreboardOptions { Redis = redis.Endpoint, PlayerRequestsPerWindow = int.MaxValue, AddressRequestsPerWindow = int.MaxValue },
            ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning"]);
        await app.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = posters + readers }) { BaseAddress = ScoreboardApp.Addresses(app)[0] };
        using var admin = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint + ",allowAdmin=true");
        var players = Enumerable.Range(0, posters).Select(_ => NewPlayer()).ToArray();

        var wall = Stopwatch.StartNew();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var redisBefore = RedisCpu(redis);
        var deadline = TimeSpan.FromSeconds(seconds);
        using var stop = new CancellationTokenSource();
        var latencies = new List<double>[readers];
        var readerTasks = Enumerable.Range(0, readers).Select(r => Task.Run(async () =>
        {
            var mine = latencies[r] = new List<double>();
            var board = games[0].LeaderboardId;
            while (!stop.IsCancellationRequested)
            {
                var one = Stopwatch.StartNew();
                using var answer = await http.GetAsync($"/v1/boards/{board}/top?count=10");
                answer.EnsureSuccessStatusCode();
                await answer.Content.ReadAsByteArrayAsync();
                mine.Add(one.Elapsed.TotalMilliseconds);
            }
        })).ToArray();

        long posted = 0;
        var posting = TimeSpan.Zero;
        while (wall.Elapsed < deadline)
        {
            await Task.WhenAll(players.Select(p => Send(http, HttpMethod.Put, "/v1/player", p, new { name = "load" })));
            var wave = Stopwatch.StartNew();
            await Task.WhenAll(players.Select((player, index) => Task.Run(async () =>
            {
                for (int g = index; g < games.Length; g += players.Length)
                {
                    var answer = await Send(http, HttpMethod.Post, $"/v1/boards/{games[g].LeaderboardId}/scores", player, new { score = games[g].Score, record = Convert.ToBase64String(games[g].ToBytes()) });
                    if (!answer.IsSuccessStatusCode)
                    {
                        throw new InvalidOperationException($"a played record was refused: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
                    }

                    Interlocked.Increment(ref posted);
                }
            })));
            posting += wave.Elapsed;
            // Every record is new again for the next wave, so each of its posts is replayed.
            await admin.GetServer(redis.Endpoint).FlushDatabaseAsync();
        }

        stop.Cancel();
        await Task.WhenAll(readerTasks);
        double elapsed = wall.Elapsed.TotalSeconds;
        double serviceCores = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds / elapsed;
        double redisCores = (RedisCpu(redis) - redisBefore) / elapsed;
        await app.StopAsync();
        await app.DisposeAsync();

        var reads = latencies.SelectMany(l => l).Order().ToArray();
        double frames = games.Average(g => g.Frames);
        return
        [
            string.Create(CultureInfo.InvariantCulture, $"scenario={Name} posts_per_s={posted / posting.TotalSeconds:0.#} posts={posted} posters={posters} record_frames_mean={frames:0} records={games.Length}"),
            string.Create(CultureInfo.InvariantCulture, $"scenario={Name}_read reads={reads.Length} readers={readers} p50_ms={Percentile(reads, 0.50):0.###} p99_ms={Percentile(reads, 0.99):0.###}"),
            string.Create(CultureInfo.InvariantCulture, $"scenario={Name}_cores seconds={elapsed:0.#} service_and_clients={serviceCores:0.##} redis={redisCores:0.##} machine={Environment.ProcessorCount}"),
        ];
    }

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private static (string Id, string Secret) NewPlayer() =>
        (Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    private static async Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, (string Id, string Secret) player, object body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", $"{player.Id}.{player.Secret}");
        return await http.SendAsync(request);
    }

    // Seconds of CPU the server used so far: user and system time from /proc, in clock ticks of 1/100 s.
    private static double RedisCpu(RedisServer redis)
    {
        var fields = File.ReadAllText($"/proc/{redis.ProcessId}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
