using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using StackExchange.Redis;

namespace Grainbridge.Scoreboard;

/// <summary>
/// Builds one copy of the scoreboard service: Kestrel, the versioned endpoints of
/// <see cref="ScoreboardEndpoints"/>, a request body limit that fits the largest record, the framework's
/// rate limiter per address and per player, and Redis unreachable answered 503 with the reason. The
/// limiter's windows are the one thing held in the process: each copy limits what reaches it, which
/// no answer depends on beyond a 429.
/// </summary>
public static class ScoreboardApp
{
    public static WebApplication Build(ScoreboardOptions options, string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // A line per request is the balancer's to write; the service logs its warnings and outages.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = RecordJudge.MaxBodyBytes);
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ScoreboardJson.Default));
        builder.Services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(RedisConfiguration(options)));
        builder.Services.AddSingleton<ScoreboardStore>();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http => Window("address " + Address(http), options.AddressRequestsPerWindow, options.RateWindow)),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    PlayerToken.PlayerOf(http.Request.Headers.Authorization) is string player
                        ? Window("player " + player, options.PlayerRequestsPerWindow, options.RateWindow)
                        : RateLimitPartition.GetNoLimiter("no player")));
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (rejected, cancel) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                {
                    rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                await rejected.HttpContext.Response.WriteAsJsonAsync(new Refusal("too many requests: try again later"), ScoreboardJson.Default.Refusal, cancellationToken: cancel);
            };
        });

        var app = builder.Build();
        app.Use(RedisFailures.AnswerUnavailable);
        app.UseRouting();
        app.UseRateLimiter();
        ScoreboardEndpoints.Map(app);
        return app;
    }

    /// <summary>The addresses a started app listens on (with the ports Kestrel chose for port 0).</summary>
    public static IReadOnlyList<Uri> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Select(a => new Uri(a)).ToList();

    internal static ConfigurationOptions RedisConfiguration(ScoreboardOptions options)
    {
        var configuration = ConfigurationOptions.Parse(options.Redis);
        if (!string.IsNullOrEmpty(options.RedisPassword))
        {
            configuration.Password = options.RedisPassword;
        }

        // Start and keep running while Redis is away: requests are answered 503 until it is back.
        configuration.AbortOnConnectFail = false;
        configuration.ConnectTimeout = (int)options.RedisTimeout.TotalMilliseconds;
        configuration.SyncTimeout = (int)options.RedisTimeout.TotalMilliseconds;
        configuration.AsyncTimeout = (int)options.RedisTimeout.TotalMilliseconds;
        configuration.ReconnectRetryPolicy = new LinearRetry(500);
        return configuration;
    }

    private static string Address(HttpContext http) => (http.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });
}
