/*
 * Checks what a replay holds besides keys and pointer: window focus and size, connected pads,
 * version, scene, simulation, results, settings and the checks of its recording. In the recording
 * tests a probe notes each frame of a live world while an InputRecorder stands in as its input
 * source; the written text then drives a second world, whose probe must note the same. The other
 * tests build a Replay in code or from text and look at what parsing returns or refuses. The last
 * part runs a ReplayChecker and tries malformed lines.
 */
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Tests.Hosting;

/// <summary>What a replay carries besides input: the window's focus and size, and the version that recorded it.</summary>
public class ReplayHostLinesTests
{
    /// <summary>Notes, each frame, what the game sees of the window.</summary>
    private sealed class WindowProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Losses are noted beside the focus itself, because a loss and regain between two frames
        /// leaves HasFocus true in both.
        /// </summary>
        protected internal override void OnUpdate() =>
            Seen.Add($"{Time.FrameCount} focus={World.Display.HasFocus} losses={World.Display.FocusLosses} screen={World.Screen.Width}x{World.Screen.Height}");
    }

    [Fact]
    public void Focus_and_size_changes_are_recorded_as_the_frame_starts_and_replayed_in_the_same_frames()
    {
        // The host's changes come between frames, as a window reports them: one a loss and regain before frame 20.
        var live = TestWorlds.Runner();
        var probe = live.World.CreateObject("probe").AddComponent<WindowProbe>();
        // The recorder wraps the live input and also gets the world, whose focus and size changes
        // do not come through an input source. It then takes the source's place, so the world
        // polls through it.
        var recorder = new InputRecorder(live.Input, live.World.Random.Seed, live.World);
        live.World.Input.Source = recorder;
        // Runs up to the frame before the one named and then makes the change, so that frame is
        // the first to see it. Calls must come in rising order, as a frame already passed cannot
        // be returned to.
        void At(long frame, Action change)
        {
            while (live.NextFrame < frame) live.RunFrames(1);
            change();
        }
        At(10, () => live.World.Display.ReportFocus(false));
        At(14, () => live.World.Display.ReportFocus(true));
        At(20, () => { live.World.Display.ReportFocus(false); live.World.Display.ReportFocus(true); });
        At(25, () => live.World.Screen.Resize(1920, 1080));
        At(30, () => live.World.Display.ReportFocus(false));
        live.RunFrames(5);

        string text = recorder.Replay.Write();
        Assert.Contains("10 focus 0\n", text);
        // Both changes before frame 20 must be written, in order; keeping only the final state
        // would lose a focus loss.
        Assert.Contains("20 focus 0\n20 focus 1\n", text);
        // The starting size is written for frame 1 though nothing changed it, so a replay does not
        // depend on the size of the window it runs in.
        Assert.Contains("1 screen 1280 720\n", text);
        Assert.Contains("25 screen 1920 1080\n", text);

        var replayed = new HeadlessRunner(TestWorlds.Create(), Replay.Parse(text).ToInput());
        var again = replayed.World.CreateObject("probe").AddComponent<WindowProbe>();
        // The probe notes one line a frame, so its count is the number of frames to replay: 29
        // before the last change and 5 after it.
        replayed.RunFrames(probe.Seen.Count);
        Assert.Equal(probe.Seen, again.Seen);
        // The losses before frames 10, 20 and 30 make three.
        Assert.Contains("30 focus=False losses=3 screen=1920x1080", again.Seen);
    }

    private sealed class PadProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Disconnections are noted as well as the number of pads, so a replay that reached the
        /// right count without registering the loss would differ.
        /// </summary>
        protected internal override void OnUpdate() =>
            Seen.Add($"{Time.FrameCount} pads={World.Pads.Connected} lost={World.Pads.Disconnections}");
    }

    [Fact]
    public void Pads_coming_and_going_are_recorded_and_replayed_in_the_same_frames()
    {
        // A lost pad pauses a run, so a replay must lose it in the same frame.
        var live = TestWorlds.Runner();
        var probe = live.World.CreateObject("probe").AddComponent<PadProbe>();
        var recorder = new InputRecorder(live.Input, live.World.Random.Seed, live.World);
        live.World.Input.Source = recorder;
        live.RunFrames(4);
        // Four frames have run, so frame 5 is the first to see two pads. Six more make frame 11
        // the first with one.
        live.World.Pads.ReportConnected(2);
        live.RunFrames(6);
        live.World.Pads.ReportConnected(1);
        live.RunFrames(3);

        string text = recorder.Replay.Write();
        Assert.Contains("5 pads 2\n", text);
        Assert.Contains("11 pads 1\n", text);
        var replayed = new HeadlessRunner(TestWorlds.Create(), Replay.Parse(text).ToInput());
        var again = replayed.World.CreateObject("probe").AddComponent<PadProbe>();
        replayed.RunFrames(probe.Seen.Count);
        Assert.Equal(probe.Seen, again.Seen);
        // Going from two pads to one counts as one loss; the earlier rise to two added none.
        Assert.Contains("11 pads=1 lost=1", again.Seen);
        Assert.Throws<FormatException>(() => Replay.Parse("hingeblade-replay 1\nseed 4\n5 pads many\n"));
    }

    [Fact]
    public void A_file_without_host_lines_leaves_the_window_to_the_host()
    {
        var input = Replay.Parse("hingeblade-replay 1\nseed 4\n10 pointer 1070 620\n20 tap Mouse0\n").ToInput();
        // No line of the text gives a size, and the input says so, which leaves the size to the
        // host.
        Assert.False(input.HasScreenSizes);
        var runner = new HeadlessRunner(TestWorlds.Create(), input);
        runner.World.Screen.Resize(800, 600);
        // Thirty frames go past the last line, at frame 20, so the size set above has to survive
        // the whole replay.
        runner.RunFrames(30);
        Assert.Equal((800, 600, true), (runner.World.Screen.Width, runner.World.Screen.Height, runner.World.Display.HasFocus));
    }

    [Fact]
    public void A_file_from_another_version_is_refused_naming_both_and_one_without_a_version_plays_anywhere()
    {
        var recorded = Replay.Parse(new Replay { Seed = 3, Version = "1.4.0+abc", Scene = "DragonTest", Checks = { new ReplayCheck(60, "0", "") } }.Write(), "run.replay");
        Assert.Equal("1.4.0+abc", recorded.Version);
        // The scene the run started in comes along, so the replay opens there.
        Assert.Equal("DragonTest", recorded.Scene);
        recorded.EnsureVersion("1.4.0+abc", "sim-a", "run.replay");

        // The recording names no simulation, so the version alone decides, and passing sim-a does
        // not help.
        var e = Assert.Throws<FormatException>(() => recorded.EnsureVersion("1.5.0", "sim-a", "run.replay"));
        Assert.Contains("run.replay", e.Message);
        Assert.Contains("1.4.0+abc", e.Message);
        Assert.Contains("1.5.0", e.Message);

        var handWritten = Replay.Parse("hingeblade-replay 1\nseed 4\n20 tap Mouse0\n");
        Assert.Null(handWritten.Version);
        Assert.Null(handWritten.Scene);
        // Without a version there is nothing to compare, so the call must return without throwing.
        handWritten.EnsureVersion("1.5.0", "sim-a");
    }

    [Theory]
    // A run that names its simulation plays in any release with it, and in none without it.
    [InlineData("1.4.0+abc", "sim-a", true)]
    [InlineData("1.5.0+def", "sim-a", true)]
    [InlineData("1.4.0+abc", "sim-b", false)]
    public void A_run_that_names_its_simulation_plays_in_every_build_with_that_simulation(string running, string simulation, bool plays)
    {
        var recorded = Replay.Parse(new Replay { Seed = 3, Version = "1.4.0+abc", Simulation = "sim-a", Checks = { new ReplayCheck(60, "0", "") } }.Write(), "run.replay");
        Assert.Equal("sim-a", recorded.Simulation);
        // The result is null when the run may play and a message when it may not. The simulation
        // outweighs the version: 1.5.0+def plays because sim-a matches, while the very version
        // that recorded the run is refused under sim-b.
        string? problem = recorded.VersionProblem(running, simulation, "run.replay");
        Assert.Equal(plays, problem is null);
        if (!plays) Assert.Contains("needs simulation sim-a", problem);
    }

    [Fact]
    public void A_kept_run_carries_its_result_and_how_it_was_played_and_reads_back_exactly()
    {
        var run = new Replay { Seed = 5, Simulation = "sim-a", RunTime = 0.1f + 0.2f, Splits = [0.1f, 0.1f + 0.2f], Development = true, Map = "my cave.tmj", Checks = { new ReplayCheck(60, "0", "") } };
        var back = Replay.Parse(run.Write(), "run.replay");
        // Floats are compared without tolerance, so the text has to carry enough digits to give
        // back the same value. The map's name contains a space and must not be cut there.
        Assert.Equal((0.1f + 0.2f, true, "my cave.tmj"), (back.RunTime, back.Development, back.Map));
        Assert.Equal(run.Splits, back.Splits);
        // A run without a result reads back as null, which keeps it apart from a time of zero.
        Assert.Null(Replay.Parse(new Replay { Seed = 5 }.Write()).RunTime);
    }

    [Fact]
    public void The_archive_keeps_the_settings_the_run_started_with_and_they_read_back_exactly()
    {
        using var temp = new TempFolder();
        var settings = SettingsStore.InMemory();
        settings.SetInt("MoveLeft", 106);
        settings.SetFloat("BestTimeValue", 0.1f + 0.2f);
        settings.SetString("beforeTime", "a text with spaces");
        settings.SetString("Two lines", "x"); // a key no line can hold stays out
        var runner = TestWorlds.Runner(new WorldOptions { Settings = settings });
        var archive = new RunArchive(runner.World, runner.Input, w => new ReplayCheck(w.Time.FrameCount, "0", ""), temp.Path, null, null);
        runner.World.Input.Source = archive.Input;
        // The archive is already set up here, so reading 106 back below shows that it kept the
        // starting values and does not look at the live store when saving.
        settings.SetInt("MoveLeft", 97); // changed during the run: the start is what a replay needs
        runner.RunFrames(3);

        // SaveRun returns a file name, which has to be joined to the archive's folder before
        // reading.
        var name = archive.SaveRun(DateTimeOffset.UnixEpoch)!;
        var kept = Replay.Parse(File.ReadAllText(Path.Combine(archive.Folder, name))).Settings!;
        Assert.Equal(106, kept.GetInt("MoveLeft"));
        Assert.Equal(0.1f + 0.2f, kept.GetFloat("BestTimeValue"));
        Assert.Equal("a text with spaces", kept.GetString("beforeTime"));
        // Four keys were set, and the one with a space in its name is left out.
        Assert.Equal(3, kept.Count);
        // The settings come from the replay's text, so the store that holds them has no file of
        // its own.
        Assert.Null(kept.FilePath);

        // A run on the defaults says so: it must not pick up the player's bindings when it is played.
        var onDefaults = Replay.Parse(new Replay { Settings = SettingsStore.InMemory() }.Write());
        Assert.Equal(0, onDefaults.Settings?.Count);
        // Null means the text says nothing about settings, unlike the empty store above, which
        // states that the run used the defaults.
        Assert.Null(Replay.Parse("hingeblade-replay 1\nseed 4\n").Settings);
    }

    [Theory]
    [InlineData(0, "matched all 3 checks of its recording, to frame 180")]
    [InlineData(120, "differs from its recording at 2 s (frame 120): expected 00000078 x=120, got 00000078 x=121")]
    public void A_replay_checks_its_recording_and_says_once_whether_it_matched(long driftFrom, string said)
    {
        // Stands for the game's state at a frame. With a drift of 0 x equals the frame number;
        // with 120 it is one too high from frame 120 on, while the first value stays right. The
        // difference therefore lies in the state text alone: 00000078 is 120 in hexadecimal on
        // both sides.
        ReplayCheck Capture(GameWorld w)
        {
            long x = w.Time.FrameCount + (driftFrom > 0 && w.Time.FrameCount >= driftFrom ? 1 : 0);
            return new ReplayCheck(w.Time.FrameCount, w.Time.FrameCount.ToString("x8", System.Globalization.CultureInfo.InvariantCulture), $"x={x}");
        }
        var replay = new Replay();
        foreach (long f in new long[] { 60, 120, 180 }) replay.Checks.Add(new ReplayCheck(f, f.ToString("x8", System.Globalization.CultureInfo.InvariantCulture), $"x={f}"));
        var log = new Log();
        var runner = new HeadlessRunner(TestWorlds.Create(new WorldOptions { Log = log }), replay.ToInput());
        var checker = new ReplayChecker(replay, Capture, log);
        // Runs 60 frames past the last check at 180, so a message repeated later would be caught
        // by Single below. With drift, the check at 180 differs as well, but only the first
        // difference at 120 may be reported.
        for (int i = 0; i < 240; i++)
        {
            runner.RunFrames(1);
            // Called after each frame, so the checker compares the state that frame left behind.
            checker.EndFrame(runner.World);
        }
        var entry = Assert.Single(log.Recent(), e => e.Message.StartsWith("The replay", StringComparison.Ordinal));
        Assert.EndsWith(said + ".", entry.Message);
        Assert.Equal(driftFrom > 0, checker.Difference is not null);
    }

    /// <summary>
    /// The screen cases go beyond both ends of the allowed range: a width of 0 or a height of 1 is
    /// too small, and 100000 by 100000 too large. A missing value, an extra one and an unknown
    /// setting type are refused as well.
    /// </summary>
    [Theory]
    [InlineData("hingeblade-replay 1\nsetting MoveLeft int x\n", "line 2")]
    [InlineData("hingeblade-replay 1\nsetting MoveLeft bool 1\n", "line 2")]
    [InlineData("hingeblade-replay 1\nsetting MoveLeft int\n", "line 2")]
    [InlineData("hingeblade-replay 1\n5 focus 2\n", "line 2")]
    [InlineData("hingeblade-replay 1\nseed 1\n5 focus\n", "line 3")]
    [InlineData("hingeblade-replay 1\n5 screen 0 720\n", "line 2")]
    [InlineData("hingeblade-replay 1\n5 screen 1280\n", "line 2")]
    [InlineData("hingeblade-replay 1\n5 screen 100000 100000\n", "line 2")]
    [InlineData("hingeblade-replay 1\n5 screen 1280 1\n", "line 2")]
    [InlineData("hingeblade-replay 1\nversion\n", "line 2")]
    [InlineData("hingeblade-replay 1\nversion 1 2\n", "line 2")]
    [InlineData("hingeblade-replay 1\nscene\n", "line 2")]
    public void A_malformed_host_line_names_the_line(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => Replay.Parse(text, "run.replay"));
        Assert.Contains(where, e.Message);
    }
}
