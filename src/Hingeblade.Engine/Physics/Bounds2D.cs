/*
 * Stores a box as its centre and half-size, so Size, Min and Max are worked out on each read;
 * Contains counts points on the edges as inside.
 */
using System.Numerics;

namespace Hingeblade.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Extents)
{
    public Vector2 Size => Extents * 2f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
