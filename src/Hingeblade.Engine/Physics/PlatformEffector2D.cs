namespace Hingeblade.Engine.Physics;

/// <summary>
/// Makes the colliders on its object one-way platforms: solid to bodies arriving from above (within
/// <see cref="SurfaceArc"/> around the object's up), passable from below and from the sides. A body that starts
/// passing keeps passing until it no longer touches the platform, so it cannot be caught halfway through.
/// </summary>
public sealed class PlatformEffector2D : Component
{
    /// <summary>With this off the platform is solid from every side.</summary>
    public bool UseOneWay { get; set; } = true;

    /// <summary>Width, in degrees (up to 180), of the cone of contact normals around up that counts as landing on top.</summary>
    public float SurfaceArc { get; set; } = 180f;

    internal override void EngineEnable() => World.Physics.RefreshEffectors(GameObject);
    internal override void EngineDisable() => World.Physics.RefreshEffectors(GameObject);
}
