/*
 * Map registers GET routes that turn store queries into JSON, text or gzip answers. Board, ghost
 * and replay requests go through ReadCache.Serve, which runs the route's lambda only when it holds
 * no fresh answer for that path and query string; Ok and NotFound build the status and body pair
 * it expects. Board names and players are checked before that, so a refused request reaches
 * neither cache nor store. Job states and health figures skip the cache and are read from the
 * store each time.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hingeblade.Leaderboard.Data;

namespace Hingeblade.Leaderboard.Api;

/// <summary>The read side: boards, a player's place, a run's replay, the ghost to race, a job's state, health.</summary>
public static class Reads
{
    public const int MaxTop = 100;
    public const int MaxBoardChars = 100;

    /// <summary>
    /// Sent to clients as max-age=5. How long the server keeps an answer is ReadCache's own
    /// setting, so a client can see a board older than five seconds.
    /// </summary>
    private static readonly TimeSpan BoardMaxAge = TimeSpan.FromSeconds(5);

    public static void Map(WebApplication app)
    {
        app.MapGet("/api/boards", (HttpContext context, LeaderboardStore store, ReadCache cache) =>
            cache.Serve(context, "application/json", BoardMaxAge, async cancel =>
                Ok(JsonSerializer.SerializeToUtf8Bytes((await store.BoardsAsync(cancel)).ToArray(), LeaderboardJson.Default.BoardSummaryArray))));

        // GET /api/boards/{board}?top=10&player=NAME: the top of a board and, when named, the player's best and rank.
        app.MapGet("/api/boards/{board}", (string board, HttpContext context, LeaderboardStore store, ReadCache cache) =>
        {
            if (!WellFormedBoard(board)) return Submission.Refuse(StatusCodes.Status400BadRequest, "not a board name").ExecuteAsync(context);
            int top = 10;
            // Without top the 10 stands. NumberStyles.None takes digits only, so "+5", " 5", an
            // empty value and a number too big for an int are refused, as are 0 and 101. A
            // repeated top is joined with a comma and fails too.
            if (context.Request.Query["top"] is { Count: > 0 } t &&
                (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out top) || top < 1 || top > MaxTop))
                return Submission.Refuse(StatusCodes.Status400BadRequest, $"top takes a number from 1 to {MaxTop}").ExecuteAsync(context);
            if (!TryPlayerKey(context, out string? player, out var problem)) return problem!.ExecuteAsync(context);
            // The cache key is the path and query, so whatever the lambda's answer depends on must
            // come from the URL.
            return cache.Serve(context, "application/json", BoardMaxAge, async cancel =>
                Ok(JsonSerializer.SerializeToUtf8Bytes(await store.BoardAsync(board, top, player, cancel), LeaderboardJson.Default.BoardPage)));
        });

        // GET /api/boards/{board}/ghost?player=NAME: the run to race, the one just above the player or the record.
        app.MapGet("/api/boards/{board}/ghost", (string board, HttpContext context, LeaderboardStore store, ReadCache cache) =>
        {
            if (!WellFormedBoard(board)) return Submission.Refuse(StatusCodes.Status400BadRequest, "not a board name").ExecuteAsync(context);
            if (!TryPlayerKey(context, out string? player, out var problem)) return problem!.ExecuteAsync(context);
            return cache.Serve(context, "application/json", BoardMaxAge, async cancel =>
                await store.GhostAsync(board, player, cancel) is { } entry
                    ? Ok(JsonSerializer.SerializeToUtf8Bytes(entry, LeaderboardJson.Default.BoardEntry))
                    : NotFound("the board has no runs yet"));
        });

        // A run on a board never changes: its replay is cached for good.
        app.MapGet("/api/runs/{run:long}/replay", (long run, HttpContext context, LeaderboardStore store, ReadCache cache) =>
            cache.Serve(context, "text/plain; charset=utf-8", TimeSpan.MaxValue, async cancel =>
                await store.ReplayAsync(run, cancel) is { } text ? Ok(Encoding.UTF8.GetBytes(text)) : NotFound("no such run")));

        // The body and blade of every frame of the run, as the game's ghost file, gzipped.
        app.MapGet("/api/runs/{run:long}/ghost", (long run, HttpContext context, LeaderboardStore store, ReadCache cache) =>
            cache.Serve(context, "application/gzip", TimeSpan.MaxValue, async cancel =>
                await store.GhostOfRunAsync(run, cancel) is { } ghost ? Ok(ghost) : NotFound("no ghost for that run")));

        // Only the token that submitted a job may ask after it.
        app.MapGet("/api/jobs/{job:long}", async (long job, HttpContext context, LeaderboardStore store) =>
        {
            string? token = Tokens.FromHeader(context.Request.Headers.Authorization);
            if (!Tokens.IsWellFormed(token)) return Submission.Refuse(StatusCodes.Status401Unauthorized, "a player token is needed");
            // The answer depends on the Authorization header, which is not part of ReadCache's
            // key, so it must not be shared or stored.
            context.Response.Headers.CacheControl = "no-store";
            return await store.JobAsync(job, Tokens.Hash(token!), context.RequestAborted) is { } status
                ? Results.Json(status, LeaderboardJson.Default.JobStatus)
                : Submission.Refuse(StatusCodes.Status404NotFound, "no such job for this token");
        });

        app.MapGet("/health", async (HttpContext context, LeaderboardStore store) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(await store.HealthAsync(context.RequestAborted), LeaderboardJson.Default.HealthFigures);
        });
    }

    /// <summary>
    /// An empty name fails, 100 characters pass and 101 fail; a space, a slash or a non-ASCII
    /// letter is refused.
    /// </summary>
    private static bool WellFormedBoard(string board) =>
        board.Length is > 0 and <= MaxBoardChars && board.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+');

    /// <summary>
    /// True with a null key means no player was asked for; problem is set exactly when the result
    /// is false, which callers rely on for problem!.
    /// </summary>
    private static bool TryPlayerKey(HttpContext context, out string? key, out IResult? problem)
    {
        key = null;
        problem = null;
        if (context.Request.Query["player"] is not { Count: > 0 } raw) return true;
        if (!PlayerNames.TryNormalise(raw, out string name, out string reason))
        {
            problem = Submission.Refuse(StatusCodes.Status400BadRequest, reason);
            return false;
        }
        // Submission binds players under the same key of the normalised name, so both sides must
        // keep deriving it this way.
        key = PlayerNames.Key(name);
        return true;
    }

    private static (int, byte[]) Ok(byte[] body) => (StatusCodes.Status200OK, body);

    /// <summary>
    /// ReadCache stores only 200 answers, so a 404 is asked afresh and ends as soon as the store
    /// has the run.
    /// </summary>
    private static (int, byte[]) NotFound(string error) =>
        (StatusCodes.Status404NotFound, JsonSerializer.SerializeToUtf8Bytes(new Problem(error), LeaderboardJson.Default.Problem));
}
