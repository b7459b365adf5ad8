using Hingeblade.Probes;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.Game.Tests.Probes;

/// <summary>A few simulated minutes of random play over every scene; the hour-long run is <c>bench -- soak</c>.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hb-soak").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private SoakOptions Options(ulong seed, int minutes) => new()
    {
        Seed = seed,
        Frames = 60L * 60 * minutes,
        SceneFrames = 60 * 15,
        DataFolder = Path.Combine(_folder, seed.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    [Theory]
    [InlineData(11UL)]
    [InlineData(12UL)]
    public void Random_play_over_every_scene_breaks_no_invariant(ulong seed)
    {
        var report = new SoakRun(Options(seed, 2)).Run();

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal(60L * 60 * 2, report.InvariantChecks);
        Assert.True(report.ScenesPlayed >= 8, $"{report.ScenesPlayed} scenes");
        Assert.True(report.Pauses > 0 && report.PlayerTravel > 50f, $"{report.Pauses} pauses, {report.PlayerTravel} m");
    }

    [Fact]
    public void The_checks_catch_a_body_inside_the_level_a_runaway_value_and_a_logged_error_with_seed_and_frame()
    {
        // A seed whose random play is in the level, not in a menu, at frame 200, so the wall lands on the body there.
        var run = new SoakRun(Options(14, 1) with { Frames = 400 })
        {
            AfterFrame = (world, frame) =>
            {
                var player = PlayerController.Instance!._playerActor!._rigidBody!;
                // Bodies are checked after a physics step only: the random play must not be standing in a menu then.
                if (frame == 199 && Hingeblade.Screens.PauseButtonUI.Instance is { _isPaused: true } pause) pause.Toggle();
                if (frame == 200)
                {
                    var wall = world.CreateObject("Wall");
                    wall.Transform.Position = new Vector3(player.Position, 0f);
                    wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4f, 4f));
                }
                if (frame == 300) player.Velocity = new Vector2(float.NaN, 0f);
                if (frame == 350) world.Log.Error("something broke");
            },
        };

        var failures = run.Run().Failures;

        Assert.Equal([200L, 300L, 350L], failures.Select(f => f.Frame));
        Assert.Contains("inside geometry", failures[0].What);
        Assert.Contains("not finite", failures[1].What);
        Assert.Contains("something broke", failures[2].What);
        Assert.All(failures, f => Assert.Equal(14UL, f.Seed));
    }

    [Fact]
    public void A_teleported_body_is_judged_where_it_goes_not_at_the_pose_it_left()
    {
        // As a stage change does: the next stage's rock appears where the player stood, and the player is sent to the
        // start in the same frame; the solver never simulates the old pose again.
        var run = new SoakRun(Options(13, 1) with { Frames = 300 })
        {
            AfterFrame = (world, frame) =>
            {
                if (frame != 200) return;
                var player = PlayerController.Instance!._playerActor!;
                var rock = world.CreateObject("Rock");
                rock.Transform.Position = new Vector3(player._rigidBody!.Position, 0f);
                rock.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1f, 1f));
                PlayerController.Instance!.TeleportPlayer(player.Transform.Position + new Vector3(0f, 20f, 0f));
            },
        };

        var failures = run.Run().Failures;

        Assert.DoesNotContain(failures, f => f.What.Contains("inside geometry", StringComparison.Ordinal));
    }
}
