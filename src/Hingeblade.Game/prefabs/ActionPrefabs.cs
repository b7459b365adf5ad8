using Hingeblade.Actors;
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Levels;
using Hingeblade.Player;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;

namespace Hingeblade.Prefabs;

/// <summary>
/// Weapons and what they throw: the melee blade, bolts (plain and deflectable) and their launcher, the stroke's
/// platform, the cutting edge on the player's sword. Pooled templates are single static prefabs: the entity pool keys
/// on the prefab, so every spawn of a kind reuses the same list.
/// </summary>
public static class ActionPrefabs
{
    /// <summary>A bolt's look while it belongs to its shooter, and once sent back.</summary>
    public static readonly Material ShotMaterial = new("bolt_shot", GameArt.Palette['e']);

    public static readonly Material ReturnedMaterial = new("bolt_returned", GameArt.Palette['c']);

    /// <summary>A bolt that flies through the player's blade.</summary>
    public static readonly Prefab Bolt = new("Bolt", w => BuildBolt(w, deflectable: false));

    /// <summary>A bolt the player's blade sends back at its shooter.</summary>
    public static readonly Prefab DeflectableBolt = new("Deflectable Bolt", w => BuildBolt(w, deflectable: true));

    /// <summary>The stroke's platform: a still slab the player stands on until its life runs out.</summary>
    public static readonly Prefab StrokePlatform = new("Stroke Platform", BuildStrokePlatform);

    internal static List<AudioClip>? One(string name) => SoundBank.Clip(name) is { } clip ? [clip] : null;

    /// <summary>
    /// A blade an actor swings: its slash is shown, and its trigger live, only while a strike plays. Put it under the
    /// actor's object; it reaches <paramref name="reach"/> ahead of the actor's centre.
    /// </summary>
    public static BaseWeapon MeleeWeapon(GameWorld world, Transform owner, Vector3 localPosition, float reach = 0.9f)
    {
        // No body of its own: a kinematic child body would stay behind when the actor walks. The trigger rides on
        // the actor's body, on this object, so the weapon hears what enters it.
        var go = world.CreateObject("Blade", owner);
        go.Layer = owner.GameObject.Layer;
        go.Transform.LocalPosition = localPosition;
        // One trigger for each side, so a swing to either side finds its shape ready rather than rebuilt.
        BoxCollider2D Trigger(float side) => go.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(reach, 0.9f);
            c.Offset = new Vector2(side * reach * 0.5f, 0f);
            c.IsTrigger = true;
            // Live only during a swing.
            c.Enabled = false;
        });
        var right = Trigger(1f);
        var left = Trigger(-1f);
        var model = world.CreateObject("Slash", go.Transform);
        model.Layer = go.Layer;
        var sprite = model.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("slash_0"); r.SortingOrder = 12; });
        var slash = GameArt.Animation("Slash");
        var animator = model.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = sprite;
            a._animations = [slash];
            a._defaultAnim = slash._name;
            a._handleMovement = false;
        });
        go.AddComponent<SwingReach>(r => { r._right = right; r._left = left; r._model = model; });
        var signal = SignalParticles(world, go.Transform);
        return go.AddComponent<BaseWeapon>(w =>
        {
            w._model = model;
            w._sprite = sprite;
            w._animator = animator;
            w._animId = slash._name;
            // How long the slash shows on each swing.
            w._animTime = 0.25f;
            w._cooldownTime = 0.5f;
            w._attackPower = 1;
            w._attackImpulseForce = 3f;
            w._attackUpImpulseForce = 1f;
            w._ownerHitKnockback = 2f;
            w._hitKnockback = 6f;
            w._hitUpKnockback = 3f;
            w._signalParticles = signal;
            w._sfx = SoundBank.Variants("slash");
            w._volume = 0.5f;
        });
    }

    /// <summary>A launcher under an actor, firing <paramref name="projectile"/> at its target (none: it fires nothing useful).</summary>
    public static BaseProjectileLauncher Launcher(GameWorld world, Transform owner, Vector3 localPosition, Prefab projectile, float fireForce = 7f)
    {
        var go = world.CreateObject("Launcher", owner);
        go.Layer = owner.GameObject.Layer;
        go.Transform.LocalPosition = localPosition;
        var signal = SignalParticles(world, go.Transform);
        return go.AddComponent<BaseProjectileLauncher>(l =>
        {
            l._projectileTemplate = projectile;
            l._fireForce = fireForce;
            // A post does not rock when it fires.
            l._attackImpulseForce = 0f;
            l._attackUpImpulseForce = 0f;
            l._signalParticles = signal;
        });
    }

    /// <summary>
    /// The cutting, deflecting edge of the player's sword: a trigger that follows the blade, hurts enemies it meets,
    /// cuts what is cuttable up to <paramref name="cutLevel"/> and sends deflectable bolts back.
    /// </summary>
    public static CutAbility SwordEdge(SceneBuildContext ctx, Transform parent, Sword sword, PlayerActor owner, int cutLevel = 1)
    {
        var go = ctx.CreateObject("Sword Edge", parent);
        go.Layer = Layers.Player;
        // Dynamic without gravity and placed by hand each step: a kinematic trigger would never meet kinematic
        // things such as crates.
        var body = go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.FreezeRotation = true; b.Mass = 0.01f; b.Continuous = false; });
        var edge = go.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(0.2f, 1f); });
        go.AddComponent<SwordEdgeFollower>(f => { f._sword = sword; f._edge = edge; f._body = body; });
        var cut = go.AddComponent<CutAbility>(c =>
        {
            c._cutLevel = cutLevel;
            c._attackPower = 1;
            // The blade is always out: every touch that finds the target open is a hit.
            c._allowMultiHit = true;
            c._ownerHitKnockback = 0f;
            c._hitKnockback = 6f;
            c._hitUpKnockback = 3f;
            c._canDeflectProjectiles = true;
            c._deflectForce = 10f;
        });
        cut.SetOwner(owner);
        return cut;
    }

    /// <summary>The platform-placing ability, placing its slab at <paramref name="spawnPoint"/>.</summary>
    public static StrokeAbility Stroke(SceneBuildContext ctx, Transform parent, Transform spawnPoint)
    {
        var go = ctx.CreateObject("Stroke", parent);
        return go.AddComponent<StrokeAbility>(s =>
        {
            s._platformTemplate = StrokePlatform;
            s._platformSpawnPoint = spawnPoint;
            s._mpCost = 25f;
            s._cooldownTime = 0.4f;
            s._screenShakeDuration = 0.1f;
            s._screenShakeIntensity = 0.05f;
            s._sfx = One("platform_place");
            s._volume = 0.6f;
        });
    }

    /// <summary>A hazard: spikes along the bottom of the area that hurt whatever enters and send the player back.</summary>
    public static GameObject Hazard(SceneBuildContext ctx, Transform parent, Vector2 center, Vector2 size, int damage = 1)
    {
        var go = ctx.CreateObject("Hazard", parent);
        go.Transform.Position = new Vector3(center, 0f);
        LevelHazard.Dress(go, size, [], damage);
        return go;
    }

    private static ParticleSystem SignalParticles(GameWorld world, Transform parent)
    {
        var go = world.CreateObject("Signal", parent);
        go.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var pal = GameArt.Palette;
        var particles = go.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 24f;
            p.LifetimeMin = 0.25f;
            p.LifetimeMax = 0.5f;
            p.StartSpeedMin = 0.5f;
            p.StartSpeedMax = 1.5f;
            p.StartSize = 3f / ArtStyle.PixelsPerUnit;
            p.EndSizeFactor = 0.3f;
            p.StartColor = pal['E'];
            p.EndColor = pal['R'].WithAlpha(0f);
            p.Sprite = GameArt.Sprite("spark");
            p.ShapeRadius = 0.25f;
            p.Gravity = -1f;
            p.SortingOrder = 30;
        });
        // Shown only while an attack is announced.
        go.SetActive(false);
        return particles;
    }

    private static GameObject BuildBolt(GameWorld world, bool deflectable)
    {
        var go = world.CreateObject(deflectable ? "Deflectable Bolt" : "Bolt");
        // Only a trigger: nothing to sweep against.
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.FreezeRotation = true; b.Mass = 0.1f; b.Continuous = false; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.12f; c.IsTrigger = true; });
        var model = world.CreateObject("Model", go.Transform);
        var sprite = model.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = GameArt.Sprite("bolt");
            r.SortingOrder = 14;
            r.Color = ShotMaterial.Color;
        });
        var trail = world.CreateObject("Trail", go.Transform).AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = 0.25f;
            t.StartWidth = 0.14f;
            t.EndWidth = 0f;
            t.SortingOrder = 13;
            t.Material = ShotMaterial;
        });
        go.AddComponent<BaseProjectile>(p =>
        {
            p._model = model;
            p._sprite = sprite;
            p._lifeTime = 3f;
            p._hitKnockback = 4f;
            p._hitUpKnockback = 2f;
            p._attackPower = 1;
            p._canBeDeflected = deflectable;
            p._renderer = sprite;
            p._trail = trail;
            // The deflectable kind keeps a cooler look from the start, so the player can tell them apart.
            p._defaultMaterial = deflectable ? new Material("bolt_shot_returnable", GameArt.Palette['P']) : ShotMaterial;
            p._deflectedMaterial = ReturnedMaterial;
            p._sfx = One("bolt_fire");
            p._volume = 0.35f;
            p._deflectSfx = One("bolt_deflect");
        });
        return go;
    }

    private static GameObject BuildStrokePlatform(GameWorld world)
    {
        var go = world.CreateObject("Stroke Platform");
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var sprite = GameArt.Sprite("stroke_platform");
        var size = new Vector2(sprite.Size.X, 0.2f);
        go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.Offset = new Vector2(0f, 0f); });
        var model = world.CreateObject("Model", go.Transform);
        var renderer = model.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 3; });
        go.AddComponent<BaseProjectile>(p =>
        {
            p._model = model;
            p._sprite = renderer;
            p._renderer = renderer;
            p._lifeTime = 4f;
            p._cooldownTime = 0f;
            // It is ground, not a weapon.
            p._attackPower = 0;
        });
        return go;
    }
}

/// <summary>
/// A melee weapon's trigger is live only while its slash shows, on the side the slash was turned to (the physics
/// sees no turn about the vertical axis, so the side is chosen here).
/// </summary>
public sealed class SwingReach : Behaviour
{
    public BoxCollider2D? _right;
    public BoxCollider2D? _left;
    public GameObject? _model;

    protected override void OnFixedUpdate() => Apply();

    protected override void OnLateUpdate() => Apply();

    public void Apply()
    {
        if (_right is null || _left is null || _model is null) return;
        bool live = _model.ActiveSelf;
        bool leftSide = _model.Transform.Right.X < 0f;
        // Off first, so the two are never live together.
        Set(leftSide ? _right : _left, false);
        Set(leftSide ? _left : _right, live);
    }

    private static void Set(BoxCollider2D trigger, bool on)
    {
        if (trigger.Enabled != on) trigger.Enabled = on;
    }
}
