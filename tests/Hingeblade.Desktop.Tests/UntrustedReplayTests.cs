/*
 * Starts the built game as a child process on replay files written by the test, and judges it from
 * outside: by exit code, printed output, a listening socket and the last screenshot. Run does the
 * launching for all the tests and returns both output streams as one string. Two tests need a real
 * window and pass its display; the refusal test passes none. Each test works in its own new
 * temporary directory, which also holds the game's data, so no run sees the settings of another.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Hingeblade.Desktop.Tests;

/// <summary>A replay is a file anyone can send: it plays inside the game and reaches nothing outside it.</summary>
public class UntrustedReplayTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    private static (int ExitCode, string Output) Run(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The inherited DISPLAY is dropped first, so a null argument really means no display, even
        // on a developer's desktop.
        psi.Environment.Remove("DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were left until after the wait, a
        // full pipe would block the game and end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Hingeblade {string.Join(' ', args)} did not finish within 60 s.");
        }
        p.WaitForExit();
        // Result waits for each stream to end. The two are joined, so callers find a message
        // whichever stream it went to.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [RealWindowFact]
    public void A_replay_that_switches_live_split_on_opens_no_connection()
    {
        using var window = RealWindow.Open();
        // Port 0 lets the system choose a free one; the real number is known only after Start and
        // is then written into the replay.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var dir = Directory.CreateTempSubdirectory("hb-replay-link").FullName;
            var replay = Path.Combine(dir, "shared.replay");
            // The run starts at frame 90 (the tap on the title), which is when the timer would be sent.
            File.WriteAllText(replay, $"""
                hingeblade-replay 1
                seed 7
                settings
                setting LiveSplit int 1
                setting LiveSplitHost string 127.0.0.1
                setting LiveSplitPort int {port}
                setting MoveLeft int 97
                90 tap Space
                100 hold D
                """);
            // 300 frames run well past the start at frame 90, so a connection made at that point
            // would fall within the run.
            var (code, output) = Run(window.Display, "--data-dir", Path.Combine(dir, "data"), "--windowed", "--frames", "300", "--replay", replay);
            Assert.True(code == 0, output);
            // Nothing accepts connections here, so one made during the run would still be waiting
            // in the queue. The exit code is checked first, because a game that failed early would
            // not have connected either.
            Assert.False(listener.Pending(), $"the replay connected to the listener: {output}");
            // Shows that the settings were read and set aside by name, rather than missed
            // altogether.
            Assert.Contains("settings LiveSplit, LiveSplitHost, LiveSplitPort are ignored", output);
        }
        finally
        {
            listener.Stop();
        }
    }

    [RealWindowFact]
    public void A_replay_recorded_on_a_screen_larger_than_the_desktop_plays_whole_in_a_window_that_fits()
    {
        using var window = RealWindow.Open(); // 1280 x 720
        var dir = Directory.CreateTempSubdirectory("hb-replay-big").FullName;
        var replay = Path.Combine(dir, "big.replay");
        // The recorded screen is six times the desktop in each direction: 7680 × 4320 against 1280
        // × 720.
        File.WriteAllText(replay, "hingeblade-replay 1\nseed 3\n1 screen 7680 4320\n90 tap Space\n");
        var shot = Path.Combine(dir, "last.png");
        var (code, output) = Run(window.Display, "--data-dir", Path.Combine(dir, "data"), "--windowed", "--frames", "200", "--screenshot", shot, "--replay", replay);
        Assert.True(code == 0, output);

        using var file = File.OpenRead(shot);
        var image = StbImageSharp.ImageResult.FromStream(file, StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.True(image.Width <= 1280 && image.Height <= 720, $"the window grew to {image.Width} x {image.Height}");
        // The whole picture is there, scaled: the light pause button of its top right corner shows.
        int light = 0;
        // Scans the top sixth of the rows and the right sixth of the columns: at 1280 × 720, rows
        // 0 to 119 and columns 1066 to 1279.
        for (int y = 0; y < image.Height / 6; y++)
            for (int x = image.Width * 5 / 6; x < image.Width; x++)
            {
                // Rows are stored one after another with three bytes a pixel, matching the
                // RedGreenBlue format asked for above.
                int i = (y * image.Width + x) * 3;
                if (image.Data[i] > 150 && image.Data[i + 1] > 150 && image.Data[i + 2] > 150) light++;
            }
        Assert.True(light > 100, $"no pause button in the top right corner ({light} light pixels): the picture is cut");
    }

    [Theory]
    [InlineData("1 screen 100000 100000\n", "line 3", "outside")]
    [InlineData("1 screen 1 1\n", "line 3", "outside")]
    [InlineData("version 0.0.0\n90 tap Space\n", "", "cut short")]
    public void A_hostile_or_cut_replay_stops_before_the_window_with_one_line_and_status_2(string body, string where, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("hb-replay-bad").FullName;
        var replay = Path.Combine(dir, "bad.replay");
        File.WriteAllText(replay, "hingeblade-replay 1\nseed 1\n" + body.Replace("0.0.0", CrashReport.Version, StringComparison.Ordinal));
        var (code, output) = Run(null, "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--replay", replay);
        Assert.True(code == 2, output);
        // Single fails on none as well as on several, so exactly one line may start with this
        // prefix.
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("Hingeblade:", StringComparison.Ordinal));
        Assert.Contains("bad.replay", line);
        Assert.Contains(where, line);
        Assert.Contains(reason, line);
    }
}
