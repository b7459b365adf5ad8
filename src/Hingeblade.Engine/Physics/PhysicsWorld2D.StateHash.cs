using nkast.Aether.Physics2D.Dynamics;

namespace Hingeblade.Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// A fingerprint of every moving body (position, angle, velocities, in the solver's order). Two runs from the
    /// same inputs and seed give the same value at the same step; replays use it to find where a run diverged.
    /// </summary>
    public uint StateHash()
    {
        uint hash = 2166136261u;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i]._body;
            if (body is null || body.BodyType == BodyType.Static) continue;
            Mix(ref hash, body.Position.X);
            Mix(ref hash, body.Position.Y);
            Mix(ref hash, body.Rotation);
            Mix(ref hash, body.LinearVelocity.X);
            Mix(ref hash, body.LinearVelocity.Y);
            Mix(ref hash, body.AngularVelocity);
        }
        return hash;
    }

    private static void Mix(ref uint hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int b = 0; b < 4; b++)
        {
            hash ^= (bits >> (8 * b)) & 0xFF;
            hash *= 16777619u;
        }
    }
}
