/*
 * Runs the built game as a child process and judges it from outside, by exit status, printed text
 * and the files it leaves. The tests go through `Run`, which starts the executable, collects its
 * output and bounds its time. Those that need a window first open a `RealWindow` and pass on its
 * display; the two that expect the game to refuse its arguments pass none. Pictures are checked
 * with `Brightest` and `CountYellow` on fixed pixel rectangles, sound with `WavPeak`. Tests that
 * write files use a fresh temporary directory, so no run sees another's data.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real executable in a real window: it draws, it sounds, it quits, it reports crashes.</summary>
public class SmokeTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    /// <summary>
    /// Null for `display` or `alsoftConf` leaves that variable as the test process has it. The
    /// output is standard output followed by standard error, not interleaved by time, so a test can
    /// look for text in it but not rely on order across the two.
    /// </summary>
    private static (int ExitCode, string Output) Run(string? display, string? alsoftConf, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (alsoftConf is not null) psi.Environment["ALSOFT_CONF"] = alsoftConf;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs: if one filled up unread, the game would
        // block on writing and run into the limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Hingeblade {string.Join(' ', args)} did not finish within {Limit.TotalSeconds} s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void An_unknown_option_prints_usage_and_exits_with_status_2()
    {
        var (code, output) = Run(null, null, "--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
        Assert.Contains("--no-such-option", output);
    }

    /// <summary>
    /// The `version` line is what triggers the refusal. The replays written by the window tests
    /// below carry no such line and are expected to play.
    /// </summary>
    [Fact]
    public void A_replay_from_another_version_refuses_to_play_naming_both_versions()
    {
        var dir = Directory.CreateTempSubdirectory("hb-version").FullName;
        var replay = Path.Combine(dir, "run-20261225-013005.replay");
        File.WriteAllText(replay, "hingeblade-replay 1\nseed 4\nversion 0.0.1-elsewhere\n20 tap Mouse0\n60 check 0\n60 end\n");
        var (code, output) = Run(null, null, "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--replay", replay);
        Assert.Equal(2, code);
        Assert.Contains("0.0.1-elsewhere", output);
        Assert.Contains(CrashReport.Version, output);
        Assert.Contains("run-20261225-013005.replay", output);
    }

    [RealWindowFact]
    public void The_test_scene_draws_sounds_and_quits_after_its_frames()
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-smoke").FullName;
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        // Points OpenAL at a file instead of a sound device, so the beep can be measured
        // afterwards on a machine without a sound card.
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
        var shot = Path.Combine(dir, "last.png");

        var (code, output) = Run(window.Display, conf, "--data-dir", Path.Combine(dir, "data"), "--frames", "90", "--screenshot", shot, "--seed", "7", "--windowed", "--scene", TestScene.Name);

        Assert.True(code == 0, $"exit {code}: {output}");
        // Asking for RGB fixes the data at three bytes per pixel, which the loop below and the
        // rectangle helpers rely on for their index arithmetic.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Packs a pixel into one int so the set counts distinct colours: (255, 128, 0) becomes
        // 0xFF8000. A blank or flat picture stays far below the 50 asked for.
        for (int i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");
        // The top-left corner shows the start of the Chinese greeting in white over the background.
        Assert.True(Brightest(image, 25, 120, 120, 40) > 200, "no light text where the greeting should be");

        // 0.05 is a share of full scale: with 16-bit samples, one of 1639 or more in size is
        // enough.
        Assert.True(WavPeak(wav) > 0.05f, "the start-up beep did not reach the sound file");
    }

    [RealWindowFact]
    public void A_replayed_tap_clicks_the_button()
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-replay").FullName;
        var replay = Path.Combine(dir, "tap.replay");
        // The test scene's button sits in the lower right; a click turns its label to "Clicked 1" with a yellow 1.
        File.WriteAllText(replay, "hingeblade-replay 1\nseed 4\n10 pointer 1070 620\n20 tap Mouse0\n");
        var shot = Path.Combine(dir, "after.png");
        var (code, output) = Run(window.Display, null, "--data-dir", Path.Combine(dir, "data"), "--frames", "40", "--screenshot", shot, "--replay", replay, "--windowed", "--scene", TestScene.Name);
        Assert.True(code == 0, $"exit {code}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The rectangle spans x 920 to 1219 and y 580 to 659, around the tapped point (1070, 620).
        Assert.True(CountYellow(image, 920, 580, 300, 80) > 20, "the button label did not turn to the clicked text");

        // Reuses the path for a file without the replay header, which must be refused with the
        // same status as a bad option.
        File.WriteAllText(replay, "not a replay\n");
        Assert.Equal(2, Run(window.Display, null, "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--replay", replay).ExitCode);
    }

    [RealWindowFact]
    public void The_publisher_flow_clicks_through_from_the_splash_to_the_run()
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-publisher").FullName;
        var replay = Path.Combine(dir, "flow.replay");
        // Splash 3 s, then Continue; the entry screen opens the privacy page after 2 s; Agree; the home screen's
        // sign-in calendar opens by itself: Close; then Start, and the run's title comes up.
        File.WriteAllText(replay, """
            hingeblade-replay 1
            seed 3
            190 pointer 640 440
            200 tap Mouse0
            350 pointer 496 576
            360 tap Mouse0
            375 pointer 640 518
            385 tap Mouse0
            395 pointer 640 282
            405 tap Mouse0
            """);
        var shot = Path.Combine(dir, "run.png");
        // 540 leaves room after the last tap at 405 for the run's title to come up before the
        // screenshot.
        var (code, output) = Run(window.Display, null, "--data-dir", Path.Combine(dir, "data"), "--frames", "540", "--screenshot", shot, "--replay", replay, "--windowed", "--scene", "Splash");
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Contains("policyShow", output);
        Assert.Contains("Privacy policy agreed.", output);
        Assert.Contains("isNewDay", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(Brightest(image, 440, 200, 400, 120) > 120, "no title where the game's name should be");
        Assert.True(Brightest(image, 540, 470, 200, 40) > 200, "no start prompt under the title");
        // The home screen's row of buttons (white labels there) is gone.
        Assert.True(Brightest(image, 200, 378, 140, 24) < 160, "the home screen still shows over the run");
    }

    /// <summary>
    /// Passes neither a scene nor a replay, so the game's own default start is what gets checked.
    /// </summary>
    [RealWindowFact]
    public void The_game_opens_on_its_title_screen_by_default()
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-title").FullName;
        var shot = Path.Combine(dir, "title.png");
        // Past the one-second loading fade: the title is up.
        var (code, output) = Run(window.Display, null, "--data-dir", Path.Combine(dir, "data"), "--frames", "120", "--screenshot", shot, "--windowed");
        Assert.True(code == 0, $"exit {code}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The game's name stands in light gold above the middle of the screen.
        Assert.True(Brightest(image, 440, 200, 400, 120) > 120, "no title where the game's name should be");
    }

    /// <summary>
    /// Counts pixels with red and green above 200 and blue below 100, so white text does not count.
    /// The rectangle must lie inside the image: an x past the right edge would read on into the
    /// next row.
    /// </summary>
    private static int CountYellow(ImageResult image, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] < 100) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The data directory is new, so the single report found there must come from this run. Status
    /// 3 tells a crash from the 2 of refused arguments.
    /// </summary>
    [RealWindowFact]
    public void A_crash_writes_a_report_and_exits_non_zero()
    {
        using var window = RealWindow.Open();
        var data = Directory.CreateTempSubdirectory("hb-crash").FullName;
        var (code, output) = Run(window.Display, null, "--data-dir", data, "--frames", "60", "--crash-test");
        Assert.Equal(3, code);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains(report, output);
        string text = File.ReadAllText(report);
        Assert.Contains("Crash test", text);
        Assert.Contains("started: scene 'Main'", text); // the last log lines came along
    }

    /// <summary>
    /// Scores a pixel by its weakest channel and returns the highest score, so only light,
    /// near-neutral colours rate high: white gives 255, pure yellow 0, and (230, 200, 120) gives
    /// 120. This is why gold text is tested against a lower threshold than white.
    /// </summary>
    internal static int Brightest(ImageResult image, int x0, int y0, int w, int h)
    {
        int best = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 3;
                best = Math.Max(best, Math.Min(image.Data[i], Math.Min(image.Data[i + 1], image.Data[i + 2])));
            }
        }
        return best;
    }

    // The wave driver writes WAVE_FORMAT_EXTENSIBLE; 16-bit integer or 32-bit float samples.
    private static float WavPeak(string path)
    {
        var b = File.ReadAllBytes(path);
        int bits = 16;
        // Chunks start after the 12-byte RIFF header, each with a 4-byte id and a 4-byte size. A
        // 40-byte `fmt ` chunk at 12 puts the next one at 12 + 8 + 40 = 60.
        for (int i = 12; i + 8 <= b.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, i, 4);
            int size = BitConverter.ToInt32(b, i + 4);
            // Bits per sample sits 14 bytes into the chunk's body, after format tag, channels,
            // sample rate, byte rate and block alignment.
            if (id == "fmt ") bits = BitConverter.ToInt16(b, i + 8 + 14);
            if (id == "data")
            {
                // Capped at the file's length, in case the header claims more data than was
                // written.
                int end = Math.Min(b.Length, i + 8 + size);
                float peak = 0f;
                for (int j = i + 8; j + bits / 8 <= end; j += bits / 8)
                {
                    // Brings integers to the float scale: 16384 becomes 0.5 and -32768 becomes -1.
                    // Channels are not told apart; the peak is over them together.
                    float s = bits == 32 ? BitConverter.ToSingle(b, j) : BitConverter.ToInt16(b, j) / 32768f;
                    peak = MathF.Max(peak, MathF.Abs(s));
                }
                return peak;
            }
            i += 8 + size;
        }
        // Without a `data` chunk the file counts as silent, which fails the caller's check.
        return 0f;
    }
}
