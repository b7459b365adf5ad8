/*
 * Plays a real recorded run and altered copies of it through a service with the game's own
 * verifier, and checks the verdict for each. Forgeries yields the altered texts with the verdict
 * expected, made by ChangeTime, ChangeCheck and DevelopmentRun or by swapping the simulation's
 * name. The test submits them together with the real run, then confirms that the board holds the
 * honest player alone. DevelopmentRun differs from the others: it plays a short new game
 * headlessly and returns the file the archive wrote.
 */
using Hingeblade.Core;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Services;
using Hingeblade.Engine.Storage;
using Hingeblade.Scenes;

namespace Hingeblade.Leaderboard.Tests;

/// <summary>
/// The recorded full run and forged copies of it, submitted to a service whose workers play them with the game's
/// own verifier in their sandbox processes: the real run enters with the simulation's time, no forgery does.
/// </summary>
public sealed class ForgedRunTests
{
    private static readonly string FullRun = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "replays", "full-run.replay"));

    public static IEnumerable<(string What, string Text, string Verdict)> Forgeries()
    {
        yield return ("the time made faster", ChangeTime(FullRun), "Differs");
        // Frame 600 has to be one for which the recording holds a check line, because ChangeCheck
        // looks for that line.
        yield return ("a check changed", ChangeCheck(FullRun, 600), "Differs");
        yield return ("another simulation", FullRun.Replace("simulation " + SimulationVersion.Current, "simulation 0123456789abcdef", StringComparison.Ordinal), "OtherVersion");
        yield return ("development keys", DevelopmentRun(), "NotCounted");
    }

    [Fact]
    public async Task The_recorded_run_enters_with_the_simulations_time_and_no_forged_copy_of_it_does()
    {
        using var db = new SqliteKind();
        var forgeries = Forgeries().ToList();
        // A text replacement that finds nothing returns its input unchanged, so this catches a
        // forgery that would really be the honest run.
        Assert.All(forgeries, f => Assert.NotEqual(FullRun, f.Text));
        // Four forgeries and the real run make five workers, so no submission has to wait for
        // another's playback.
        await using var service = await TestService.Start(db.NewServiceOptions() with { Workers = forgeries.Count + 1 });

        var real = service.SubmitAndWait(FullRun, "Honest", Tokens.Create());
        // The list starts every submission before the first await. Separate names and tokens keep
        // a name conflict from being the reason for a refusal.
        var forged = forgeries.Select(f => service.SubmitAndWait(f.Text, "Forger" + forgeries.IndexOf(f), Tokens.Create())).ToList();

        var verified = await real;
        Assert.True(verified.Verdict == "Verified", verified.Message);
        Assert.Equal(SimulationVersion.Current, verified.Board);
        // The replay holds a float and the service answers with a wider number, so the answer is
        // narrowed before the exact comparison.
        Assert.Equal(Replay.Parse(FullRun).RunTime!.Value, (float)verified.Seconds!.Value);
        for (int i = 0; i < forgeries.Count; i++)
        {
            var status = await forged[i];
            Assert.True(status.Verdict == forgeries[i].Verdict, $"{forgeries[i].What}: {status.Verdict}: {status.Message}");
            Assert.Null(status.Run);
        }
        var board = await service.Board(SimulationVersion.Current);
        Assert.Equal(new[] { "Honest" }, board.Top.Select(e => e.Name));
    }

    /// <summary>The recorded time a few seconds faster: the claim a cheat would make.</summary>
    private static string ChangeTime(string text)
    {
        var replay = Replay.Parse(text);
        // The round-trip format in the invariant culture must give the very characters of the
        // recording's time line, or the replacement below finds nothing. A claimed 312.5 would
        // become 307.5.
        string claimed = replay.RunTime!.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        string faster = (replay.RunTime.Value - 5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return text.Replace("\ntime " + claimed + "\n", "\ntime " + faster + "\n", StringComparison.Ordinal);
    }

    private static string ChangeCheck(string text, int frame)
    {
        string marker = $"\n{frame} check ";
        int at = text.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        // Swaps the first character of the check for 1 if it was 0, and for 0 otherwise, so the
        // value is sure to differ while keeping its length.
        char changed = text[at] == '0' ? '1' : '0';
        return text[..at] + changed + text[(at + 1)..];
    }

    /// <summary>A short run kept the way the game keeps them, with the development keys on and 9 ending it at once.</summary>
    private static string DevelopmentRun()
    {
        string data = Databases.NewSqliteFolder();
        var seed = Replay.Parse(FullRun).Seed;
        // Space is tapped at frame 90 and 9 at frame 200, well within the 400 frames allowed
        // below.
        var player = new ScriptedInput().Tap(90, KeyCode.Space).Tap(200, KeyCode.Alpha9);
        var world = new GameWorld(new WorldOptions
        {
            Seed = seed,
            Settings = SettingsStore.InMemory(),
            App = new AppServices { IsDevelopment = true },
        });
        try
        {
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world, player);
            var archive = new RunArchive(world, player, RunFingerprint.Capture, data, RunVerifier.CurrentRelease, world.Log)
            {
                Simulation = SimulationVersion.Current,
                Development = true,
            };
            // The world reads its input through the archive, which has to be in place before the
            // scene loads so that the recording covers the run from its start.
            world.Input.Source = archive.Input;
            world.RunArchive = archive;
            world.Scenes.LoadScene(BaseScene.Name);
            // Stops as soon as the archive's folder appears, the sign that a run was kept. If none
            // comes within 400 frames, reading the folder below fails the test.
            for (int f = 0; f < 400 && !Directory.Exists(archive.Folder); f++)
            {
                runner.RunFrames(1);
                archive.EndFrame();
            }
            return File.ReadAllText(Assert.Single(Directory.GetFiles(archive.Folder)));
        }
        finally
        {
            // The world is shut down before its folder is deleted, and the static launch state is
            // reset so that later worlds do not inherit it.
            world.Shutdown();
            GameplayUtils.ResetLaunchState();
            Directory.Delete(data, recursive: true);
        }
    }
}
