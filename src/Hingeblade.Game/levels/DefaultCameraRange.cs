using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Levels;

/// <summary>
/// Where the camera's centre may go in a map that has no <c>CameraBounds</c>: far enough from every edge that the view
/// stays on the map, and on the map's middle along an axis where the map is smaller than the view.
/// </summary>
public static class DefaultCameraRange
{
    /// <summary>Half the world's view: the camera's orthographic size high, at the view's 16:9.</summary>
    public static Vector2 ViewHalfSize => new(CameraRigBuilder.OrthographicSize * CameraViewportAdjuster.ViewAspect, CameraRigBuilder.OrthographicSize);

    /// <summary>The range of the view's centre over a map from <paramref name="mapMin"/> to <paramref name="mapMax"/>.</summary>
    public static (Vector2 Min, Vector2 Max) For(Vector2 mapMin, Vector2 mapMax, Vector2 viewHalf)
    {
        var (minX, maxX) = Axis(mapMin.X, mapMax.X, viewHalf.X);
        var (minY, maxY) = Axis(mapMin.Y, mapMax.Y, viewHalf.Y);
        return (new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    private static (float Min, float Max) Axis(float min, float max, float half)
    {
        if (max - min <= 2f * half)
        {
            float middle = (min + max) / 2f;
            return (middle, middle);
        }
        return (min + half, max - half);
    }
}
