using System.Numerics;

namespace Hingeblade.Engine.Physics;

/// <summary>A simple polygon (convex or not; concave outlines are split into convex pieces).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    /// <summary>The outline in the object's local units. Setting it copies the points.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddPolygon(_points, Offset);
}
