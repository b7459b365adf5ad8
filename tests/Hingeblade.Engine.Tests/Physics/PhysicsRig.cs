/*
 * Builds the scenes the physics tests share and records what happens in them. The static helpers
 * create walls, platforms, balls and a hinged blade in a given GameWorld and return the piece a
 * test goes on to drive. Steps then advances the world, and a CallbackLog attached to an object
 * fills up as its callbacks arrive. Tests read the log through Count, Events and FirstPoints, or
 * act from inside a callback through OnAny.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests. One frame of a test world is one physics step.</summary>
internal static class PhysicsRig
{
    /// <summary>
    /// Adds no Rigidbody2D and leaves the layer as created, while Ball and Sword go on
    /// Layers.Player; the masks used in the query tests rely on that difference.
    /// </summary>
    public static GameObject Wall(GameWorld world, Vector2 center, Vector2 size, string name = "Wall")
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(center, 0f);
        go.AddComponent<BoxCollider2D>(b => b.Size = size);
        return go;
    }

    public static GameObject OneWayPlatform(GameWorld world, Vector2 center, Vector2 size)
    {
        var go = Wall(world, center, size, "Platform");
        go.AddComponent<PlatformEffector2D>();
        return go;
    }

    public static Rigidbody2D Ball(GameWorld world, Vector2 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = world.CreateObject(name);
        go.Layer = Layers.Player;
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody2D>(rb => rb.Mass = mass);
    }

    /// <summary>A blade standing up from <paramref name="pivot"/>, hinged there to <paramref name="holder"/> (or to the world).</summary>
    public static HingeJoint2D Sword(GameWorld world, Vector2 pivot, Rigidbody2D? holder, float length = 3f, float thickness = 0.1f, float mass = 1.5f)
    {
        var go = world.CreateObject("Sword");
        go.Layer = Layers.Player;
        // The object's origin is the middle of the blade, so it is raised by half the length. With
        // pivot (0, 0) and length 3 the centre is at y = 1.5, and the anchor at local y = -1.5
        // falls back on the pivot.
        go.Transform.Position = new Vector3(pivot + new Vector2(0f, length * 0.5f), 0f);
        go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(thickness, length));
        go.AddComponent<Rigidbody2D>(rb => rb.Mass = mass);
        return go.AddComponent<HingeJoint2D>(j =>
        {
            j.ConnectedBody = holder;
            j.Anchor = new Vector2(0f, -length * 0.5f);
        });
    }

    public static void SetMotor(HingeJoint2D joint, float speed)
    {
        // Zero switches the motor off and lets the joint swing; a motor that holds still at speed
        // 0 has to be set on the joint directly.
        if (speed == 0f) { joint.UseMotor = false; return; }
        // The second value grows with the speed and stays positive: 500 and -500 both give 250.
        joint.Motor = new JointMotor2D(speed, MathF.Abs(speed) * 0.5f);
        joint.UseMotor = true;
    }

    public static void Steps(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.RunFrame();
    }
}

/// <summary>Writes down every physics callback it gets, with the step it came in.</summary>
internal sealed class CallbackLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<ContactPoint2D> FirstPoints = new();
    /// <summary>
    /// Called after the entry is written, and for a contact begin after its point is stored, so the
    /// hook sees an up-to-date log. It may stay null.
    /// </summary>
    public Action<CallbackLog>? OnAny;

    private int Step => World.Physics.StepCount;

    protected internal override void OnTriggerEnter(Collider2D other) { Events.Add($"enter {other.Name} @{Step}"); OnAny?.Invoke(this); }
    protected internal override void OnTriggerExit(Collider2D other) { Events.Add($"exit {other.Name} @{Step}"); OnAny?.Invoke(this); }

    protected internal override void OnContactBegin(Collision2D collision)
    {
        Events.Add($"begin {collision.OtherCollider.Name} @{Step}");
        // A begin without points adds nothing here, so indexes in FirstPoints need not match those
        // in Events.
        if (collision.ContactCount > 0) FirstPoints.Add(collision.GetContact(0));
        OnAny?.Invoke(this);
    }

    protected internal override void OnContactStay(Collision2D collision) { Events.Add($"stay {collision.OtherCollider.Name} @{Step}"); OnAny?.Invoke(this); }
    protected internal override void OnContactEnd(Collision2D collision) { Events.Add($"end {collision.OtherCollider.Name} @{Step}"); OnAny?.Invoke(this); }

    /// <summary>
    /// Matches by prefix, so "begin Crate1" would also count "begin Crate10".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
