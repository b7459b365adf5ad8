using System.Threading.RateLimiting;

namespace Hingeblade.Leaderboard;

/// <summary>
/// Limits per caller: submissions by address and by player token (a token bucket each, so a short burst passes and
/// a flood does not), reads by address. A caller over a limit gets 429 with a Retry-After.
/// </summary>
public static class RateLimits
{
    public static PartitionedRateLimiter<HttpContext> Create(LeaderboardOptions options)
    {
        var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            return IsSubmission(context)
                ? RateLimitPartition.GetTokenBucketLimiter("submit " + address, _ => Bucket(options.SubmitsPerAddressPerMinute))
                : RateLimitPartition.GetTokenBucketLimiter("read " + address, _ => Bucket(options.ReadsPerAddressPerMinute));
        });
        var byToken = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            string? token = IsSubmission(context) ? Tokens.FromHeader(context.Request.Headers.Authorization) : null;
            // The bucket is named by the token's hash, so the limiter's table never holds a secret.
            return Tokens.IsWellFormed(token)
                ? RateLimitPartition.GetTokenBucketLimiter(Tokens.Hash(token!), _ => Bucket(options.SubmitsPerTokenPerMinute))
                : RateLimitPartition.GetNoLimiter("");
        });
        return PartitionedRateLimiter.CreateChained(byAddress, byToken);
    }

    private static bool IsSubmission(HttpContext context) =>
        HttpMethods.IsPost(context.Request.Method) && context.Request.Path.StartsWithSegments("/api/runs");

    private static TokenBucketRateLimiterOptions Bucket(int perMinute) => new()
    {
        TokenLimit = perMinute,
        TokensPerPeriod = perMinute,
        ReplenishmentPeriod = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
