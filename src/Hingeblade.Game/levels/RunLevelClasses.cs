/*
 * Ties the class names that objects carry in a level map to the code that builds them. Register
 * hands LevelObjects one callback per class name; a callback first checks that the object was
 * drawn as a point or a rectangle, then passes its position, size and properties to a prefab
 * builder. Links to other objects are filled in later, through AfterBuild or Reference, because
 * the other end may not be built yet. Stages are known by their index among the Stage groups, and
 * the stage manager, the dragon and the sword triggers all rely on that same order.
 */
using Hingeblade.Core;
using Hingeblade.Prefabs;
using Hingeblade.World;

namespace Hingeblade.Levels;

/// <summary>
/// The run's classes in level files: the stage manager and its stages, the dragon and its sword triggers, the
/// greeting, the barrier that keeps enemies out of the dragon's room, the blacksmith, tutorial hints and achievement areas.
/// </summary>
internal static class RunLevelClasses
{
    /// <summary>
    /// Must equal the class written on the group layers in the maps: a map using another name has
    /// no stages here, and BuildStageManager rejects it.
    /// </summary>
    public const string StageGroup = "Stage";
    public const string DragonRoomGroup = "DragonRoom";

    public static void Register()
    {
        LevelObjects.Register("StageManager", BuildStageManager, afterMap: level =>
        {
            // A map with no StageManager passes; two or more are refused.
            int count = level.OfClass("StageManager").Count();
            if (count > 1) throw level.Error($"the map has {count} StageManager objects; it needs at most one.");
        });
        LevelObjects.Register("Dragon", BuildDragon);
        LevelObjects.Register("SwordTrigger", BuildSwordTrigger);
        LevelObjects.Register("GreetingTrigger", o =>
        {
            o.RequireRectangle();
            DragonRoomBuilder.BuildGreetingTrigger(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), o.Size);
        });
        LevelObjects.Register("EnemyBarrier", o =>
        {
            o.RequireRectangle();
            DragonRoomBuilder.BuildEnemyBarrier(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), o.Size);
        });
        LevelObjects.Register("BlackSmith", o =>
        {
            o.RequirePoint();
            BlackSmithBuilder.BuildBlackSmith(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f));
        });
        LevelObjects.Register("TutorialTrigger", BuildHint);
        LevelObjects.Register("TutorialCompleteTrigger", o =>
        {
            o.RequireRectangle();
            // The area starts with a null target, which the reference callback below sets once it
            // is handed the TutorialTrigger.
            var area = TutorialBuilder.BuildCompleteArea(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), o.Size, null!);
            o.Reference<TutorialTrigger>("_target", target => area._target = target);
        });
        LevelObjects.Register("AchievementTrigger", o =>
        {
            o.RequireRectangle();
            TutorialBuilder.BuildAchievementArea(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), o.Size,
                o.Enum<AchievementId>("_id"), o.Int("_requiredSwordLength", -1));
        });
    }

    /// <summary>The stages are the map's groups of class Stage, in map order; the dragon room is its one DragonRoom group.</summary>
    private static void BuildStageManager(LevelObject o)
    {
        o.RequirePoint();
        float spacing = o.Float("_stageSpacing", 30f);
        var manager = o.GameObject.AddComponent<StageManager>(m => m._stageSpacing = spacing);
        // Groups drawn after this object exist only once the whole map is built.
        o.AfterBuild(() =>
        {
            // Array position is the stage index, in the same group order that StageOf counts by,
            // so a sword trigger's stage number points at the matching entry.
            var stages = o.Level.GroupsOfClass(StageGroup).Select(g => g.GameObject).ToArray();
            if (stages.Length == 0) throw o.Error($"a StageManager needs at least one group layer of class {StageGroup}.");
            var rooms = o.Level.GroupsOfClass(DragonRoomGroup).ToList();
            if (rooms.Count != 1) throw o.Error($"a StageManager needs exactly one group layer of class {DragonRoomGroup}; the map has {rooms.Count}.");
            manager._stages = stages;
            manager._dragonRoom = rooms[0].GameObject;
        });
    }

    /// <summary>The dragon lists the sword triggers by the stage each stands in.</summary>
    private static void BuildDragon(LevelObject o)
    {
        o.RequirePoint();
        var dragon = DragonRoomBuilder.BuildDragon(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f));
        // Waits for the whole map, since a SwordTrigger drawn after the dragon has no component to
        // collect yet.
        o.AfterBuild(() =>
        {
            var stages = o.Level.GroupsOfClass(StageGroup).ToList();
            // Sorted by stage rather than drawing order: triggers met in stages 2, 0, 1 are listed
            // as 0, 1, 2. BuildSwordTrigger has already refused a trigger outside a stage or a
            // second one in the same stage, so the sort meets no -1 and no ties.
            dragon._swordTriggers = o.Level.OfClass("SwordTrigger")
                .Select(t => (Stage: StageOf(t, stages), Trigger: t.GameObject.GetComponentInChildren<SwordTrigger>()!))
                .OrderBy(t => t.Stage)
                .Select(t => t.Trigger)
                .ToList();
        });
    }

    private static void BuildSwordTrigger(LevelObject o)
    {
        o.RequireRectangle();
        var stages = o.Level.GroupsOfClass(StageGroup).ToList();
        int stage = StageOf(o, stages);
        if (stage < 0) throw o.Error($"a SwordTrigger belongs in a group layer of class {StageGroup}: the stage it ends.");
        // The object itself is skipped, or it would clash with its own entry. The message counts
        // from 1, so index 0 is reported as stage 1.
        if (o.Level.OfClass("SwordTrigger").Any(t => t != o && StageOf(t, stages) == stage))
            throw o.Error($"stage {stage + 1} already has a SwordTrigger; each stage has one.");
        var trigger = DragonRoomBuilder.BuildSwordTrigger(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), stage,
            dialog: NullIfEmpty(o.String("_dialog", "")), blackSmithDialog: NullIfEmpty(o.String("_blackSmithDialog", "")), size: o.Size);
        // The link is optional; without the property, _tutorial stays as the builder left it.
        o.Reference<TutorialTrigger>("_tutorial", t => trigger._tutorial = t, required: false);
    }

    private static void BuildHint(LevelObject o)
    {
        o.RequireRectangle();
        string text = o.String("_text");
        TutorialBuilder.BuildHint(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), text, o.Size,
            showOnGameStart: o.Bool("_showOnGameState", false), showDelay: o.Float("_showDelay", 0f),
            showOnEntry: o.Bool("_showOnEntry", true), completeOnExit: o.Bool("_completeOnExit", true));
    }

    /// <summary>The index of the Stage group an object is drawn in, or -1.</summary>
    private static int StageOf(LevelObject o, List<LevelGroup> stages)
    {
        // Climbs from the innermost group outwards, so a trigger in a plain group inside the
        // second Stage group misses once, then matches the parent and gives 1. An object outside
        // all groups skips the loop and gives -1.
        for (var g = o.Group; g is not null; g = g.Parent)
        {
            int i = stages.IndexOf(g);
            if (i >= 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// Turns a missing or empty dialog property into null; text made only of spaces is kept.
    /// </summary>
    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;
}
