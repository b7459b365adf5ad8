using System.Diagnostics;

namespace Hingeblade.Desktop.Tests;

/// <summary>A run played in the real window with real keys is kept as a replay, and playing it back matches it.</summary>
public class KeptRunTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    private static void X(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(RealWindow.FindTool("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(15000);
    }

    private static Process Start(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        return Process.Start(psi)!;
    }

    [RealWindowFact("xdotool")]
    public void A_run_ended_in_the_window_is_kept_and_its_replay_matches_every_check()
    {
        using var window = RealWindow.Open("xdotool");
        var dir = Directory.CreateTempSubdirectory("hb-kept").FullName;
        var data = Path.Combine(dir, "data");
        string runs = Path.Combine(data, "runs");
        using (var game = Start(window.Display, "--data-dir", data, "--windowed", "--dev"))
        {
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                X(window.Display, "search", "--sync", "--onlyvisible", "--pid", pid);
                // Space starts the run once the title is up and does nothing after; a busy machine may load slowly.
                for (int i = 0; i < 5; i++)
                {
                    Thread.Sleep(1000);
                    X(window.Display, "search", "--onlyvisible", "--pid", pid, "windowfocus", "--sync");
                    X(window.Display, "key", "space");
                }
                X(window.Display, "keydown", "d");
                Thread.Sleep(800);
                X(window.Display, "keyup", "d");
                X(window.Display, "key", "9"); // ends the run, with --dev
                var waited = Stopwatch.StartNew();
                while (!(Directory.Exists(runs) && Directory.GetFiles(runs).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited) Thread.Sleep(100);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            Assert.True(Directory.Exists(runs), $"no run kept: {output.Result}{errors.Result}");
        }

        var kept = Assert.Single(Directory.GetFiles(runs));
        var recorded = Hingeblade.Engine.Hosting.Replay.Parse(File.ReadAllText(kept), kept);
        Assert.Equal(CrashReport.Version, recorded.Version);
        Assert.Contains(recorded.Events, e => e.Key == Hingeblade.Engine.KeyCode.Alpha9);
        Assert.NotEmpty(recorded.Checks);

        // Just past the last check, where the replay has said whether it matched.
        string frames = (recorded.Checks[^1].Frame + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var replay = Start(window.Display, "--data-dir", data, "--windowed", "--dev", "--frames", frames, "--replay", kept);
        var replayed = replay.StandardOutput.ReadToEndAsync();
        var replayErrors = replay.StandardError.ReadToEndAsync();
        Assert.True(replay.WaitForExit(60000), "the replay did not finish its frames");
        Assert.Contains("The replay matched all", replayed.Result + replayErrors.Result);

        // Verified with no display at all; ended by a development key, it is real but never counts.
        var (code, verified, _) = VerifyCommandTests.Verify(kept);
        Assert.Equal(1, code);
        Assert.Contains("verified but does not count (the development keys helped it)", verified);
    }
}
