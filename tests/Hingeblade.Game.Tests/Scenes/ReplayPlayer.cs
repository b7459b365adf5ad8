using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Scenes;

/// <summary>
/// Plays a recorded run of the whole game headless, checks it against the state checks stored in the replay as it
/// goes (a divergence fails at the second it starts, saying what differs), and notes the run's milestones.
/// </summary>
internal sealed class ReplayPlayer
{
    public readonly record struct StageStart(int Stage, int SwordLength, float Seconds);

    public List<StageStart> Stages { get; } = new();
    public float? EndGameAt { get; private set; }
    public float? CompleteAt { get; private set; }
    public float Playtime { get; private set; }

    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "replays", name);

    /// <summary>
    /// Plays <paramref name="replay"/> in a fresh world over <paramref name="settings"/> to its last check, or on to
    /// <paramref name="untilFrame"/>; <paramref name="atStart"/> sees the world before the game is loaded,
    /// <paramref name="eachFrame"/> after every frame, <paramref name="atEnd"/> at the end. <paramref name="stopWhen"/>
    /// ends the play early, after the frame it first answers true for.
    /// </summary>
    public void Play(Replay replay, SettingsStore settings, Action<GameWorld>? atEnd = null, Action<GameWorld>? eachFrame = null, Action<GameWorld>? atStart = null, long untilFrame = 0, Func<GameWorld, bool>? stopWhen = null)
    {
        var world = new GameWorld(new WorldOptions { Seed = replay.Seed, StrictErrors = true, Settings = settings });
        try
        {
            atStart?.Invoke(world);
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world, replay.ToInput());
            world.Scenes.LoadScene(BaseScene.Name);
            long lastFrame = Math.Max(untilFrame, replay.Checks.Count > 0 ? replay.Checks[^1].Frame : 0);
            int next = 0;
            int stage = -1;
            while (world.Time.FrameCount < lastFrame)
            {
                runner.RunFrames(1);
                eachFrame?.Invoke(world);
                long frame = world.Time.FrameCount;
                float seconds = frame / (float)world.Time.FramesPerSecond;
                if (StageManager.Instance is { } stages && PlayerController.Instance?._sword is { } sword && stages._activeStage != stage && Main.Instance is { _state: Main.GameState.Game })
                {
                    stage = stages._activeStage;
                    Stages.Add(new StageStart(stage, sword._length, seconds));
                }
                var main = Main.Instance;
                if (main is { _state: Main.GameState.Ending } && EndGameAt is null) EndGameAt = seconds;
                if (main is { _state: Main.GameState.Complete } && CompleteAt is null) { CompleteAt = seconds; Playtime = main._playtime; }
                while (next < replay.Checks.Count && replay.Checks[next].Frame == frame)
                {
                    var expected = replay.Checks[next++];
                    var actual = RunFingerprint.Capture(world);
                    if (actual.Hash != expected.Hash || actual.Summary != expected.Summary)
                        throw new Xunit.Sdk.XunitException(string.Create(CultureInfo.InvariantCulture,
                            $"The run diverged from the recording at {seconds:0} s (frame {frame}): expected {expected.Hash} {expected.Summary}, got {actual.Hash} {actual.Summary}. Re-record the replay if the change was meant."));
                }
                if (stopWhen?.Invoke(world) == true) break;
            }
            atEnd?.Invoke(world);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
