using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>
/// The plain hazard of level files: a trigger area that hurts what enters it and sends the player back to the
/// entry point (<see cref="HazardArea"/>), drawn as a row of spikes along its bottom edge.
/// </summary>
internal static class LevelHazard
{
    /// <summary>Makes <paramref name="go"/> a hazard: a box of <paramref name="size"/>, or the local <paramref name="polygon"/> when given.</summary>
    public static void Dress(GameObject go, Vector2 size, Vector2[] polygon, int damage)
    {
        float left, right, bottom;
        if (polygon.Length >= 3)
        {
            go.AddComponent<PolygonCollider2D>(c => { c.SetPoints(polygon); c.IsTrigger = true; });
            left = polygon.Min(p => p.X);
            right = polygon.Max(p => p.X);
            bottom = polygon.Min(p => p.Y);
        }
        else
        {
            go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = true; });
            left = -size.X / 2f;
            right = size.X / 2f;
            bottom = -size.Y / 2f;
        }
        go.AddComponent<HazardArea>(h => { h._damage = damage; h._sfx = ActionPrefabs.One("hazard"); });

        var spikes = GameArt.Sprite("tile_spikes");
        int count = Math.Max(1, (int)MathF.Round(right - left));
        float width = (right - left) / count;
        // The spikes rise from the area's bottom edge, one renderer for the whole row.
        var row = LevelArt.Tiles(go.Transform, spikes, new Vector2(left, bottom), new Vector2(width, spikes.Size.Y), count, 1, sortingOrder: 1);
        row.Name = "Spikes";
    }
}
