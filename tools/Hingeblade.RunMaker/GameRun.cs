/*
 * Drives the full game frame by frame and records the key events that the bot's decisions lead to.
 * Record loads the base scene, taps through the title, and on each frame asks the RouteBot for a
 * walk and motor direction, which Want turns into key changes. The same event goes to the live
 * input and to the replay, so both hold the same sequence. The loop ends a little after the
 * completion screen appears, when time and splits from the finish event are copied into the
 * replay.
 */
using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Player;
using Hingeblade.Probes;
using Hingeblade.Scenes;

namespace Hingeblade.RunMaker;

/// <summary>
/// Plays the real game headless from the title to the completion screen with the route bot at the keys, and
/// writes what it pressed as a replay with a state check every second.
/// </summary>
public static class GameRun
{
    /// <summary>
    /// Seeds the world, the bot and the replay alike; changing it changes the recorded run.
    /// </summary>
    public const ulong Seed = 20261223;

    /// <summary>
    /// Returns only a completed run: if the limit passes first, or the completion screen comes
    /// without a finish event, it throws.
    /// </summary>
    public static Replay Record(Dictionary<(int Sword, int Face), List<ClimbProbe.Pattern>> plan, Action<string> log, float limitSeconds = 1500f)
    {
        var world = new GameWorld(new WorldOptions { Seed = Seed });
        RunRecord? finished = null;
        void OnFinished(RunRecord run, bool _) => finished = run;
        // RunEvents is static and outlives this world, so the handler has to be unregistered in
        // the finally block.
        RunEvents.onRunFinished.Register(OnFinished);
        try
        {
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world);
            var input = runner.Input;
            // Settings said (the defaults), so the run plays on the defaults wherever it is played.
            var replay = new Replay { Seed = Seed, Settings = world.Settings.Copy() };
            var bot = new RouteBot(Seed) { Log = log };
            foreach (var (k, v) in plan) bot.Plan[k] = v;
            world.Scenes.LoadScene(BaseScene.Name);

            var held = new HashSet<KeyCode>();
            void Want(KeyCode key, bool down)
            {
                // Only changes become events. A key wanted on frames 10 to 12 gives one Hold at 10
                // and one Release at 13.
                if (down == held.Contains(key)) return;
                // Stamped with the frame about to run, so events must be added before RunFrames.
                var e = new InputEvent(runner.NextFrame, down ? InputEventKind.Hold : InputEventKind.Release, key);
                input.Add(e);
                replay.Events.Add(e);
                if (down) held.Add(key); else held.Remove(key);
            }

            int lastStage = -1;
            long completeAt = -1;
            long frames = (long)(limitSeconds * world.Time.FramesPerSecond);
            for (long f = 0; f < frames; f++)
            {
                var main = Main.Instance;
                var player = PlayerController.Instance;
                var stages = StageManager.Instance;
                // Space is tapped on every 30th frame for as long as the title stays up, so one
                // tap that has no effect does not stall the run.
                if (main is not null && main._state == Main.GameState.Title && runner.NextFrame % 30 == 0 && !held.Contains(KeyCode.Space))
                {
                    var tap = new InputEvent(runner.NextFrame, InputEventKind.Tap, KeyCode.Space);
                    input.Add(tap);
                    replay.Events.Add(tap);
                }
                // Zero unless the bot may act, so losing control or leaving the game state
                // releases the held keys below.
                int walk = 0, motor = 0;
                if (main is { _state: Main.GameState.Game } && player is { _allowControl: true, _playerActor: { } actor, _sword: { } sword } && stages is not null)
                {
                    // The sword length is passed to the bot when the active stage changes; -1 as
                    // the starting value makes the first stage count as a change.
                    if (stages._activeStage != lastStage)
                    {
                        lastStage = stages._activeStage;
                        bot.SetSword(sword._length);
                        log(string.Create(CultureInfo.InvariantCulture, $"{world.Time.FrameCount / 60f:0.0} s: stage {lastStage + 1}, sword {sword._length}"));
                    }
                    // The goal of float.MaxValue lies beyond any level, so here the completion
                    // screen ends the run, not a position.
                    var o = bot.Step(world.Physics, actor, world.Time.DeltaTime == 0f ? 1f / 60f : 1f / 60f, float.MaxValue);
                    walk = o.Walk;
                    motor = o.Motor;
                }
                Want(KeyCode.D, walk > 0);
                Want(KeyCode.A, walk < 0);
                Want(KeyCode.LeftArrow, motor < 0);
                Want(KeyCode.RightArrow, motor > 0);

                runner.RunFrames(1);
                // Captured after the frame has run, whenever the frame count is a multiple of 60.
                if (world.Time.FrameCount % 60 == 0) replay.Checks.Add(RunFingerprint.Capture(world));
                if (Main.Instance is { _state: Main.GameState.Complete } && completeAt < 0)
                {
                    completeAt = world.Time.FrameCount;
                    log(string.Create(CultureInfo.InvariantCulture, $"{completeAt / 60f:0.0} s: completion screen"));
                }
                // Keeps recording past the completion screen: when it appears at frame 6000, the
                // replay is returned at 6121.
                if (completeAt > 0 && world.Time.FrameCount > completeAt + 120)
                {
                    if (finished is null) throw new InvalidOperationException("The run reached the completion screen without finishing.");
                    replay.RunTime = finished.Time;
                    replay.Splits = finished.Splits;
                    replay.Simulation = SimulationVersion.Of(replay);
                    replay.Version = RunVerifier.CurrentRelease;
                    return replay;
                }
            }
            throw new InvalidOperationException("The route did not reach the completion screen in time.");
        }
        finally
        {
            RunEvents.onRunFinished.Unregister(OnFinished);
            world.Shutdown();
        }
    }
}
