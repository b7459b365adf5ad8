using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Content;

/// <summary>
/// The climbing practice room: walls of rising height from the floor, an overhang, a stack of one-way platforms and
/// two checkpoints. The heights follow the climb probe's table (assets/levels/CLIMBING.md): the first three walls
/// (up to the middle checkpoint) take the shortest blade, each later one needs the next length (grow the blade
/// with = in a development run).
/// </summary>
public static class PracticeRoom
{
    public const string Name = "Practice";

    /// <summary>The walls from left to right: left edge and height. Each is 1.5 wide with open floor between.</summary>
    public static readonly (float X, float Height)[] Walls =
    {
        (3f, 0.6f), (7f, 1f), (11f, 1.1f), (17f, 2f), (22f, 2.5f), (27f, 3f), (32f, 4f),
    };

    public const float Width = 52f;
    public const float WallWidth = 1.5f;

    public static void Build(SceneBuildContext ctx)
    {
        var root = ctx.CreateObject("Practice Room");
        RoomParts.SceneHelper(ctx, root, new Vector3(-1f, 2f, 0f), new Vector3(Width - 8f, 9f, 0f));

        LevelArt.Backdrop(ctx, root.Transform, height: 4f);
        LevelArt.Block(ctx, root.Transform, "Floor", new Vector2(Width / 2f - 5f, -1f), new Vector2(Width + 10f, 2f));
        LevelArt.Block(ctx, root.Transform, "Back Wall", new Vector2(-5.5f, 6f), new Vector2(1f, 14f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Far Wall", new Vector2(Width + 0.5f, 6f), new Vector2(1f, 14f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Roof", new Vector2(Width / 2f - 5f, 13.5f), new Vector2(Width + 10f, 1f), grassy: false);

        for (int i = 0; i < Walls.Length; i++)
        {
            var (x, h) = Walls[i];
            LevelArt.Block(ctx, root.Transform, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Wall {h:0.##}"), new Vector2(x + WallWidth / 2f, h / 2f), new Vector2(WallWidth, h));
        }

        // The overhang: a ledge of 2 with a slab above its near edge, so the blade has to reach round it.
        LevelArt.Block(ctx, root.Transform, "Overhang Ledge", new Vector2(38.75f, 1f), new Vector2(1.5f, 2f));
        LevelArt.Block(ctx, root.Transform, "Overhang", new Vector2(38.25f, 3.6f), new Vector2(2.5f, 0.4f), grassy: false);

        // One-way platforms: pass up through them, stand on them.
        for (int i = 0; i < 3; i++) LevelArt.Plank(ctx, root.Transform, new Vector2(45f + i * 0.8f, 1.4f + i * 1.4f), new Vector2(2.4f, 0.15f));

        CheckPoints.Build(ctx, root.Transform, "Start Checkpoint", new Vector3(0f, 0.5f, 0f), isStart: true);
        CheckPoints.Build(ctx, root.Transform, "Middle Checkpoint", new Vector3(14f, 0.5f, 0f), isStart: false);

        RoomParts.Entry(ctx, root, 0, new Vector3(0f, 0.5f, 0f));
        RoomParts.Entry(ctx, root, 1, new Vector3(14f, 0.5f, 0f));
    }
}
