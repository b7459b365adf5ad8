/*
 * Checks the short-lived effects: particle bursts, floating texts, jittering shakers, hopping
 * bobbles and the rule that one manager of each kind stays. The tests build a manager or component
 * in the test world, trigger it, step frames at 60 a second and read the state left behind.
 * Doobers sets up a camera rig along with the text manager, and the drawn position of a label is
 * compared through that camera. A text moves through flight, freeze, stay and fade-out, and the
 * frame counts in its tests are chosen to land between those changes.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class EffectsTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_hit_burst_moves_only_its_own_system_and_emits_that_many()
    {
        var particles = EffectsBuilder.BuildParticleManager(_game.World);
        var player = particles._playerHitParticles!;
        var enemy = particles._enemyHitParticles!;
        var enemyAt = enemy.Transform.Position;

        particles.EmitHitParticles(true, new Vector3(3f, 4f, 0f), 5);
        Assert.Equal(new Vector3(3f, 4f, 0f), player.Transform.Position);
        Assert.Equal(5, player.ParticleCount);
        particles.EmitHitParticles(true, new Vector3(-1f, 2f, 0f), 5);
        Assert.Equal(new Vector3(-1f, 2f, 0f), player.Transform.Position);
        // Moving the system to a new place must not clear the earlier burst, so the counts add up:
        // 5 + 5 = 10.
        Assert.Equal(10, player.ParticleCount);
        Assert.Equal(0, enemy.ParticleCount);
        Assert.Equal(enemyAt, enemy.Transform.Position);

        particles.EmitHitParticles(false, Vector3.One, 2);
        particles.EmitDeathParticles(Vector3.One, 3);
        particles.EmitHealParticles(Vector3.One, 4);
        // The four counts differ, so a burst sent to the wrong system would be noticed.
        Assert.Equal([10, 2, 3, 4], new[] { player, enemy, particles._deathParticles!, particles._healParticles! }.Select(p => p.ParticleCount));

        // Bursts only: nothing trickles out on its own, and the bursts die away.
        _game.Frames(90);
        Assert.All(new[] { player, enemy, particles._deathParticles!, particles._healParticles! }, p => Assert.Equal(0, p.ParticleCount));
    }

    [Fact]
    public void A_burst_from_a_missing_system_does_nothing()
    {
        // Added by hand and not through the builder, so its particle systems stay null.
        var manager = _game.World.CreateObject("particles").AddComponent<ParticleManager>();
        manager.EmitDeathParticles(new Vector3(3f, 4f, 0f), 10);
        manager.EmitHitParticles(true, new Vector3(3f, 4f, 0f), 10);
        // Neither burst throws, makes a system of its own, or moves the manager to where the burst would be.
        Assert.Null(manager._deathParticles);
        Assert.Null(manager._playerHitParticles);
        Assert.DoesNotContain(_game.World.Rendering.Renderers, r => r is ParticleSystem);
        Assert.Equal(Vector3.Zero, manager.Transform.Position);
    }

    [Theory]
    [InlineData(0.7f, -0.6f, 0f, 0f, 10f)]
    [InlineData(0.5f, -0.5f, 4f, 2f, 12f)]
    [InlineData(-0.5f, 0.5f, 4f, -2f, 12f)]
    [InlineData(0f, -1f, 0.5f, 0f, 10.5f)]
    public void A_throw_always_goes_up_spread_sideways_by_the_random_factor(float rx, float ry, float factor, float ex, float ey)
    {
        // Sideways the random x is scaled by the factor; upwards the absolute random y is scaled
        // and added to the throw force. With (0.5, -0.5) and a factor of 4 that is x = 2 and y =
        // 10 + 2 = 12. A factor of 0 leaves the plain force.
        var impulse = TextDooberManager.ThrowImpulse(new Vector2(rx, ry), factor, new Vector3(0f, 10f, 0f));
        Assert.Equal(ex, impulse.X, 5);
        Assert.Equal(ey, impulse.Y, 5);
    }

    private TextDooberManager Doobers()
    {
        CameraRigBuilder.Build(_game.World);
        return EffectsBuilder.BuildTextDooberManager(_game.World);
    }

    private static UILabel LabelOf(TextDoober d) => d._text!.GetComponent<UILabel>()!;

    /// <summary>
    /// Both parts are needed: a new text is active but still fully clear, and a finished one is
    /// switched off.
    /// </summary>
    private static bool Visible(TextDoober d) => d._text!.GameObject.ActiveInHierarchy && LabelOf(d).Color.A > 0f;

    [Fact]
    public void A_floating_text_flies_up_freezes_stays_then_fades_and_is_free_for_reuse_from_the_fade()
    {
        var manager = Doobers();
        var doober = manager.ThrowDoober("+$5", new Vector3(2f, 1f, 0f), Color.Yellow, 0.5f, 1f)!;
        Assert.Same(manager.Transform, doober.Transform.Parent);
        Assert.Equal("+$5", LabelOf(doober).Text);
        // The text starts clear and fades in, so its colour is right from the throw but its alpha
        // is 0.
        Assert.Equal(Color.Yellow with { A = 0f }, LabelOf(doober).Color);

        _game.Frames(10);
        Assert.True(doober.Transform.Position.Y > 1.5f);
        Assert.Equal(RigidbodyType2D.Dynamic, doober._rigidBody!.BodyType);

        _game.Frames(12); // 0.37 s
        Assert.Equal(1f, LabelOf(doober).Color.A);
        // By 0.37 s the flight is over. Making the body static stops gravity and leftover speed
        // from moving the text while it is read.
        Assert.Equal(RigidbodyType2D.Static, doober._rigidBody.BodyType);
        var frozen = doober.Transform.Position;

        _game.Frames(56); // 1.3 s
        Assert.True(doober._isAlive);
        Assert.Equal(frozen, doober.Transform.Position);

        _game.Frames(4); // 1.37 s
        // The 1 s stay follows the flight, so life ends between 1.3 and 1.37 s. The text is free
        // for reuse from here although it is still fading out.
        Assert.False(doober._isAlive);
        Assert.True(Visible(doober));

        _game.Frames(16); // 1.63 s
        Assert.True(Visible(doober));
        _game.Frames(4); // 1.7 s
        Assert.False(doober._text!.GameObject.ActiveSelf);
        // The fade touches alpha alone; red, green and blue keep the thrown colour.
        Assert.True(Yellowish(LabelOf(doober).Color));
    }

    [Fact]
    public void A_floating_text_casts_a_dark_shadow_that_follows_its_text_position_and_fade()
    {
        var manager = Doobers();
        var doober = manager.ThrowDoober("+3", new Vector3(1f, 1f, 0f), Color.Green, 0f, 1f)!;
        _game.Frames(10);
        var label = LabelOf(doober);
        // The shadow is a separate label beside the text under the same parent, found by its name.
        var shadow = label.Transform.Parent!.Find("Shadow")!.GameObject.GetComponent<UILabel>()!;
        Assert.Equal("+3", shadow.Text);
        // The shadow sits 4 to the right and 4 down in the parent's own units, and must keep that
        // distance while the text moves.
        Assert.Equal(label.Transform.LocalPosition + new Vector3(4f, -4f, 0f), shadow.Transform.LocalPosition);
        Assert.True(shadow.Color.R < 0.2f && shadow.Color.A <= label.Color.A);
    }

    private static bool Yellowish(Color c) => c.R == Color.Yellow.R && c.G == Color.Yellow.G && c.B == Color.Yellow.B;

    [Fact]
    public void A_reuse_during_the_fade_out_restarts_the_same_text_from_its_throw()
    {
        var manager = Doobers();
        var first = manager.ThrowDoober("a", Vector3.Zero, Color.White, 0f, 0.2f)!;
        _game.Frames(40); // fading out, dead
        Assert.False(first._isAlive);

        // The first text is dead but still fading, so the manager hands back the same object and
        // does not make another.
        var again = manager.ThrowDoober("b", new Vector3(5f, 0f, 0f), Color.Green, 0f, 0.2f)!;
        Assert.Same(first, again);
        Assert.True(again._isAlive);
        Assert.Equal(RigidbodyType2D.Dynamic, again._rigidBody!.BodyType);
        Assert.Equal("b", LabelOf(again).Text);

        // Long enough for the earlier fade-out to have finished. Had it not been cancelled by the
        // reuse, it would have cleared and switched off the new text by now.
        _game.Frames(20);
        Assert.True(again.Transform.Position.Y > 0.5f);
        Assert.Equal(1f, LabelOf(again).Color.A);
        Assert.True(again._text!.GameObject.ActiveSelf);

        // The reused text is alive again, so this throw needs an object of its own.
        var other = manager.ThrowDoober("c", Vector3.Zero, Color.White, 0f, 0.2f)!;
        Assert.NotSame(again, other);
    }

    [Fact]
    public void A_floating_text_passes_through_level_geometry_and_bodies()
    {
        var manager = Doobers();
        // Thrown downwards so that the text has to cross both blocks. The lower one ends at -1, so
        // reaching -1.5 proves that neither stopped it.
        manager._throwForce = new Vector3(0f, -10f, 0f);
        foreach (var (layer, y) in new[] { (Layers.Default, -0.4f), (Layers.Player, -0.9f) })
        {
            var block = _game.World.CreateObject("block");
            block.Layer = layer;
            block.Transform.Position = new Vector3(0f, y, 0f);
            block.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4f, 0.2f));
        }
        var doober = manager.ThrowDoober("x", Vector3.Zero, Color.White, 0f, 1f)!;
        _game.Frames(20);
        Assert.True(doober.Transform.Position.Y < -1.5f, $"stopped at {doober.Transform.Position.Y}");
    }

    [Fact]
    public void The_label_is_drawn_over_the_doobers_world_position()
    {
        var manager = Doobers();
        var camera = _game.World.Rendering.MainCamera!;
        var doober = manager.ThrowDoober("x", new Vector3(3f, -2f, 0f), Color.White, 0f, 5f)!;
        _game.Frames(40);
        // The camera moves after the text has frozen, so the label has to be placed anew from the
        // world position; the frame that follows gives it the chance.
        CameraController.Instance!.Transform.Position = new Vector3(1f, 1f, 0f);
        _game.Frames(1);
        var expected = camera.WorldToScreenPoint(doober.Transform.Position);
        var drawn = LabelOf(doober).Layout.ToScreen.Translation;
        Assert.True(Vector2.Distance(expected, drawn) < 0.5f, $"expected {expected}, drawn at {drawn}");
    }

    [Fact]
    public void A_shaker_jitters_around_its_rest_and_stays_put_when_switched_off()
    {
        var go = _game.World.CreateObject("shaky");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shaker = go.AddComponent<Shaker>(s => s._shakeIntensity = 0.5f);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            _game.Frames(1);
            var p = go.Transform.LocalPosition;
            // Jitter stays in the plane. A change of z could alter which object is drawn in front.
            Assert.Equal(3f, p.Z);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1f, 2f)) <= 0.5f + 1e-5f);
            seen.Add(p);
        }
        Assert.True(seen.Count > 15);

        var last = go.Transform.LocalPosition;
        // With an intensity of 0 the object keeps its last jittered position and does not go back
        // to its rest.
        shaker._shakeIntensity = 0f;
        _game.Frames(3);
        Assert.Equal(last, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_bobble_hops_between_the_parents_origin_and_its_height_and_drops_other_offsets()
    {
        var go = _game.World.CreateObject("coin");
        go.Transform.LocalPosition = new Vector3(4f, 4f, 4f);
        var bobble = go.AddComponent<Bobble>(b =>
        {
            b._randomizeOffset = false;
            b._bobbleHeight = 0.3f;
        });
        // The height is 0.3 * |sin(10t)|. A tenth of half pi gives the top, and at 0.4 the sine of
        // 4 is negative, so the absolute value turns the dip into another hop.
        Assert.Equal(Vector3.Zero, bobble.PositionAt(0));
        Assert.Equal(0.3f, bobble.PositionAt(Math.PI / 2 / 10).Y, 5);
        Assert.Equal(0.3f * MathF.Abs(MathF.Sin(4f)), bobble.PositionAt(0.4).Y, 5);

        _game.Frames(7);
        // The sine is taken in double precision and narrowed afterwards, because the next check
        // asks for exact equality. The starting (4, 4, 4) is gone by then.
        var expected = 0.3f * (float)Math.Abs(Math.Sin(_game.World.Time.Time * 10));
        Assert.Equal(new Vector3(0f, expected, 0f), go.Transform.LocalPosition);

        // Left at its defaults, a bobble draws a random phase within one full turn, so
        // neighbouring coins do not hop in step.
        var offsets = Enumerable.Range(0, 20).Select(_ => _game.World.CreateObject("b").AddComponent<Bobble>()._bobbleOffset).ToList();
        Assert.All(offsets, o => Assert.InRange(o, 0f, 2f * MathF.PI));
        Assert.True(offsets.Distinct().Count() > 15);
    }

    [Fact]
    public void Only_the_first_effects_managers_stay()
    {
        var particles = EffectsBuilder.BuildParticleManager(_game.World);
        var doobers = EffectsBuilder.BuildTextDooberManager(_game.World);
        var particles2 = EffectsBuilder.BuildParticleManager(_game.World);
        var doobers2 = EffectsBuilder.BuildTextDooberManager(_game.World);
        _game.Frames(1);
        // The later manager gives way with its whole object, and the shared reference still points
        // to the first.
        Assert.Same(particles, ParticleManager.Instance);
        Assert.Same(doobers, TextDooberManager.Instance);
        Assert.True(particles2.GameObject.IsDestroyed);
        Assert.True(doobers2.GameObject.IsDestroyed);
    }
}
