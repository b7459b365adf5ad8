namespace Hingeblade.Actors;

/// <summary>An actor on the enemies' side; enemies never damage each other.</summary>
public class BaseEnemyActor : BaseActor
{
}
