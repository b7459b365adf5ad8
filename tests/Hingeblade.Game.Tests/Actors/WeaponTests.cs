/*
 * Plays out weapon use, hits, cuts, hazards and placed platforms in a simulated world held by an
 * ActorRig, then reads the resulting fields. Each test builds its actors and weapons, lets two
 * frames pass, acts, and steps a counted number of frames, at sixty to the second. Weapons start
 * high above the bodies and, where contact matters, are moved onto them by setting the transform,
 * so the test picks the moment of the hit. CountingWeapon tells how many uses were served. xUnit
 * builds a new instance for each case and disposes it, so no rig is shared.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.Game.Tests.Actors;

/// <summary>Counts the uses it serves.</summary>
internal sealed class CountingWeapon : BaseWeapon
{
    public int Uses;

    /// <summary>
    /// The count rises on every call that returns from the base, with no look at mana or cooldown.
    /// A request that is refused must therefore be held back before Use is called, or the tests
    /// would count it.
    /// </summary>
    public override void Use()
    {
        base.Use();
        Uses++;
    }
}

public sealed class WeaponTests : IDisposable
{
    private readonly ActorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Puts the weapon at height 20 with a tiny box, clear of the owner's body, and hands it to the
    /// owner. Owner.Attack goes through the owner's _weapon, so tests that call it need this step;
    /// tests that call Use on the weapon itself do not.
    /// </summary>
    private CountingWeapon Armed(BaseActor owner, Action<CountingWeapon>? setup = null)
    {
        var weapon = _rig.Weapon<CountingWeapon>(owner, new Vector2(owner.Transform.Position.X, 20f), new Vector2(0.1f, 0.1f), Layers.Default, setup);
        owner._weapon = weapon;
        return weapon;
    }

    [Theory]
    [InlineData(3, 1)]  // 0.05 s later: dropped 0.1 s after it was made, before the cooldown ends
    [InlineData(10, 2)] // 0.17 s later: still waiting when the cooldown ends at 0.25 s
    public void A_request_made_during_the_cooldown_is_served_only_if_the_cooldown_ends_within_its_life(int framesLater, int uses)
    {
        var owner = _rig.Actor<BaseActor>();
        // Zero impulses keep the attack from throwing the owner about while the timing is
        // measured.
        var weapon = Armed(owner, w => { w._attackImpulseForce = 0f; w._attackUpImpulseForce = 0f; });
        _rig.Frames(2);

        owner.Attack();
        _rig.Frames(1);
        Assert.Equal(1, weapon.Uses);
        // One frame has already run since the first request, so framesLater - 1 more put the
        // second one exactly framesLater after it: 1 + 2 = 3 frames for the first case.
        _rig.Frames(framesLater - 1);
        owner.Attack();
        // Forty frames are about 0.67 s, well past the 0.25 s cooldown, so a waiting request has
        // been either served or dropped by the time the queue is checked.
        _rig.Frames(40);

        Assert.Equal(uses, weapon.Uses);
        Assert.False(weapon.IsQueued);
    }

    /// <summary>
    /// With 10 mana against a cost of 20 nothing is served and the 10 stay. With -5 against a cost
    /// of 0 the use goes through, and the pool reads 0 afterwards rather than -5.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, false, 10f)]
    [InlineData(-5f, 0f, true, 0f)]
    [InlineData(20f, 20f, true, 0f)]
    public void A_use_waits_for_enough_mana_and_a_cost_of_zero_is_always_affordable(float mp, float cost, bool used, float mpAfter)
    {
        // Regeneration is off because the mana is compared exactly after ten frames; any gain
        // would spoil the figure or make the dear use affordable.
        var owner = _rig.Actor<BaseActor>(setup: a => a._mpRegenRate = 0f);
        var weapon = Armed(owner, w => w._mpCost = cost);
        _rig.Frames(2);
        // Set after the opening frames, so that this is the amount in place when the attack is
        // asked for.
        owner._mp = mp;

        owner.Attack();
        _rig.Frames(10);

        Assert.Equal(used ? 1 : 0, weapon.Uses);
        Assert.Equal(mpAfter, owner._mp);
    }

    [Fact]
    public void A_use_shows_the_model_turned_to_the_owners_facing_for_its_time_and_lunges_the_owner_that_way()
    {
        var owner = _rig.Actor<BaseActor>(new Vector2(0f, 3f));
        // Without gravity the vertical speed one frame later comes from the lunge alone and can be
        // held to 2 within 0.05.
        owner._rigidBody!.GravityScale = 0f;
        var model = _rig.World.CreateObject("Blade");
        var weapon = _rig.Weapon<CountingWeapon>(owner, new Vector2(0f, 20f), new Vector2(0.1f, 0.1f), Layers.Default, w =>
        {
            w._model = model;
            w._animTime = 0.25f;
            w._attackImpulseForce = 4f;
            w._attackUpImpulseForce = 2f;
        });
        _rig.Frames(2);
        Assert.False(model.ActiveSelf);
        // Facing left has to turn the model's right axis to -1 and flip the sideways impulse from
        // 4 to -4, while the upward 2 keeps its sign.
        owner.Face(-1f);

        weapon.Use();

        Assert.True(model.ActiveSelf);
        Assert.Equal(-1f, model.Transform.Right.X, 0.001f);
        _rig.Frames(1);
        Assert.Equal(-4f, owner._rigidBody.Velocity.X, 0.05f);
        Assert.Equal(2f, owner._rigidBody.Velocity.Y, 0.05f);
        // With the frame above this makes 17 frames, about 0.28 s, just past the 0.25 s for which
        // the model is shown.
        _rig.Frames(16);
        Assert.False(model.ActiveSelf);
    }

    /// <summary>
    /// Damage per hit is 3, so one hit leaves 17 of 20 and two leave 14. The ten-second
    /// invulnerability outlasts both passes, which is why the last case counts one hit although
    /// multi-hit is on.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 0f, 2)]
    [InlineData(true, 10f, 1)]
    public void One_swing_hits_an_actor_once_unless_multi_hit_and_then_as_often_as_its_invulnerability_allows(bool multiHit, float invulTime, int hits)
    {
        var hero = _rig.Actor<BaseActor>(new Vector2(-5f, 0.3f), a => a._baseAtk = 2);
        var enemy = _rig.Actor<BaseEnemyActor>(new Vector2(0f, 0.3f), a => { a._maxHP = 20; a._invulTime = invulTime; a._damageStunTime = 0f; });
        var weapon = _rig.Weapon<CountingWeapon>(hero, new Vector2(0f, 5f), new Vector2(0.4f, 0.4f), Layers.Player, w =>
        {
            w._allowMultiHit = multiHit;
            w._attackImpulseForce = w._attackUpImpulseForce = 0f;
            // With no knockback the enemy stays at x = 0, where the second pass comes down on it
            // again.
            w._ownerHitKnockback = w._hitKnockback = w._hitUpKnockback = 0f;
        });
        _rig.Frames(2);
        weapon.Use();

        // Each pass lowers the weapon onto the enemy for three frames and lifts it off for three.
        // The second pass is thus a new contact within the same use, since Use is not called
        // again.
        for (int pass = 0; pass < 2; pass++)
        {
            weapon.Transform.Position = new Vector3(0f, 0.3f, 0f);
            _rig.Frames(3);
            weapon.Transform.Position = new Vector3(0f, 5f, 0f);
            _rig.Frames(3);
        }

        // Damage is the weapon's power plus the owner's base attack.
        Assert.Equal(20 - hits * 3, enemy._hp);
    }

    [Fact]
    public void The_hit_rule_needs_a_living_owner_a_vulnerable_target_no_weapon_in_between_and_not_two_enemies()
    {
        var hero = _rig.Actor<BaseActor>(new Vector2(-5f, 0.3f));
        var enemy = _rig.Actor<BaseEnemyActor>(new Vector2(0f, 0.3f), a => a._invulTime = 10f);
        var other = _rig.Actor<BaseEnemyActor>(new Vector2(3f, 0.3f));
        var heroBlade = _rig.Weapon<BaseWeapon>(hero, new Vector2(0f, 8f), Vector2.One, Layers.Player);
        var enemyClaw = _rig.Weapon<BaseWeapon>(enemy, new Vector2(3f, 8f), Vector2.One, Layers.Enemy);
        var carried = _rig.Weapon<BaseWeapon>(other, new Vector2(6f, 8f), Vector2.One, Layers.Enemy);
        // This weapon hangs on a child object of its bearer and blocks a hit when passed as the
        // thing struck. The one added next sits on the actor's own object and does not block, so
        // what counts is more than merely being a weapon.
        carried.Transform.SetParent(other.Transform);
        var onBody = other.GameObject.AddComponent<BaseWeapon>(w => w._animTime = 0f);
        _rig.Frames(2);

        Assert.True(heroBlade.CanDamage(null, other));
        Assert.True(heroBlade.CanDamage(onBody, other));
        Assert.False(heroBlade.CanDamage(carried, other));
        Assert.False(enemyClaw.CanDamage(null, other));
        Assert.True(enemyClaw.CanDamage(null, hero));
        Assert.False(heroBlade.CanDamage(null, null));

        // One point of damage starts the ten-second invulnerability set above. The checks from
        // here on change the actors, so their order matters: the hero has to be alive for this
        // refusal to be about the target.
        enemy.TakeDamage(1, null, false);
        Assert.False(heroBlade.CanDamage(null, enemy));

        hero.TakeDamage(100, null, false);
        Assert.False(heroBlade.CanDamage(null, other));
        // The blade passes to an owner that is then destroyed, not just dead, and the rule must
        // still answer false instead of failing. The frame that follows gives the destruction time
        // to take effect.
        heroBlade.SetOwner(enemy);
        enemy.GameObject.Destroy();
        _rig.Frames(1);
        Assert.False(heroBlade.CanDamage(null, hero));
    }

    /// <summary>
    /// The piece requires level 2. A cut of 1 falls short and changes nothing, while a cut of 2
    /// meets it, so the limit itself counts as enough.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    public void A_cut_below_the_required_level_does_nothing_and_one_at_it_kills_the_entity_above_or_destroys_the_object(
        int cutLevel, bool underEntity, bool gone)
    {
        var hero = _rig.Actor<BaseActor>(new Vector2(-5f, 0.3f));
        var crate = _rig.World.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        // Without gravity the crate hangs at height 3, where the cut is moved to later.
        crate.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        var entity = underEntity ? crate.AddComponent<BaseEntity>() : null;
        var piece = _rig.World.CreateObject("Rope", crate.Transform);
        piece.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.5f, 0.5f));
        piece.AddComponent<DestroyOnCut>(d => d._requiredCutLevel = 2);
        var cut = _rig.Weapon<CutAbility>(hero, new Vector2(0f, 8f), Vector2.One, Layers.Player, c => c._cutLevel = cutLevel);
        _rig.Frames(2);

        cut.Transform.Position = new Vector3(0f, 3f, 0f);
        _rig.Frames(3);

        // With an entity on the parent, the cut ends that entity's life and leaves the piece in
        // the world. Without one, the piece itself is destroyed.
        if (underEntity)
        {
            Assert.Equal(!gone, entity!._isAlive);
            Assert.True(piece.Exists());
        }
        else Assert.Equal(!gone, piece.Exists());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void A_hazard_hurts_the_player_even_when_invulnerable_and_sends_it_back_lethal_or_not(int hp, int hpAfter)
    {
        var player = _rig.Actor<PlayerActor>(new Vector2(-3f, 0.3f), a => { a._maxHP = hp; a._invulTime = 10f; });
        var bystander = _rig.Actor<BaseActor>(new Vector2(3f, 0.3f));
        foreach (float x in new[] { 0f, 6f })
        {
            var hazard = _rig.World.CreateObject("Spikes");
            hazard.Transform.Position = new Vector3(x, 0.3f, 0f);
            hazard.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1f, 1f); c.IsTrigger = true; });
            hazard.AddComponent<HazardArea>(h => h._damage = 1);
        }
        int respawns = 0;
        Action<int> onRespawn = _ => respawns++;
        // The event is process-wide and outlives the test, so the handler is kept in a variable
        // and taken off in the finally block, even when an assertion fails. Left on, it would go
        // on counting for later tests.
        EventManager.RespawnPlayer.Register(onRespawn);
        try
        {
            _rig.Frames(2);
            // A hit of zero starts the invulnerability without costing health, so the hazard alone
            // accounts for 5 - 1 = 4. It has to come before the player is moved onto the spikes.
            if (hp > 1) player.TakeDamage(0, null, false);
            player.Transform.Position = new Vector3(0f, 0.3f, 0f);
            bystander.Transform.Position = new Vector3(6f, 0.3f, 0f);
            // The respawn is delayed: none may have come after 20 frames, about 0.33 s, and
            // exactly one after 40, although the player is set on the hazard just once.
            _rig.Frames(20);
            Assert.Equal(0, respawns);
            _rig.Frames(20);

            Assert.Equal(hpAfter, player._hp);
            Assert.Equal(1, respawns);
            Assert.Equal(4, bystander._hp);
        }
        finally
        {
            EventManager.RespawnPlayer.Unregister(onRespawn);
        }
    }

    [Fact]
    public void Placing_a_platform_removes_the_one_placed_before()
    {
        var hero = _rig.Actor<BaseActor>();
        var spawn = _rig.World.CreateObject("PlatformPoint").Transform;
        var stroke = _rig.Weapon<StrokeAbility>(hero, new Vector2(0f, 8f), Vector2.One, Layers.Player, s =>
        {
            s._platformTemplate = CombatRig.Bolt();
            s._platformSpawnPoint = spawn;
            s._attackImpulseForce = s._attackUpImpulseForce = 0f;
        });
        _rig.Frames(2);

        spawn.Position = new Vector3(2f, 4f, 0f);
        stroke.Use();
        // Kept now because the second use replaces stroke.Platform. The spawn point also moves
        // between the uses, so position tells the two platforms apart.
        var first = stroke.Platform!;
        spawn.Position = new Vector3(-2f, 4f, 0f);
        stroke.Use();
        _rig.Frames(1);

        // The registry is static and holds entities of other kinds too, so it is narrowed to
        // living projectiles before one is expected.
        var live = BaseEntity.s_allEntities.OfType<BaseProjectile>().Where(p => p._isAlive).ToList();
        Assert.Single(live);
        Assert.Same(stroke.Platform, live[0]);
        Assert.Equal(new Vector2(-2f, 4f), live[0].Transform.Position.XY());
        // The platform is a projectile, yet it must stand still where it was placed.
        Assert.Equal(Vector2.Zero, live[0]._rigidBody!.Velocity);
        Assert.Same(hero, first._owner);
    }
}
