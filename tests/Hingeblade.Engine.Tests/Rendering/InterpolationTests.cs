/*
 * Runs a world for a few frames and then asks sprites, a camera and a particle system where they
 * would be drawn at a fraction alpha between frames. Alpha 0 stands for the state before the last
 * frame and 1 for the latest. Walker supplies a known motion per frame, so each expected place is
 * simple arithmetic on whole steps. Jumps and renderers without an earlier frame are the
 * exceptions: they are drawn where they are.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.Tests.Rendering;

/// <summary>Pictures drawn between two simulation frames place what moves between the two states.</summary>
public class InterpolationTests
{
    private static readonly Texture Tex = new("t", 10, 10);

    /// <summary>Moves its object by a fixed step every frame, as a body or a camera rig does in the simulation.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Units per frame, not per second: OnUpdate adds it without any frame time, so after n
        /// frames the object has moved n steps.
        /// </summary>
        public Vector3 Step;
        /// <summary>
        /// Degrees about z per frame; zero leaves the rotation untouched.
        /// </summary>
        public float Turn;

        protected internal override void OnUpdate()
        {
            Transform.Position += Step;
            if (Turn != 0f) Transform.RotateZ(Turn);
        }
    }

    private static (SpriteRenderer Sprite, Walker Walker) MovingSprite(GameWorld world, Vector3 step, float turn = 0f)
    {
        var go = world.CreateObject("mover");
        var walker = go.AddComponent<Walker>(w => { w.Step = step; w.Turn = turn; });
        var sprite = go.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("s", Tex, pixelsPerUnit: 10f));
        return (sprite, walker);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1.25f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1f, 2f)]
    public void A_moving_sprite_is_drawn_between_the_last_two_frames(float alpha, float expectedX)
    {
        var world = TestWorlds.Create();
        var (sprite, _) = MovingSprite(world, new Vector3(1f, 0f, 0f));
        world.RunFrame(); // x = 1
        world.RunFrame(); // x = 2

        // The last two frames ended at x = 1 and x = 2, so alpha 0.25 gives 1 + 0.25 × 1 = 1.25.
        Assert.Equal(expectedX, sprite.PoseAt(alpha).Translation.X, 5);
        Assert.Equal(2f, sprite.Transform.Position.X); // the simulation's own state is untouched
    }

    [Fact]
    public void A_turning_blade_is_drawn_at_the_angle_between_and_the_quad_follows_the_pose()
    {
        var world = TestWorlds.Create();
        var (sprite, _) = MovingSprite(world, Vector3.Zero, turn: 10f);
        world.RunFrame();
        world.RunFrame(); // 10° then 20°

        var pose = sprite.PoseAt(0.5f);
        // With row vectors a turn about z puts the cosine in M11 and the sine in M12, so the angle
        // comes straight from the first row.
        float angle = MathF.Atan2(pose.M12, pose.M11) * 180f / MathF.PI;
        Assert.Equal(15f, angle, 0.5f);
        Assert.True(sprite.TryGetQuad(pose, out var between));
        Assert.True(sprite.TryGetQuad(out var now));
        // The overload without a pose uses the current 20°, the other the 15° pose, so their
        // corners must differ.
        Assert.NotEqual(now.TopRight, between.TopRight);
    }

    [Fact]
    public void A_teleport_and_a_renderer_just_switched_on_are_drawn_where_they_are()
    {
        var world = TestWorlds.Create();
        var (sprite, walker) = MovingSprite(world, new Vector3(1f, 0f, 0f));
        world.RunFrame();
        walker.Step = new Vector3(50f, 0f, 0f); // a respawn across the level
        world.RunFrame();
        // The sprite went from 1 to 51 in one frame. Blending would draw it at 26, in the middle
        // of nowhere, so the pose must be the current one.
        Assert.Equal(sprite.Transform.Position.X, sprite.PoseAt(0.5f).Translation.X);

        var (late, _) = MovingSprite(world, new Vector3(1f, 0f, 0f));
        late.Transform.Position = new Vector3(7f, 0f, 0f);
        // No frame has run since this renderer was made, so there is no earlier state to blend
        // with.
        Assert.Equal(7f, late.PoseAt(0.5f).Translation.X);
    }

    [Fact]
    public void The_camera_and_particles_are_drawn_between_the_frames_too()
    {
        var world = TestWorlds.Create();
        var rig = world.CreateObject("camera");
        rig.AddComponent<Walker>(w => w.Step = new Vector3(0f, 2f, 0f));
        var camera = rig.AddComponent<Camera>();
        // Equal minimum and maximum values take chance out of speed and lifetime, and with
        // Emitting off the one particle from Emit is the only one.
        var fx = world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.Emitting = false;
            p.StartSpeedMin = p.StartSpeedMax = 6f;
            p.SpreadAngle = 0f; // straight up
            p.LifetimeMin = p.LifetimeMax = 5f;
        });
        world.RunFrame();
        fx.Emit(1);
        world.RunFrame();
        world.RunFrame();

        // Three frames of 2 units end at y = 6, the one before at 4, so halfway is 5.
        Assert.Equal(5f, camera.PlaceAt(0.5f).Position.Y, 4);
        Assert.Equal(6f, camera.PlaceAt(1f).Position.Y, 4);
        var particle = fx.Particles[0];
        // At 6 units per second a frame covers 0.1, so half a frame back from the latest position
        // is 0.05 lower.
        Assert.Equal(particle.Position.Y - 6f / 60f * 0.5f, fx.PositionAt(particle, 0.5f).Y, 4);
        Assert.Equal(particle.Position, fx.PositionAt(particle, 1f));
    }
}
