using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Four corners of a textured quad in world units (bottom-left, bottom-right, top-right, top-left as authored),
/// with the texture coordinates of the region they show. Corners come out of the full 3D transform projected on
/// the view plane, so a turn about y shows the mirror image and a tilt about x squashes it.
/// </summary>
public struct Quad
{
    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public Vector2 TopLeft;

    /// <summary>u, v of the top-left of the region (v grows downwards in the texture).</summary>
    public Vector2 UvMin;

    /// <summary>u, v of the bottom-right of the region.</summary>
    public Vector2 UvMax;

    public readonly Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>Signed area; negative when the quad is seen mirrored.</summary>
    public readonly float SignedArea
    {
        get
        {
            var a = BottomRight - BottomLeft;
            var b = TopLeft - BottomLeft;
            return a.X * b.Y - a.Y * b.X;
        }
    }

    /// <summary>The quad of a local rectangle (min, max) placed by <paramref name="localToWorld"/>.</summary>
    public static Quad FromLocalRect(Vector2 min, Vector2 max, in Matrix4x4 localToWorld, Vector2 uvMin, Vector2 uvMax)
    {
        return new Quad
        {
            BottomLeft = Project(new Vector3(min.X, min.Y, 0f), localToWorld),
            BottomRight = Project(new Vector3(max.X, min.Y, 0f), localToWorld),
            TopRight = Project(new Vector3(max.X, max.Y, 0f), localToWorld),
            TopLeft = Project(new Vector3(min.X, max.Y, 0f), localToWorld),
            UvMin = uvMin,
            UvMax = uvMax,
        };
    }

    private static Vector2 Project(Vector3 local, in Matrix4x4 m)
    {
        var w = PortableGeometry.Transform(local, m);
        return new Vector2(w.X, w.Y);
    }
}
