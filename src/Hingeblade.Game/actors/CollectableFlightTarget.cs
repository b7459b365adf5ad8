using Hingeblade.Engine.UI;

namespace Hingeblade.Actors;

/// <summary>Which HUD value a pick-up feeds.</summary>
public enum PickupKind
{
    Money = 0,
    Recovery = 1,
    StatIncrease = 2,
    Ability = 3,
}

/// <summary>
/// Where pick-ups of one kind fly as they are collected: put it on the HUD value they feed (a label or image on a
/// canvas) or on any object in the world. With none enabled for a kind, its pick-ups rise in place.
/// </summary>
public sealed class CollectableFlightTarget : Behaviour
{
    private static readonly List<CollectableFlightTarget> s_enabled = new();

    public PickupKind _kind;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>The world point of the last enabled target for <paramref name="kind"/> in <paramref name="world"/>.</summary>
    public static bool TryGetPoint(GameWorld world, PickupKind kind, out Vector3 point)
    {
        for (int i = s_enabled.Count - 1; i >= 0; i--)
        {
            var target = s_enabled[i];
            if (target._kind != kind || !target.Exists() || target.World != world) continue;
            point = target.WorldPoint();
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>A UI element's centre seen through the main camera, or the object's own position.</summary>
    public Vector3 WorldPoint()
    {
        var camera = World.Rendering.MainCamera;
        var element = GetComponent<UIElement>();
        if (element is null || element.Canvas is null || camera is null) return Transform.Position;
        return camera.ScreenToWorldPoint(element.Layout.ScreenBounds.Center);
    }
}
