using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.Prefabs;

/// <summary>
/// Keeps a trigger on the player's blade, as long as the blade of the moment: the sword itself is a solid body and
/// reports no trigger entries, so a weapon that rides on it needs a trigger of its own.
/// </summary>
public sealed class SwordEdgeFollower : Behaviour
{
    /// <summary>A hair wider than the blade, so a bolt grazing it still counts.</summary>
    private const float MARGIN = 0.1f;

    public Sword? _sword;
    public BoxCollider2D? _edge;
    public Rigidbody2D? _body;

    protected override void OnStart() => Follow();

    protected override void OnFixedUpdate() => Follow();

    public void Follow()
    {
        var model = _sword.Exists() ? _sword._model : null;
        if (model is null || !model.GameObject.Exists() || _edge is null) return;
        Transform.Position = model.Position;
        Transform.Rotation = model.Rotation;
        if (_body is not null) _body.Velocity = Vector2.Zero;
        var blade = model.GameObject.GetComponent<BoxCollider2D>();
        if (blade is null) return;
        var scale = model.LossyScale;
        var size = new Vector2(blade.Size.X * scale.X + MARGIN, blade.Size.Y * scale.Y);
        var offset = new Vector2(blade.Offset.X * scale.X, blade.Offset.Y * scale.Y);
        if (_edge.Size != size) _edge.Size = size;
        if (_edge.Offset != offset) _edge.Offset = offset;
    }
}
