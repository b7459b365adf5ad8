using Hingeblade.Actors;

namespace Hingeblade.Player;

/// <summary>The player's body.</summary>
public class PlayerActor : BaseActor
{
}
