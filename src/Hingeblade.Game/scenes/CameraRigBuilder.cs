using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;

namespace Hingeblade.Scenes;

/// <summary>Builds the camera rig: the followed root with its controller and the shaken child camera.</summary>
public static class CameraRigBuilder
{
    /// <summary>The camera's resting place inside the rig; shakes move it around this point.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 0f, -10f);

    /// <summary>Half the view's height in world units, as every scene of the game is played.</summary>
    public const float OrthographicSize = 5f;

    /// <returns>The rig's root, which carries <see cref="CameraController"/>.</returns>
    public static GameObject Build(GameWorld world, Transform? parent = null, float orthographicSize = OrthographicSize)
    {
        var rig = world.CreateObject("CameraRig", parent);
        var cameraObject = world.CreateObject("Main Camera", rig.Transform);
        cameraObject.Transform.LocalPosition = CameraOffset;
        var camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = orthographicSize);
        cameraObject.AddComponent<CameraViewportAdjuster>(a => a._camera = camera);
        rig.AddComponent<CameraController>(c => c._cam = cameraObject.Transform);
        return rig;
    }
}
