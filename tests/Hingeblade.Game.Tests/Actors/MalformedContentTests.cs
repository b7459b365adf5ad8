/*
 * Feeds prefabs of the wrong kind to the drop and launch code and checks that the surrounding work
 * still finishes and no stray object stays in the scene. Leftovers are looked for by name among
 * the root objects, because an object without an entity is not in the entity list.
 */
using Hingeblade.Actors;
using Hingeblade.Core;

namespace Hingeblade.Game.Tests.Actors;

/// <summary>Content mistakes (a template of the wrong kind, absurd amounts) cost only themselves.</summary>
public sealed class MalformedContentTests : IDisposable
{
    private readonly ActorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed class Counted : BaseActor
    {
        public int DeathsCompleted;

        /// <summary>
        /// Counts only after the base method returns, so an exception in there leaves the count at
        /// 0.
        /// </summary>
        public override void OnDeathComplete()
        {
            base.OnDeathComplete();
            DeathsCompleted++;
        }
    }

    private sealed class Plain : BaseEntity
    {
    }

    private static Prefab Of<T>(string name) where T : BaseEntity, new() => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.AddComponent<T>();
        return go;
    });

    [Fact]
    public void A_drop_without_an_entity_is_skipped_and_the_other_drops_and_the_end_of_the_death_still_run()
    {
        var coin = Of<Plain>("Coin");
        var broken = new Prefab("Broken", w => w.CreateObject("not an entity"));
        // The broken entry comes first, so a failure there would also cost the coin.
        var actor = _rig.Actor<Counted>(setup: a => a._dropTable = new DropTable
        {
            _drops = [new() { _template = broken, _probability = 1f }, new() { _template = coin, _probability = 1f }],
        });
        _rig.Frames(2);

        actor.TakeDamage(100, null, false);
        _rig.Frames(60);

        Assert.Equal(1, actor.DeathsCompleted);
        Assert.Contains(BaseEntity.s_allEntities, e => e._template == coin);
        Assert.DoesNotContain(_rig.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects), o => o.Name == "not an entity");
    }

    [Fact]
    public void A_weapon_launching_something_that_is_not_a_projectile_leaves_nothing_behind()
    {
        var owner = _rig.Actor<BaseActor>();
        var gun = _rig.Weapon<BaseWeapon>(owner, new Vector2(0f, 10f), new Vector2(0.1f, 0.1f), Layers.Default);
        var notABolt = Of<Plain>("NotABolt");
        // Taken after owner and gun exist, so only the launch can change the count.
        int before = BaseEntity.s_allEntities.Count;

        Assert.Null(gun.LaunchProjectile(notABolt, Vector3.UnitX, new Vector3(0f, 5f, 0f), false));
        // Gives the destruction of the rejected object a frame to take effect.
        _rig.Frames(1);

        Assert.Equal(before, BaseEntity.s_allEntities.Count);
        Assert.DoesNotContain(_rig.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects), o => o.Name == "NotABolt");
    }
}
