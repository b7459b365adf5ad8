/*
 * Builds each listed enemy kind with its prefab and compares the numbers found on the finished
 * actor and brain with that kind's tuning. The prefabs need a scene context, so the test registers
 * a small scene, loads it and steps a frame before it reads anything. Played gathers the live
 * values back into an EnemyTuning, so that a single comparison covers them all.
 */
using Hingeblade.Actors;
using Hingeblade.Game.Tests.Actors;
using Hingeblade.Prefabs;

namespace Hingeblade.Game.Tests.Prefabs;

/// <summary>Each enemy prefab plays exactly its kind's tuning: no number left to a default, none set again after it.</summary>
public sealed class EnemyTuningTests
{
    public static TheoryData<string> Kinds => ["Slime", "Raider", "BoltPost"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_built_by_its_prefab_carries_every_number_of_its_kind(string kind)
    {
        using var rig = new ActorRig();
        // Set by the scene's callback, so it must not be read before the scene has been loaded.
        BaseEnemyController brain = null!;
        rig.World.Scenes.Register("Den", ctx =>
        {
            var den = ctx.CreateObject("Den").Transform;
            var at = new Vector3(0f, 0.5f, 0f);
            brain = kind switch
            {
                "Slime" => EnemyPrefabs.Patroller(ctx, den, at),
                "Raider" => EnemyPrefabs.Raider(ctx, den, at),
                _ => EnemyPrefabs.Turret(ctx, den, at, ActionPrefabs.Bolt),
            };
        });
        rig.World.Scenes.LoadScene("Den", Engine.SceneLoadMode.Additive);
        rig.Frames(1);

        // Both switches treat any other name as the bolt post, so a kind added to Kinds needs its
        // own arm in each.
        var expected = kind switch { "Slime" => EnemyTuning.Slime, "Raider" => EnemyTuning.Raider, _ => EnemyTuning.BoltPost };
        Assert.Equal(expected, Played(brain));
    }

    private static EnemyTuning Played(BaseEnemyController brain)
    {
        var a = brain._enemyActor!;
        // Assert.Single also requires that the actor has exactly one jump force. A tuning number
        // that is not passed here is not checked against the prefab.
        return new EnemyTuning(a._maxHP, a._rigidBody!.Mass, a._moveForce, a._maxMoveSpeed, Assert.Single(a._jumpForces),
            a._hasTouchDamage, a._baseAtk, brain._behavior, brain._allowJumping, brain._avoidLedges,
            (brain._minDetectionRange, brain._maxDetectionRange), (brain._minAttackRange, brain._maxAttackRange),
            (brain._minIdleTime, brain._maxIdleTime), (brain._minWanderTime, brain._maxWanderTime),
            (brain._minBackawayTime, brain._maxBackawayTime), brain._attackTellTime,
            (brain._minAttackDelay, brain._maxAttackDelay), brain._postAttackStun);
    }
}
