using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Levels;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;

namespace Hingeblade.Scenes;

/// <summary>
/// The climbing practice room, easy to hard: four walls the first blade climbs, lowest first, with signs that teach
/// the vault; a checkpoint; four walls for the longer blades (each wants the next length of CLIMBING.md); an
/// overhang, a stack of one-way platforms and two checkpoints.
/// </summary>
/// <remarks>
/// The first four were checked with the climb probe (motor held one way from 0.5 to 3 units before the wall, for
/// 0.6 to 1.6 seconds, walking or not: 242 tries each): 0.4 climbs in 73% of them, 0.6 in 69%, 0.8 in 45%, 1.0 in
/// 28%. Stage 1's steps are 0.6 to 0.7; the first blade's best is 1.25.
/// </remarks>
public static class PracticeRoom
{
    public const string Name = "Practice";

    /// <summary>The walls from left to right: left edge and height. Each is 1.5 wide with open floor between.</summary>
    public static readonly (float X, float Height)[] Walls =
    {
        (3f, 0.4f), (7f, 0.6f), (11f, 0.8f), (16f, 1f), (20.5f, 2f), (25f, 2.5f), (29.5f, 3f), (34f, 4f),
    };

    /// <summary>How many of the walls, from the left, the first blade climbs.</summary>
    public const int FirstBladeWalls = 4;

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

        // Each sign hangs over the floor before the wall it is about.
        Sign(ctx, root, -1f, 4f, PracticeRoomSigns.HoldToVault, showOnGameStart: true);
        Sign(ctx, root, 4.5f, 2.5f, PracticeRoomSigns.PlantTheTip);
        Sign(ctx, root, 8.5f, 2.5f, PracticeRoomSigns.StandBack);
        Sign(ctx, root, 14f, 2f, PracticeRoomSigns.Harder);
        Sign(ctx, root, 17.5f, 3f, PracticeRoomSigns.LongerSword);

        CheckPoints.Build(ctx, root.Transform, "Start Checkpoint", new Vector3(0f, 0.5f, 0f), isStart: true);
        CheckPoints.Build(ctx, root.Transform, "Middle Checkpoint", new Vector3(14f, 0.5f, 0f), isStart: false);

        RoomParts.Entry(ctx, root, 0, new Vector3(0f, 0.5f, 0f));
        RoomParts.Entry(ctx, root, 1, new Vector3(14f, 0.5f, 0f));
    }

    private static void Sign(SceneBuildContext ctx, GameObject root, float fromX, float width, string text, bool showOnGameStart = false) =>
        TutorialBuilder.BuildHint(ctx, root.Transform, new Vector3(fromX + width / 2f, 1f, 0f), text, new Vector2(width, 2f),
            showOnGameStart: showOnGameStart);
}

/// <summary>The practice room's signs, in the string tables; the keys in braces become the keys bound to them.</summary>
public static class PracticeRoomSigns
{
    public const string HoldToVault = "@practice.hold_to_vault";
    public const string PlantTheTip = "@practice.plant_the_tip";
    public const string StandBack = "@practice.stand_back";
    public const string Harder = "@practice.harder";
    public const string LongerSword = "@practice.longer_sword";
}
