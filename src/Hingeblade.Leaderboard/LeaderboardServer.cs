/*
 * Turns one set of options into a configured but unstarted web application, which the caller
 * starts. The database is chosen and migrated first, then shared as a singleton with the store,
 * the endpoints and the verification workers. Starting the application also starts those workers,
 * because their queue is registered as a hosted service. Requests pass through forwarded headers,
 * rate limits and time-outs before they reach an endpoint.
 */
using Hingeblade.Leaderboard.Api;
using Hingeblade.Leaderboard.Data;
using Hingeblade.Leaderboard.Verification;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.HttpOverrides;

namespace Hingeblade.Leaderboard;

/// <summary>Builds the service: its database (migrated), its workers, its limits and its endpoints.</summary>
public static class LeaderboardServer
{
    public const string DatabaseFileName = "leaderboard.db";

    public static WebApplication Build(LeaderboardOptions options, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? Array.Empty<string>());
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Submission.MaxReplayBytes;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
        });
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // A null or empty connection string selects the SQLite file in the data folder.
        var database = options.Database is { Length: > 0 } connection
            ? LeaderboardDatabase.OpenPostgres(connection)
            : LeaderboardDatabase.OpenSqlite(Path.Combine(options.DataDir, DatabaseFileName));
        // Migration runs before anything can serve or claim a job, and an exception here stops the
        // start.
        Schema.Migrate(database);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton<LeaderboardStore>();
        builder.Services.AddSingleton(sp => new ReadCache(options.ReadCacheFor, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<VerificationQueue>();
        // Hosts the singleton registered above: a second instance would have its own semaphore, so
        // Wake would not reach the running workers.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<VerificationQueue>());
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default));
        builder.Services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = options.RequestTimeout,
            TimeoutStatusCode = StatusCodes.Status504GatewayTimeout,
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = RateLimits.Create(options);
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                // Matches the one-minute replenishment period of the buckets in RateLimits.
                context.HttpContext.Response.Headers.RetryAfter = "60";
                return ValueTask.CompletedTask;
            };
        });
        // Behind a proxy on the same machine, the caller's address is the one the proxy saw.
        builder.Services.Configure<ForwardedHeadersOptions>(o => o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto);

        var app = builder.Build();
        // Must come before the rate limiter, which partitions by RemoteIpAddress; otherwise
        // callers behind one proxy would share one bucket.
        app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        app.MapPost("/api/runs", Submission.Handle);
        Reads.Map(app);
        return app;
    }
}
