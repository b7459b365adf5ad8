/*
 * Hosts the leaderboard for tests and supplies verifiers whose answers a test controls.
 * TestService.Start builds and starts the app, then wraps it with a client; Submit posts a replay,
 * and SubmitAndWait follows the returned job number until its state is "done". ScriptedRuns.Make
 * writes the wanted verdict into a comment line of the replay, and ScriptedVerifier reads it back
 * on the service's side. StuckVerifier instead holds a run open until it is cancelled.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Hingeblade.Leaderboard.Data;
using Hingeblade.Leaderboard.Verification;
using Microsoft.AspNetCore.Builder;

namespace Hingeblade.Leaderboard.Tests;

/// <summary>The service in this process, on 127.0.0.1 at a free port, with an HTTP client pointed at it.</summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TestService(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public Uri Address { get; }
    public HttpClient Http { get; }
    public LeaderboardStore Store => (LeaderboardStore)_app.Services.GetService(typeof(LeaderboardStore))!;

    public static async Task<TestService> Start(LeaderboardOptions options)
    {
        // Replaces whatever Urls the caller gave; port 0 has the system pick a free one, so
        // services running side by side do not collide.
        var app = LeaderboardServer.Build(options with { Urls = "http://127.0.0.1:0" });
        await app.StartAsync();
        // Read only after StartAsync, since the port actually bound is not known before then.
        return new TestService(app, new Uri(app.Urls.First()));
    }

    /// <summary>
    /// Returns the response whatever its status, and the caller disposes it. The name is escaped so
    /// that spaces, quotes or markup arrive as one query value.
    /// </summary>
    public async Task<HttpResponseMessage> Submit(string replay, string name, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs?name=" + Uri.EscapeDataString(name))
        {
            Content = new StringContent(replay, Encoding.UTF8, "text/plain"),
        };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }

    /// <summary>Submits a run and waits for its verdict; fails when the submission is not taken.</summary>
    public async Task<JobStatus> SubmitAndWait(string replay, string name, string token)
    {
        using var response = await Submit(replay, name, token);
        // The message is built even when the assertion passes, so the body is read here and again
        // below; that works because SendAsync has already buffered it.
        Assert.True(response.StatusCode == HttpStatusCode.Accepted, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        var accepted = await response.Content.ReadFromJsonAsync<JsonElement>();
        return await WaitForJob(accepted.GetProperty("job").GetInt64(), token);
    }

    /// <summary>
    /// Polls about every 100 ms against the real clock. The state is checked before the deadline,
    /// so a job found done on a late poll is still returned.
    /// </summary>
    public async Task<JobStatus> WaitForJob(long job, string token, int seconds = 120)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/jobs/{job}");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await Http.SendAsync(request);
            // An error status ends the wait at once and is not retried.
            response.EnsureSuccessStatusCode();
            var status = (await response.Content.ReadFromJsonAsync(LeaderboardJson.Default.JobStatus))!;
            if (status.State == "done") return status;
            if (DateTime.UtcNow > until) throw new TimeoutException($"job {job} still {status.State} after {seconds} s");
            await Task.Delay(100);
        }
    }

    public async Task<BoardPage> Board(string board, string? player = null, int top = 10)
    {
        // Only the player is escaped; the board goes into the path as given.
        string query = $"/api/boards/{board}?top={top.ToString(CultureInfo.InvariantCulture)}" + (player is null ? "" : "&player=" + Uri.EscapeDataString(player));
        return (await Http.GetFromJsonAsync(query, LeaderboardJson.Default.BoardPage))!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>
/// Replays for the service's own rules: a small well-formed file whose comment line tells <see cref="ScriptedVerifier"/>
/// what to answer, so a test decides the verdict without playing a run.
/// </summary>
public static class ScriptedRuns
{
    /// <summary>
    /// Make(42) writes "# scripted seconds=42 board=sim-a verified=1 counted=1". The board must
    /// hold no space or "=", which ScriptedVerifier splits on, and extraLines must end in a newline
    /// or it runs into "1 hold A".
    /// </summary>
    public static string Make(double seconds, string board = "sim-a", bool verified = true, bool counted = true, string extraLines = "") =>
        string.Create(CultureInfo.InvariantCulture, $"""
            hingeblade-replay 1
            seed 7
            # scripted seconds={seconds:R} board={board} verified={(verified ? 1 : 0)} counted={(counted ? 1 : 0)}
            {extraLines}1 hold A
            60 check 0000abcd state=Game
            60 end

            """);

    public static Func<IRunVerifier> Verifier => () => new ScriptedVerifier();
}

public sealed class ScriptedVerifier : IRunVerifier
{
    public Task<RunCheck> VerifyAsync(string replayText, CancellationToken cancel)
    {
        // Throws when no line has this prefix, so this verifier suits only replays in the form
        // Make writes.
        var line = replayText.Split('\n').First(l => l.StartsWith("# scripted ", StringComparison.Ordinal));
        var fields = line["# scripted ".Length..].Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
        double seconds = double.Parse(fields["seconds"], CultureInfo.InvariantCulture);
        bool verified = fields["verified"] == "1", counted = fields["counted"] == "1";
        // An unverified run is "Differs" whatever counted says; a verified one is "Verified" or
        // "Practice". Two splits are made up from the time: 42 gives 21 and 42.
        return Task.FromResult(new RunCheck(verified, counted, verified ? (counted ? "Verified" : "Practice") : "Differs",
            verified ? "verified" : "differs at 1 s", seconds, new[] { seconds / 2, seconds }, fields["board"], "0.1.0", null, 1));
    }

    public void Dispose() { }
}

/// <summary>Never answers until the service stops: a run caught mid-verification.</summary>
public sealed class StuckVerifier : IRunVerifier
{
    /// <summary>
    /// Shared by every instance in the process. Each verification adds one permit, so a test should
    /// take one for each run it starts, or a leftover lets a later wait pass too early.
    /// </summary>
    public static readonly SemaphoreSlim Started = new(0, int.MaxValue);

    public async Task<RunCheck> VerifyAsync(string replayText, CancellationToken cancel)
    {
        Started.Release();
        // Ends only by throwing once cancel fires, so the throw below merely closes a method that
        // has no RunCheck to return.
        await Task.Delay(Timeout.Infinite, cancel);
        throw new OperationCanceledException();
    }

    public void Dispose() { }
}
