/*
 * Launches projectiles from weapons and follows them through flight, hit, deflection, pooling and
 * scene change. Gun supplies a plain weapon for direct calls to LaunchProjectile, while the
 * launcher tests go through QueueUsage or Use. A projectile that dies is hidden and kept for the
 * next launch, so several tests compare references to tell a reused one from a new one. Frame
 * counts follow from speed and distance at 60 frames per second.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Game.Tests.Actors;

public sealed class ProjectileTests : IDisposable
{
    private readonly ActorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Placed at y = 10, well above the actors, so the weapon's own trigger does not touch them.
    /// </summary>
    private BaseWeapon Gun(BaseActor owner) =>
        _rig.Weapon<BaseWeapon>(owner, new Vector2(owner.Transform.Position.X, 10f), new Vector2(0.1f, 0.1f), Layers.Default);

    [Fact]
    public void A_projectile_that_touches_nothing_hides_after_five_seconds_and_the_next_launch_reuses_it_restored()
    {
        var owner = _rig.Actor<BaseActor>();
        var gun = Gun(owner);
        // Bolt builds a new prefab on each call, so one instance is kept and used for both
        // launches.
        var bolt = CombatRig.Bolt();
        var first = gun.LaunchProjectile(bolt, new Vector3(0f, 1f, 0f), new Vector3(0f, 5f, 0f), false)!;
        // 290 frames are 4.83 s and 310 are 5.17 s, on either side of the lifetime of 5 s.
        _rig.Frames(290);
        Assert.True(first._isAlive);
        _rig.Frames(20);
        Assert.False(first._isAlive);
        Assert.False(first.GameObject.ActiveSelf);

        // Puts a stale entry in the hit list, so that finding it empty later proves the relaunch
        // cleared it.
        first._hitsThisAttack.Add(owner);
        var second = gun.LaunchProjectile(bolt, new Vector3(0f, 1f, 0f), new Vector3(0f, 5f, 0f), false)!;
        Assert.Same(first, second);
        Assert.True(second._isAlive && second.GameObject.ActiveSelf);
        Assert.Equal(5f, second.LifeTimer);
        Assert.Empty(second._hitsThisAttack);
    }

    [Fact]
    public void A_projectile_passes_its_owner_and_an_invulnerable_actor_and_dies_on_the_first_it_can_hurt()
    {
        var owner = _rig.Actor<BaseActor>(setup: a => a._baseAtk = 2);
        var shielded = _rig.Actor<BaseEnemyActor>(new Vector2(3f, 0.3f), a => a._invulTime = 10f);
        var target = _rig.Actor<BaseEnemyActor>(new Vector2(6f, 0.3f));
        var behind = _rig.Actor<BaseEnemyActor>(new Vector2(9f, 0.3f));
        _rig.Frames(2);
        // This hit starts the invulnerability and takes 5 to 4; the value must still be 4 after
        // the projectile has passed.
        shielded.TakeDamage(1, null, false);

        // Launched from inside its owner: the owner is touched first and nothing happens.
        var shot = Gun(owner).LaunchProjectile(CombatRig.Bolt(), new Vector3(10f, 0f, 0f), new Vector3(0f, 0.3f, 0f), false)!;
        _rig.Frames(60);

        Assert.Equal(5, owner._hp);
        Assert.Equal(4, shielded._hp);
        // Damage is the projectile's power of 1 plus its owner's base attack of 2.
        Assert.Equal(5 - (1 + 2), target._hp);
        Assert.Equal(5, behind._hp);
        Assert.False(shot._isAlive);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_deflected_projectile_flies_back_at_the_deflect_speed_on_the_weapons_layer_and_hurts_its_shooter()
    {
        var shooter = _rig.Actor<BaseEnemyActor>();
        var launcher = _rig.Weapon<BaseProjectileLauncher>(shooter, new Vector2(0.5f, 0.3f), new Vector2(0.1f, 0.1f), Layers.Enemy, l =>
        {
            // The launcher's zero impulses keep the shooter in place, so the returned shot can
            // find it.
            l._projectileTemplate = CombatRig.Bolt(deflectable: true);
            l._attackImpulseForce = 0f;
            l._attackUpImpulseForce = 0f;
        });
        var hero = _rig.Actor<BaseActor>(new Vector2(6f, 0.3f));
        launcher._attackTarget = hero;
        var blade = _rig.Weapon<BaseWeapon>(hero, new Vector2(4f, 0.3f), new Vector2(0.2f, 2f), Layers.Player, w =>
        {
            w._canDeflectProjectiles = true;
            w._deflectForce = 7f;
        });
        _rig.Frames(2);

        launcher.QueueUsage();
        _rig.Frames(1);
        var shot = (BaseProjectile)BaseEntity.s_allEntities.First(e => e is BaseProjectile);
        Assert.Equal(Layers.Enemy, shot.GameObject.Layer);
        Assert.Equal(CombatRig.Shot.Color, shot._renderer!.Color);
        // At 10 units per second the shot covers the 3.5 units to the blade in about 21 frames, so
        // it is already on its way back when it is checked.
        _rig.Frames(30);

        Assert.Same(hero, shot._owner);
        Assert.Equal(Layers.Player, shot.GameObject.Layer);
        Assert.Equal(CombatRig.Returned.Color, shot._renderer.Color);
        Assert.Same(CombatRig.Returned, shot._trail!.Material);
        Assert.Equal(-7f, shot._rigidBody!.Velocity.X, 0.01f);
        Assert.Equal(0f, shot._rigidBody.Velocity.Y, 0.01f);
        // The way back of about 4 units at speed 7 takes some 34 frames.
        _rig.Frames(60);
        Assert.Equal(4, shooter._hp);
        Assert.Equal(5, hero._hp);
        Assert.False(shot._isAlive);
    }

    [Theory]
    [InlineData(true, -8f)]
    [InlineData(false, 5f)]
    public void A_projectile_whose_shooter_is_gone_is_deflected_back_along_its_path_and_a_plain_one_not_at_all(bool deflectable, float vx)
    {
        var owner = _rig.Actor<BaseActor>();
        var hero = _rig.Actor<BaseActor>(new Vector2(-4f, 0.3f));
        var shot = Gun(owner).LaunchProjectile(CombatRig.Bolt(deflectable), new Vector3(5f, 0f, 0f), new Vector3(0f, 5f, 0f), false)!;
        // With the shooter destroyed there is nobody to aim at, so the direction comes from the
        // shot's own flight: 5 to the right becomes 8 to the left.
        owner.GameObject.Destroy();
        _rig.Frames(1);

        shot.Deflect(hero, 8f, Layers.Player);

        Assert.Equal(vx, shot._rigidBody!.Velocity.X, 0.01f);
        Assert.Same(deflectable ? hero : owner, shot._owner);
    }

    [Fact]
    public void A_scene_change_destroys_flying_and_pooled_projectiles_and_the_pool_then_makes_fresh_ones()
    {
        var owner = _rig.Actor<BaseActor>();
        var gun = Gun(owner);
        var bolt = CombatRig.Bolt();
        // The event is static and may already have listeners, so the counts are compared with this
        // baseline.
        int listeners = EventManager.onSceneChanged.Count;
        var pooled = gun.LaunchProjectile(bolt, Vector3.Zero, new Vector3(0f, 5f, 0f), false)!;
        // Launched while the first is still in flight, so the pool has to create a second one.
        var flying = gun.LaunchProjectile(bolt, Vector3.Zero, new Vector3(2f, 5f, 0f), false)!;
        pooled.TriggerKill();
        // The killed projectile stays subscribed while it waits in the pool; otherwise the scene
        // change would miss it.
        Assert.Equal(listeners + 2, EventManager.onSceneChanged.Count);

        EventManager.onSceneChanged.Dispatch();
        _rig.Frames(1);

        Assert.False(pooled.Exists());
        Assert.False(flying.Exists());
        Assert.Equal(listeners, EventManager.onSceneChanged.Count);
        var fresh = gun.LaunchProjectile(bolt, Vector3.Zero, new Vector3(0f, 5f, 0f), false)!;
        Assert.NotSame(pooled, fresh);
        Assert.True(fresh._isAlive);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void A_launcher_fires_at_its_target_at_the_fire_speed_and_kicks_its_owner_back_and_up(bool withTarget, float vx)
    {
        var owner = _rig.Actor<BaseActor>();
        var target = _rig.Actor<BaseActor>(new Vector2(5f, 0.3f));
        var launcher = _rig.Weapon<BaseProjectileLauncher>(owner, new Vector2(0f, 0.3f), new Vector2(0.1f, 0.1f), Layers.Player, l =>
        {
            l._projectileTemplate = CombatRig.Bolt();
            // Without a target the shot gets no direction, hence a velocity of 0.
            l._attackTarget = withTarget ? target : null;
        });
        _rig.Frames(5);
        // Gives the cancelling something to act on: were this speed kept, a recoil of -5 would
        // leave only about -2, and without a direction the full 3 would remain. Both would fail
        // the checks below.
        owner._rigidBody!.Velocity = new Vector2(3f, 0f);

        launcher.Use();

        var shot = (BaseProjectile)BaseEntity.s_allEntities.First(e => e is BaseProjectile);
        Assert.Equal(vx, shot._rigidBody!.Velocity.X, 0.01f);
        Assert.Equal(0f, shot._rigidBody.Velocity.Y, 0.01f);
        // The owner's velocity is cancelled before the recoil: -5 sideways (none without a direction), +5 up.
        _rig.Frames(1);
        var v = owner._rigidBody.Velocity;
        if (withTarget) Assert.True(v.X < -2f, $"vx {v.X}");
        else Assert.True(MathF.Abs(v.X) < 0.01f, $"vx {v.X}");
        Assert.True(v.Y > 4f, $"vy {v.Y}");
    }
}
