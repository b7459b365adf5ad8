/*
 * Measures circle and polygon shapes and sweeps a moving circle against them, keeping no state and
 * returning results through ref and out parameters. A sweep enters at SweepCircle, which carries
 * the ray into the body's local space, hands it to the circle or polygon routine, and turns the
 * hit back to world space. The polygon routine first asks ClosestPoint about overlap at the start,
 * then tests faces itself and corners through RayVsCircle. Extend stands apart and accumulates
 * world bounds.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// Exact geometry on the solver's shapes that the solver itself does not offer: tight bounds, closest points and the
/// swept circle (a circle cast is a ray cast against the shape grown by the circle's radius). Allocation-free.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Only grows min and max, so the caller must seed them and can chain several shapes into one
    /// box. A circle of radius 0.5 centred at (2, 1) in the world stretches the box to at least
    /// (1.5, 0.5)–(2.5, 1.5). A shape that is neither circle nor polygon leaves both unchanged.
    /// </summary>
    public static void Extend(Shape shape, ref ATransform xf, ref System.Numerics.Vector2 min, ref System.Numerics.Vector2 max)
    {
        if (shape is CircleShape circle)
        {
            var c = ATransform.Multiply(circle.Position, ref xf);
            float r = circle.Radius;
            min = System.Numerics.Vector2.Min(min, new(c.X - r, c.Y - r));
            max = System.Numerics.Vector2.Max(max, new(c.X + r, c.Y + r));
            return;
        }
        if (shape is PolygonShape polygon)
        {
            var vertices = polygon.Vertices;
            for (int i = 0; i < vertices.Count; i++)
            {
                var v = ATransform.Multiply(vertices[i], ref xf);
                min = System.Numerics.Vector2.Min(min, new(v.X, v.Y));
                max = System.Numerics.Vector2.Max(max, new(v.X, v.Y));
            }
        }
    }

    /// <summary>The nearest point of the shape to <paramref name="p"/>, all in the body's local space.</summary>
    public static AVector2 ClosestPoint(Shape shape, AVector2 p, out bool inside)
    {
        if (shape is CircleShape circle)
        {
            var d = p - circle.Position;
            float len = d.Length();
            inside = len <= circle.Radius;
            // A point on the rim counts as inside. Returning here also keeps the division below
            // from meeting a zero length.
            if (inside) return p;
            return circle.Position + d * (circle.Radius / len);
        }
        var polygon = (PolygonShape)shape;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        inside = true;
        for (int i = 0; i < vertices.Count; i++)
        {
            // Normal i belongs to the edge from vertex i to the next. The polygon is convex, so
            // being in front of a single face is enough to be outside.
            if (VectorConversions.Dot(normals[i], p - vertices[i]) > 0f) { inside = false; break; }
        }
        if (inside) return p;
        float best = float.MaxValue;
        AVector2 bestPoint = p;
        for (int i = 0; i < vertices.Count; i++)
        {
            var a = vertices[i];
            var b = vertices[i + 1 < vertices.Count ? i + 1 : 0];
            var q = ClosestOnSegment(a, b, p);
            float d = VectorConversions.DistanceSquared(q, p);
            if (d < best) { best = d; bestPoint = q; }
        }
        return bestPoint;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends; a zero-length edge yields a. With a = (0,
    /// 0), b = (4, 0), p = (6, 3), t is 24 / 16 = 1.5, clamped to 1, giving (4, 0).
    /// </summary>
    private static AVector2 ClosestOnSegment(AVector2 a, AVector2 b, AVector2 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f) return a;
        float t = Math.Clamp(VectorConversions.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> (world space) up to <paramref name="maxDistance"/> against one shape of a body.
    /// A circle that overlaps the shape at the start hits at distance 0 with the normal against the direction.
    /// </summary>
    public static bool SweepCircle(Shape shape, ref ATransform xf, AVector2 origin, AVector2 direction, float maxDistance, float radius,
        out float distance, out AVector2 point, out AVector2 normal)
    {
        // The transform only rotates and shifts, so distances found locally hold in world space.
        // The direction is rotated but not shifted.
        var o = ATransform.Divide(ref origin, ref xf);
        var d = Complex.Divide(ref direction, ref xf.q);
        bool hit;
        AVector2 localPoint, localNormal;
        if (shape is CircleShape circle)
        {
            hit = SweepVsCircle(o, d, maxDistance, radius, circle.Position, circle.Radius, out distance, out localPoint, out localNormal);
        }
        else
        {
            hit = SweepVsPolygon((PolygonShape)shape, o, d, maxDistance, radius, out distance, out localPoint, out localNormal);
        }
        if (!hit)
        {
            // A miss against a circle can leave distance at 0, so callers must check the return
            // value before reading it.
            point = default;
            normal = default;
            return false;
        }
        point = ATransform.Multiply(ref localPoint, ref xf);
        normal = Complex.Multiply(ref localNormal, ref xf.q);
        return true;
    }

    private static bool SweepVsCircle(AVector2 o, AVector2 d, float maxDistance, float r, AVector2 center, float targetRadius,
        out float distance, out AVector2 point, out AVector2 normal)
    {
        // Growing the target by r reduces the moving circle to a ray. With r = 0.5 and a target of
        // radius 1 at (5, 0), a sweep from the origin along +x has reach 1.5, stops at distance
        // 3.5 and touches at (4, 0).
        float reach = r + targetRadius;
        var m = o - center;
        float c = m.LengthSquared() - reach * reach;
        if (c <= 0f)
        {
            distance = 0f;
            normal = -d;
            float len = m.Length();
            // Coinciding centres give no direction to the rim, so the centre itself is reported.
            point = len > 1e-6f ? center + m * (targetRadius / len) : center;
            return true;
        }
        if (!RayVsCircle(o, d, center, reach, out distance) || distance > maxDistance)
        {
            point = normal = default;
            return false;
        }
        var at = o + d * distance;
        // The stopped centre lies exactly reach away from the target's centre, so this division
        // gives a unit normal.
        normal = (at - center) * (1f / reach);
        point = center + normal * targetRadius;
        return true;
    }

    /// <summary>First entry of the ray into the circle; false if it misses or the circle is behind.</summary>
    private static bool RayVsCircle(AVector2 o, AVector2 d, AVector2 center, float radius, out float t)
    {
        var m = o - center;
        // Solves t² + 2bt + c = 0, which holds only for a unit d.
        float b = VectorConversions.Dot(m, d);
        float c = m.LengthSquared() - radius * radius;
        t = 0f;
        // Starting outside and heading away; without this, a circle behind the ray would pass the
        // discriminant test and be clamped to a hit at 0.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool SweepVsPolygon(PolygonShape polygon, AVector2 o, AVector2 d, float maxDistance, float r,
        out float distance, out AVector2 point, out AVector2 normal)
    {
        // Settling overlap first lets the face and corner tests assume a start outside the grown
        // shape.
        var closest = ClosestPoint(polygon, o, out bool inside);
        if (inside || VectorConversions.DistanceSquared(closest, o) <= r * r)
        {
            distance = 0f;
            point = closest;
            normal = -d;
            return true;
        }

        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        int count = vertices.Count;
        distance = float.MaxValue;
        point = normal = default;
        for (int i = 0; i < count; i++)
        {
            var n = normals[i];
            float approach = VectorConversions.Dot(n, d);
            // Only faces met head-on can be entered, and the strict test also rules out dividing
            // by zero for a parallel path.
            if (approach < 0f)
            {
                // The face pushed out by r: where the centre's path crosses it, within the edge's extent.
                var a = vertices[i];
                var b = vertices[i + 1 < count ? i + 1 : 0];
                // Both terms are negative when the centre starts beyond the grown face. For a face
                // at x = 1 with normal (1, 0), r = 0.5 and a start at (5, 0) moving along -x, t =
                // (-4 + 0.5) / -1 = 3.5.
                float t = (VectorConversions.Dot(n, a - o) + r) / approach;
                if (t >= 0f && t < distance)
                {
                    var touch = o + d * t - n * r;
                    var edge = b - a;
                    float s = VectorConversions.Dot(touch - a, edge);
                    // The edge is not normalised, so s runs from 0 to its squared length.
                    if (s >= 0f && s <= edge.LengthSquared())
                    {
                        distance = t;
                        point = touch;
                        normal = n;
                    }
                }
            }
            // The rounded corner at this vertex.
            if (r > 0f && RayVsCircle(o, d, vertices[i], r, out float tc) && tc < distance)
            {
                // Corner circles lie within the grown outline, so taking the smallest distance
                // over faces and corners finds the first contact. A radius of 0 skips corners,
                // which also protects the division by r.
                distance = tc;
                point = vertices[i];
                var at = o + d * tc;
                normal = (at - vertices[i]) * (1f / r);
            }
        }
        return distance <= maxDistance;
    }
}
