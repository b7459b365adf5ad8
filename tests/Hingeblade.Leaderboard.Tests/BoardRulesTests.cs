/*
 * Submits scripted runs to a running leaderboard service and checks ranking, name ownership,
 * restarts and sharing between instances. The theories take their database from Kinds and Kind,
 * while one test needs PostgreSQL because two services share a database there. A test creates the
 * database first and starts services on its options; the using order stops the services before the
 * database is dropped. SubmitAndWait returns the verdict of a finished job, whereas Submit returns
 * the plain HTTP response as soon as the run is queued or refused.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Hingeblade.Leaderboard.Tests;

/// <summary>
/// What enters a board and how it is read, through the service's HTTP interface, on SQLite and on PostgreSQL
/// alike. The verdicts come from <see cref="ScriptedVerifier"/>, so each case says what the simulation found.
/// </summary>
public class BoardRulesTests
{
    /// <summary>SQLite always; PostgreSQL where a server is given, and on CI, where its absence fails.</summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        // On CI the PostgreSQL cases are listed even without a server, so that they fail visibly
        // and do not silently drop out.
        if (Databases.PostgresServer is not null || Databases.OnCi) kinds.Add("postgresql");
        return kinds;
    }

    private static DatabaseKind Kind(string name) => name == "sqlite" ? new SqliteKind() : new PostgresKind();

    /// <summary>
    /// Guards Kinds itself: if it stopped listing PostgreSQL, the theories would still pass on
    /// SQLite alone.
    /// </summary>
    [PostgresFact]
    public void The_board_tests_run_on_PostgreSQL_too() => Assert.Contains("postgresql", ((IEnumerable<object[]>)Kinds()).Select(k => (string)k[0]));

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Only_a_verified_counted_run_enters_and_each_player_keeps_the_best_time(string kind)
    {
        using var db = Kind(kind);
        await using var service = await TestService.Start(db.NewServiceOptions() with { VerifierFactory = ScriptedRuns.Verifier, Workers = 2 });
        string ann = Tokens.Create(), ben = Tokens.Create(), cat = Tokens.Create(), dan = Tokens.Create();

        // Submissions are awaited one after another, so the rank in each answer depends on the
        // runs before it and not on which worker is quicker.
        var first = await service.SubmitAndWait(ScriptedRuns.Make(100.5), "Ann", ann);
        await service.SubmitAndWait(ScriptedRuns.Make(90.25), "Ben", ben);
        // At 50 and 40 seconds, the practice run and the differing run would lead the board if
        // they were let in.
        var practice = await service.SubmitAndWait(ScriptedRuns.Make(50, counted: false), "Cat", cat);
        var differs = await service.SubmitAndWait(ScriptedRuns.Make(40, verified: false), "Dan", dan);
        var slower = await service.SubmitAndWait(ScriptedRuns.Make(120), "Ann", ann);
        // Dan's 30 seconds beat everyone, but belong to another board and must not show on sim-a.
        await service.SubmitAndWait(ScriptedRuns.Make(30, board: "sim-b"), "Dan", dan);

        Assert.Equal(("Verified", 1, 1), (first.Verdict, first.Rank!.Value, first.Of!.Value));
        Assert.Equal(("Practice", (long?)null), (practice.Verdict, practice.Run));
        Assert.Equal(("Differs", (long?)null), (differs.Verdict, differs.Run));
        // Ann's best is still 100.5 against Ben's 90.25, so her 120 leaves her second of two.
        Assert.Equal((2, 2), (slower.Rank!.Value, slower.Of!.Value)); // a slower run is kept, but the best stands

        var faster = await service.SubmitAndWait(ScriptedRuns.Make(80), "Ann", ann);
        // 80 beats Ben's 90.25, and the total stays at 2 because a board counts players, not runs.
        Assert.Equal((1, 2), (faster.Rank!.Value, faster.Of!.Value));

        // Asked for in lower case while the board shows "Ben": the lookup ignores case.
        var board = await service.Board("sim-a", player: "ben");
        Assert.Equal(new[] { ("Ann", 80.0, 1), ("Ben", 90.25, 2) }, board.Top.Select(e => (e.Name, e.Seconds, e.Rank)));
        Assert.Equal(2, board.Total);
        Assert.Equal(new[] { 40.0, 80.0 }, board.Top[0].Splits);
        Assert.True(board.Top.All(e => e.Verified && e.Date > DateTimeOffset.UtcNow.AddMinutes(-5)));
        Assert.Equal((2, "Ben"), (board.Player!.Rank, board.Player.Name));
        Assert.Equal(new[] { "Dan" }, (await service.Board("sim-b")).Top.Select(e => e.Name));

        // Ben races the run just above his; Ann, who holds the record, races the record.
        var ghostForBen = await service.Http.GetFromJsonAsync<JsonElement>("/api/boards/sim-a/ghost?player=Ben");
        Assert.Equal("Ann", ghostForBen.GetProperty("name").GetString());
        long annRun = ghostForBen.GetProperty("run").GetInt64();
        // The ghost must come from Ann's 80-second run, the one that stands on the board, and not
        // from her two slower ones.
        Assert.Equal(faster.Run, annRun);
        Assert.Equal(ScriptedRuns.Make(80), await service.Http.GetStringAsync($"/api/runs/{annRun}/replay"));
        Assert.Equal(annRun, (await service.Http.GetFromJsonAsync<JsonElement>("/api/boards/sim-a/ghost?player=ANN")).GetProperty("run").GetInt64());

        var health = await service.Http.GetFromJsonAsync<JsonElement>("/health");
        // Five runs were verified: Ann's three, Ben's one and Dan's on sim-b. Beaten runs stay
        // counted; the practice and differing runs do not.
        Assert.Equal((5, 0), (health.GetProperty("verifiedRuns").GetInt32(), health.GetProperty("queued").GetInt32()));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_name_belongs_to_the_token_that_took_it(string kind)
    {
        using var db = Kind(kind);
        await using var service = await TestService.Start(db.NewServiceOptions() with { VerifierFactory = ScriptedRuns.Verifier, Workers = 1 });
        string owner = Tokens.Create(), thief = Tokens.Create();
        string run = ScriptedRuns.Make(60);

        Assert.Equal(HttpStatusCode.Accepted, (await service.Submit(run, "Runner", owner)).StatusCode);
        // The same spelling, another case and full-width letters all count as one name, so none of
        // them gets around the owner's claim.
        foreach (var stolen in new[] { "Runner", "RUNNER", "Ｒｕｎｎｅｒ" })
        {
            using var refused = await service.Submit(run, stolen, thief);
            Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
        }
        // The owner moves to another name, and the old one is free again.
        Assert.Equal(HttpStatusCode.Accepted, (await service.Submit(run, "Sprinter", owner)).StatusCode);
        // The same run text is accepted here, which shows that the refusals above were about the
        // name and not about a repeated run.
        Assert.Equal(HttpStatusCode.Accepted, (await service.Submit(run, "runner", thief)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await service.Submit(run, "Sprinter", thief)).StatusCode);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Runs_queued_or_being_verified_when_the_service_stops_are_verified_after_it_starts_again(string kind)
    {
        using var db = Kind(kind);
        // A short lease, so the PostgreSQL instance takes up the jobs the stopped one held without a long wait.
        var options = db.NewServiceOptions() with { Workers = 2, VerifyTimeout = TimeSpan.FromSeconds(1) };
        string token = Tokens.Create();
        var jobs = new List<long>();
        // Both services get the same options apart from the verifier, and so the same database.
        // Leaving this block stops the first one while its verifiers are still stuck.
        await using (var stopping = await TestService.Start(options with { VerifierFactory = () => new StuckVerifier() }))
        {
            for (int i = 0; i < 5; i++)
            {
                using var response = await stopping.Submit(ScriptedRuns.Make(100 + i), "Keeper", token);
                // Job numbers are kept because the second service is asked about jobs that the
                // first one accepted.
                jobs.Add((await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("job").GetInt64());
            }
            // Both workers hold a run when the service goes down; three more wait in the queue.
            for (int i = 0; i < 2; i++) Assert.True(await StuckVerifier.Started.WaitAsync(TimeSpan.FromSeconds(30)));
        }
        await using var restarted = await TestService.Start(options with { VerifierFactory = ScriptedRuns.Verifier });
        foreach (var job in jobs) Assert.Equal("Verified", (await restarted.WaitForJob(job, token)).Verdict);
        // One player sent runs of 100 to 104 seconds, so a single entry remains, with the best
        // time.
        Assert.Equal(100.0, (await restarted.Board("sim-a")).Top.Single().Seconds);
    }

    [PostgresFact]
    public async Task Two_instances_on_one_PostgreSQL_database_share_the_queue_and_verify_each_run_once()
    {
        using var db = new PostgresKind();
        // All thirty submissions come from one address within moments, so the limit per address is
        // raised out of the way.
        var options = db.NewServiceOptions() with { VerifierFactory = ScriptedRuns.Verifier, Workers = 3, SubmitsPerAddressPerMinute = 1000 };
        await using var a = await TestService.Start(options);
        await using var b = await TestService.Start(options);
        var tokens = Enumerable.Range(0, 30).Select(_ => Tokens.Create()).ToArray();
        // Even indexes go to one instance and odd ones to the other, fifteen each, with a separate
        // player for every run.
        var submitted = await Task.WhenAll(tokens.Select((t, i) => (i % 2 == 0 ? a : b).SubmitAndWait(ScriptedRuns.Make(200 - i), $"p{i:00}", t)));

        Assert.All(submitted, s => Assert.Equal("Verified", s.Verdict));
        await using var connection = await a.Store.Database.OpenAsync(CancellationToken.None);
        await using var count = Data.Sql.Command(connection, "SELECT COUNT(*), MAX(attempts), COUNT(DISTINCT claimed_by) FROM jobs");
        await using var r = await count.ExecuteReaderAsync();
        await r.ReadAsync();
        Assert.Equal(30L, Data.Sql.Long(r.GetValue(0)));
        Assert.Equal(1L, Data.Sql.Long(r.GetValue(1)));           // no run was taken by two workers
        // One instance has three workers, so a fourth name among the claims can only come from the
        // other instance.
        Assert.True(Data.Sql.Long(r.GetValue(2)) > 3);             // workers of both instances took part
        Assert.Equal(30, (await a.Board("sim-a", top: 100)).Total);
    }
}
