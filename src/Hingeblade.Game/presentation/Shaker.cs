namespace Hingeblade.Presentation;

/// <summary>Jitters an object around its resting place every frame; an intensity of 0 or less leaves it where it is.</summary>
public sealed class Shaker : Behaviour
{
    public float _shakeIntensity = 2f;
    internal Vector3 _origin;

    protected override void OnCreate() => _origin = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        if (!(_shakeIntensity > 0f)) return;
        var r = World.Random.InsideUnitCircle();
        Transform.LocalPosition = new Vector3(_origin.X + r.X * _shakeIntensity, _origin.Y + r.Y * _shakeIntensity, _origin.Z);
    }
}
