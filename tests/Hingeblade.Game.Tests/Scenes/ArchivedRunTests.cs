using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Scenes;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Scenes;

/// <summary>
/// Runs recorded the way the desktop records them (through the run archive) and played back: the kept replay is
/// the proof of the run, so it must end on the same time to the frame.
/// </summary>
public sealed class ArchivedRunTests : IDisposable
{
    private static readonly Replay Run = Replay.Parse(File.ReadAllText(ReplayPlayer.PathOf("full-run.replay")), "full-run.replay");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "hingeblade-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameplayUtils.ResetLaunchState();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>Plays <paramref name="player"/> at the keys of a base scene recorded through an archive, for <paramref name="frames"/> frames or until <paramref name="until"/>.</summary>
    private static void Record(string data, ScriptedInput player, int frames, Func<bool>? until = null, Action<HeadlessRunner>? beforeFrame = null, Action<GameWorld>? atEnd = null, SettingsStore? settings = null)
    {
        var world = new GameWorld(new WorldOptions { Seed = Run.Seed, StrictErrors = true, Settings = settings ?? SettingsStore.InMemory() });
        try
        {
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world, player);
            var archive = new RunArchive(world, player, RunFingerprint.Capture, data, "test-version", world.Log);
            world.Input.Source = archive.Input;
            world.RunArchive = archive;
            world.Scenes.LoadScene(BaseScene.Name);
            for (int f = 0; f < frames && until?.Invoke() != true; f++)
            {
                beforeFrame?.Invoke(runner);
                runner.RunFrames(1);
                archive.EndFrame();
            }
            atEnd?.Invoke(world);
        }
        finally
        {
            world.Shutdown();
        }
    }

    private Replay KeptRun()
    {
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_data, RunArchive.FolderName)));
        return Replay.Parse(File.ReadAllText(file), Path.GetFileName(file));
    }

    [Fact]
    public void A_run_kept_by_the_game_replays_with_every_check_matching_to_the_same_time()
    {
        float recordedTime = 0f;
        long completeAt = 0;
        Record(_data, Run.ToInput(), 40000, () => completeAt > 0, atEnd: null, beforeFrame: r =>
        {
            if (Main.Instance is { _state: Main.GameState.Complete } main) { recordedTime = main._playtime; completeAt = r.World.Time.FrameCount; }
        });
        Assert.True(completeAt > 0, "the recorded run never reached the completion screen");

        // The game saved it when the run ended, before the completion screen: the file holds the whole run.
        var kept = KeptRun();
        Assert.Equal("test-version", kept.Version);
        Assert.Equal(Run.Seed, kept.Seed);
        Assert.True(kept.Checks.Count >= completeAt / 60 - 20, $"only {kept.Checks.Count} checks for {completeAt} frames");

        var player = new ReplayPlayer();
        // The file ends where the run did; the completion screen comes after, on no input.
        player.Play(kept, SettingsStore.InMemory(), untilFrame: completeAt);
        Assert.NotNull(player.CompleteAt);
        Assert.Equal(recordedTime, player.Playtime);
    }

    [Fact]
    public void A_focus_loss_in_the_recording_pauses_the_replay_at_the_same_frame()
    {
        // Start the run, then lose the window for a moment mid-run: the game pauses (the default setting).
        var player = new ScriptedInput().Tap(90, KeyCode.Space).Hold(200, KeyCode.D);
        bool pausedLive = false;
        float liveTime = 0f;
        Record(_data, player, 400, beforeFrame: r =>
        {
            if (r.NextFrame == 300) r.World.Display.ReportFocus(false);
            if (r.NextFrame == 303) r.World.Display.ReportFocus(true);
        }, atEnd: world =>
        {
            pausedLive = PauseButtonUI.Instance?._isPaused == true;
            liveTime = Main.Instance!._playtime;
            // The run never finished, so the test keeps it itself.
            world.RunArchive!.SaveRun(new DateTimeOffset(2026, 12, 25, 2, 0, 0, TimeSpan.Zero));
        });
        Assert.True(pausedLive, "losing the focus did not pause the recorded run");

        var kept = KeptRun();
        Assert.Contains(InputEvent.Focus(300, false), kept.Events);
        var (pausedAgain, timeAgain, _) = Replayed(kept, 400);
        Assert.Equal((true, liveTime), (pausedAgain, timeAgain));

        // Without its focus lines the same input runs on unpaused: the lines are what makes the replay exact.
        var blind = new Replay { Seed = kept.Seed };
        blind.Events.AddRange(kept.Events.Where(e => e.Kind != InputEventKind.Focus));
        var (paused, time, _) = Replayed(blind, 400);
        Assert.False(paused);
        Assert.True(time > liveTime, $"unpaused {time} s is not ahead of paused {liveTime} s");
    }

    [Fact]
    public void A_run_keeps_the_key_bindings_it_was_played_with()
    {
        // Walking bound to J and L: the replay walks the same way whatever the bindings are when it is played.
        var bound = SettingsStore.InMemory();
        bound.SetInt("MoveLeft", (int)KeyCode.J);
        bound.SetInt("MoveRight", (int)KeyCode.L);
        var player = new ScriptedInput().Tap(90, KeyCode.Space).Hold(250, KeyCode.L).Release(330, KeyCode.L);
        float liveX = 0f;
        Record(_data, player, 360, settings: bound, atEnd: world =>
        {
            liveX = PlayerController.Instance!._playerActor!.Transform.Position.X;
            world.RunArchive!.SaveRun(new DateTimeOffset(2026, 12, 25, 2, 0, 0, TimeSpan.Zero));
        });
        bound.SetInt("MoveRight", (int)KeyCode.D); // rebound after the run: the kept run must not care

        var kept = KeptRun();
        Assert.Equal((int)KeyCode.L, kept.Settings?.GetInt("MoveRight"));
        var (_, _, replayedX) = Replayed(kept, 360, kept.Settings!.Copy());
        Assert.Equal(liveX, replayedX);
        var (_, _, defaultX) = Replayed(kept, 360, SettingsStore.InMemory());
        Assert.NotEqual(liveX, defaultX);
    }

    private static (bool Paused, float Playtime, float PlayerX) Replayed(Replay replay, int frames, SettingsStore? settings = null)
    {
        var world = new GameWorld(new WorldOptions { Seed = replay.Seed, StrictErrors = true, Settings = settings ?? SettingsStore.InMemory() });
        try
        {
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world, replay.ToInput());
            world.Scenes.LoadScene(BaseScene.Name);
            runner.RunFrames(frames);
            return (PauseButtonUI.Instance?._isPaused == true, Main.Instance!._playtime, PlayerController.Instance!._playerActor!.Transform.Position.X);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
