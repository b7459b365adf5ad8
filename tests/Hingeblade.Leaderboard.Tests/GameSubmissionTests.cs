/*
 * Sends finished runs from a game world to a leaderboard service and checks the state that the
 * player would see. World writes the settings, KeptRun puts a recording where the archive keeps
 * them, LeaderboardLink.Send takes both, and Settled polls until the background work ends.
 * Settings, runs, token and ghost share one temporary folder per test. One test follows a run
 * through to its rank and ghost; the other goes through cases where nothing enters the board.
 */
using Hingeblade.Core;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Online;

namespace Hingeblade.Leaderboard.Tests;

/// <summary>
/// The game's side: a finished run handed to <see cref="LeaderboardLink"/> reaches a real service on the loopback
/// in the background, and its verdict comes back as the completion screen shows it.
/// </summary>
public sealed class GameSubmissionTests : IDisposable
{
    private static readonly string FullRun = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "replays", "full-run.replay"));

    private readonly string _data = Databases.NewSqliteFolder();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Switched off or without a server, the setting is simply not written, so those cases run on
    /// the defaults a new player has.
    /// </summary>
    private GameWorld World(string? server, string name = "Climber", bool on = true)
    {
        var log = new Log();
        var settings = SettingsStore.Open(_data, log);
        if (on) settings.SetInt(LeaderboardSettings.ON_KEY, 1);
        if (server is not null) settings.SetString(LeaderboardSettings.SERVER_KEY, server);
        settings.SetString(LeaderboardSettings.NAME_KEY, name);
        return new GameWorld(new WorldOptions { Seed = 1, Settings = settings, Log = log });
    }

    /// <summary>
    /// Writes the recording and returns a record that points to it. The record's time comes from
    /// the caller and need not match the recording, so a test can pretend a run was slower or
    /// faster.
    /// </summary>
    private RunRecord KeptRun(float time, bool practice = false, string? scene = null)
    {
        string runs = Path.Combine(_data, RunArchive.FolderName);
        Directory.CreateDirectory(runs);
        // A scene line goes in just before the settings line, marking the run as begun in that
        // scene.
        string text = scene is null ? FullRun : FullRun.Replace("\nsettings\n", $"\nscene {scene}\nsettings\n", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(runs, "run-20261231-120000.replay"), text);
        return new RunRecord { Time = time, Practice = practice, Replay = "run-20261231-120000.replay" };
    }

    private static async Task<SubmissionStatus> Settled(GameWorld world)
    {
        // 1200 tries with 50 ms between them make about a minute; real verification replays the
        // whole run and takes time.
        for (int i = 0; i < 1200; i++)
        {
            var status = LeaderboardLink.Status(world);
            // Sending and verifying are the states still in progress; any other one, including a
            // refusal or a failure, is final for the caller.
            if (status.State is not (SubmissionState.Sending or SubmissionState.Verifying)) return status;
            await Task.Delay(50);
        }
        throw new TimeoutException("the submission did not settle in a minute");
    }

    [Fact]
    public async Task A_finished_run_is_verified_and_ranked_and_a_slower_one_is_not_sent_again()
    {
        using var db = new SqliteKind();
        await using var service = await TestService.Start(db.NewServiceOptions() with { Workers = 2 });
        var world = World(service.Address.ToString());
        float time = Replay.Parse(FullRun).RunTime!.Value;

        LeaderboardLink.Send(world, KeptRun(time));
        Assert.Equal(SubmissionState.Sending, LeaderboardLink.Status(world).State); // the caller never waits
        var entered = await Settled(world);
        Assert.True(entered.State == SubmissionState.Entered, entered.Detail);
        Assert.Equal((1, 1), (entered.Rank, entered.Of));
        Assert.Equal("verified: rank 1 of 1", Screens.OnlineRankUI.Line(entered));

        // The token is kept apart, readable by the player only, and appears nowhere else.
        string tokenFile = Path.Combine(_data, LeaderboardToken.FILE_NAME);
        string token = File.ReadAllText(tokenFile);
        Assert.True(LeaderboardToken.IsWellFormed(token));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        // Settings are saved first so that the file searched for the token is the current one.
        world.Settings.Save();
        Assert.DoesNotContain(token, File.ReadAllText(world.Settings.FilePath!));
        Assert.DoesNotContain(world.Log.Recent(), e => e.Message.Contains(token, StringComparison.Ordinal));

        // The record's ghost, made while the server verified the run, comes down as the game's own ghost file.
        var ghost = await new LeaderboardClient(service.Address).GhostAsync(LeaderboardLink.Board, "Someone", CancellationToken.None);
        Assert.Equal("Climber", ghost!.Value.Line.Name);
        Assert.Equal("HBGHOST1"u8.ToArray(), ghost.Value.Ghost[..8]);
        string ghostFile = Path.Combine(_data, Screens.LeaderboardPageUI.RACE_FILE);
        File.WriteAllBytes(ghostFile, ghost.Value.Ghost);
        // The downloaded bytes are written out unchanged, and the game must accept them for its
        // next race.
        Assert.True(Player.GhostRunner.RaceNext(world, ghostFile));
        Assert.True(Player.GhostRunner.HasRace(world));

        // The recording is the same as before, so the extra second in the record is what makes
        // this run slower.
        LeaderboardLink.Send(world, KeptRun(time + 1f));
        var again = await Settled(world);
        Assert.Equal(SubmissionState.NotSent, again.State);
        Assert.Contains("as fast or faster", again.Detail);

        // A faster run begun in a test scene belongs on no board, and is not sent to be refused.
        LeaderboardLink.Send(world, KeptRun(time - 100f, scene: "DragonTest"));
        var elsewhere = await Settled(world);
        Assert.Equal((SubmissionState.NotSent, "only runs of the main game go on the board"), (elsewhere.State, elsewhere.Detail));
        // The board still has its single entry, so neither later call added anything.
        Assert.Equal(1, (await service.Board(LeaderboardLink.Board)).Total);
    }

    /// <summary>
    /// The first four cases are settled without contacting a server. The last passes those checks
    /// and fails at the connection, hence Failed and not NotSent.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, SubmissionState, string> NotSent => new()
    {
        // case, server, on, practice, state, a word of the reason
        { "switched off", "http://127.0.0.1:9", false, false, SubmissionState.None, "" },
        { "a practice run", "http://127.0.0.1:9", true, true, SubmissionState.None, "" },
        { "no server", null, true, false, SubmissionState.NotSent, "no leaderboard server" },
        { "plain http to another machine", "http://boards.example.org", true, false, SubmissionState.NotSent, "https://" },
        { "a server that is not there", "http://127.0.0.1:9", true, false, SubmissionState.Failed, "" },
    };

    [Theory]
    [MemberData(nameof(NotSent))]
    public async Task A_run_is_sent_only_when_the_player_asked_for_it_to_a_server_that_is_safe_to_reach(
        string what, string? server, bool on, bool practice, SubmissionState expected, string reason)
    {
        var world = World(server, on: on);
        LeaderboardLink.Send(world, KeptRun(100f, practice));
        var status = await Settled(world);
        // The message names the case and the state reached, since the expected value alone would
        // not tell which row failed.
        Assert.True(status.State == expected, $"{what}: {status.State} {status.Detail}");
        Assert.Contains(reason, status.Detail);
        // A run that is held back must not leave a token behind. The failed case did try to send,
        // so the token's presence is not checked there.
        if (expected != SubmissionState.Failed) Assert.False(File.Exists(Path.Combine(_data, LeaderboardToken.FILE_NAME)));
    }
}
