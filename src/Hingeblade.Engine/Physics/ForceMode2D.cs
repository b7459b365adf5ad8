namespace Hingeblade.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>A continuous force, applied over the whole next physics step.</summary>
    Force = 0,

    /// <summary>An instant change of momentum, applied at once.</summary>
    Impulse = 1,
}
