using System.Numerics;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// Many boxes and polygons acting as one collider: one identity for callbacks and casts, one static body for the
/// solver. Used for level geometry. Give walls real thickness; thin shells let fast bodies through.
/// </summary>
public sealed class CompositeCollider2D : Collider2D
{
    private readonly List<Piece> _pieces = new();

    public int PieceCount => _pieces.Count;

    /// <summary>Adds a rectangle centred at <paramref name="center"/>, turned by <paramref name="degrees"/>.</summary>
    public void AddBox(Vector2 center, Vector2 size, float degrees = 0f)
    {
        _pieces.Add(new Piece(center, size, degrees * MathF.PI / 180f, null));
        ShapeChanged();
    }

    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        _pieces.Add(new Piece(Vector2.Zero, Vector2.Zero, 0f, points.ToArray()));
        ShapeChanged();
    }

    public void Clear()
    {
        _pieces.Clear();
        ShapeChanged();
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        foreach (var piece in _pieces)
        {
            if (piece.Points is null) builder.AddBox(Offset + piece.Center, piece.Size, piece.Angle);
            else builder.AddPolygon(piece.Points, Offset);
        }
    }

    private readonly record struct Piece(Vector2 Center, Vector2 Size, float Angle, Vector2[]? Points);
}
