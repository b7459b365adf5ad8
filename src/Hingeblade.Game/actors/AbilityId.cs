namespace Hingeblade.Actors;

/// <summary>Abilities the player can unlock.</summary>
public enum AbilityId
{
    Undefined = -1,
    DoubleJump = 0,
    Glide = 1,
    Stroke1 = 100,
    Cut1 = 200,
}
