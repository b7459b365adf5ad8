using Hingeblade.Core;
using Hingeblade.Engine.Rendering;
using Hingeblade.Levels;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;
using Hingeblade.World;

namespace Hingeblade.Scenes;

/// <summary>
/// A short room for the end of a run: the blacksmith by the start, two stages on a flat floor, and the dragon's room
/// with its greeting area, which the stage manager moves after the active stage. Walk right into the dragon: it
/// greets you, burns you at the first stage's trigger, and you come back with a longer sword to a word from the
/// blacksmith; the second stage's dragon ends the run.
/// </summary>
public static class DragonTestScene
{
    public const string Name = "DragonTest";

    public const float StageSpacing = 14f;
    public const int StageCount = 2;

    /// <summary>The dragon's place in its room; the room's origin is the slot after the active stage.</summary>
    public static readonly Vector3 DragonInRoom = new(8f, 0f, 0f);

    public static readonly Vector3 GreetingInRoom = new(3f, 1.5f, 0f);

    public static void Build(SceneBuildContext ctx)
    {
        float width = StageSpacing * (StageCount + 1) + 4f;
        var root = ctx.CreateObject("Dragon Test");
        RoomParts.SceneHelper(ctx, root, new Vector3(-2f, 2f, 0f), new Vector3(width - 8f, 6f, 0f));
        LevelArt.Backdrop(ctx, root.Transform, height: 4f);
        LevelArt.Block(ctx, root.Transform, "Floor", new Vector2(width / 2f - 5f, -1f), new Vector2(width + 10f, 2f));
        LevelArt.Block(ctx, root.Transform, "Back Wall", new Vector2(-5.5f, 4f), new Vector2(1f, 10f), grassy: false);
        LevelArt.Block(ctx, root.Transform, "Far Wall", new Vector2(width + 0.5f, 4f), new Vector2(1f, 10f), grassy: false);
        RoomParts.Entry(ctx, root, 0, new Vector3(0f, 0.5f, 0f));

        BlackSmithBuilder.BuildBlackSmith(ctx, root.Transform, new Vector3(-2f, 0f, 0f));
        var hint = TutorialBuilder.BuildHint(ctx, root.Transform, new Vector3(4f, 1f, 0f), "@hint.meet_dragon", new Vector2(6f, 2f),
            showOnGameStart: true, showDelay: 0.5f);

        var stages = new GameObject[StageCount];
        var triggers = new List<SwordTrigger>();
        for (int i = 0; i < StageCount; i++)
        {
            stages[i] = ctx.CreateObject($"Stage {i + 1}", root.Transform);
            // A plank overhead to tell the stages apart; the floor stays flat, so any sword walks to the dragon.
            LevelArt.Plank(ctx, stages[i].Transform, new Vector2(StageSpacing * i + 9f, 3.5f + i), new Vector2(2f, 0.15f));
            var trigger = DragonRoomBuilder.BuildSwordTrigger(ctx, stages[i].Transform,
                DragonRoomBuilder.SwordTriggerPosition(DragonInRoom, i, StageSpacing), i,
                // The last stage here says the run's last line.
                dialog: i == StageCount - 1 ? DialogLines.DragonAtSword[^1] : null);
            // The walking hint is done with at the latest when a stage ends.
            trigger._tutorial = hint;
            triggers.Add(trigger);
            TutorialBuilder.BuildAchievementArea(ctx, stages[i].Transform, trigger.Transform.Position, DragonRoomBuilder.SwordTriggerSize,
                (AchievementId)i, stage: i);
        }

        var room = ctx.CreateObject("Dragon Room", root.Transform);
        var hoard = ctx.CreateObject("Hoard", room.Transform);
        hoard.Transform.Position = DragonInRoom + new Vector3(1.8f, 0f, 0f);
        hoard.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("dragon_hoard"); r.SortingOrder = 1; });
        DragonRoomBuilder.BuildGreetingTrigger(ctx, room.Transform, GreetingInRoom, new Vector2(1f, 3f));
        DragonRoomBuilder.BuildEnemyBarrier(ctx, room.Transform, GreetingInRoom + new Vector3(-1f, 1f, 0f), new Vector2(1f, 5f));
        var dragon = DragonRoomBuilder.BuildDragon(ctx, room.Transform, DragonInRoom);
        dragon._swordTriggers = triggers;

        root.AddComponent<StageManager>(m =>
        {
            m._stages = stages;
            m._dragonRoom = room;
            m._stageSpacing = StageSpacing;
        });
    }
}
