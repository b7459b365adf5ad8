/*
 * Checks how an enemy's controller moves between idling, wandering, chasing and attacking, and how
 * touching the enemy hurts the player. The constructor creates the player far away; a test builds
 * its terrain, calls PlacePlayer, creates an enemy and its controller in a chosen state through
 * Enemy, and advances frames. Results are read from the controller's state and timers and from the
 * actor's movement. Distances and frame counts are picked to fall on either side of a limit, so
 * changing a default range or time can break a test.
 */
using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using State = Hingeblade.Actors.BaseEnemyController.EnemyState;

namespace Hingeblade.Game.Tests.Actors;

/// <summary>Lets a test start the pause between attacks.</summary>
internal sealed class TestEnemyController : BaseEnemyController
{
    public void SetAttackDelay(float seconds) => _attackDelayTimer = seconds;
}

public sealed class EnemyTests : IDisposable
{
    private readonly ActorRig _rig = new();
    private readonly PlayerActor _player;
    private readonly PlayerController _controller;

    public EnemyTests()
    {
        // 20 units out is beyond the distance at which a chase ends, so enemies near the origin
        // take no notice until PlacePlayer brings the player closer.
        _player = _rig.Actor<PlayerActor>(new Vector2(20f, 0.3f), p => p._maxHP = 10);
        _controller = _rig.World.CreateObject("Player").AddComponent<PlayerController>(p =>
        {
            p._playerActor = _player;
            p._respawnPos = new Vector3(20f, 0.3f, 0f);
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The test's own callbacks run after the defaults and can override them. The controller gets
    /// its actor and start state while it is being added, before any frame runs.
    /// </summary>
    private (BaseEnemyActor Enemy, TestEnemyController Brain) Enemy(Vector2 at, State start, Action<BaseEnemyActor>? actor = null,
        Action<TestEnemyController>? brain = null)
    {
        var enemy = _rig.Actor<BaseEnemyActor>(at, a => { a._maxHP = 10; actor?.Invoke(a); });
        enemy.GameObject.Layer = Layers.Enemy;
        var controller = enemy.GameObject.AddComponent<TestEnemyController>(c =>
        {
            c._enemyActor = enemy;
            c._state = start;
            brain?.Invoke(c);
        });
        return (enemy, controller);
    }

    // The controller's first frame puts the player at its respawn point.
    private void PlacePlayer(float x, float y)
    {
        // Both are set so that the call works at any time: before the controller's first frame the
        // transform alone would be overwritten, and after it the transform is what moves the
        // player.
        _controller._respawnPos = new Vector3(x, y, 0f);
        _player.Transform.Position = _controller._respawnPos;
    }

    /// <summary>
    /// The surface lies 0.1 above the centre: a centre at y = 2.9 gives a floor at 3, where an
    /// actor stands at 3.3.
    /// </summary>
    private GameObject OneWay(Vector2 center, float width)
    {
        var platform = _rig.Box("OneWay", center, new Vector2(width, 0.2f));
        platform.AddComponent<PlatformEffector2D>();
        return platform;
    }

    [Theory]
    [InlineData(4f, 0f, float.NaN, true)]
    [InlineData(6f, 0f, float.NaN, false)]
    [InlineData(-4f, 3f, float.NaN, true)]  // any height difference: only the horizontal distance counts
    [InlineData(4f, 0f, 2f, false)]         // a wall within the attack range blocks the view
    [InlineData(4f, 0f, 3.6f, true)]        // one further away does not
    public void An_idle_enemy_starts_a_chase_when_it_sees_the_player_within_the_smaller_range(float dx, float dy, float wallX, bool chases)
    {
        // NaN means no wall. It needs IsNaN, because NaN is not equal even to itself.
        if (!float.IsNaN(wallX)) _rig.Box("Wall", new Vector2(wallX, 1f), new Vector2(0.2f, 2f));
        // Puts a floor under a raised player: for dy = 3 the top is at 2.9 + 0.1 = 3 and the
        // player stands at 3.3.
        if (dy > 0f) _rig.Box("Ledge", new Vector2(dx, dy - 0.1f), new Vector2(1f, 0.2f));
        PlacePlayer(dx, dy + 0.3f);
        // Without move force the enemy stays at x = 0, so the distance remains the row's dx.
        var (_, brain) = Enemy(new Vector2(0f, 0.3f), State.Idle, a => a._moveForce = 0f);
        _rig.Frames(3);
        Assert.Equal(chases ? State.Chase : State.Idle, brain._state);
    }

    [Fact]
    public void A_chase_goes_on_without_sight_until_the_player_is_beyond_the_larger_range()
    {
        PlacePlayer(4f, 0.3f);
        var (_, brain) = Enemy(new Vector2(0f, 0.3f), State.Idle, a => a._moveForce = 0f);
        _rig.Frames(2);
        Assert.Equal(State.Chase, brain._state);

        _rig.Box("Wall", new Vector2(2f, 1f), new Vector2(0.2f, 2f));
        // 9.5 is further than the 6 at which an idle enemy does not even start a chase, yet a
        // running chase goes on; at 10.5 it ends.
        PlacePlayer(-9.5f, 0.3f);
        _rig.Frames(5);
        Assert.Equal(State.Chase, brain._state);
        PlacePlayer(10.5f, 0.3f);
        _rig.Frames(2);
        Assert.Equal(State.Idle, brain._state);
    }

    [Fact]
    public void Too_close_during_the_pause_it_backs_away_at_half_speed_facing_the_player_and_attacks_once_the_pause_is_over()
    {
        PlacePlayer(1.5f, 0.3f);
        var (enemy, brain) = Enemy(new Vector2(0f, 0.3f), State.Chase);
        // The pause of 3 s outlasts the loop of at most 60 frames (1 s), so no attack can cut the
        // retreat short.
        brain.SetAttackDelay(3f);
        _rig.Frames(1);

        Assert.Equal(State.Chase, brain._state);
        Assert.Equal(-1f, enemy.MoveDir);
        Assert.Equal(1f, enemy._facingDir);
        Assert.Equal(0.5f, enemy._maxSpeedMultiplier);
        // The lower bound leaves room for the one frame, about 0.017 s, that has already run.
        Assert.InRange(brain.Timer, 0.25f - 0.02f, 0.5f);

        bool approached = false;
        for (int i = 0; i < 60 && !approached; i++)
        {
            _rig.Frames(1);
            approached = enemy.MoveDir == 1f && enemy._maxSpeedMultiplier == 1f;
        }
        Assert.True(approached, "approaches again once out of the back-away range");
        Assert.True(enemy.Transform.Position.X < -0.4f, $"backed away to {enemy.Transform.Position.X}");

        brain.SetAttackDelay(0f);
        // Measured from where the enemy is now, since it has moved; with the pause at zero, 2.5
        // units are close enough to attack on the next frame.
        PlacePlayer(enemy.Transform.Position.X + 2.5f, 0.3f);
        _rig.Frames(1);
        Assert.Equal(State.Attack, brain._state);
    }

    [Fact]
    public void An_attack_shows_the_signal_creeps_for_the_tell_time_strikes_once_stuns_itself_and_pauses()
    {
        PlacePlayer(2.5f, 0.3f);
        var (enemy, brain) = Enemy(new Vector2(0f, 0.3f), State.Chase);
        var signal = _rig.World.CreateObject("Signal").AddComponent<ParticleSystem>();
        signal.GameObject.SetActive(false);
        // Hangs at y = 20, away from the actors, so only the number of uses matters. The zero
        // impulses keep the strike from pushing its owner.
        var weapon = _rig.Weapon<CountingWeapon>(enemy, new Vector2(0f, 20f), new Vector2(0.1f, 0.1f), Layers.Enemy, w =>
        {
            w._signalParticles = signal;
            w._attackImpulseForce = w._attackUpImpulseForce = 0f;
        });
        enemy._weapon = weapon;
        _rig.Frames(1);

        Assert.Equal(State.Attack, brain._state);
        Assert.True(signal.GameObject.ActiveSelf);
        Assert.Equal(0.1f, enemy._maxSpeedMultiplier);
        // Brackets the tell time: no strike after 1 + 57 = 58 frames (0.97 s), one strike by frame
        // 64 (1.07 s).
        _rig.Frames(57);
        Assert.Equal(1f, enemy.MoveDir);
        Assert.Equal(0, weapon.Uses);
        Assert.Equal(State.Attack, brain._state);
        _rig.Frames(6);

        Assert.Equal(1, weapon.Uses);
        Assert.False(signal.GameObject.ActiveSelf);
        Assert.Equal(State.Chase, brain._state);
        Assert.True(enemy._isStunned);
        Assert.InRange(brain.AttackDelayTimer, 1.9f, 4f);
        // 90 frames are 1.5 s, less than the shortest pause accepted above (1.9 s), so a second
        // use would be an error.
        _rig.Frames(90);
        Assert.Equal(1, weapon.Uses);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_wandering_enemy_turns_back_at_a_ledge_unless_it_does_not_avoid_them(bool avoid, bool staysUp)
    {
        _rig.Box("Ledge", new Vector2(0f, 1.9f), new Vector2(4f, 0.2f));
        // The idle time of 0.1 s is over within the 8 frames below, and the wander time of 10 s
        // outlasts the test, so no change of state interferes.
        var (enemy, brain) = Enemy(new Vector2(1f, 2.3f), State.Idle, a => { a._moveForce = 100f; a._maxMoveSpeed = 4f; },
            b => { b._avoidLedges = avoid; b._minWanderTime = b._maxWanderTime = 10f; b._minIdleTime = b._maxIdleTime = 0.1f; });
        _rig.Frames(8);
        Assert.Equal(State.Wander, brain._state);
        // Sends the enemy toward the right edge at x = 2, whichever way it had begun to wander.
        enemy.Move(1f);
        _rig.Frames(90);

        Assert.Equal(staysUp, enemy.Transform.Position.Y > 1.9f);
        if (avoid) Assert.InRange(enemy.Transform.Position.X, -2f, 2f);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(1.2f, false)]
    public void A_chasing_enemy_jumps_at_a_wall_right_ahead_of_it(float wallX, bool jumps)
    {
        // The centre is shifted by half the thickness, so the near face of the wall is exactly at
        // wallX.
        _rig.Box("Wall", new Vector2(wallX + 0.1f, 0.5f), new Vector2(0.2f, 1f));
        PlacePlayer(6f, 0.3f);
        var (enemy, _) = Enemy(new Vector2(0f, 0.3f), State.Chase, a => a._moveForce = 0f);
        _rig.Frames(10);
        Assert.Equal(jumps, enemy.Transform.Position.Y > 0.6f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_that_cannot_see_the_player_jumps_up_to_it_or_drops_through_its_platform_down_to_it(bool playerAbove)
    {
        OneWay(new Vector2(0f, 2.9f), 6f);
        if (playerAbove) PlacePlayer(0.5f, 3.3f);
        else PlacePlayer(0.5f, 0.3f);
        float startY = playerAbove ? 0.3f : 3.3f;
        // The long idle time keeps the enemy from wandering off while it settles on its floor.
        var (enemy, _) = Enemy(new Vector2(0f, startY), State.Idle, a => a._moveForce = 0f,
            b => { b._minIdleTime = b._maxIdleTime = 10f; });
        _rig.Frames(20);
        Assert.True(enemy._isGrounded);
        enemy.GetComponent<TestEnemyController>()!.SetState(State.Chase);
        // The jump is caught after 6 frames, while the enemy is still rising; the drop gets 70
        // frames to cover the 3 units down to the ground.
        _rig.Frames(playerAbove ? 6 : 70);

        if (playerAbove) Assert.True(enemy._rigidBody!.Velocity.Y > 3f, $"vy {enemy._rigidBody.Velocity.Y}");
        else
        {
            Assert.True(enemy.Transform.Position.Y < 1f, $"y {enemy.Transform.Position.Y}");
        }
    }

    [Fact]
    public void Touch_damage_hurts_the_player_once_per_invulnerability_period_and_pushes_it_away_and_up()
    {
        _player._invulTime = 0.5f;
        _player._damageStunTime = 0f;
        PlacePlayer(0.55f, 0.3f);
        var (enemy, _) = Enemy(new Vector2(0f, 0.3f), State.Idle, a => { a._hasTouchDamage = true; a._baseAtk = 2; a._moveForce = 0f; },
            b => b._behavior = BaseEnemyController.EncounterBehavior.Ignore);
        int hitFrame = -1;
        // Stops on the frame of the hit, so the velocity is read before gravity and friction have
        // changed it much.
        for (int i = 0; i < 3 && hitFrame < 0; i++)
        {
            _rig.Frames(1);
            if (_player._hp < 10) hitFrame = i;
        }
        Assert.Equal(8, _player._hp);
        var v = _player._rigidBody!.Velocity;
        Assert.Equal(5f, v.X, 0.3f);
        Assert.Equal(5f, v.Y, 0.3f);

        // Held against the enemy: no second hit while invulnerable, one as soon as that ends.
        for (int i = 0; i < 24; i++)
        {
            PlacePlayer(0.55f, 0.3f);
            _player._rigidBody.Velocity = Vector2.Zero;
            _rig.Frames(1);
        }
        Assert.Equal(8, _player._hp);
        for (int i = 0; i < 12; i++)
        {
            PlacePlayer(0.55f, 0.3f);
            _player._rigidBody.Velocity = Vector2.Zero;
            _rig.Frames(1);
        }
        Assert.Equal(6, _player._hp);

        // A dead enemy must not hurt. The 40 frames run past the end of the second
        // invulnerability, so that cannot be what protects the player.
        enemy.TakeDamage(99, null, false);
        for (int i = 0; i < 40; i++)
        {
            PlacePlayer(0.55f, 0.3f);
            _rig.Frames(1);
        }
        Assert.Equal(6, _player._hp);
    }

    [Fact]
    public void A_controller_without_its_enemy_at_creation_finds_it_among_its_children_and_then_enters_its_state()
    {
        var holder = _rig.World.CreateObject("Holder");
        var brain = holder.AddComponent<TestEnemyController>(c => c._state = State.Wander);
        var enemy = _rig.Actor<BaseEnemyActor>(new Vector2(0f, 0.3f));
        enemy.Transform.SetParent(holder.Transform);
        _rig.Frames(2);
        Assert.Same(enemy, brain._enemyActor);
        // Half speed and a direction are set on entering the wander state, which shows that the
        // state was entered only once the actor had been found.
        Assert.Equal(0.5f, enemy._maxSpeedMultiplier);
        Assert.NotEqual(0f, enemy.MoveDir);
    }
}
