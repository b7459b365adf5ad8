using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Content;

/// <summary>
/// Two small connected caves that exercise the area machinery until the real levels exist: each has its camera
/// bounds, entry points 0 and 1, a ledge the first sword can vault (see assets/levels/CLIMBING.md), and an exit at its
/// far end that leads to the other cave.
/// </summary>
public static class TestAreas
{
    public const string LowerCave = "LowerCave";
    public const string UpperCave = "UpperCave";

    private static readonly Color Doorway = new(1f, 0.85f, 0.45f, 0.9f);

    public static void BuildLowerCave(SceneBuildContext ctx) => BuildCave(ctx, UpperCave, width: 24f, ledge: 1f);

    public static void BuildUpperCave(SceneBuildContext ctx) => BuildCave(ctx, LowerCave, width: 18f, ledge: 1.2f);

    private static void BuildCave(SceneBuildContext ctx, string leadsTo, float width, float ledge)
    {
        var root = ctx.CreateObject("Cave");
        RoomParts.SceneHelper(ctx, root, new Vector3(-2f, 1f, 0f), new Vector3(width - 6f, 6f, 0f));

        LevelArt.Backdrop(ctx, root.Transform, height: 4f);
        LevelArt.Block(ctx, root.Transform, "Floor", new Vector2(width / 2f - 4f, -1f), new Vector2(width + 8f, 2f));
        LevelArt.Block(ctx, root.Transform, "Back Wall", new Vector2(-4.5f, 4f), new Vector2(1f, 10f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Far Wall", new Vector2(width + 0.5f, 4f), new Vector2(1f, 10f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Ledge", new Vector2(width * 0.5f, ledge / 2f), new Vector2(3f, ledge));
        LevelArt.Block(ctx, root.Transform, "Roof", new Vector2(width / 2f - 4f, 9.5f), new Vector2(width + 8f, 1f), grassy: false);

        RoomParts.Entry(ctx, root, 0, new Vector3(0f, 0.5f, 0f));
        RoomParts.Entry(ctx, root, 1, new Vector3(width - 4f, 0.5f, 0f));

        var exit = ctx.CreateObject($"Exit to {leadsTo}", root.Transform);
        exit.Transform.Position = new Vector3(width - 1f, 1.5f, 0f);
        exit.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1f, 3f); c.IsTrigger = true; });
        // The way on shows as motes of light drifting up in the opening.
        exit.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = GameArt.Sprite("sparkle");
            p.RateOverTime = 8f;
            p.LifetimeMin = 1f;
            p.LifetimeMax = 2f;
            p.StartSpeedMin = 0.2f;
            p.StartSpeedMax = 0.5f;
            p.StartSize = 0.22f;
            p.ShapeRadius = 0.8f;
            p.Gravity = -0.4f;
            p.StartColor = Doorway;
            p.EndColor = Doorway with { A = 0f };
            p.SortingOrder = -5;
        });
        exit.AddComponent<AreaExitPoint>(e =>
        {
            e._scene = new SceneField($"Scenes/{leadsTo}");
            e._entryPointId = 0;
        });
    }
}
