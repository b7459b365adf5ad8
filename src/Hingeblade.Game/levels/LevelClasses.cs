using Hingeblade.Core;
using Hingeblade.Engine.Rendering;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>
/// The object classes of level files. <see cref="RegisterAll"/> lists every content file's registrations; a file that
/// adds classes gets one line here.
/// </summary>
public static class LevelClasses
{
    public const string CameraBounds = "CameraBounds";

    private static readonly Color Doorway = new(1f, 0.85f, 0.45f, 0.9f);

    internal static void RegisterAll()
    {
        RegisterAreas();
        RunLevelClasses.Register();
        ActionLevelClasses.Register();
    }

    /// <summary>Entry and exit points, checkpoints, the camera's limits and hazards.</summary>
    private static void RegisterAreas()
    {
        LevelObjects.Register("AreaEntryPoint", o => o.GameObject.AddComponent<AreaEntryPoint>(e => e._id = o.Int("_id")));
        LevelObjects.Register("AreaExitPoint", BuildExit);
        LevelObjects.Register("CheckPointTrigger", BuildCheckPoint);
        LevelObjects.Register(CameraBounds, BuildCameraBounds, afterMap: level =>
        {
            var all = level.OfClass(CameraBounds).ToList();
            // A map without one (a new one from the editor's defaults) keeps the view on the map.
            if (all.Count == 0)
            {
                var (min, max) = DefaultCameraRange.For(level.MapMin, level.MapMax, DefaultCameraRange.ViewHalfSize);
                // The controller lowers the lower corner by its offset; the marker sits that much higher to cancel it.
                var offset = Presentation.CameraController.DefaultMinBoundsOffset;
                RoomParts.SceneHelper(level.Context, level.Root, new Vector3(min, 0f) - offset, new Vector3(max, 0f));
            }
            if (all.Count > 1) throw level.Error($"the map has {all.Count} {CameraBounds} objects ({string.Join(", ", all)}); it may have one.");
        });
        LevelObjects.Register("Hazard", o =>
        {
            if (o.IsPoint) throw o.Error("a Hazard is an area: draw it as a rectangle or a polygon.");
            if (o.IsRectangle) o.RequireRectangle();
            LevelHazard.Dress(o.GameObject, o.Size, o.Polygon.Select(p => p - o.Position).ToArray(), o.Int("_damage", 0));
        });
    }

    private static void BuildExit(LevelObject o)
    {
        string scene = o.String("_scene");
        int entry = o.Int("_entryPointId");
        if (o.Context.World.Scenes.IndexOf(scene) < 0)
        {
            var names = Enumerable.Range(0, o.Context.World.Scenes.BuildCount).Select(o.Context.World.Scenes.NameOf);
            throw o.Error("_scene", $"names '{scene}', which is not one of the game's scenes ({string.Join(", ", names)}).");
        }
        o.Trigger<AreaExitPoint>(e =>
        {
            e._scene = new SceneField(scene);
            e._entryPointId = entry;
        });
        // The way on shows as motes of light drifting up in the opening.
        o.GameObject.AddComponent<ParticleSystem>(p =>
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
    }

    /// <summary>
    /// A point is where the player comes back to, half a unit above the floor. A rectangle is the checkpoint's zone,
    /// standing on the floor: the player comes back half a unit above its bottom edge.
    /// </summary>
    private static void BuildCheckPoint(LevelObject o)
    {
        bool isStart = o.Bool("_isStart", false);
        if (o.IsPolygon) throw o.Error("a checkpoint is a point or a rectangle, not a polygon.");
        if (o.IsRectangle)
        {
            o.RequireRectangle();
            o.GameObject.Transform.Position = new Vector3(o.Position.X, o.Position.Y - o.Size.Y / 2f + 0.5f, 0f);
        }
        CheckPoints.Dress(o.Context, o.GameObject, isStart);
        if (!o.IsRectangle) return;
        var zone = o.GameObject.GetComponent<Engine.Physics.BoxCollider2D>()!;
        zone.Size = o.Size;
        zone.Offset = new Vector2(0f, o.Size.Y / 2f - 0.5f);
    }

    private static void BuildCameraBounds(LevelObject o)
    {
        o.RequireRectangle();
        // The rectangle is the range of the camera's centre: its corners become the scene helper's markers.
        var half = o.Size / 2f;
        RoomParts.SceneHelper(o.Context, o.GameObject, new Vector3(o.Position - half, 0f), new Vector3(o.Position + half, 0f));
    }
}
