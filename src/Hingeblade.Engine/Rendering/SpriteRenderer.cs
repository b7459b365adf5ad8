using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Draws a sprite at its transform, optionally mirrored, tinted by <see cref="Renderer.Color"/>. With
/// <see cref="Columns"/> or <see cref="Rows"/> above 1 it draws a grid of copies side by side, one renderer for a
/// whole run of level tiles.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private int _columns = 1;
    private int _rows = 1;

    public Sprite? Sprite { get; set; }

    /// <summary>Mirror about the sprite's pivot, left to right (the transform is untouched).</summary>
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Copies side by side along x; the pivot anchors the whole grid.</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite grid has at least one column.");
    }

    /// <summary>Copies stacked along y, from the bottom up.</summary>
    public int Rows
    {
        get => _rows;
        set => _rows = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A sprite grid has at least one row.");
    }

    /// <summary>The quad the whole sprite (or grid) covers in world space; false when there is no sprite.</summary>
    public bool TryGetQuad(out Quad quad) => TryGetQuad(Transform.LocalToWorld, out quad);

    /// <summary>The quad placed by <paramref name="localToWorld"/> rather than the transform (a pose between frames).</summary>
    public bool TryGetQuad(in Matrix4x4 localToWorld, out Quad quad)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            quad = default;
            return false;
        }
        var (min, max) = Bounds(sprite);
        quad = Quad.FromLocalRect(min, max, localToWorld, sprite.UvMin, sprite.UvMax);
        return true;
    }

    /// <summary>The quad of one copy of a grid, column 0 at the left and row 0 at the bottom (before flipping).</summary>
    public bool TryGetCellQuad(int column, int row, out Quad quad) => TryGetCellQuad(column, row, Transform.LocalToWorld, out quad);

    public bool TryGetCellQuad(int column, int row, in Matrix4x4 localToWorld, out Quad quad)
    {
        var sprite = Sprite;
        if (sprite is null || (uint)column >= (uint)_columns || (uint)row >= (uint)_rows)
        {
            quad = default;
            return false;
        }
        var size = sprite.Size;
        var min = -sprite.Pivot * size * new Vector2(_columns, _rows) + new Vector2(column, row) * size;
        var max = min + size;
        if (FlipX) (min.X, max.X) = (-min.X, -max.X);
        if (FlipY) (min.Y, max.Y) = (-min.Y, -max.Y);
        quad = Quad.FromLocalRect(min, max, localToWorld, sprite.UvMin, sprite.UvMax);
        return true;
    }

    internal override (Vector2 Min, Vector2 Max) WorldBounds()
    {
        if (!TryGetQuad(out var q)) return (Vector2.Zero, Vector2.Zero);
        var min = Vector2.Min(Vector2.Min(q.BottomLeft, q.BottomRight), Vector2.Min(q.TopLeft, q.TopRight));
        var max = Vector2.Max(Vector2.Max(q.BottomLeft, q.BottomRight), Vector2.Max(q.TopLeft, q.TopRight));
        return (min, max);
    }

    private (Vector2 Min, Vector2 Max) Bounds(Sprite sprite)
    {
        var size = sprite.Size * new Vector2(_columns, _rows);
        var min = -sprite.Pivot * size;
        var max = min + size;
        if (FlipX) (min.X, max.X) = (-min.X, -max.X);
        if (FlipY) (min.Y, max.Y) = (-min.Y, -max.Y);
        return (min, max);
    }
}
