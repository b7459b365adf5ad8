namespace Hingeblade.Presentation;

/// <summary>Hops an object between its parent's origin and <see cref="_bobbleHeight"/> above it, in scaled time.</summary>
public sealed class Bobble : Behaviour
{
    public float _bobbleHeight = 0.1f;
    public float _bobbleSpeed = 10f;
    public float _bobbleOffset;
    public bool _randomizeOffset = true;

    protected override void OnCreate()
    {
        // Different phases keep a row of pick-ups from hopping in step.
        if (_randomizeOffset) _bobbleOffset = World.Random.Value * 2f * MathF.PI;
    }

    protected override void OnUpdate() => Transform.LocalPosition = PositionAt(Time.Time);

    /// <summary>The local position at <paramref name="time"/> seconds of scaled game time; double keeps long runs smooth.</summary>
    internal Vector3 PositionAt(double time) =>
        new(0f, _bobbleHeight * (float)Math.Abs(PortableMath.Sin(_bobbleOffset + time * _bobbleSpeed)), 0f);
}
