/*
 * Puts pick-ups together from shared parts: a builder calls Body for the physics root, Look for
 * the picture beneath it, then adds to the root the item component that says what collecting
 * gives. The builders run through Prefab templates held in static state, so drops and scene
 * placement draw on the same template objects. Coin, potion and heart gem templates exist from the
 * start, while ability orb templates are made on first request and kept. Body must run before
 * Look, which hangs its view under the Model object Body returns.
 */
using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Prefabs;

/// <summary>
/// The four kinds of pick-up, as pooled templates (for drops and shops) and as builders that place one in a scene,
/// and the drop table enemies and crates share. Pick-ups are small solid bodies that land and roll; they meet the
/// ground and the player but not enemies, nor each other.
/// </summary>
public static class PickupPrefabs
{
    /// <summary>"Ignore Raycast": ground and sight casts never see a coin.</summary>
    public static readonly int PICKUP_LAYER = Layers.FromName("Ignore Raycast");

    /// <summary>
    /// Written onto a coin when it is built; the one or two coins of CommonDrops therefore carry 5
    /// or 10 in total.
    /// </summary>
    public const int COIN_VALUE = 5;

    public static readonly Prefab CoinTemplate = new("Coin", w => BuildCoin(w));
    public static readonly Prefab PotionTemplate = new("Potion", w => BuildPotion(w));
    public static readonly Prefab HeartGemTemplate = new("Heart Gem", w => BuildHeartGem(w));

    /// <summary>
    /// Entries are added and never removed, so an ability keeps the same Prefab object, which is
    /// what the entity pool keys on.
    /// </summary>
    private static readonly Dictionary<AbilityId, Prefab> s_abilityTemplates = new();

    /// <summary>One template per ability, so pools never mix them.</summary>
    public static Prefab AbilityOrbTemplate(AbilityId ability)
    {
        // Lookup and insertion share one lock: two threads asking for the same new ability would
        // otherwise make two templates, and Dictionary does not support concurrent writes.
        lock (s_abilityTemplates)
        {
            if (!s_abilityTemplates.TryGetValue(ability, out var prefab))
            {
                // The lambda captures the ability, so an orb built from this template has its
                // ability fixed at construction.
                prefab = new Prefab($"Ability Orb {ability}", w => BuildAbilityOrb(w, ability));
                s_abilityTemplates[ability] = prefab;
            }
            return prefab;
        }
    }

    public static GameObject Coin(SceneBuildContext ctx, Transform parent, Vector3 position) => Place(ctx, CoinTemplate, parent, position);

    public static GameObject Potion(SceneBuildContext ctx, Transform parent, Vector3 position) => Place(ctx, PotionTemplate, parent, position);

    public static GameObject HeartGem(SceneBuildContext ctx, Transform parent, Vector3 position) => Place(ctx, HeartGemTemplate, parent, position);

    public static GameObject AbilityOrb(SceneBuildContext ctx, Transform parent, Vector3 position, AbilityId ability) =>
        Place(ctx, AbilityOrbTemplate(ability), parent, position);

    /// <summary>What a beaten enemy or a broken crate leaves: a coin for sure, often a second, now and then a potion.</summary>
    public static DropTable CommonDrops() => new()
    {
        _drops =
        [
            new DropTable.DropData { _template = CoinTemplate, _probability = 1f },
            new DropTable.DropData { _template = CoinTemplate, _probability = 0.5f },
            new DropTable.DropData { _template = PotionTemplate, _probability = 0.2f },
        ],
    };

    private static GameObject Place(SceneBuildContext ctx, Prefab template, Transform parent, Vector3 position)
    {
        var go = ctx.World.Instantiate(template, position, Quaternion.Identity, parent);
        return go;
    }

    private static GameObject BuildCoin(GameWorld world)
    {
        var (go, model) = Body(world, "Coin", radius: 0.2f);
        Look(world, model, "coin_0", "CoinSpin");
        go.AddComponent<MoneyItem>(m =>
        {
            m._value = COIN_VALUE;
            m._collectSfx = ActionPrefabs.One("coin");
        });
        return go;
    }

    private static GameObject BuildPotion(GameWorld world)
    {
        var (go, model) = Body(world, "Potion", radius: 0.22f);
        // With no animation name, Look stops before adding an animator; the potion still bobs, but
        // as a single picture.
        Look(world, model, "potion", null);
        go.AddComponent<RecoveryItem>(r =>
        {
            // One point, against the three the player's body is built with.
            r._hpRecoveryAmount = 1;
            r._mpRecoveryAmount = 25f;
            r._potionsCount = 1;
            r._collectSfx = ActionPrefabs.One("pickup");
        });
        return go;
    }

    private static GameObject BuildHeartGem(GameWorld world)
    {
        var (go, model) = Body(world, "Heart Gem", radius: 0.25f);
        Look(world, model, "heart_gem_0", "HeartGlint");
        go.AddComponent<StatIncreaseItem>(s =>
        {
            s._maxHp = 1;
            s._maxMp = 10;
            s._maxPotions = 1;
            s._collectSfx = ActionPrefabs.One("pickup");
        });
        return go;
    }

    private static GameObject BuildAbilityOrb(GameWorld world, AbilityId ability)
    {
        var (go, model) = Body(world, "Ability Orb", radius: 0.25f);
        Look(world, model, "ability_orb_0", "AbilityOrb");
        go.AddComponent<AbilityUnlock>(a =>
        {
            a._ability = ability;
            a._collectSfx = ActionPrefabs.One("pickup");
        });
        return go;
    }

    private static (GameObject Root, GameObject Model) Body(GameWorld world, string name, float radius)
    {
        int layer = PICKUP_LAYER;
        // Collision rules belong to a world's physics while the templates outlive any one world,
        // so they are set with each build; repeating them writes the same values.
        world.Physics.SetLayerCollision(layer, Layers.Enemy, false);
        world.Physics.SetLayerCollision(layer, layer, false);
        var go = world.CreateObject(name);
        go.Layer = layer;
        // With rotation frozen the body slides upright instead of turning, and the picture under
        // it stays level.
        go.AddComponent<Rigidbody2D>(b => { b.Mass = 0.5f; b.FreezeRotation = true; b.Drag = 0.5f; b.Continuous = false; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = radius; c.Friction = 0.8f; });
        var model = world.CreateObject("Model", go.Transform);
        return (go, model);
    }

    private static void Look(GameWorld world, GameObject model, string sprite, string? animation)
    {
        // The picture hops over the body, which rests on the ground.
        var view = world.CreateObject("View", model.Transform);
        view.AddComponent<Bobble>(b => { b._bobbleHeight = 0.08f; b._bobbleSpeed = 4f; });
        // Order 11 draws just in front of the player (10), the blade (9) and enemies (8), but
        // behind the particle bursts (50).
        var renderer = view.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite(sprite); r.SortingOrder = 11; });
        if (animation is null) return;
        var anim = GameArt.Animation(animation);
        view.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = renderer;
            a._animations = [anim];
            a._defaultAnim = anim._name;
            // Movement clips are what the player's animator switches between; a pick-up has a
            // single clip, named as the default above.
            a._handleMovement = false;
        });
    }
}
