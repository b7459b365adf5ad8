using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// Turns a collider's shapes (in its object's local units) into fixtures on a body: applies the object's scale and
/// its pose relative to the body. One per world, reused.
/// </summary>
internal sealed class ShapeBuilder
{
    private const float MinExtent = 0.005f;

    private Collider2D _collider = null!;
    private Body _body = null!;
    private Vector2 _position;
    private float _angle;
    private Vector2 _scale;
    private Category _category;
    private Category _collidesWith;

    public void Begin(Collider2D collider, Body body, Vector2 position, float angle, Vector2 scale, Category category, Category collidesWith)
    {
        _collider = collider;
        _body = body;
        _position = position;
        _angle = angle;
        _scale = scale;
        _category = category;
        _collidesWith = collidesWith;
    }

    // Triggers add no mass: a body's centre and inertia come from its solid shapes only. A collider's own static
    // body has no mass to find, and every massive shape added would sum over all the body's shapes again: a level
    // layer of many pieces would cost the square of their number.
    private float Density => _collider.IsTrigger || _collider._ownsBody ? 0f : 1f;

    private AVector2 Map(Vector2 local) => (VectorConversions.Rotate(local * _scale, _angle) + _position).ToAether();

    public void AddBox(Vector2 center, Vector2 size, float angle)
    {
        var half = new Vector2(MathF.Max(MathF.Abs(size.X), MinExtent), MathF.Max(MathF.Abs(size.Y), MinExtent)) * 0.5f;
        var vertices = new Vertices(4)
        {
            Map(center + VectorConversions.Rotate(new Vector2(-half.X, -half.Y), angle)),
            Map(center + VectorConversions.Rotate(new Vector2(half.X, -half.Y), angle)),
            Map(center + VectorConversions.Rotate(new Vector2(half.X, half.Y), angle)),
            Map(center + VectorConversions.Rotate(new Vector2(-half.X, half.Y), angle)),
        };
        Add(new PolygonShape(vertices, Density));
    }

    public void AddCircle(Vector2 center, float radius)
    {
        float scale = MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y));
        var shape = new CircleShape(MathF.Max(MathF.Abs(radius) * scale, MinExtent), Density) { Position = Map(center) };
        Add(shape);
    }

    /// <summary>The circle <see cref="AddCircle"/> would add, written into a fixture of an earlier build and added back.</summary>
    public void ResizeCircle(Fixture fixture, Vector2 center, float radius)
    {
        float scale = MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y));
        var shape = (CircleShape)fixture.Shape;
        if (shape.Density != Density) shape.Density = Density;
        shape.Radius = MathF.Max(MathF.Abs(radius) * scale, MinExtent);
        shape.Position = Map(center);
        Attach(fixture);
    }

    public void AddPolygon(IReadOnlyList<Vector2> points, Vector2 offset)
    {
        var vertices = new Vertices(points.Count);
        foreach (var p in points) vertices.Add(Map(p + offset));
        if (vertices.GetSignedArea() < 0) vertices.Reverse();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            Add(new PolygonShape(vertices, Density));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            if (piece.Count >= 3) Add(new PolygonShape(piece, Density));
        }
    }

    private void Add(Shape shape) => Attach(new Fixture(shape));

    private void Attach(Fixture fixture)
    {
        _body.Add(fixture);
        fixture.Tag = _collider;
        fixture.Friction = _collider.Friction;
        fixture.Restitution = _collider.Bounciness;
        fixture.CollisionCategories = _category;
        fixture.CollidesWith = _collidesWith;
        _collider._fixtures.Add(fixture);
    }
}
