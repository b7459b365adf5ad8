using System.Globalization;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Scenes;
using Hingeblade.Screens;

namespace Hingeblade.Core;

/// <summary>What a verification found.</summary>
public enum RunVerdict
{
    /// <summary>The run played again to the recorded time, every check matched, and it is a run of the main game.</summary>
    Verified,

    /// <summary>Played again, the run stops matching its recording: a check, the time or a split differs.</summary>
    Differs,

    /// <summary>The text is not a kept run: malformed, no checks, no finished run, or too long to play.</summary>
    NotARun,

    /// <summary>The file stops before its closing line.</summary>
    CutShort,

    /// <summary>The run needs another simulation than this build's.</summary>
    OtherVersion,

    /// <summary>The run is real but does not count: practice, development keys, a map from disk or another scene.</summary>
    NotCounted,
}

/// <summary>The outcome of <see cref="RunVerifier.Verify(string, string)"/>: a verdict and one line that says it to a person.</summary>
/// <param name="Verdict">What the verification found.</param>
/// <param name="Message">One line for a person: the time, version, scene and checks, or where and why it failed.</param>
/// <param name="RunSeconds">The run's time as the replay plays it, when a run finished in it.</param>
/// <param name="Splits">The run's time at the end of each stage it played, as the replay plays it.</param>
/// <param name="SimulationVersion">The simulation the run names (see <see cref="Core.SimulationVersion"/>).</param>
/// <param name="ReleaseVersion">The release of the game that recorded it, for people.</param>
/// <param name="Scene">The scene the run started in.</param>
/// <param name="ChecksMatched">State checks that matched before the first difference (all of them when verified).</param>
/// <param name="Counted">A verified run of the main game: whole, not practice, no development keys, not a map from disk.</param>
public sealed record RunVerification(
    RunVerdict Verdict,
    string Message,
    double? RunSeconds,
    IReadOnlyList<double> Splits,
    string? SimulationVersion,
    string? ReleaseVersion,
    string? Scene,
    int ChecksMatched,
    bool Counted);

/// <summary>
/// Checks a kept run by playing it again: the replay's input goes into a fresh headless world (no window, no sound
/// device, settings in memory, nothing written or sent) as fast as the machine goes, its state checks are compared
/// as they come, and the time and splits the run ends on must be the ones it was kept with. A time anyone can
/// check, with no video and no moderator.
/// </summary>
public static class RunVerifier
{
    /// <summary>The longest run played: four hours of play, about a minute of verifying.</summary>
    public const long MaxFrames = 4L * 60 * 60 * 60;

    // The game keeps process-wide statics (its singletons, the global events, the entity registry, the practice
    // stage, the language), so two worlds cannot play in one process at once: verifications take turns.
    private static readonly object s_gate = new();

    /// <summary>Verifies the text of a replay file; <paramref name="sourceName"/> names it in the messages.</summary>
    public static RunVerification Verify(string replayText, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(replayText);
        if (replayText.Length > Replay.MaxFileBytes)
            return Refused(RunVerdict.NotARun, $"{sourceName}: larger than {Replay.MaxFileBytes / (1024 * 1024)} MB; this is not a replay.");
        Replay replay;
        try
        {
            replay = Replay.Parse(replayText, sourceName);
        }
        catch (ReplayCutShortException e)
        {
            return Refused(RunVerdict.CutShort, e.Message);
        }
        catch (FormatException e)
        {
            return Refused(RunVerdict.NotARun, e.Message);
        }
        return Verify(replay, sourceName);
    }

    /// <summary>Verifies a replay already read (by <see cref="Replay.Load"/>, as <c>--verify</c> does).</summary>
    public static RunVerification Verify(Replay replay, string sourceName)
    {
        string scene = replay.Scene ?? BaseScene.Name;
        RunVerification Refuse(RunVerdict verdict, string message) =>
            new(verdict, message, null, [], replay.Simulation, replay.Version, scene, 0, false);

        if (replay.Simulation is null)
        {
            return replay.Version is null
                ? Refuse(RunVerdict.NotARun, $"{sourceName} names no simulation and no version: recorded input, not a kept run.")
                : Refuse(RunVerdict.OtherVersion, $"{sourceName} was recorded by Hingeblade {replay.Version}, before runs named their simulation; it plays only in that version.");
        }
        if (replay.VersionProblem(CurrentRelease, SimulationVersion.Current, sourceName) is { } other)
            return Refuse(RunVerdict.OtherVersion, other);
        if (replay.Checks.Count == 0)
            return Refuse(RunVerdict.NotARun, $"{sourceName} holds no state checks, so there is nothing to verify.");
        for (int i = 0; i < replay.Checks.Count; i++)
        {
            long previous = i == 0 ? 0 : replay.Checks[i - 1].Frame;
            if (replay.Checks[i].Frame <= previous)
                return Refuse(RunVerdict.NotARun, Invariant($"{sourceName}: its state check for frame {replay.Checks[i].Frame} comes after frame {previous}; a kept run's checks go forward."));
        }
        if (replay.RunTime is null || replay.Splits is null)
            return Refuse(RunVerdict.NotARun, $"{sourceName} holds no time and splits of a finished run.");
        if (replay.Map is { } map)
            return Refuse(RunVerdict.NotCounted, $"{sourceName} was played on the map '{map}' from disk, which anyone may have edited; only the game's own level counts.");
        long lastFrame = Math.Max(replay.EndFrame, replay.Checks[^1].Frame);
        if (lastFrame > MaxFrames)
            return Refuse(RunVerdict.NotARun, Invariant($"{sourceName} runs for {lastFrame} frames, more than the {MaxFrames} (four hours) a run may last."));

        lock (s_gate) return Play(replay, sourceName, scene, lastFrame);
    }

    /// <summary>The release this build is, as kept runs name it.</summary>
    public static string CurrentRelease { get; } =
        typeof(RunVerifier).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";

    private static RunVerification Play(Replay replay, string sourceName, string scene, long lastFrame)
    {
        RunVerification Result(RunVerdict verdict, string message, int matched, Finish? finish, bool counted = false) =>
            new(verdict, message, finish?.Record.Time, finish?.Record.Splits.Select(s => (double)s).ToArray() ?? [],
                replay.Simulation, replay.Version, scene, matched, counted);

        Finish? finish = null;
        void OnFinished(RunRecord run, bool _) => finish = new Finish(run, Main.Instance?._devKeysUsed == true,
            StageManager.s_resetStage, StageManager.Instance?._stages.Length ?? 0);

        GameplayUtils.ResetLaunchState();
        var world = new GameWorld(Options(replay));
        RunEvents.onRunFinished.Register(OnFinished);
        int matched = 0;
        try
        {
            GameScenes.Register(world.Scenes);
            if (world.Scenes.IndexOf(scene) < 0)
                return Result(RunVerdict.NotARun, $"{sourceName} starts in the scene '{scene}', which this build does not have.", 0, null);
            var runner = new HeadlessRunner(world, replay.ToInput());
            world.Scenes.LoadScene(scene);
            int next = 0;
            while (world.Time.FrameCount < lastFrame)
            {
                runner.RunFrames(1);
                long frame = world.Time.FrameCount;
                if (next < replay.Checks.Count && replay.Checks[next].Frame == frame)
                {
                    var expected = replay.Checks[next++];
                    var actual = RunFingerprint.Capture(world);
                    if (actual.Hash != expected.Hash || actual.Summary != expected.Summary)
                        return Result(RunVerdict.Differs, Invariant($"{sourceName} differs from its recording at {frame / world.Time.FramesPerSecond} s (frame {frame}): {WhatDiffers(expected, actual)}; {matched} checks matched before."), matched, finish);
                    matched++;
                }
            }
        }
        catch (Exception e)
        {
            return Result(RunVerdict.NotARun, Invariant($"{sourceName}: the game stopped with an error at frame {world.Time.FrameCount} while playing it: {e.Message}"), matched, finish);
        }
        finally
        {
            RunEvents.onRunFinished.Unregister(OnFinished);
            world.Shutdown();
            GameplayUtils.ResetLaunchState();
        }

        if (finish is not { } done)
            return Result(RunVerdict.NotARun, Invariant($"{sourceName}: no run finishes in it (all {matched} checks matched, to frame {lastFrame})."), matched, null);
        var run = done.Record;
        if (run.Time != replay.RunTime)
            return Result(RunVerdict.Differs, Invariant($"{sourceName} differs from its recording at the finish (frame {lastFrame}): the run's time is {Seconds(run.Time)}, the recording says {Seconds(replay.RunTime!.Value)}."), matched, finish);
        for (int i = 0; i < Math.Max(run.Splits.Length, replay.Splits!.Length); i++)
        {
            float? played = i < run.Splits.Length ? run.Splits[i] : null, kept = i < replay.Splits.Length ? replay.Splits[i] : null;
            if (played != kept)
                return Result(RunVerdict.Differs, Invariant($"{sourceName} differs from its recording at split {i + 1}: the run's split is {Seconds(played)}, the recording says {Seconds(kept)}."), matched, finish);
        }

        string facts = Invariant($"{Clock(run.Time)} ({run.Time:0.000} s), simulation {replay.Simulation}, Hingeblade {replay.Version ?? "of unknown version"}, scene {scene}, {matched} of {replay.Checks.Count} checks matched");
        if (NotCountedBecause(done, scene) is { } why)
            return Result(RunVerdict.NotCounted, $"{sourceName} verified but does not count ({why}): {facts}.", matched, finish);
        return Result(RunVerdict.Verified, $"{sourceName} verified: {facts}.", matched, finish, counted: true);
    }

    private static WorldOptions Options(Replay replay)
    {
        var log = new Log();
        // The run's own settings, in memory; the split timer link stays off, so nothing leaves the machine.
        var settings = replay.Settings?.Copy() ?? SettingsStore.InMemory();
        settings.SetInt(RunnerOptionsUI.LIVESPLIT_KEY, 0);
        return new WorldOptions
        {
            Seed = replay.Seed,
            Settings = settings,
            Log = log,
            // A fixed locale: a run whose language was never stored plays in English here whatever the server's is.
            App = new AppServices(log, new NoLauncher()) { IsDevelopment = replay.Development, SystemLocale = "en" },
            // No music is made: seconds of synthesis on one core, for a world nobody hears.
            Unheard = true,
            // Someone's file: no network link, no records read or written.
            IsReplay = true,
            HostBridge = new AnsweringHost(),
        };
    }

    private static string? NotCountedBecause(Finish finish, string scene)
    {
        if (scene != BaseScene.Name) return $"it was played in the scene '{scene}', not the main game";
        if (finish.PracticeStage != 0) return Invariant($"a practice run from stage {finish.PracticeStage + 1}");
        if (finish.DevelopmentKeys) return "the development keys helped it";
        if (finish.Record.Practice || finish.Record.FirstStage != 0) return "a practice run";
        if (finish.Record.Splits.Length != finish.StageCount) return Invariant($"it ended after {finish.Record.Splits.Length} of {finish.StageCount} stages");
        return null;
    }

    /// <summary>The first value of a check that differs, in words: "the stage is 1, the recording says 0".</summary>
    private static string WhatDiffers(ReplayCheck expected, ReplayCheck actual)
    {
        var want = Values(expected.Summary);
        var got = Values(actual.Summary);
        foreach (var (key, value) in want)
        {
            string found = got.Find(kv => kv.Key == key).Value ?? "nothing";
            if (found != value) return $"{Name(key)} is {found}, the recording says {value}";
        }
        foreach (var (key, value) in got)
        {
            if (!want.Exists(kv => kv.Key == key)) return $"{Name(key)} is {value}, the recording has no such value";
        }
        return $"the physics state hash is {actual.Hash}, the recording says {expected.Hash} (bodies moved by less than the summary shows)";
    }

    private static List<KeyValuePair<string, string>> Values(string summary) =>
        summary.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(part => part.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(kv[0], kv.Length > 1 ? kv[1] : ""))
            .ToList();

    private static string Name(string key) => key switch
    {
        "state" => "the game state",
        "stage" => "the stage",
        "player" => "the player's place",
        _ => $"'{key}'",
    };

    private static string Clock(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        return Invariant($"{minutes}:{seconds - minutes * 60f:00.000}");
    }

    private static string Seconds(float? seconds) => seconds is { } s ? s.ToString("R", CultureInfo.InvariantCulture) + " s" : "missing";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static RunVerification Refused(RunVerdict verdict, string message) => new(verdict, message, null, [], null, null, null, 0, false);

    private readonly record struct Finish(RunRecord Record, bool DevelopmentKeys, int PracticeStage, int StageCount);

    /// <summary>
    /// Answers the publisher's items as the desktop does with the shipped configuration, so the pause screen the run
    /// saw is laid out alike; opens nothing, deletes nothing, shows no advertisement.
    /// </summary>
    private sealed class AnsweringHost : IHostBridge
    {
        private GameWorld? _world;

        public void Attach(GameWorld world) => _world = world;

        public void Call(string method)
        {
            if (method == "ShowAD_JL" && _world is { } world) Publishing.HostAnswers.GrantReward(world, world.Publisher);
        }

        public void Call(string method, string arg1, string arg2, string arg3)
        {
            if (_world is { } world && Publishing.HostAnswers.For(world.Publisher, method) is { } answer) world.HostMessages.Post(arg1, arg2, answer);
        }
    }

    private sealed class NoLauncher : IProcessLauncher
    {
        public void Start(System.Diagnostics.ProcessStartInfo startInfo)
        {
        }
    }
}
