using System.Diagnostics;

namespace Hingeblade.Desktop.Tests;

/// <summary>A run played in the real window with real keys is kept as a replay, and playing it back matches it.</summary>
public class KeptRunTests
{
    private static Process Start(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(RunningGame.Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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
        using (var game = RunningGame.Start(window.Display, "--data-dir", data, "--windowed", "--dev"))
        {
            game.StartRun();
            game.Hold("d", TimeSpan.FromMilliseconds(800));
            // 9 ends the run, with --dev. The line comes once the file is whole under its own name, never while it is
            // still being written.
            Assert.True(game.Press("9", "The run's replay is in"), $"no run kept: {game.Output}");
            Assert.True(Directory.Exists(runs), $"no run kept: {game.Output}");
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
        Assert.True((replayed.Result + replayErrors.Result).Contains("The replay matched all"), replayed.Result + replayErrors.Result);

        // Verified with no display at all; ended by a development key, it is real but never counts.
        var (code, verified, _) = VerifyCommandTests.Verify(kept);
        Assert.Equal(1, code);
        Assert.Contains("verified but does not count (the development keys helped it)", verified);
    }
}
