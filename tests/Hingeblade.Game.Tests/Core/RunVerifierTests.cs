/*
 * Tries RunVerifier from both sides: honest runs must pass and altered or unsuitable ones must be
 * refused with a useful message. Most tests start from the text of one recorded replay; the two
 * tables hold functions that alter that text, with the verdict or message expected. The other
 * tests produce a fresh run: Keep plays scripted input in a headless world until the archive
 * writes it, and KeptFile finds the result for the verifier. The recorded replay is static and
 * shared, so a test that changes checks parses its own copy.
 */
using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Game.Tests.Scenes;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Core;

/// <summary>
/// Kept runs checked by playing them again headless: the recorded full run and a run kept the way the game keeps
/// them verify; a run altered in one digit anywhere is refused at the place it differs; files that are no counted
/// run say why.
/// </summary>
public sealed class RunVerifierTests : IDisposable
{
    /// <summary>
    /// The raw text is what the alterations work on and the verifier reads; the parsed form
    /// supplies the expected values.
    /// </summary>
    private static readonly string FullRunText = File.ReadAllText(ReplayPlayer.PathOf("full-run.replay"));
    private static readonly Replay FullRun = Replay.Parse(FullRunText, "full-run.replay");

    /// <summary>
    /// Only a path, unique to each test instance; the folder appears once an archive keeps a run,
    /// which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hingeblade-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Launch state belongs to no world or test instance, so it is reset here to keep it from
        // reaching the next test.
        GameplayUtils.ResetLaunchState();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_recorded_full_run_verifies_as_a_counted_run_of_the_main_game_with_every_check_matched()
    {
        var result = RunVerifier.Verify(FullRunText, "full-run.replay");

        // Asserted with the verifier's message, so that a failure tells where the run differed and
        // not just that it did.
        Assert.True(result.Verdict == RunVerdict.Verified, result.Message);
        Assert.True(result.Counted);
        Assert.Equal(FullRun.Checks.Count, result.ChecksMatched);
        // The replay holds its time as a float, so the result is narrowed before comparing; the
        // splits are widened to double instead, which is exact.
        Assert.Equal(FullRun.RunTime!.Value, (float)result.RunSeconds!.Value);
        Assert.Equal(FullRun.Splits!.Select(s => (double)s), result.Splits);
        Assert.Equal((SimulationVersion.Current, "Main"), (result.SimulationVersion, result.Scene));
        Assert.StartsWith("full-run.replay verified: ", result.Message);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"{FullRun.Checks.Count} of {FullRun.Checks.Count} checks matched"), result.Message);
    }

    [Fact]
    public void The_simulation_is_named_by_the_recorded_runs_checks_and_the_recorded_run_carries_that_name()
    {
        // Recording the run again after a change to the simulation renames it (tools/Hingeblade.RunMaker -- record).
        Assert.Equal(SimulationVersion.Current, SimulationVersion.Of(FullRun));
        // The name is checked twice: once as computed from the checks, once as written in the
        // replay.
        Assert.Equal(SimulationVersion.Current, FullRun.Simulation);
        // Parsed anew so that the shared FullRun keeps its checks. One extra character in one
        // summary must be enough to change the computed name.
        var altered = Replay.Parse(FullRunText);
        altered.Checks[3] = altered.Checks[3] with { Summary = altered.Checks[3].Summary + "0" };
        Assert.NotEqual(SimulationVersion.Current, SimulationVersion.Of(altered));
    }

    /// <summary>
    /// Each row has a label, the alteration and the part of the message that names the place.
    /// Frames run at 60 a second, so frame 600 is reported as 10 s and frame 1200 as 20 s.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> OneDigitChanges => new()
    {
        { "the time", text => ChangeDigit(text, "time "), "at the finish" },
        { "a split", text => ChangeDigit(text, "splits ", digitsIn: 2), "at split 1" },
        { "a check's hash", text => ChangeDigit(text, "600 check "), "at 10 s (frame 600): the physics state hash" },
        { "a check's place", text => ChangeDigit(text, "1200 check ", after: "player="), "at 20 s (frame 1200): the player's place is" },
    };

    [Theory]
    [MemberData(nameof(OneDigitChanges))]
    public void A_run_altered_by_one_digit_is_refused_at_the_place_it_differs(string what, Func<string, string> alter, string where)
    {
        string text = alter(FullRunText);
        // Makes sure the alteration did something, so that a wrong verdict below is not blamed on
        // the verifier when the text was never changed.
        Assert.NotEqual(FullRunText, text);

        var result = RunVerifier.Verify(text, "altered.replay");

        Assert.True(result.Verdict == RunVerdict.Differs, $"{what}: {result.Message}");
        Assert.False(result.Counted);
        Assert.Contains(where, result.Message);
    }

    /// <summary>
    /// Each row has a label, the alteration, the verdict and part of the reason. The first row
    /// drops the last line: trailing newlines are trimmed, then the text is cut at the last newline
    /// left.
    /// </summary>
    public static TheoryData<string, Func<string, string>, RunVerdict, string> NotRuns => new()
    {
        { "cut short", text => text[..text.TrimEnd('\n').LastIndexOf('\n')], RunVerdict.CutShort, "cut short" },
        { "another simulation", text => text.Replace("simulation " + SimulationVersion.Current, "simulation 0123456789abcdef", StringComparison.Ordinal), RunVerdict.OtherVersion, "needs simulation 0123456789abcdef" },
        { "kept before runs named their simulation", text => Without(text, "simulation "), RunVerdict.OtherVersion, "before runs named their simulation" },
        { "no time", text => Without(text, "time "), RunVerdict.NotARun, "no time" },
        { "no checks", text => string.Join('\n', text.Split('\n').Where(l => !l.Contains(" check ", StringComparison.Ordinal))), RunVerdict.CutShort, "no state checks" },
        { "a map from disk", text => text.Replace("\nsettings\n", "\nmap cave.tmj\nsettings\n", StringComparison.Ordinal), RunVerdict.NotCounted, "map 'cave.tmj' from disk" },
        { "not a replay", _ => "GIF89a", RunVerdict.NotARun, "line 1 must be" },
    };

    [Theory]
    [MemberData(nameof(NotRuns))]
    public void A_file_that_is_no_counted_run_says_why_without_playing_it(string what, Func<string, string> alter, RunVerdict verdict, string why)
    {
        var result = RunVerifier.Verify(alter(FullRunText), "file.replay");

        Assert.True(result.Verdict == verdict, $"{what}: {result.Verdict}: {result.Message}");
        Assert.False(result.Counted);
        Assert.Contains(why, result.Message);
        Assert.Contains("file.replay", result.Message);
    }

    [Fact]
    public void A_run_kept_by_the_game_verifies()
    {
        // 40000 frames, about 11 minutes at 60 a second, is an upper bound; Keep stops as soon as
        // the run is archived.
        Keep(FullRun.ToInput(), 40000);
        var result = RunVerifier.Verify(File.ReadAllText(KeptFile()), "kept.replay");

        Assert.True(result.Verdict == RunVerdict.Verified, result.Message);
        Assert.Equal(FullRun.RunTime!.Value, (float)result.RunSeconds!.Value);
    }

    [Fact]
    public void A_run_ended_by_a_development_key_verifies_but_does_not_count_and_verifiers_may_run_side_by_side()
    {
        // Started with the development keys on, then 9 ends the run at once.
        Keep(new ScriptedInput().Tap(90, KeyCode.Space).Tap(200, KeyCode.Alpha9), 400, development: true);
        string text = File.ReadAllText(KeptFile());
        // The mark must be in the file, or the verdict below would not show that the verifier acts
        // on it.
        Assert.Contains("\ndevelopment\n", text);

        // The same text is verified three times, possibly at once, so state shared between
        // verifiers could show up as differing results.
        var results = Enumerable.Range(0, 3).AsParallel().Select(_ => RunVerifier.Verify(text, "dev.replay")).ToList();

        foreach (var result in results)
        {
            Assert.True(result.Verdict == RunVerdict.NotCounted, result.Message);
            Assert.Contains("the development keys helped it", result.Message);
            // Equality would compare the Splits collections by reference, so the first result's is
            // put in before comparing the rest.
            Assert.Equal(results[0], result with { Splits = results[0].Splits });
        }
    }

    /// <summary>Plays <paramref name="player"/> from the title through a run archive, as the desktop game keeps runs.</summary>
    private void Keep(ScriptedInput player, int frames, bool development = false)
    {
        // The recorded run's seed is needed for its input to lead to the same run, and settings
        // held in memory keep stored ones out of it.
        var world = new GameWorld(new WorldOptions
        {
            Seed = FullRun.Seed,
            StrictErrors = true,
            Settings = SettingsStore.InMemory(),
            App = new AppServices { IsDevelopment = development },
        });
        try
        {
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world, player);
            var archive = new RunArchive(world, player, RunFingerprint.Capture, _data, RunVerifier.CurrentRelease, world.Log)
            {
                Simulation = SimulationVersion.Current,
                Development = development,
            };
            // The world reads its input through the archive rather than from the player directly,
            // and both are connected before the first scene loads.
            world.Input.Source = archive.Input;
            world.RunArchive = archive;
            world.Scenes.LoadScene(BaseScene.Name);
            // The archive's folder appearing is the sign that the run was kept. If it never
            // appears, the loop ends at the frame limit and KeptFile fails.
            for (int f = 0; f < frames && !Directory.Exists(archive.Folder); f++)
            {
                runner.RunFrames(1);
                archive.EndFrame();
            }
        }
        finally
        {
            // Runs even when a frame throws, so a failed run does not leave its world or launch
            // state behind.
            world.Shutdown();
            GameplayUtils.ResetLaunchState();
        }
    }

    /// <summary>
    /// Assert.Single returns the one file and fails on none or several.
    /// </summary>
    private string KeptFile() => Assert.Single(Directory.GetFiles(Path.Combine(_data, RunArchive.FolderName)));

    /// <summary>The text with one digit changed: the first digit after <paramref name="after"/> on the line starting with <paramref name="line"/>.</summary>
    private static string ChangeDigit(string text, string line, string after = "", int digitsIn = 0)
    {
        // The search includes the newline before the line, so the line must exist and cannot be
        // the first; the + 1 steps over that newline.
        int start = text.IndexOf("\n" + line, StringComparison.Ordinal) + 1 + line.Length;
        if (after.Length > 0) start = text.IndexOf(after, start, StringComparison.Ordinal) + after.Length;
        // Skips this many characters before looking for a digit, so a later digit than the first
        // can be changed.
        int at = start + digitsIn;
        while (!char.IsAsciiDigit(text[at])) at++;
        // 9 becomes 8 and other digits go up by one, so the text keeps its length and its number
        // format.
        char changed = text[at] == '9' ? '8' : (char)(text[at] + 1);
        return text[..at] + changed + text[(at + 1)..];
    }

    /// <summary>
    /// Drops each line with this start, not just the first one.
    /// </summary>
    private static string Without(string text, string line) =>
        string.Join('\n', text.Split('\n').Where(l => !l.StartsWith(line, StringComparison.Ordinal)));
}
