using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Services;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Scenes;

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
        GameplayUtils.ResetLaunchState();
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
        Assert.NotEqual(Texts.Resolve(WinUI.NEW_BEST_TEXT), headline);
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
        var data = Directory.CreateTempSubdirectory("hb-records").FullName;
        try
        {
            var settings = SettingsStore.Open(data, new Log());
            settings.SetFloat(Main.BEST_TIME_VALUE_KEY, 100000f);
            var first = new ReplayPlayer();
            string? headline = null;
            RunRecord? firstBest = null;
            first.Play(Run, settings, world =>
            {
                headline = Headline(world);
                firstBest = Main.Instance!.Records.BestRun;
            });
            Assert.Equal(Texts.Resolve(WinUI.NEW_BEST_TEXT), headline);
            Assert.Equal(first.Playtime, settings.GetFloat(Main.BEST_TIME_VALUE_KEY, 0f));
            // The run's five splits rise to its time, and it is the best run with its own segments as the best ones.
            Assert.NotNull(firstBest);
            Assert.Equal(5, firstBest!.Splits.Length);
            Assert.True(firstBest.Splits.Zip(firstBest.Splits.Skip(1)).All(p => p.First < p.Second), "the splits do not rise");
            Assert.Equal(first.Playtime, firstBest.Splits[^1]);

            // The same inputs give the same time to the frame: equal to the best is no record.
            var again = new ReplayPlayer();
            string? table = null;
            GhostTrack? ghost = null;
            again.Play(Run, settings, world =>
            {
                headline = Headline(world);
                table = world.Scenes.FindFirst<SplitTableUI>()?._label?.Text;
                ghost = world.Scenes.FindFirst<GhostRunner>()?.Best;
            });
            Assert.Equal(first.Playtime, again.Playtime);
            Assert.NotEqual(Texts.Resolve(WinUI.NEW_BEST_TEXT), headline);
            Assert.Equal(first.Playtime, settings.GetFloat(Main.BEST_TIME_VALUE_KEY, 0f));

            // Both runs are in the records file beside the settings; the tie kept the first as the best run.
            var records = RunRecords.Load(Path.Combine(data, RunRecords.FILE_NAME), new Log());
            Assert.Equal(2, records.History.Count);
            Assert.Equal(firstBest.Date, records.BestRun!.Date);
            Assert.Equal(first.Playtime, records.SumOfBest, 2);
            // Each stage equal to the best run: a zero delta on every line of the table.
            Assert.NotNull(table);
            Assert.Equal(5, table!.Split('\n')[2].Split("+0.00").Length - 1);
            // The ghost of the best run was kept on disk and read back: one pose per frame of play.
            Assert.True(File.Exists(Path.Combine(data, GhostTrack.FILE_NAME)));
            Assert.NotNull(ghost);
            // (The run's clock is a float sum of frame times, a few frames short of the frame count over ten minutes.)
            Assert.True(Math.Abs(ghost!.Count - first.Playtime * 60f) <= ghost.Count * 0.0005f, $"{ghost.Count} poses for {first.Playtime} s of play");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_loopback_split_timer_hears_the_start_a_split_per_stage_and_the_reset_at_the_in_game_time()
    {
        using var server = new LineServer();
        var settings = SettingsStore.InMemory();
        settings.SetInt(RunnerOptionsUI.LIVESPLIT_KEY, 1);
        LineCommandLink? link = null;
        float[] splits = [];
        new ReplayPlayer().Play(Run, settings,
            atStart: world =>
            {
                link = new LineCommandLink("127.0.0.1", server.Port, world.Log);
                LiveSplitReporter.UseLink(world, link);
            },
            atEnd: world =>
            {
                splits = Main.Instance!._splits.ToArray();
                GameplayUtils.RestartGame(world, clearLaps: true);
            });
        link!.Flush(TimeSpan.FromSeconds(5));

        var expected = new List<string> { "reset", "initgametime", "starttimer", "setgametime 0:00:00.000" };
        foreach (var split in splits)
        {
            expected.Add("setgametime " + LiveSplitReporter.GameTime(split));
            expected.Add("split");
        }
        expected.Add("reset");
        Assert.Equal(5, splits.Length);
        Assert.Equal(expected, server.Lines(expected.Count));
    }

    /// <summary>A one-client text server on the loopback address that keeps every line it reads.</summary>
    private sealed class LineServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly List<string> _lines = new();
        private readonly Task _reader;

        public LineServer()
        {
            _listener.Start();
            _reader = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var reader = new StreamReader(client.GetStream());
                while (await reader.ReadLineAsync() is { } line)
                {
                    lock (_lines) _lines.Add(line);
                }
            });
        }

        public int Port => ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

        public List<string> Lines(int atLeast)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until)
            {
                lock (_lines)
                {
                    if (_lines.Count >= atLeast || _reader.IsCompleted) return _lines.ToList();
                }
                Thread.Sleep(20);
            }
            lock (_lines) return _lines.ToList();
        }

        public void Dispose() => _listener.Stop();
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

    [Fact]
    public void Played_back_as_a_replay_the_completion_screen_says_so_and_claims_no_best()
    {
        // A replay runs over an in-memory copy of the settings and no records, as the desktop host plays one.
        var settings = SettingsStore.InMemory();
        settings.SetFloat(Main.BEST_TIME_VALUE_KEY, 100000f);
        string? table = null, headline = null;
        bool bestShown = true;
        var deltas = new List<SplitStanding>();
        void OnSplit(int stage, float time, float delta, SplitStanding standing) => deltas.Add(standing);
        RunEvents.onSplit.Register(OnSplit);
        try
        {
            new ReplayPlayer().Play(Run, settings, atStart: world => world.IsReplay = true, atEnd: world =>
            {
                table = world.Scenes.FindFirst<SplitTableUI>()?._label?.Text;
                headline = Headline(world);
                bestShown = world.Scenes.FindFirst<WinUI>()!._bestTimeText!.GameObject.ActiveSelf;
            });
        }
        finally
        {
            RunEvents.onSplit.Unregister(OnSplit);
        }

        Assert.NotNull(table);
        Assert.Contains(Texts.Get("split.replay"), table);
        foreach (var claim in new[] { Texts.Get("split.best_segment"), Texts.Get("split.best_run"), Texts.Get("split.sum_of_best") })
            Assert.DoesNotContain(claim, table);
        Assert.False(bestShown, "the best time shows on a replay's completion screen");
        Assert.NotEqual(Texts.Resolve(WinUI.NEW_BEST_TEXT), headline);
        // The splits on the way were compared with nothing either.
        Assert.NotEmpty(deltas);
        Assert.All(deltas, d => Assert.Equal(SplitStanding.None, d));
        Assert.Equal(100000f, settings.GetFloat(Main.BEST_TIME_VALUE_KEY, 0f));
    }

    private static string? Headline(GameWorld world) => world.Scenes.FindFirst<WinUI>()?._completionText?._text?.Text;
}
