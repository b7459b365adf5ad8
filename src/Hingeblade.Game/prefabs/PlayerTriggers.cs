using Hingeblade.Engine.Physics;

namespace Hingeblade.Prefabs;

/// <summary>
/// The physics layer of areas only the player reaches: the player's body and blade (both on "Player") enter them;
/// enemies, pick-ups and level geometry pass through without a word.
/// </summary>
public static class PlayerTriggers
{
    public const int Layer = 10;

    /// <summary>A trigger box on <paramref name="go"/>, on the player-only layer.</summary>
    public static BoxCollider2D AddBox(GameObject go, Vector2 size, Vector2 offset = default)
    {
        Configure(go.World.Physics);
        go.Layer = Layer;
        return go.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = size;
            c.Offset = offset;
            c.IsTrigger = true;
        });
    }

    /// <summary>Makes the layer meet the player's layer and nothing else; once per world.</summary>
    public static void Configure(PhysicsWorld2D physics)
    {
        int only = 1 << Layers.Player;
        if (physics.GetLayerCollisionMask(Layer) == only) return;
        for (int layer = 0; layer < 32; layer++) physics.SetLayerCollision(Layer, layer, layer == Layers.Player);
    }
}
