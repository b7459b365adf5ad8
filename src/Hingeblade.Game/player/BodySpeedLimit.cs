using Hingeblade.Engine.Physics;

namespace Hingeblade.Player;

/// <summary>
/// Caps the speed a body carries into each physics step. A motor levering the body on a long blade, or fighting a
/// wall, can otherwise throw it across the level.
/// </summary>
public sealed class BodySpeedLimit : Behaviour
{
    public Rigidbody2D? _body;
    public float _maxSpeed = 12f;

    protected override void OnCreate() => _body ??= GetComponent<Rigidbody2D>();

    protected override void OnFixedUpdate()
    {
        if (_body is null || _body.BodyType != RigidbodyType2D.Dynamic) return;
        var v = _body.Velocity;
        float speed = v.Length();
        if (speed > _maxSpeed) _body.Velocity = v * (_maxSpeed / speed);
    }
}
