using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Content;

/// <summary>
/// The recorded run (assets/replays/full-run.replay, made with tools/Hingeblade.RunMaker) played from the title
/// through the five stages to the completion screen. When a change to the game alters the run, the replay's state
/// checks fail at the second the run starts to differ; record it again in the same change.
/// </summary>
public sealed class FullRunReplayTests : IDisposable
{
    private static readonly Replay Run = Replay.Parse(File.ReadAllText(ReplayPlayer.PathOf("full-run.replay")), "full-run.replay");

    public void Dispose()
    {
        Main.s_sceneToLoad = 0;
        Main._lapCount = 0;
        Main._totalLapTime = 0f;
        StageManager.s_resetStage = 0;
        CheckPointTrigger.s_activeCheckPoint = null;
    }

    [Fact]
    public void The_run_clears_the_five_stages_in_order_with_a_longer_sword_each_time_and_keeps_its_time_as_the_best()
    {
        var settings = SettingsStore.InMemory();
        var player = new ReplayPlayer();
        string? headline = null;
        var bubbles = new BubbleWatch();
        player.Play(Run, settings, world => headline = Headline(world), bubbles.Check);

        Assert.Equal([0, 1, 2, 3, 4], player.Stages.Select(s => s.Stage));
        Assert.Equal([0, 1, 2, 3, 4], player.Stages.Select(s => s.SwordLength));
        Assert.NotNull(player.EndGameAt);
        Assert.NotNull(player.CompleteAt);
        // The restart prompt fades in 10 s after the screen appears and takes a second.
        Assert.InRange(player.CompleteAt!.Value - player.EndGameAt!.Value, 11f, 14f);
        Assert.Equal(player.Playtime, settings.GetFloat(Main.BEST_TIME_VALUE_KEY, 0f));
        // A first completed run sets the best time but is not announced as a record.
        Assert.NotEqual(WinUI.NEW_BEST_TEXT, headline);
        Assert.Equal(1, Main._lapCount);

        // Every line the dragon and the blacksmith say is seen whole, in the view, at every stage.
        Assert.Empty(bubbles.Outside);
        Assert.True(bubbles.Seen["Dragon"] >= 5, $"the dragon spoke on {bubbles.Seen["Dragon"]} stages");
        Assert.True(bubbles.Seen["BlackSmith"] >= 4, $"the blacksmith spoke on {bubbles.Seen["BlackSmith"]} stages");
    }

    /// <summary>Looks at the dragon's and the blacksmith's bubbles after every frame in which one stands at full size.</summary>
    private sealed class BubbleWatch
    {
        public readonly List<string> Outside = new();
        public readonly Dictionary<string, int> Seen = new() { ["Dragon"] = 0, ["BlackSmith"] = 0 };
        private readonly Dictionary<string, string?> _lastLine = new();
        private readonly Dictionary<string, int> _stageSeen = new() { ["Dragon"] = -1, ["BlackSmith"] = -1 };

        public void Check(GameWorld world)
        {
            Look(world, "Dragon", Hingeblade.World.Dragon.Instance?._dialogUI);
            Look(world, "BlackSmith", Hingeblade.World.BlackSmith.Instance?._dialogUI);
        }

        private void Look(GameWorld world, string who, Hingeblade.World.DialogUI? dialog)
        {
            var go = dialog?._text?.GameObject;
            if (go is null || !go.ActiveInHierarchy || MathF.Abs(go.Transform.LocalScale.X - 1f) > 0.001f) return;
            world.UI.PrepareFrame(); // the bubble was placed after the frame's last layout
            var image = go.GetComponent<Engine.UI.UIImage>()!;
            var bounds = image.Layout.ScreenBounds;
            var area = image.Canvas!.ScreenArea;
            if (bounds.X < area.X - 0.5f || bounds.Y < area.Y - 0.5f || bounds.XMax > area.XMax + 0.5f || bounds.YMax > area.YMax + 0.5f)
            {
                if (Outside.Count < 5) Outside.Add($"{who} at frame {world.Time.FrameCount}: {bounds} outside {area} (\"{dialog!._dialog}\")");
            }
            int stage = StageManager.Instance?._activeStage ?? -1;
            if (_stageSeen[who] != stage || _lastLine.GetValueOrDefault(who) != dialog!._dialog)
            {
                if (_stageSeen[who] != stage) Seen[who]++;
                _stageSeen[who] = stage;
                _lastLine[who] = dialog!._dialog;
            }
        }
    }

    [Fact]
    public void With_a_slower_best_stored_the_run_is_a_record_and_played_again_at_the_same_time_it_is_not()
    {
        var settings = SettingsStore.InMemory();
        settings.SetFloat(Main.BEST_TIME_VALUE_KEY, 100000f);
        var first = new ReplayPlayer();
        string? headline = null;
        first.Play(Run, settings, world => headline = Headline(world));
        Assert.Equal(WinUI.NEW_BEST_TEXT, headline);
        Assert.Equal(first.Playtime, settings.GetFloat(Main.BEST_TIME_VALUE_KEY, 0f));

        // The same inputs give the same time to the frame: equal to the best is no record.
        var again = new ReplayPlayer();
        again.Play(Run, settings, world => headline = Headline(world));
        Assert.Equal(first.Playtime, again.Playtime);
        Assert.NotEqual(WinUI.NEW_BEST_TEXT, headline);
        Assert.Equal(first.Playtime, settings.GetFloat(Main.BEST_TIME_VALUE_KEY, 0f));
    }

    [Fact]
    public void A_run_that_stops_matching_the_recording_fails_at_that_second_saying_what_differs()
    {
        var tampered = Replay.Parse(Run.Write(), "tampered");
        int i = tampered.Checks.FindIndex(c => c.Frame == 600);
        tampered.Checks[i] = tampered.Checks[i] with { Hash = "00000000" };
        var e = Assert.ThrowsAny<Exception>(() => new ReplayPlayer().Play(tampered, SettingsStore.InMemory()));
        Assert.Contains("at 10 s (frame 600)", e.Message);
        Assert.Contains("expected 00000000", e.Message);
    }

    private static string? Headline(GameWorld world) => world.Scenes.FindFirst<WinUI>()?._completionText?._text?.Text;
}
