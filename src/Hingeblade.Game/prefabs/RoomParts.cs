using Hingeblade.Core;

namespace Hingeblade.Prefabs;

/// <summary>The pieces every hand-built room has: its scene helper with the camera's bounds, and its entry points.</summary>
internal static class RoomParts
{
    /// <summary>The room's scene helper, with bound markers at the lower-left and upper-right limits of the camera.</summary>
    public static void SceneHelper(SceneBuildContext ctx, GameObject root, Vector3 cameraMin, Vector3 cameraMax)
    {
        var min = Marker(ctx, root, "Camera Min", cameraMin);
        var max = Marker(ctx, root, "Camera Max", cameraMax);
        ctx.CreateObject("Scene Helper", root.Transform).AddComponent<Core.SceneHelper>(h =>
        {
            h._minBounds = min;
            h._maxBounds = max;
        });
    }

    public static void Entry(SceneBuildContext ctx, GameObject root, int id, Vector3 position)
    {
        var go = ctx.CreateObject($"Entry {id}", root.Transform);
        go.Transform.Position = position;
        go.AddComponent<AreaEntryPoint>(e => e._id = id);
    }

    private static Transform Marker(SceneBuildContext ctx, GameObject root, string name, Vector3 position)
    {
        var go = ctx.CreateObject(name, root.Transform);
        go.Transform.Position = position;
        return go.Transform;
    }
}
