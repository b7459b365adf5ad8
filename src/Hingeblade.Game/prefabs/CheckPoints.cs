/*
 * Assembles a checkpoint in code: Build creates and places an object, then hands it to Dress,
 * which can also turn an object placed elsewhere into a checkpoint. Dress hangs the banner and
 * sparkle under the object as children and puts the trigger zone and CheckPointTrigger on the
 * object itself. It never moves that object, so all its offsets count from wherever the caller
 * stood it.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Prefabs;

/// <summary>The game's checkpoint: a banner that lights up, a trigger zone around it and a sparkle.</summary>
internal static class CheckPoints
{
    /// <summary>A checkpoint standing at <paramref name="position"/> (half a unit above the floor, where the player arrives).</summary>
    public static GameObject Build(SceneBuildContext ctx, Transform parent, string name, Vector3 position, bool isStart)
    {
        var go = ctx.CreateObject(name, parent);
        go.Transform.Position = position;
        Dress(ctx, go, isStart);
        return go;
    }

    /// <summary>Makes <paramref name="go"/>, standing where the player should arrive, a checkpoint.</summary>
    public static CheckPointTrigger Dress(SceneBuildContext ctx, GameObject go, bool isStart)
    {
        var flag = ctx.CreateObject("Banner", go.Transform);
        // Undoes the half unit between the arrival point and the floor, so the banner's origin
        // sits at floor level.
        flag.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var banner = flag.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("checkpoint_off"); r.SortingOrder = -5; });
        var off = GameArt.Animation("CheckpointOff");
        var on = GameArt.Animation("CheckpointOn");
        var animator = flag.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = banner;
            a._animations = [off, on];
            a._defaultAnim = off._name;
            a._handleMovement = false;
        });
        // Centred 0.5 up and 2 tall, the zone runs from -0.5 (the floor) to 1.5, and 0.4 to either
        // side.
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.8f, 2f); c.Offset = new Vector2(0f, 0.5f); c.IsTrigger = true; });
        var sparkle = ctx.CreateObject("Sparkle", go.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var particles = sparkle.AddComponent<ParticleSystem>(p =>
        {
            // Created not emitting; the system is handed to the CheckPointTrigger below.
            p.Emitting = false;
            p.RateOverTime = 6f;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
            p.StartSpeedMin = 0.3f;
            p.StartSpeedMax = 0.9f;
            p.StartSize = 0.25f;
            p.Sprite = GameArt.Sprite("sparkle");
            p.StartColor = new Color(1f, 0.95f, 0.6f);
            p.EndColor = new Color(1f, 0.8f, 0.3f, 0f);
            p.ShapeRadius = 0.4f;
            p.Gravity = -0.5f;
            p.SortingOrder = 15;
        });
        var trigger = go.AddComponent<CheckPointTrigger>(c =>
        {
            c._isStart = isStart;
            c._particleSystem = particles;
            c._sfx = [SoundBank.Clip("checkpoint")];
        });
        // Added last because it needs both the trigger and the animator built above.
        flag.AddComponent<CheckpointBanner>(b => { b._checkPoint = trigger; b._animator = animator; });
        return trigger;
    }
}
