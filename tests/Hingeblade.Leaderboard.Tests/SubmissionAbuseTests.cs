/*
 * Posts submissions to a leaderboard service running in this process and checks the status and
 * reason each gets, then checks how board reads are cached. Each test opens its own SqliteKind
 * database and its own service, so counts, rate limits and cached boards start fresh.
 * ScriptedRuns.Verifier stands in for playing the run, which leaves the HTTP rules as the thing
 * under test. The refusal cases come from one table, whose case name also picks the body to send.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Hingeblade.Leaderboard.Tests;

/// <summary>Submissions refused before any run is played: malformed, oversized, unauthorised, or too many.</summary>
public class SubmissionAbuseTests
{
    private static readonly string FullRun = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "replays", "full-run.replay"));

    /// <summary>
    /// The first column is also the key that Body switches on, so a case must be renamed in both
    /// places: an unmatched name falls through to the whole FullRun. The token and name cases rely
    /// on that fallback, as their replay must not be what gets them refused.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode, string> Refused() => new()
    {
        // case, name, token ("good" for a real one), status, a word the reason holds
        { "no token", "Runner", null, HttpStatusCode.Unauthorized, "token" },
        { "a token of the wrong form", "Runner", "not-a-token", HttpStatusCode.Unauthorized, "token" },
        { "a name with SQL", "x'); DROP TABLE players;--", "good", HttpStatusCode.BadRequest, "letters" },
        { "a name with markup", "<script>alert(1)</script>", "good", HttpStatusCode.BadRequest, "letters" },
        { "a name too short", "ab", "good", HttpStatusCode.BadRequest, "3 to 20" },
        { "a replay cut short", "Runner", "good", HttpStatusCode.BadRequest, "cut short" },
        { "not a replay", "Runner", "good", HttpStatusCode.BadRequest, "line 1" },
        { "a replay with network settings", "Runner", "good", HttpStatusCode.UnprocessableEntity, "LiveSplitHost" },
        { "a replay with no state checks", "Runner", "good", HttpStatusCode.UnprocessableEntity, "state checks" },
    };

    /// <summary>
    /// The cut-short case takes the first half, then drops everything from its last newline on, so
    /// it ends on a whole line and only the rest is missing. With "a\nb\nc\nd\n" the half is
    /// "a\nb\n" and the result "a\nb".
    /// </summary>
    private static string Body(string which) => which switch
    {
        "a replay cut short" => FullRun[..(FullRun.Length / 2)][..FullRun[..(FullRun.Length / 2)].LastIndexOf('\n')],
        "not a replay" => "{\"time\": 1}",
        "a replay with network settings" => FullRun.Replace("seed ", "settings\nsetting LiveSplitHost string 203.0.113.9\nseed ", StringComparison.Ordinal),
        "a replay with no state checks" => "hingeblade-replay 1\nseed 1\n1 hold A\n2 end\n",
        _ => FullRun,
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_forged_or_malformed_submission_is_refused_with_the_reason(string which, string name, string? token, HttpStatusCode status, string reason)
    {
        // Declared before the service, so it is disposed after it: the service has stopped by the
        // time its database goes.
        using var db = new SqliteKind();
        await using var service = await TestService.Start(db.NewServiceOptions() with { VerifierFactory = ScriptedRuns.Verifier, Workers = 1 });
        // "good" becomes a newly made token here; other values go out as they are, and null sends
        // no Authorization header.
        using var response = await service.Submit(Body(which), name, token == "good" ? Tokens.Create() : token);
        Assert.Equal(status, response.StatusCode);
        Assert.Contains(reason, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        // Nothing refused is kept: no player bound, no job queued.
        var health = JsonDocument.Parse(await service.Http.GetStringAsync("/health")).RootElement;
        Assert.Equal((0, 0), (health.GetProperty("players").GetInt32(), health.GetProperty("queued").GetInt32()));
    }

    [Theory]
    [InlineData(true)]   // says its length up front: refused before a byte of the body is read
    [InlineData(false)]  // streamed without a length: cut off at the limit
    public async Task A_body_over_the_size_limit_is_refused(bool withLength)
    {
        using var db = new SqliteKind();
        await using var service = await TestService.Start(db.NewServiceOptions() with { VerifierFactory = ScriptedRuns.Verifier, Workers = 1 });
        // Each padding line is 34 bytes, so 30,000 of them add 1,020,000. They start with # like
        // the scripted comment, which leaves size as the reason to refuse.
        var huge = Encoding.UTF8.GetBytes(ScriptedRuns.Make(10, extraLines: string.Concat(Enumerable.Repeat("# padding padding padding padding\n", 30_000))));
        // Guards the test itself: if the limit is raised past this body, the failure shows here
        // and not as a puzzling status below.
        Assert.True(huge.Length > Api.Submission.MaxReplayBytes);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs?name=Runner")
        {
            Content = withLength ? new ByteArrayContent(huge) : new StreamContent(new MemoryStream(huge)) { Headers = { ContentLength = null } },
        };
        // Chunked transfer carries no Content-Length, so the server can find the excess only while
        // reading.
        if (!withLength) request.Headers.TransferEncodingChunked = true;
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Tokens.Create());
        using var response = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task Bursts_over_the_limit_of_a_token_or_an_address_get_429()
    {
        // The two limits are set so that one token runs out at three submissions while the address
        // still has room for more.
        using var db = new SqliteKind();
        await using var service = await TestService.Start(db.NewServiceOptions() with
        {
            VerifierFactory = ScriptedRuns.Verifier,
            Workers = 1,
            SubmitsPerTokenPerMinute = 3,
            SubmitsPerAddressPerMinute = 6,
        });
        string token = Tokens.Create();
        var byToken = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++) byToken.Add((await service.Submit(ScriptedRuns.Make(50 + i), "Flooder", token)).StatusCode);
        Assert.Equal(new[] { HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests }, byToken);

        // New tokens from the same address: the address's own limit stops them once its six are spent.
        var byAddress = new List<HttpStatusCode>();
        // Only the last answer is asserted, because that holds however refusals are counted. If
        // the address was charged for the three accepted runs, three more fit and the fourth is
        // refused; if it was charged for all five, refusals begin sooner.
        for (int i = 0; i < 4; i++) byAddress.Add((await service.Submit(ScriptedRuns.Make(60 + i), $"Other{i}", Tokens.Create())).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, byAddress[^1]);
        // An unused token and a new name leave the address limit as the cause of this 429, whose
        // Retry-After header is then checked.
        using var limited = await service.Submit(ScriptedRuns.Make(70), "Late", Tokens.Create());
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.True(limited.Headers.RetryAfter is not null);
        // Reads have limits of their own and still work.
        Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync("/api/boards/sim-a")).StatusCode);
    }

    [Fact]
    public async Task A_board_read_again_with_its_ETag_is_304_and_a_new_run_changes_it()
    {
        using var db = new SqliteKind();
        // This clock moves only through Advance, so a slow test machine cannot let the cached
        // board expire between requests.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var service = await TestService.Start(db.NewServiceOptions() with
        {
            VerifierFactory = ScriptedRuns.Verifier,
            Workers = 1,
            Clock = clock,
        });
        using var first = await service.Http.GetAsync("/api/boards/sim-a");
        // The tag of the board before the run is submitted; all three conditional reads below send
        // this same one.
        var tag = first.Headers.ETag!;
        using var again = new HttpRequestMessage(HttpMethod.Get, "/api/boards/sim-a") { Headers = { IfNoneMatch = { tag } } };
        Assert.Equal(HttpStatusCode.NotModified, (await service.Http.SendAsync(again)).StatusCode);

        // Waits for the verdict, so the 304 that follows comes from the cache and not from a run
        // still in the queue. The wait polls in real time and does not need the fake clock to
        // move.
        await service.SubmitAndWait(ScriptedRuns.Make(42), "Fresh", Tokens.Create());
        // Within the cache's moment the board is the one already sent; after it, the new run shows.
        using var cached = new HttpRequestMessage(HttpMethod.Get, "/api/boards/sim-a") { Headers = { IfNoneMatch = { tag } } };
        Assert.Equal(HttpStatusCode.NotModified, (await service.Http.SendAsync(cached)).StatusCode);
        clock.Advance(TimeSpan.FromSeconds(3));
        // A request message can be sent only once, hence a new one for each read.
        using var changed = new HttpRequestMessage(HttpMethod.Get, "/api/boards/sim-a") { Headers = { IfNoneMatch = { tag } } };
        using var response = await service.Http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.NotEqual(tag, response.Headers.ETag);
    }
}
