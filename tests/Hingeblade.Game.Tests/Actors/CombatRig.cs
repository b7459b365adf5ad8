using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Game.Tests.Actors;

/// <summary>Weapons and projectiles for the combat tests, built on the actor rig.</summary>
internal static class CombatRig
{
    public static readonly Material Shot = new("shot", new Color(1f, 0f, 0f, 1f));
    public static readonly Material Returned = new("returned", new Color(0f, 0f, 1f, 1f));

    /// <summary>A small weightless bolt with a trail and a sprite; its use gives its owner no lunge.</summary>
    public static Prefab Bolt(bool deflectable = false, int power = 1) => new("Bolt", world =>
    {
        var go = world.CreateObject("Bolt");
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.FreezeRotation = true; b.Mass = 0.1f; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.1f; c.IsTrigger = true; });
        var sprite = world.CreateObject("Sprite", go.Transform).AddComponent<SpriteRenderer>();
        world.CreateObject("Trail", go.Transform).AddComponent<TrailRenderer>();
        go.AddComponent<BaseProjectile>(p =>
        {
            p._animTime = 0f;
            p._attackImpulseForce = 0f;
            p._attackUpImpulseForce = 0f;
            p._hitKnockback = 0f;
            p._hitUpKnockback = 0f;
            p._ownerHitKnockback = 0f;
            p._attackPower = power;
            p._canBeDeflected = deflectable;
            p._renderer = sprite;
            p._defaultMaterial = Shot;
            p._deflectedMaterial = Returned;
        });
        return go;
    });

    /// <summary>A weapon with a box trigger on an object of its own (kinematic, so it stays where it is put).</summary>
    public static T Weapon<T>(this ActorRig rig, BaseActor? owner, Vector2 position, Vector2 size, int layer, Action<T>? setup = null)
        where T : BaseWeapon, new()
    {
        var go = rig.World.CreateObject(typeof(T).Name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = true; });
        var weapon = go.AddComponent<T>(w => { w._animTime = 0f; setup?.Invoke(w); });
        weapon.SetOwner(owner);
        return weapon;
    }
}
