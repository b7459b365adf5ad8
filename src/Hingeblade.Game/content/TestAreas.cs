using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;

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

    private static readonly Color Doorway = new(0.95f, 0.75f, 0.35f, 0.35f);

    public static void BuildLowerCave(SceneBuildContext ctx) => BuildCave(ctx, UpperCave, width: 24f, ledge: 1f);

    public static void BuildUpperCave(SceneBuildContext ctx) => BuildCave(ctx, LowerCave, width: 18f, ledge: 1.2f);

    private static void BuildCave(SceneBuildContext ctx, string leadsTo, float width, float ledge)
    {
        var root = ctx.CreateObject("Cave");
        var min = Marker(ctx, root, "Camera Min", new Vector3(-2f, 1f, 0f));
        var max = Marker(ctx, root, "Camera Max", new Vector3(width - 6f, 6f, 0f));
        ctx.CreateObject("Scene Helper", root.Transform).AddComponent<SceneHelper>(h =>
        {
            h._minBounds = min;
            h._maxBounds = max;
        });

        LevelArt.Backdrop(ctx, root.Transform, height: 4f);
        LevelArt.Block(ctx, root.Transform, "Floor", new Vector2(width / 2f - 4f, -1f), new Vector2(width + 8f, 2f));
        LevelArt.Block(ctx, root.Transform, "Back Wall", new Vector2(-4.5f, 4f), new Vector2(1f, 10f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Far Wall", new Vector2(width + 0.5f, 4f), new Vector2(1f, 10f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Ledge", new Vector2(width * 0.5f, ledge / 2f), new Vector2(3f, ledge));
        LevelArt.Block(ctx, root.Transform, "Roof", new Vector2(width / 2f - 4f, 9.5f), new Vector2(width + 8f, 1f), grassy: false);

        Entry(ctx, root, 0, new Vector3(0f, 0.5f, 0f));
        Entry(ctx, root, 1, new Vector3(width - 4f, 0.5f, 0f));

        var exit = ctx.CreateObject($"Exit to {leadsTo}", root.Transform);
        exit.Transform.Position = new Vector3(width - 1f, 1.5f, 0f);
        exit.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        exit.AddComponent<SpriteRenderer>(r => { r.Sprite = Unit; r.Color = Doorway; r.SortingOrder = -5; });
        exit.AddComponent<BoxCollider2D>(c => { c.Size = Vector2.One; c.IsTrigger = true; });
        exit.AddComponent<AreaExitPoint>(e =>
        {
            e._scene = new SceneField($"Scenes/{leadsTo}");
            e._entryPointId = 0;
        });
    }

    private static readonly Sprite Unit = new("unit", Texture.White, pixelsPerUnit: 1f);

    private static Transform Marker(SceneBuildContext ctx, GameObject root, string name, Vector3 position)
    {
        var go = ctx.CreateObject(name, root.Transform);
        go.Transform.Position = position;
        return go.Transform;
    }

    private static void Entry(SceneBuildContext ctx, GameObject root, int id, Vector3 position)
    {
        var go = ctx.CreateObject($"Entry {id}", root.Transform);
        go.Transform.Position = position;
        go.AddComponent<AreaEntryPoint>(e => e._id = id);
    }
}
