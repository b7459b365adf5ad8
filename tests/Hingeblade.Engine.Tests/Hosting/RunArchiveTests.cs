/*
 * Exercises recording a run from a headless game, saving it as a replay file, and pruning the
 * folder of saved runs. Recorded builds a seeded runner with an archive over its input and makes
 * the archive's Input the world's source, so the world reads its input through the archive. Frames
 * then steps the game one frame at a time and closes each frame in the archive. The tests save or
 * write out the result and check file names, replay text, the log and the files left in a
 * temporary folder.
 */
using System.Globalization;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests.Hosting;

public class RunArchiveTests
{
    /// <summary>
    /// Names are built from the clock time in this value's own offset: 01:30:05 at +1 hour gives
    /// 013005, where UTC would give 003005.
    /// </summary>
    private static readonly DateTimeOffset Finish = new(2026, 12, 25, 1, 30, 5, TimeSpan.FromHours(1));

    /// <summary>
    /// The hash and state text are fixed, so checks differ only in their frame number and the tests
    /// can tell when they were taken without depending on real game state.
    /// </summary>
    private static ReplayCheck Constant(GameWorld world) => new(world.Time.FrameCount, "0000abcd", "state=Game");

    /// <summary>
    /// The archive wraps the runner's input, and the world must be pointed at archive.Input before
    /// the first frame. Otherwise the world would go on reading the runner's input directly, past
    /// the archive.
    /// </summary>
    private static (HeadlessRunner Runner, RunArchive Archive) Recorded(string dataFolder, Log? log = null, string? version = "1.2.3")
    {
        var runner = TestWorlds.Runner(new WorldOptions { Seed = 77 });
        var archive = new RunArchive(runner.World, runner.Input, Constant, dataFolder, version, log);
        runner.World.Input.Source = archive.Input;
        return (runner, archive);
    }

    /// <summary>
    /// EndFrame has to follow each single frame. RunFrames(count) with one EndFrame after it would
    /// close only one frame in the archive.
    /// </summary>
    private static void Frames(HeadlessRunner runner, RunArchive archive, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runner.RunFrames(1);
            archive.EndFrame();
        }
    }

    [Fact]
    public void A_run_is_written_whole_under_its_finish_time_and_a_taken_name_gets_a_counter_never_an_overwrite()
    {
        using var temp = new TempFolder();
        var (runner, archive) = Recorded(temp.Path);
        // Pressed at frame 3 and held for 20 frames, so the replay must show a Hold at 3 and a
        // Release at 23.
        runner.Input.Press(3, KeyCode.D, 20);
        // With a check each 60 frames, 130 frames give checks at 60 and 120; the next would fall
        // at 180.
        Frames(runner, archive, 130);
        string runs = Path.Combine(temp.Path, RunArchive.FolderName);
        Directory.CreateDirectory(runs);
        // Taking the -2 name beforehand forces the second save to step over it to -3, and the
        // file's text shows afterwards whether it was overwritten.
        File.WriteAllText(Path.Combine(runs, "run-20261225-013005-2.replay"), "the player's own");

        Assert.Equal("run-20261225-013005.replay", archive.SaveRun(Finish));
        Assert.Equal("run-20261225-013005-3.replay", archive.SaveRun(Finish));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(runs, "run-20261225-013005-2.replay")));
        // No .tmp file may remain beside the finished replays once a save has returned.
        Assert.DoesNotContain(Directory.GetFiles(runs), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        var saved = Replay.Parse(File.ReadAllText(Path.Combine(runs, "run-20261225-013005.replay")));
        Assert.Equal(77UL, saved.Seed);
        Assert.Equal("1.2.3", saved.Version);
        Assert.Equal([60L, 120L], saved.Checks.Select(c => c.Frame));
        Assert.Contains(new InputEvent(3, InputEventKind.Hold, KeyCode.D), saved.Events);
        Assert.Contains(new InputEvent(23, InputEventKind.Release, KeyCode.D), saved.Events);
    }

    [Fact]
    public void A_kept_run_carries_only_the_settings_that_change_play_and_any_cut_of_it_is_refused()
    {
        using var temp = new TempFolder();
        var settings = Hingeblade.Engine.Storage.SettingsStore.InMemory();
        settings.SetInt("MoveLeft", 113);
        settings.SetInt("LiveSplit", 1);
        settings.SetString("LiveSplitHost", "example.org");
        settings.SetFloat("MusicVol", 0.25f);
        var runner = TestWorlds.Runner(new WorldOptions { Seed = 5, Settings = settings });
        var archive = new RunArchive(runner.World, runner.Input, Constant, temp.Path, "1.2.3", null);
        runner.World.Input.Source = archive.Input;
        // Ten presses, at frames 10, 30 and so on up to 190, spread events through the recording
        // so that the cuts below fall among them.
        for (int f = 10; f < 200; f += 20) runner.Input.Press(f, KeyCode.D, 5);
        // 240 frames are four checks, at 60, 120, 180 and 240, which the uncut text must still
        // parse to at the end.
        Frames(runner, archive, 240);
        string text = archive.Recorded.Write();

        Assert.Contains("setting MoveLeft int 113\n", text);
        Assert.DoesNotContain("LiveSplit", text);
        Assert.DoesNotContain("MusicVol", text);
        // Cut after any line (the last one aside), the file is refused as cut short.
        var lines = text.Split('\n');
        for (int n = 3; n < lines.Length - 2; n++)
        {
            // The newline is put back so that each cut ends on a whole line; the refusal must then
            // come from the lines that are gone, not from a torn one.
            string cut = string.Join('\n', lines.Take(n)) + "\n";
            var e = Assert.ThrowsAny<FormatException>(() => Replay.Parse(cut, "run.replay"));
            Assert.Contains("cut short", e.Message);
        }
        Assert.Equal(4, Replay.Parse(text).Checks.Count);
    }

    [Fact]
    public void A_kept_run_carries_the_key_bindings_and_options_but_never_where_the_game_sends_things()
    {
        using var temp = new TempFolder();
        var runner = TestWorlds.Runner(new WorldOptions { Seed = 77, Settings = Engine.Storage.SettingsStore.InMemory() });
        var settings = runner.World.Settings;
        settings.SetInt("MoveLeft", 97);
        settings.SetString("LiveSplitHost", "192.0.2.7");
        settings.SetInt("LiveSplitPort", 16834);
        settings.SetString("LeaderboardServer", "https://boards.example.org");
        settings.SetString("LeaderboardName", "Climber");
        var archive = new RunArchive(runner.World, runner.Input, Constant, temp.Path, "1.2.3", null);
        runner.World.Input.Source = archive.Input;
        Frames(runner, archive, 61);

        // SaveRun returns the bare file name, so it is joined to the archive's Folder before
        // reading.
        string text = File.ReadAllText(Path.Combine(archive.Folder, archive.SaveRun(Finish)!));
        Assert.Contains("setting MoveLeft int 97", text);
        Assert.DoesNotContain("LiveSplit", text);
        Assert.DoesNotContain("Leaderboard", text);
        Assert.DoesNotContain("example.org", text);
        Assert.Equal("Climber", settings.GetString("LeaderboardName", "")); // the player's own settings keep them
    }

    [Fact]
    public void A_run_that_cannot_be_written_is_one_logged_error_and_no_name()
    {
        using var temp = new TempFolder();
        // A plain file sits at the path the runs folder needs, so the folder can't be made there
        // and the save has to fail.
        File.WriteAllText(temp.File(RunArchive.FolderName), "a file where the folder should be");
        var log = new Log();
        var (runner, archive) = Recorded(temp.Path, log);
        Frames(runner, archive, 5);

        Assert.Null(archive.SaveRun(Finish));
        Assert.Single(log.Recent(), e => e.Level == LogLevel.Error);
        archive.Prune(null); // and pruning a folder that is not there does nothing
    }

    [Fact]
    public void Pruning_keeps_the_twenty_newest_runs_and_the_kept_one_and_leaves_other_files_alone()
    {
        using var temp = new TempFolder();
        string runs = Path.Combine(temp.Path, RunArchive.FolderName);
        Directory.CreateDirectory(runs);
        // The first run of a minute has no counter, and later ones add it: Name(1) is
        // run-20261225-010100.replay and Name(1, 2) is run-20261225-010100-2.replay.
        string Name(int minute, int n = 1) =>
            string.Create(CultureInfo.InvariantCulture, $"run-20261225-01{minute:00}00{(n > 1 ? "-" + n : "")}.replay");
        // 21 runs a minute apart, and a second run in minute 1: the second of that minute is the newer one.
        var all = Enumerable.Range(0, 21).Select(m => Name(m)).Append(Name(1, 2)).ToList();
        // The two extra names are not timestamped runs. The second has the run- prefix and the
        // .replay ending, so matching on those alone would wrongly count it as a run.
        foreach (var name in all.Append("notes.txt").Append("run-best-ever.replay")) File.WriteAllText(Path.Combine(runs, name), "x");

        var (_, archive) = Recorded(temp.Path);
        // Of the 22 runs the twenty newest are minutes 2 to 20, which is 19, plus the second of
        // minute 1. Minute 0 is older still but is passed as the one to keep, so only the first of
        // minute 1 goes.
        archive.Prune(Name(0));

        var left = Directory.GetFiles(runs).Select(f => Path.GetFileName(f)).ToHashSet();
        var expected = all.Where(n => n != Name(1)).Append("notes.txt").Append("run-best-ever.replay").ToHashSet();
        Assert.Equal(expected, left);

        // With nothing named to keep, minute 0 loses its exemption and goes too, leaving twenty
        // runs and the two other files.
        archive.Prune(null);
        Assert.DoesNotContain(Name(0), Directory.GetFiles(runs).Select(Path.GetFileName));
        Assert.Equal(RunArchive.KeptRuns + 2, Directory.GetFiles(runs).Length);
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame_once_warm()
    {
        using var temp = new TempFolder();
        var (runner, archive) = Recorded(temp.Path);
        // A press each 7 frames, up to frame 1996, keeps events flowing while allocations are
        // measured; idle frames alone would prove little.
        for (int f = 1; f < 2000; f += 7) runner.Input.Press(f, KeyCode.A, 3);
        runner.Input.ChangeFocus(500, false).ChangeFocus(520, true).ResizeScreen(900, 800, 600);
        // These frames run outside the measurement, so that what is allocated only on first use is
        // not counted.
        Frames(runner, archive, 60);
        Assert.Equal(0, Allocations.Steady(() => Frames(runner, archive, 600)));
    }
}
