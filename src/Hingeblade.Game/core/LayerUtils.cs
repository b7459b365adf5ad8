namespace Hingeblade.Core;

/// <summary>Physics layer masks for ground, wall and sight checks. Level geometry lies on "Default".</summary>
public static class LayerUtils
{
    public static readonly int DEFAULT_MASK = Layers.Mask("Default");
    public static readonly int PLAYER_MASK = Layers.Mask("Player");
    public static readonly int ENEMY_MASK = Layers.Mask("Enemy");
}
