/*
 * Checks how input travels from a source through a world's Input to a behaviour, and how a run's
 * input is saved as text and played back. A Probe notes what it sees in each update, so a test
 * compares whole histories rather than single flags. For a round trip an InputRecorder wraps the
 * source, its Replay is written and parsed, and the result feeds a second reader that must see the
 * same. Other tests feed Parse and Load damaged or oversized text, and check key numbers and the
 * last device used.
 */
using Hingeblade.Engine.Storage;
using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Notes follow the order of the checks in OnUpdate, so expected lists must name a frame's down
    /// before its up, and its any last.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void OnUpdate()
        {
            var f = Time.FrameCount;
            if (Input.GetKeyDown(KeyCode.A)) Seen.Add($"{f} A down");
            if (Input.GetKeyUp(KeyCode.A)) Seen.Add($"{f} A up");
            if (Input.GetMouseButtonDown(0)) Seen.Add($"{f} tap down");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"{f} tap up");
            if (Input.AnyKeyDown) Seen.Add($"{f} any");
        }
    }

    [Fact]
    public void Down_and_up_last_one_frame_held_lasts_and_a_tap_inside_a_frame_is_not_lost()
    {
        var runner = TestWorlds.Runner();
        var probe = runner.World.CreateObject("probe").AddComponent<Probe>();
        // A is held in frames 2, 3 and 4, so its up comes in frame 5. The tap starts and ends
        // inside frame 7, which therefore reports both down and up. AnyKeyDown answers to presses
        // only, so frame 5 has no any.
        runner.Input.Press(2, KeyCode.A, frames: 3).Tap(7, KeyCode.Mouse0);
        runner.RunFrames(8);
        Assert.Equal(["2 A down", "2 any", "5 A up", "7 tap down", "7 tap up", "7 any"], probe.Seen);
    }

    [Fact]
    public void Key_codes_keep_their_stored_numbers_and_every_name_is_listed_in_order()
    {
        Assert.Equal(97, (int)KeyCode.A);
        Assert.Equal(276, (int)KeyCode.LeftArrow);
        Assert.Equal(48, (int)KeyCode.Alpha0);
        Assert.Equal(323, (int)KeyCode.Mouse0);
        // Each joystick has a run of 20 codes, so joystick 8, button 19 comes to 350 + 140 + 19 =
        // 509.
        Assert.Equal(350 + 20 * 7 + 19, (int)KeyCodes.JoystickButton(8, 19));
        Assert.Equal(328, KeyCodes.All.Count);
        Assert.Equal(KeyCodes.All.OrderBy(k => (int)k), KeyCodes.All);
        // Three entries share the number 309, so the 328 counted above are entries, not distinct
        // numbers.
        Assert.Equal(3, KeyCodes.All.Count(k => (int)k == 309));
        Assert.False(KeyCodes.IsNamed(65));
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_input_through_its_text_form()
    {
        var script = new ScriptedInput()
            .Press(1, KeyCode.D, 10)
            .Tap(4, KeyCode.Mouse0)
            .MovePointer(5, new Vector2(640.5f, 360))
            .SetAxis(6, PadAxis.LeftStickX, -0.25f)
            .Touch(8);
        var recorder = new InputRecorder(script, seed: 42);
        var frame = new InputFrame();
        var expected = new List<string>();
        // Polls the recorder without a world, and far enough to pass the end of D's ten-frame
        // hold.
        for (int i = 0; i < 15; i++) { recorder.Poll(frame); expected.Add(Snapshot(frame)); }

        // Added by hand so that the text carries a check too; its state has a space and a comma,
        // which parsing must keep.
        recorder.Replay.Checks.Add(new ReplayCheck(60, "9f3a12bc", "player=1.25,0.3 stage=0"));
        var text = recorder.Replay.Write();
        var replay = Replay.Parse(text);
        Assert.Equal(42UL, replay.Seed);
        Assert.Equal(recorder.Replay.Checks, replay.Checks);
        var played = replay.ToInput();
        var again = new InputFrame();
        var actual = new List<string>();
        // Presses are cleared only after the snapshot, since clearing them first would hide the
        // frame's tap from the comparison.
        for (int i = 0; i < 15; i++) { played.Poll(again); actual.Add(Snapshot(again)); again.ClearPresses(); }
        Assert.Equal(expected, actual);

        static string Snapshot(InputFrame f) =>
            $"{f.IsHeld(KeyCode.D)} {f.Pressed[(int)KeyCode.Mouse0]} {f.PointerPosition} {f.GetAxis(PadAxis.LeftStickX)} {f.Touched}";
    }

    /// <summary>A keyboard as the window reports it: what is held and what was pressed, frame by frame.</summary>
    private sealed class Keyboard((bool Held, bool Pressed)[] frames) : IInputSource
    {
        private int _next;

        public void Poll(InputFrame frame)
        {
            // Past the end of the script the key reads as released and unpressed, so extra polls
            // do no harm.
            var (held, pressed) = _next < frames.Length ? frames[_next] : (false, false);
            _next++;
            // Held and pressed are set apart from each other: a press can come while the key is
            // already down, or without any hold when the key was let go before the poll.
            frame.SetHeld(KeyCode.A, held);
            if (pressed) frame.AddPress(KeyCode.A);
        }
    }

    [Fact]
    public void Presses_while_a_key_reads_as_held_are_recorded_and_replay_as_the_same_downs()
    {
        // Held with repeats (frames 2 and 3), then pressed again and let go between two frames (frame 5).
        var live = new Keyboard([(true, true), (true, true), (true, true), (true, false), (false, true), (false, false)]);
        var recorder = new InputRecorder(live, seed: 5);
        var recording = TestWorlds.Runner();
        recording.World.Input.Source = recorder;
        var seen = recording.World.CreateObject("probe").AddComponent<Probe>();
        recording.RunFrames(6);

        // The second world gets nothing but the parsed text, so a press missing from the recording
        // would be missing from its notes.
        var replaying = new HeadlessRunner(TestWorlds.Create(), Replay.Parse(recorder.Replay.Write()).ToInput());
        var replayed = replaying.World.CreateObject("probe").AddComponent<Probe>();
        replaying.RunFrames(6);

        // Frames 2 and 3 count as downs although A was already held. Frame 4 holds it without a
        // press and notes nothing. Frame 5 has a press but no hold, so it gives a down and an up
        // together.
        Assert.Equal(["1 A down", "1 any", "2 A down", "2 any", "3 A down", "3 any", "5 A down", "5 A up", "5 any"], seen.Seen);
        Assert.Equal(seen.Seen, replayed.Seen);
    }

    [Theory]
    [InlineData("not a replay\n", "line 1")]
    [InlineData("hingeblade-replay 1\n12 hold NoSuchKey\n", "line 2")]
    [InlineData("hingeblade-replay 1\nseed x\n", "line 2")]
    [InlineData("hingeblade-replay 1\n\n# c\nabc hold A\n", "line 4")]
    [InlineData("hingeblade-replay 1\n3 pointer 1\n", "line 2")]
    [InlineData("hingeblade-replay 1\n60 check\n", "line 2")]
    [InlineData("hingeblade-replay 1\n10 axis 99 0.5\n", "line 2")]
    [InlineData("hingeblade-replay 1\n10 axis -1 0.5\n", "line 2")]
    [InlineData("hingeblade-replay 1\n10 axis 1 0.5\n", "line 2")]
    [InlineData("hingeblade-replay 1\n10 axis RightStickY,RightTrigger 0.5\n", "line 2")]
    [InlineData("hingeblade-replay 1\n10 hold 97\n", "line 2")]
    [InlineData("hingeblade-replay 1\n10 hold A\n60 check ab s=1\n", "ends early")]
    [InlineData("hingeblade-replay 1\n10 hold A\n60 end\n70 release A\n", "line 4")]
    [InlineData("hingeblade-replay 1\n70 hold A\n60 end\n", "after its end")]
    public void A_malformed_replay_names_the_line(string text, string where)
    {
        // ThrowsAny also accepts types derived from FormatException, where Throws would demand
        // that exact type.
        var e = Assert.ThrowsAny<FormatException>(() => Replay.Parse(text, "run.replay"));
        Assert.Contains("run.replay", e.Message);
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void A_written_replay_cut_between_any_two_lines_is_refused_as_ending_early()
    {
        var replay = new Replay { Seed = 3 };
        replay.Events.Add(new InputEvent(10, InputEventKind.Hold, KeyCode.D));
        replay.Events.Add(new InputEvent(100, InputEventKind.Release, KeyCode.D));
        for (long f = 60; f <= 180; f += 60) replay.Checks.Add(new ReplayCheck(f, "ab", "s=1"));
        var lines = replay.Write().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // The uncut lines, joined without a final line break, must still parse; this shows that
        // the failures below come from the missing lines.
        Assert.Equal(replay.Checks, Replay.Parse(string.Join('\n', lines)).Checks);
        // Each pass drops one more line from the end, starting with the last, and goes on while
        // the last line kept is a check.
        for (int keep = lines.Length - 1; keep > 0 && lines[keep - 1].Contains("check", StringComparison.Ordinal); keep--)
            Assert.Contains("ends early", Assert.Throws<ReplayCutShortException>(() => Replay.Parse(string.Join('\n', lines[..keep]) + "\n")).Message);
    }

    [Fact]
    public void Loading_an_endless_or_oversized_replay_stops_with_a_message_instead_of_filling_memory()
    {
        using var folder = new TempFolder();
        string longLine = folder.File("long.replay");
        // The second line is one character over the limit and has no line break, so the reader has
        // to stop on length rather than wait for the line to end.
        File.WriteAllText(longLine, Replay.Header + "\n" + new string('1', Replay.MaxLineChars + 1));
        Assert.Contains("line 2 is longer", Assert.Throws<FormatException>(() => Replay.Load(longLine)).Message);
        // This device supplies zero bytes without end. It exists on Unix-like systems, and
        // elsewhere the check is skipped.
        if (File.Exists("/dev/zero"))
            Assert.Contains("not a regular file", Assert.Throws<UnsafeFileException>(() => Replay.Load("/dev/zero")).Message);
    }

    [Fact]
    public void The_last_device_follows_presses_the_stick_and_real_mouse_moves_and_names_the_pad_that_pressed()
    {
        var runner = TestWorlds.Runner();
        var input = runner.World.Input;
        var seen = new List<string>();
        // The action schedules input for the coming frame, and two frames are run so that it has
        // taken effect before the device is noted.
        void Step(Action<ScriptedInput> act)
        {
            act(runner.Input);
            runner.RunFrames(2);
            seen.Add($"{input.LastDevice}{input.LastPad}");
        }
        Step(i => i.MovePointer(runner.NextFrame, new Vector2(100f, 100f))); // the first sight of the pointer is no move
        Step(i => i.Tap(runner.NextFrame, KeyCode.JoystickButton0));
        Step(i => i.MovePointer(runner.NextFrame, new Vector2(101f, 101f))); // a jitter below the threshold
        Step(i => i.MovePointer(runner.NextFrame, new Vector2(140f, 100f)));
        Step(i => i.Tap(runner.NextFrame, KeyCodes.JoystickButton(2, 1)));
        Step(i => i.Tap(runner.NextFrame, KeyCode.Space));
        Step(i => i.SetAxis(runner.NextFrame, PadAxis.LeftStickX, -0.8f));
        Step(i => i.SetAxis(runner.NextFrame, PadAxis.LeftStickX, 0f).Tap(runner.NextFrame, KeyCode.Mouse0));
        // The number is the last pad used and outlives a change of device: Space after pad 2 gives
        // Keyboard2, and the final click Mouse2. The jitter leaves Pad0 in place, and a stick at
        // -0.8 counts as use although it is negative.
        Assert.Equal(["Keyboard0", "Pad0", "Pad0", "Mouse0", "Pad2", "Keyboard2", "Pad2", "Mouse2"], seen);
    }
}
