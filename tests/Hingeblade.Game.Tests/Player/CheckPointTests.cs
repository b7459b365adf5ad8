/*
 * Runs checkpoints against a real player body, sword and controller in a small simulated world,
 * covering activation, chimes, particles, respawn, destruction and the faded return. The
 * constructor builds the world and the player, then each test adds its own checkpoints through
 * Point and steps frames before it looks at the result. The player starts at x = -10, clear of the
 * checkpoints at 0 and 6, so nothing is touched until a test moves the body or calls Activate. The
 * active checkpoint is held in a static field shared by all tests, which is why Dispose has to
 * clear it.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Game.Tests.Actors;
using Hingeblade.Player;
using Hingeblade.Prefabs;

namespace Hingeblade.Game.Tests.Player;

public sealed class CheckPointTests : IDisposable
{
    private readonly ActorRig _rig = new();
    private readonly AudioSource _sfx;
    private readonly PlayerController _controller;

    public CheckPointTests()
    {
        _sfx = _rig.Audio();
        var actor = PlayerBuilder.BuildBody(_rig.World, new Vector3(-10f, 0.3f, 0f));
        // Only the checkpoints' chimes are counted here: the body's own landing and lift-off sounds stay out.
        actor._landSfx = null;
        actor._liftSfx = null;
        var sword = PlayerBuilder.BuildSword(_rig.World, actor);
        // An empty clip list keeps the blade's scrapes out of the chime count as well.
        sword._hitSfx = [];
        _controller = _rig.World.CreateObject("Player").AddComponent<PlayerController>(p =>
        {
            p._playerActor = actor;
            p._sword = sword;
            p._respawnPos = new Vector3(-10f, 0.3f, 0f);
        });
    }

    public void Dispose()
    {
        _rig.Dispose();
        // A static outlives this test's world, so without this the next test would start with a
        // checkpoint from a disposed world.
        CheckPointTrigger.s_activeCheckPoint = null;
    }

    /// <summary>
    /// Builds a checkpoint whose trigger is 0.8 wide and 2 high around (x, 0.5), so a body
    /// teleported to the same x at y = 0.3 stands inside it.
    /// </summary>
    private CheckPointTrigger Point(string name, float x, bool isStart = false)
    {
        var go = _rig.World.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0.5f, 0f);
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.8f, 2f); c.IsTrigger = true; });
        // With no steady emission, particles come only from bursts, and a life of 10 s keeps them
        // alive through these short tests. That is what makes exact particle counts possible.
        var particles = go.AddComponent<ParticleSystem>(p => { p.Emitting = false; p.RateOverTime = 0f; p.LifetimeMin = p.LifetimeMax = 10f; });
        return go.AddComponent<CheckPointTrigger>(c =>
        {
            c._isStart = isStart;
            c._particleSystem = particles;
            c._sfx = new[] { ActorRig.Clip("chime") };
        });
    }

    [Fact]
    public void The_start_checkpoint_activates_silently_at_first_and_with_its_sound_every_later_time()
    {
        var start = Point("Start", 0f, isStart: true);
        var other = Point("Other", 6f);
        _rig.Frames(2);
        Assert.Same(start, CheckPointTrigger.s_activeCheckPoint);
        Assert.Equal(0, _sfx.OneShotCount);

        other.Activate();
        start.Activate();
        // One chime from the other checkpoint and one from the second activation of the start; its
        // first activation added none.
        Assert.Equal(2, _sfx.OneShotCount);
    }

    [Fact]
    public void Touching_a_new_checkpoint_moves_the_return_point_and_turns_the_old_sparkle_off_and_touching_it_again_does_nothing()
    {
        var a = Point("A", 0f);
        var b = Point("B", 6f);
        _rig.Frames(2);
        // Walk the player's body into A, then into B.
        _controller.TeleportPlayer(new Vector3(0f, 0.3f, 0f));
        _rig.Frames(2);
        Assert.Same(a, CheckPointTrigger.s_activeCheckPoint);
        // The burst of a single activation. A second activation would raise the count, since no
        // particle has expired yet.
        Assert.Equal(4, a._particleSystem!.ParticleCount);
        Assert.Equal(1, _sfx.OneShotCount);

        _controller.TeleportPlayer(new Vector3(6f, 0.3f, 0f));
        _rig.Frames(2);
        Assert.Same(b, CheckPointTrigger.s_activeCheckPoint);
        // The return point is the checkpoint's own position (6, 0.5, 0), not the spot at y = 0.3
        // where the body touched it.
        Assert.Equal(b.Transform.Position, _controller._checkPointPos);
        Assert.False(a._particleSystem.Emitting);
        Assert.True(b._particleSystem!.Emitting);

        // B is already active, so the call must add neither a chime nor a burst: 2 chimes (A and B
        // once each) and 4 particles remain.
        b.Activate();
        Assert.Equal(2, _sfx.OneShotCount);
        Assert.Equal(4, b._particleSystem.ParticleCount);
    }

    [Fact]
    public void A_respawn_leaves_the_last_checkpoint_active_but_dark_so_touching_it_again_does_nothing()
    {
        var a = Point("A", 0f);
        _rig.Frames(2);
        a.Activate();
        _controller.RespawnPlayer();

        Assert.Same(a, CheckPointTrigger.s_activeCheckPoint);
        Assert.False(a._particleSystem!.Emitting);
        // The respawn puts the return point back at the start, while the static field still names
        // A. Activating A again is therefore a repeat and must leave the return point where it is.
        Assert.Equal(_controller._respawnPos, _controller._checkPointPos);
        a.Activate();
        Assert.Equal(_controller._respawnPos, _controller._checkPointPos);
    }

    [Fact]
    public void Destroying_the_active_checkpoint_clears_it_and_the_next_one_activates_normally()
    {
        var a = Point("A", 0f);
        var b = Point("B", 6f);
        _rig.Frames(2);
        a.Activate();
        a.GameObject.Destroy();
        // The static is read only after a frame has run, so that the destruction has taken effect.
        _rig.Frames(1);
        Assert.Null(CheckPointTrigger.s_activeCheckPoint);

        b.Activate();
        Assert.Same(b, CheckPointTrigger.s_activeCheckPoint);
        Assert.Equal(2, _sfx.OneShotCount);
    }

    [Fact]
    public void Returning_to_the_checkpoint_fades_once_however_often_the_key_is_pressed_and_moves_the_body_with_its_blade()
    {
        // The return takes time only in a world with a fader. Without one it would be over at
        // once, and the second press could not fall inside the first.
        var fader = _rig.World.CreateObject("Fade");
        fader.AddComponent<Engine.UI.UIImage>();
        fader.AddComponent<Hingeblade.Presentation.Fader>(f => f._shownOnStart = false);
        var a = Point("A", 6f);
        _rig.Frames(2);
        a.Activate();
        var returns = 0;
        var actor = _controller._playerActor!;

        _controller.ReturnToCheckPoint();
        _rig.Frames(10);
        _controller.ReturnToCheckPoint(); // inside the 0.66 s of the first
        for (int i = 0; i < 60; i++)
        {
            var before = actor.Transform.Position.X;
            _rig.Frames(1);
            // Counts a frame that carries the body from left of x = 3 to right of it, as the jump
            // from about -10 to the checkpoint at 6 does.
            if (before < 3f && actor.Transform.Position.X > 3f) returns++;
        }

        Assert.Equal(1, returns);
        Assert.Equal(6f, actor.Transform.Position.X, 0.3f);
        // The blade has to travel with the body: its hinge anchor must lie within 0.05 of it.
        Assert.True(Vector2.Distance(actor.Transform.Position.XY(), _controller._sword!._swordJoint!.ConnectedWorldAnchor) < 0.05f);
        Assert.False(_controller._isReturningToCheckpoint);
    }
}
