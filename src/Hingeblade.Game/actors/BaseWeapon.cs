namespace Hingeblade.Actors;

/// <summary>A usable that hits: its trigger collider damages what it may damage.</summary>
public class BaseWeapon : BaseUsable
{
}
