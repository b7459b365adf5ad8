using Hingeblade.Core;

namespace Hingeblade.Actors;

/// <summary>The entity that stands, walks, jumps and fights: the player's actor, enemies and non-player characters.</summary>
public class BaseActor : BaseEntity
{
    /// <summary>Facing: negative is left, anything else right.</summary>
    public float _facingDir;
}
