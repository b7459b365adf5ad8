/*
 * Describes a capsule by its outer size and direction, and breaks it into a box and up to two
 * circles whenever its shapes are built; both setters request a rebuild through ShapeChanged.
 */
using System.Numerics;

namespace Hingeblade.Engine.Physics;

public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>A box with round ends: two circles joined by a rectangle. <see cref="Size"/> is the full outer size.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    public CapsuleDirection2D Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float across = vertical ? _size.X : _size.Y;
        float along = vertical ? _size.Y : _size.X;
        float radius = across * 0.5f;
        // The default size 0.5 by 1, vertical, gives radius 0.25 and a straight part of 0.5, so
        // the circles sit 0.25 above and below the centre. When the length does not exceed the
        // width this is 0 and one circle remains.
        float straight = MathF.Max(0f, along - across);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        if (straight > 1e-4f)
        {
            builder.AddBox(Offset, vertical ? new Vector2(across, straight) : new Vector2(straight, across), 0f);
        }
        builder.AddCircle(Offset + axis * (straight * 0.5f), radius);
        if (straight > 1e-4f) builder.AddCircle(Offset - axis * (straight * 0.5f), radius);
    }
}
