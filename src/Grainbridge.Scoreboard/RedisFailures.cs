using StackExchange.Redis;

namespace Grainbridge.Scoreboard;

/// <summary>
/// Redis down, loading its data or too slow is the service's outage, not the caller's fault: the
/// request is answered 503 with the reason and a Retry-After, so a client keeps its post and tries
/// again. Each such answer is logged; any other failure goes on to the framework's 500.
/// </summary>
internal static class RedisFailures
{
    public static async Task AnswerUnavailable(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (Exception e) when (IsOutage(e) && !http.Response.HasStarted)
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Grainbridge.Scoreboard").LogWarning("Redis is unavailable: {Problem}", e.Message);
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.Headers.RetryAfter = "5";
            await http.Response.WriteAsJsonAsync(new Refusal("the score store (Redis) cannot be reached; nothing was changed, try again later"), ScoreboardJson.Default.Refusal);
        }
    }

    private static bool IsOutage(Exception e) => e switch
    {
        RedisConnectionException or RedisTimeoutException => true,
        RedisServerException server => server.Message.StartsWith("LOADING", StringComparison.Ordinal)
            || server.Message.StartsWith("MASTERDOWN", StringComparison.Ordinal)
            || server.Message.StartsWith("CLUSTERDOWN", StringComparison.Ordinal)
            || server.Message.StartsWith("TRYAGAIN", StringComparison.Ordinal),
        _ => false,
    };
}
