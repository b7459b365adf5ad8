using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Prefabs;

/// <summary>
/// The enemies: a slime that patrols and hurts on touch, a raider that chases, announces its strike and swings a
/// blade, and a bolt post that announces and fires at the player. Each is a controller object with the enemy's body
/// under it; the body walks away from the controller's object, which stays where it was placed.
/// </summary>
public static class EnemyPrefabs
{
    /// <summary>Patrols (idles and wanders, never chases), turning at ledges; touching it hurts.</summary>
    public static BaseEnemyController Patroller(SceneBuildContext ctx, Transform parent, Vector3 position)
    {
        var tuning = EnemyTuning.Slime;
        var (root, actor) = Body(ctx, parent, "Slime", position, "slime_0", "SlimeCreep", new Vector2(0.6f, 0.42f), tuning);
        return Brain(root, actor, tuning);
    }

    /// <summary>Chases the player it sees, backs off when too close, announces a strike with sparks and swings its blade.</summary>
    public static BaseEnemyController Raider(SceneBuildContext ctx, Transform parent, Vector3 position)
    {
        var tuning = EnemyTuning.Raider;
        var (root, actor) = Body(ctx, parent, "Raider", position, "raider_0", "RaiderIdle", new Vector2(0.6f, 0.8f), tuning);
        actor._weapon = ActionPrefabs.MeleeWeapon(ctx.World, actor.Transform, new Vector3(0.15f, 0.45f, 0f));
        return Brain(root, actor, tuning);
    }

    /// <summary>A post that does not walk: it watches, announces and fires <paramref name="projectile"/> at the player.</summary>
    public static BaseEnemyController Turret(SceneBuildContext ctx, Transform parent, Vector3 position, Prefab projectile)
    {
        var tuning = EnemyTuning.BoltPost;
        var (root, actor) = Body(ctx, parent, "Bolt Post", position, "turret", null, new Vector2(0.6f, 0.85f), tuning);
        var launcher = ActionPrefabs.Launcher(ctx.World, actor.Transform, new Vector3(0f, 0.6f, 0f), projectile);
        actor._weapon = launcher;
        actor.GameObject.AddComponent<AimAtPlayer>(a => a._weapon = launcher);
        return Brain(root, actor, tuning);
    }

    private static BaseEnemyController Brain(GameObject root, BaseEnemyActor actor, EnemyTuning tuning) =>
        root.AddComponent<BaseEnemyController>(c =>
        {
            c._enemyActor = actor;
            tuning.ApplyTo(c);
        });

    private static (GameObject Root, BaseEnemyActor Actor) Body(SceneBuildContext ctx, Transform parent, string name, Vector3 position,
        string sprite, string? idle, Vector2 size, EnemyTuning tuning)
    {
        var root = ctx.CreateObject(name, parent);
        root.Transform.Position = position;
        var go = ctx.CreateObject("Body", root.Transform);
        go.Layer = Layers.Enemy;
        // Slow bodies: sweeping every pair of them each step would cost more than it saves.
        var body = go.AddComponent<Rigidbody2D>(b => { b.FreezeRotation = true; b.Mass = tuning.Mass; b.GravityScale = 2f; b.Continuous = false; });
        // A box, not a capsule: a crowd of capsules costs the physics ten times as much (see the arena benchmark).
        var collider = go.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = size;
            c.Offset = new Vector2(0f, size.Y / 2f);
            c.Friction = 0f;
        });
        var model = ctx.CreateObject("Model", go.Transform);
        var renderer = model.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite(sprite); r.SortingOrder = 8; });
        SpriteAnimator? animator = null;
        if (idle is not null)
        {
            var anim = GameArt.Animation(idle);
            animator = model.AddComponent<SpriteAnimator>(a =>
            {
                a._renderer = renderer;
                a._animations = [anim];
                a._defaultAnim = anim._name;
                a._handleMovement = false;
            });
        }
        var actor = go.AddComponent<BaseEnemyActor>(a =>
        {
            a._rigidBody = body;
            a._collider = collider;
            a._sprite = renderer;
            a._animator = animator;
            a._model = model;
            a._dropTable = PickupPrefabs.CommonDrops();
            a._onDamageSounds = ActionPrefabs.One("enemy_hurt");
            a._deathSounds = ActionPrefabs.One("enemy_death");
            a._onDamageVolume = 0.5f;
            tuning.ApplyTo(a);
        });
        return (root, actor);
    }
}

/// <summary>Points a launcher at the player's body, whichever body that is at the moment.</summary>
public sealed class AimAtPlayer : Behaviour
{
    public BaseWeapon? _weapon;

    protected override void OnUpdate()
    {
        if (_weapon is null) return;
        var player = PlayerController.Instance?._playerActor;
        _weapon._attackTarget = player.Exists() ? player : null;
    }
}
