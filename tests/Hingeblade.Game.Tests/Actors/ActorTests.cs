/*
 * Checks jumping, walking, damage, mana and dropping through platforms on actors in a live physics
 * world. A frame is 1/60 of a second, so frame counts stand for durations such as 15 frames for a
 * quarter second. Tests usually run a few frames first so that the actor is grounded, then make a
 * request and step the world to see it served. They read the actor's internal fields as well as
 * its velocity.
 */
using Hingeblade.Actors;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Game.Tests.Actors;

public sealed class ActorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// world, and Dispose releases it.
    /// </summary>
    private readonly ActorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static float Vy(BaseActor a) => a._rigidBody!.Velocity.Y;

    [Fact]
    public void A_grounded_jump_is_one_impulse_of_eight_and_holding_adds_a_force_of_one_until_released()
    {
        // The three actors stand 3 units apart, far more than their 0.6 diameter, so they cannot
        // touch.
        var held = _rig.Actor<BaseActor>(new Vector2(0f, 0.3f));
        var released = _rig.Actor<BaseActor>(new Vector2(3f, 0.3f));
        var tapped = _rig.Actor<BaseActor>(new Vector2(6f, 0.3f));
        _rig.Frames(5);
        Assert.True(held._isGrounded);

        // Jump itself starts the hold: this actor never calls JumpHold, yet it gets the extra
        // force. The other two have to end theirs with JumpHold(false).
        held.Jump();
        released.Jump();
        tapped.Jump();
        _rig.Frames(1);
        // The speed gravity takes away in one frame, about 0.16, so a jump of 8 reads about 7.84
        // after its first step.
        float g = 9.81f / 60f;
        Assert.Equal(8f - g, Vy(released), 0.05f);

        released.JumpHold(false);
        tapped.JumpHold(false);
        _rig.Frames(5);
        // Holding again after a release does not reopen the window.
        tapped.JumpHold(true);
        // 1 + 5 + 24 = 30 frames since the jump. All three share the hold during the first, so the
        // real gap is nearer 29 / 60 = 0.48, within the tolerance.
        _rig.Frames(24);

        // Half a second of a held force of 1 on a mass of 1: half a unit per second more than without.
        Assert.Equal(0.5f, Vy(held) - Vy(released), 0.05f);
        Assert.Equal(Vy(released), Vy(tapped), 0.001f);
        Assert.Equal(1, held._jumpCount);
    }

    /// <summary>
    /// With one jump allowed the second request is refused. With two, it uses its own entry in the
    /// force list, here 5; when the list is shorter than the number of jumps, the second jump uses
    /// 8 again.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 8f }, false, 0f)]
    [InlineData(2, new[] { 8f, 5f }, true, 5f)]
    [InlineData(2, new[] { 8f }, true, 8f)]
    public void A_second_jump_in_the_air_is_served_only_with_jumps_left_and_otherwise_expires(int maxJumps, float[] forces, bool served, float impulse)
    {
        var a = _rig.Actor<BaseActor>(setup: x => { x._maxNumJumps = maxJumps; x._jumpForces = forces.ToList(); });
        _rig.Frames(5);
        a.Jump();
        _rig.Frames(12);
        Assert.False(a._isGrounded);
        float before = Vy(a);

        a.Jump();
        // Ends the hold so that its extra force does not blur the measured impulse.
        a.JumpHold(false);
        _rig.Frames(1);

        if (served)
        {
            // The actor was still rising at about 6 before this jump, yet the result is the
            // impulse less one step of gravity. The old vertical speed is therefore cleared first,
            // not added to.
            Assert.Equal(impulse - 9.81f / 60f, Vy(a), 0.05f);
            Assert.False(a.JumpQueued);
        }
        else
        {
            Assert.True(Vy(a) < before);
            Assert.True(a.JumpQueued, "still waiting within its 0.1 s");
            // With the frame already run this makes 7 frames, or 0.117 seconds, just past the
            // request's lifetime.
            _rig.Frames(6);
            Assert.False(a.JumpQueued);
            // Landing later does not serve a request that has expired.
            _rig.Frames(90);
            Assert.True(a._isGrounded);
            Assert.Equal(0f, Vy(a), 0.05f);
        }
    }

    [Fact]
    public void An_actor_that_walked_off_a_ledge_still_has_its_one_jump_in_the_air()
    {
        var a = _rig.Actor<BaseActor>(new Vector2(0f, 4f));
        _rig.Frames(3);
        Assert.False(a._isGrounded);

        a.Jump();
        _rig.Frames(1);
        Assert.True(Vy(a) > 7f);
        // One jump made in the air brings the count to 2, as if the jump from the ground had
        // already been used.
        Assert.Equal(2, a._jumpCount);

        a.Jump();
        // Eight frames are 0.133 seconds, long enough for the refused request to expire.
        _rig.Frames(8);
        Assert.False(a.JumpQueued);
        Assert.True(Vy(a) < 7f);
    }

    [Fact]
    public void On_the_ground_without_input_the_horizontal_speed_falls_by_a_quarter_each_step()
    {
        var a = _rig.Actor<BaseActor>();
        _rig.Frames(5);
        // Set directly, with no walking input: 4 x 0.75 = 3, then 3 x 0.75 = 2.25.
        a._rigidBody!.Velocity = new Vector2(4f, 0f);
        _rig.Frames(1);
        Assert.Equal(3f, a._rigidBody.Velocity.X, 0.02f);
        _rig.Frames(1);
        Assert.Equal(2.25f, a._rigidBody.Velocity.X, 0.02f);
    }

    /// <summary>
    /// The caps correspond to a base speed of 10. The animator gets speed / 10 limited to 1, so a
    /// multiplier of 0.5 shows 0.5, while a multiplier of 2 still shows 1 at a speed of 20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 0.5f)]
    [InlineData(1f, 10f, 1f)]
    [InlineData(2f, 20f, 1f)]
    public void Walking_is_capped_at_the_max_speed_times_the_multiplier_and_the_animator_ratio_ignores_the_multiplier(
        float multiplier, float cap, float animatorSpeed)
    {
        var a = _rig.Actor<BaseActor>(setup: x =>
        {
            // Adds 200 / 60 = 3.3 units of speed per step on a mass of 1, so even the cap of 20 is
            // reached within a few of the 60 frames.
            x._moveForce = 200f;
            x._maxSpeedMultiplier = multiplier;
        });
        var animator = a.GameObject.AddComponent<Hingeblade.Presentation.SpriteAnimator>();
        a._animator = animator;
        _rig.Frames(3);
        // A single call is enough, because the walking input stays in force on later frames.
        a.Move(1f);
        _rig.Frames(60);

        // The cap is written before the step's walking force acts, so one step of that force shows on top.
        Assert.InRange(a._rigidBody!.Velocity.X, cap, cap + 200f / 60f + 0.01f);
        Assert.Equal(animatorSpeed, animator._moveSpeed, 0.01f);
        Assert.True(animator._isGrounded);
    }

    [Fact]
    public void A_non_lethal_hit_stuns_and_protects_for_a_quarter_second_and_stops_the_body()
    {
        var a = _rig.Actor<BaseActor>();
        _rig.Frames(3);
        a._rigidBody!.Velocity = new Vector2(3f, 2f);
        a.TakeDamage(2, null, true);

        Assert.Equal(3, a._hp);
        Assert.True(a._isStunned);
        Assert.False(a.CanTakeDamage());
        // Checked before a frame runs: the hit itself stops the body.
        Assert.Equal(Vector2.Zero, a._rigidBody.Velocity);

        // Stunned: a walk request does nothing.
        a.Move(1f);
        // Ten frames are 0.167 seconds, still inside the stun; the next six bring it to 0.267,
        // just past the quarter second.
        _rig.Frames(10);
        Assert.Equal(0f, a._rigidBody.Velocity.X, 0.01f);
        _rig.Frames(6);
        Assert.False(a._isStunned);
        Assert.True(a.CanTakeDamage());
        _rig.Frames(5);
        // No new Move call was made, so the request given during the stun was kept and takes
        // effect once it ends.
        Assert.True(a._rigidBody.Velocity.X > 0.5f);
    }

    [Fact]
    public void A_lethal_hit_turns_the_body_kinematic_and_shrinks_the_actor_then_reports_the_end_once()
    {
        var a = _rig.Actor<CountingActor>();
        _rig.Frames(3);
        // Nine damage against 5 HP. A lethal hit goes straight to death, without the stun and
        // protection that a survivor gets.
        a.TakeDamage(9, null, true);

        Assert.False(a._isAlive);
        Assert.False(a._isStunned);
        Assert.False(a._isInvul);
        Assert.Equal(RigidbodyType2D.Kinematic, a._rigidBody!.BodyType);
        // After 20 frames, a third of a second, the shrinking is still under way; after 35 it has
        // ended and been reported.
        _rig.Frames(20);
        Assert.Equal(0, a.DeathCompletes);
        _rig.Frames(15);
        Assert.Equal(1, a.DeathCompletes);
        Assert.Equal(0.01f, a.Transform.LocalScale.X, 0.001f);
        var at = a.Transform.Position;
        _rig.Frames(30);
        // A kinematic body ignores gravity, so the dead actor stays where it was.
        Assert.Equal(at, a.Transform.Position);
    }

    [Fact]
    public void Mana_stays_put_for_the_delay_after_use_then_refills_at_the_rate_up_to_the_maximum()
    {
        var a = _rig.Actor<BaseActor>();
        a.ConsumeMp(20f);
        Assert.Equal(80f, a._mp);
        // 58 frames are 0.967 seconds, just short of the delay. The next 14 reach 1.2 seconds, so
        // mana has begun to refill but is not yet full.
        _rig.Frames(58);
        Assert.Equal(80f, a._mp);
        _rig.Frames(14);
        Assert.InRange(a._mp, 85f, 95f);
        _rig.Frames(60);
        Assert.Equal(100f, a._mp);

        // Using nothing still holds regeneration back.
        a._mp = 50f;
        // A cost of zero still restarts the delay, so half a second later nothing has come back.
        a.ConsumeMp(0f);
        _rig.Frames(30);
        Assert.Equal(50f, a._mp);
        Assert.True(a.HasEnoughMP(0f));
        // A free action is allowed even with negative mana, so a cost of zero is not simply
        // compared with what is left.
        a._mp = -1f;
        Assert.True(a.HasEnoughMP(0f));
        Assert.False(a.HasEnoughMP(0.5f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dropping_down_passes_a_one_way_platform_which_turns_solid_again_a_second_later_unless_the_actor_died(bool dies)
    {
        // The top of the platform is at 2.1, so an actor of radius 0.3 rests at 2.4, where it is
        // placed.
        var platform = _rig.Box("Platform", new Vector2(0f, 2f), new Vector2(4f, 0.2f));
        platform.AddComponent<PlatformEffector2D>();
        var collider = platform.GetComponent<BoxCollider2D>()!;
        var a = _rig.Actor<BaseActor>(new Vector2(0f, 2.4f));
        _rig.Frames(20);
        Assert.True(a._isGrounded);
        Assert.True(a.Transform.Position.Y > 2f);

        a.DropDown();
        // The drop clears the grounded flag immediately, before physics has moved the actor.
        Assert.False(a._isGrounded);
        _rig.Frames(40);
        Assert.True(a.Transform.Position.Y < 1f, "fell through to the floor");
        Assert.True(a._isGrounded, "the floor below counts as ground");
        // Death comes about 0.67 seconds into the drop, before the platform is due to turn solid
        // again.
        if (dies) a.TakeDamage(99, null, false);

        _rig.Frames(30);
        // After 70 frames the second is over. A living actor has its collision restored and its
        // list entry removed; a dead one keeps both, which is why the expected value is dies
        // itself.
        Assert.Equal(dies, _rig.World.Physics.IsCollisionIgnored(a._collider!, collider));
        Assert.Equal(dies, a._fallThroughTiles.Contains(collider));
    }

    [Fact]
    public void An_actor_revived_after_dying_mid_drop_stands_on_the_platform_again()
    {
        var platform = _rig.Box("Platform", new Vector2(0f, 2f), new Vector2(4f, 0.2f));
        platform.AddComponent<PlatformEffector2D>();
        var collider = platform.GetComponent<BoxCollider2D>()!;
        var a = _rig.Actor<BaseActor>(new Vector2(0f, 2.4f));
        _rig.Frames(20);
        a.DropDown();
        _rig.Frames(10);
        a.TakeDamage(99, null, false);
        // Waits well past the second, so it is the revival and not the timer that restores the
        // collision.
        _rig.Frames(90);

        // Reviving clears the ignored pairs at once, with no frame needed. If they were kept, the
        // actor would go on falling through this platform.
        a.TriggerRevive();

        Assert.False(_rig.World.Physics.IsCollisionIgnored(a._collider!, collider));
        Assert.Empty(a._fallThroughTiles);
    }
}
