/*
 * Checks a particle system's bursts, steady emission, ageing, seeding and allocations. Make builds
 * a quiet system with a fixed lifetime, and each test then switches on what it needs. Time
 * advances through a runner's or world's frames, which follow the time scale, or through Simulate
 * directly when only the system's own cost matters.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The caller's settings run last so that they can override the defaults, as the rate test does
    /// when it turns emission back on and lengthens the lifetime.
    /// </summary>
    private static ParticleSystem Make(GameWorld world, Action<ParticleSystem>? configure = null) =>
        world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.Emitting = false;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            configure?.Invoke(p);
        });

    [Fact]
    public void EmitAt_bursts_at_the_point_without_moving_the_emitter_and_respects_the_cap()
    {
        var world = TestWorlds.Create();
        var p = Make(world, p => { p.MaxParticles = 8; p.StartSpeedMin = p.StartSpeedMax = 0f; });
        p.EmitAt(new Vector3(3f, 4f, 0f), 5);
        p.EmitAt(new Vector3(3f, 4f, 0f), 5);
        // The second burst finds room for only 3 of its 5. No frame has run, so the particles
        // exist as soon as EmitAt returns.
        Assert.Equal(8, p.ParticleCount);
        Assert.Equal(Vector3.Zero, p.Transform.Position);
        foreach (var particle in p.Particles) Assert.Equal(new Vector2(3f, 4f), particle.Position);
    }

    [Fact]
    public void Particles_move_fall_age_through_size_and_colour_and_die_in_scaled_time()
    {
        var runner = TestWorlds.Runner();
        var p = Make(runner.World, p =>
        {
            p.StartSpeedMin = p.StartSpeedMax = 1f;
            p.SpreadAngle = 0f; // straight up
            p.Gravity = 10f;
            p.StartSize = 2f;
            p.EndSizeFactor = 0f;
            p.StartColor = Color.White;
            p.EndColor = Color.Red.WithAlpha(0f);
        });
        p.Emit(1);
        runner.RunFrames(15); // 0.25 s
        var particle = p.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 2);
        // Starting at 1 upwards, 0.25 s of gravity 10 takes off 2.5 and leaves about -1.5.
        Assert.True(particle.Velocity.Y < 0f, "gravity turned the particle round");
        // Half way from size 2 to 0, and below from alpha 1 to 0.
        Assert.Equal(1f, p.SizeOf(particle), 2);
        Assert.Equal(0.5f, p.ColorOf(particle).A, 2);

        runner.World.Time.TimeScale = 0f;
        runner.RunFrames(120);
        Assert.Equal(1, p.ParticleCount);
        Assert.Equal(particle.Position, p.Particles[0].Position);

        runner.World.Time.TimeScale = 1f;
        // With the 15 frames before the pause this makes 31, about 0.517 s, just past the 0.5 s
        // lifetime. The 120 paused frames must not count.
        runner.RunFrames(16);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_rate_and_switches_off()
    {
        var runner = TestWorlds.Runner();
        // The 10 s lifetime outlasts the two seconds run here, so the count shows births alone: 30
        // a second for one second, give or take one for rounding.
        var p = Make(runner.World, p => { p.Emitting = true; p.RateOverTime = 30f; p.LifetimeMin = p.LifetimeMax = 10f; });
        runner.RunFrames(60);
        Assert.InRange(p.ParticleCount, 29, 31);
        p.Emitting = false;
        runner.RunFrames(60);
        Assert.InRange(p.ParticleCount, 29, 31);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        Vector2[] Run()
        {
            var world = TestWorlds.Create(new WorldOptions { Seed = 42 });
            var p = Make(world, p => { p.StartSpeedMin = 1f; p.StartSpeedMax = 3f; p.ShapeRadius = 0.5f; });
            p.Emit(10);
            world.RunFrame();
            return p.Particles.ToArray().Select(x => x.Position).ToArray();
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Without this, particles that all landed on one spot would pass the comparison too.
        Assert.True(first.Distinct().Count() > 1, "particles spread out");
    }

    [Fact]
    public void Stepping_a_busy_system_allocates_nothing()
    {
        var runner = TestWorlds.Runner();
        var p = Make(runner.World, p => { p.Emitting = true; p.RateOverTime = 200f; p.MaxParticles = 500; });
        // Half a second is one full lifetime, so the count has levelled off near 200 x 0.5 = 100,
        // under the cap, and the measured steps see both births and deaths.
        runner.RunFrames(30);
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 100; i++) p.Simulate(1f / 60f); }));
        Assert.True(p.ParticleCount > 50);
    }
}
