/*
 * Covers the life of a BaseEntity: registration, damage, healing, death and revival, and flicker,
 * then its reuse through EntityPool and EntitySpawner. Each test builds entities in a fresh
 * TestGame world and steps frames by hand. No game loop runs here, so a test that needs entity
 * updates adds a Walker, which passes each frame on to the entities in the shared static registry.
 * Destruction completes only when a frame runs, which is why several tests step one before looking
 * at the result.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Game.Tests.Core;

public sealed class EntityTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class Probe : BaseEntity
    {
        /// <summary>
        /// Counts over the whole life of the entity, so a repeat after a revival would show as 2.
        /// </summary>
        public int FirstUpdates;

        public override void FirstUpdate()
        {
            base.FirstUpdate();
            FirstUpdates++;
        }
    }

    /// <summary>Stands in for the game loop's registry walk.</summary>
    private sealed class Walker : Behaviour
    {
        protected override void OnUpdate()
        {
            // The index loop reads Count afresh each step, so an update may add entities to the
            // registry during the walk.
            for (int i = 0; i < BaseEntity.s_allEntities.Count; i++) BaseEntity.s_allEntities[i].TriggerUpdate();
        }
    }

    /// <summary>
    /// The hit points go in through the AddComponent callback; a test that reads _hp straight
    /// afterwards finds it already at this maximum.
    /// </summary>
    private Probe Entity(int maxHp, bool withSprite = false)
    {
        var go = _game.World.CreateObject("entity");
        if (withSprite) go.AddComponent<SpriteRenderer>();
        return go.AddComponent<Probe>(e => e._maxHP = maxHp);
    }

    [Fact]
    public void A_new_entity_is_registered_alive_and_first_updates_once_in_its_life()
    {
        _game.World.CreateObject("walker").AddComponent<Walker>();
        var e = Entity(3);
        Assert.Contains(e, BaseEntity.s_allEntities);
        Assert.True(e._isAlive);
        Assert.Equal(3, e._hp);
        _game.Frames(2);
        // The kill and the revival each get frames of their own, so the walker would have the
        // chance to trigger a second first update.
        e.TriggerKill();
        _game.Frames(1);
        e.TriggerRevive();
        _game.Frames(2);
        Assert.Equal(1, e.FirstUpdates);

        e.GameObject.Destroy();
        _game.Frames(1);
        Assert.DoesNotContain(e, BaseEntity.s_allEntities);
    }

    [Fact]
    public void Lethal_damage_records_the_source_and_kills_then_further_damage_and_healing_do_nothing()
    {
        var e = Entity(3);
        var source = Entity(1);
        // The limit is inclusive: with 3 hit points, 3 damage is lethal and 2 is not.
        Assert.True(e.WillDie(3));
        Assert.False(e.WillDie(2));
        // Damage beyond the remaining hit points stops at zero: 3 - 5 leaves 0, not -2.
        e.TakeDamage(5, source, playDeathSound: false);
        Assert.Equal(0, e._hp);
        Assert.Same(source, e._sourceOfDeath);
        Assert.False(e._isAlive);
        e.TakeDamage(1, null, true);
        e.Heal(10);
        Assert.Equal(0, e._hp);
        // Only a revival brings a dead entity back, and it does so with full hit points.
        e.TriggerRevive();
        Assert.Equal(3, e._hp);
    }

    [Fact]
    public void Healing_is_capped_and_an_entity_without_hit_points_ignores_damage()
    {
        var e = Entity(5);
        e.TakeDamage(3, null, false);
        e.Heal(10);
        Assert.Equal(5, e._hp);
        // A maximum of -1 marks an entity without hit points, so even 100 damage leaves it alive.
        var invulnerable = Entity(-1);
        invulnerable.TakeDamage(100, null, true);
        Assert.True(invulnerable._isAlive);
    }

    [Fact]
    public void A_flicker_stays_opaque_for_a_while_then_blinks_every_frame_and_ends_opaque()
    {
        var e = Entity(1, withSprite: true);
        var alphas = new List<float>();
        e.Flicker(1f);
        // The flicker lasts 60 frames; the 10 extra show that it ends opaque.
        for (int i = 0; i < 70; i++)
        {
            _game.Frames(1);
            alphas.Add(e._sprite!.Color.A);
        }
        // The length of the opaque run is also the index of the first clear frame: after 12 opaque
        // frames, alphas[12] is 0 and alphas[13] is 1 again.
        int opaqueRun = alphas.TakeWhile(a => a == 1f).Count();
        Assert.InRange(opaqueRun, 10, 13);
        Assert.Equal(0f, alphas[opaqueRun]);
        Assert.Equal(1f, alphas[opaqueRun + 1]);
        Assert.Equal(1f, alphas[^1]);
    }

    [Fact]
    public void The_pool_hands_out_new_entities_while_all_are_alive_and_reuses_a_dead_one()
    {
        var template = new Prefab("probe", w =>
        {
            var go = w.CreateObject("pooled");
            go.AddComponent<Probe>().Set(p => p._maxHP = 2);
            return go;
        });
        var first = EntityPool.Spawn(_game.World, template);
        var second = EntityPool.Spawn(_game.World, template);
        Assert.NotSame(first, second);
        Assert.Same(template, first._template);

        // Death alone makes an entity available again; the next spawn revives it and moves it to
        // the requested place.
        first.TriggerKill();
        var third = EntityPool.Spawn(_game.World, template, new Vector3(4, 5, 0), Quaternion.Identity, null);
        Assert.Same(first, third);
        Assert.True(third._isAlive);
        Assert.Equal(new Vector3(4, 5, 0), third.Transform.Position);

        // Gone with its scene: never handed out again.
        second.TriggerKill();
        second.GameObject.Destroy();
        _game.Frames(1);
        Assert.NotSame(second, EntityPool.Spawn(_game.World, template));
    }

    [Fact]
    public void The_pool_never_hands_out_an_entity_whose_object_or_parent_is_being_destroyed_this_frame()
    {
        var template = new Prefab("probe", w =>
        {
            var go = w.CreateObject("pooled");
            go.AddComponent<Probe>().Set(p => p._maxHP = 2);
            return go;
        });
        // One entity is doomed only through its parent and the other directly. No frame runs
        // before the next spawn, so both objects still exist and are dead, which would otherwise
        // make them fit for reuse.
        var parent = _game.World.CreateObject("room");
        var first = EntityPool.Spawn(_game.World, template, Vector3.Zero, Quaternion.Identity, parent.Transform);
        var second = EntityPool.Spawn(_game.World, template);
        first.TriggerKill();
        second.TriggerKill();
        parent.Destroy();
        second.GameObject.Destroy();

        var third = EntityPool.Spawn(_game.World, template);

        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        // This frame carries out the destruction, and the new entity must outlive it.
        _game.Frames(1);
        Assert.True(third.Exists() && third._isAlive);
    }

    [Fact]
    public void A_template_without_an_entity_throws_and_leaves_nothing_in_the_scene()
    {
        var template = new Prefab("plain", w => w.CreateObject("no entity here"));

        // Both calls build the object before they can tell that it holds no entity, so each has
        // one to clean up; the frame below lets that finish.
        Assert.Throws<InvalidOperationException>(() => EntityPool.Spawn(_game.World, template));
        Assert.Null(EntityPool.TrySpawn(_game.World, template, Vector3.Zero, Quaternion.Identity, null));
        _game.Frames(1);

        Assert.DoesNotContain(_game.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects), o => o.Name == "no entity here");
    }

    [Fact]
    public void A_spawner_spawns_on_its_first_update_and_again_only_after_the_delay()
    {
        _game.World.CreateObject("walker").AddComponent<Walker>();
        var template = new Prefab("probe", w =>
        {
            var go = w.CreateObject("spawned");
            go.AddComponent<Probe>().Set(p => p._maxHP = 1);
            return go;
        });
        var spawner = _game.World.CreateObject("spawner").AddComponent<EntitySpawner>(s => s._spawnTemplate = template);
        _game.Frames(1);
        var spawned = spawner._spawnedEntity!;
        Assert.NotNull(spawned);
        // The spawner stands at the origin, so the entity appears half a unit above it.
        Assert.Equal(new Vector3(0, 0.5f, 0), spawned.Transform.Position);

        spawned.TriggerKill();
        // The two runs bracket the delay: still dead 1.9 s after the kill, alive again by 2.1 s,
        // and as the same pooled instance.
        _game.Runner.RunSeconds(1.9f);
        Assert.False(spawned._isAlive);
        _game.Runner.RunSeconds(0.2f);
        Assert.Same(spawned, spawner._spawnedEntity);
        Assert.True(spawned._isAlive);
    }
}

internal static class ComponentSetExtensions
{
    /// <summary>
    /// Runs after AddComponent has returned, unlike the callback that AddComponent itself takes.
    /// </summary>
    public static T Set<T>(this T component, Action<T> set)
    {
        set(component);
        return component;
    }
}
