/*
 * Checks how scenes load, unload, replace one another and fail. WithScenes registers two builders,
 * Main and Stage, and ties the load and unload events to the list that the Marker components write
 * to, so one list shows hooks and events in their relative order. LoadScene and UnloadScene return
 * an operation at once and the work is done in the next RunFrame, so a test runs a frame before it
 * reads the result. Worlds from TestWorlds.Create are strict: a builder bug is thrown out of
 * RunFrame.
 */
using Hingeblade.Engine;

namespace Hingeblade.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// May be assigned after AddComponent, because objects made in a scene builder wake once
        /// the builder has returned.
        /// </summary>
        public List<string> Log = null!;
        protected override void OnCreate() => Log.Add($"{Name}.create");
        protected internal override void OnStart() => Log.Add($"{Name}.start");
        protected override void OnDestroy() => Log.Add($"{Name}.destroy");
    }

    private static GameWorld WithScenes(List<string> log)
    {
        var world = TestWorlds.Create();
        // Registered first, so this scene has index 0, which some tests pass to LoadScene.
        world.Scenes.Register("Main", ctx => ctx.CreateObject("main").AddComponent<Marker>().Log = log);
        world.Scenes.Register("Stage", ctx =>
        {
            var root = ctx.CreateObject("stage");
            ctx.CreateObject("rock", root.Transform).AddComponent<Marker>().Log = log;
        });
        world.Scenes.SceneLoaded += (scene, mode) => log.Add($"loaded {scene.Name} {mode}");
        world.Scenes.SceneUnloaded += scene => log.Add($"unloaded {scene.Name}");
        return world;
    }

    [Fact]
    public void Loads_finish_at_the_start_of_the_next_frame_and_notify_after_waking_before_starting()
    {
        var log = new List<string>();
        var world = WithScenes(log);
        // With no mode given the load replaces, as the entry "loaded Main Replace" shows.
        var op = world.Scenes.LoadScene(0);
        Assert.False(op.IsDone);
        Assert.Empty(log);

        world.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(["main.create", "loaded Main Replace", "main.start"], log);
        Assert.Same(op.Scene, world.Scenes.ActiveScene);
    }

    [Fact]
    public void An_additive_scene_can_be_unloaded_leaving_the_base_scene_and_the_active_scene_alone()
    {
        var log = new List<string>();
        var world = WithScenes(log);
        world.Scenes.LoadScene("Main");
        world.RunFrame();
        // The path resolves to the registered name Stage: folder and extension play no part in the
        // match.
        var stageOp = world.Scenes.LoadScene("Scenes/Stage.tmj", SceneLoadMode.Additive);
        world.RunFrame();
        var stage = stageOp.Scene!;
        Assert.Equal("Main", world.Scenes.ActiveScene.Name);
        Assert.Equal(2, world.Scenes.LoadedScenes.Count);
        Assert.NotNull(stage.Find("stage/rock"));

        log.Clear();
        var unload = world.Scenes.UnloadScene(stage);
        world.RunFrame();
        Assert.True(unload.IsDone);
        // The root "stage" carries no Marker, so the rock is the one that logs. Destruction comes
        // before the unloaded event.
        Assert.Equal(["rock.destroy", "unloaded Stage"], log);
        Assert.False(stage.IsLoaded);
        Assert.Equal(["Main"], world.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Replacing_destroys_everything_but_objects_kept_across_loads()
    {
        var log = new List<string>();
        var world = WithScenes(log);
        world.Scenes.LoadScene("Main");
        world.RunFrame();
        var kept = world.CreateObject("audio");
        // Moves the object to KeptScene; left in Main it would be destroyed by the reload below.
        world.Scenes.KeepAcrossLoads(kept);
        // Fetched before the reload, since afterwards the same path finds the newly built object.
        var main = world.Scenes.ActiveScene.Find("main")!;

        world.Scenes.LoadScene(0);
        world.RunFrame();
        Assert.True(main.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(world.Scenes.KeptScene, kept.Scene);
        Assert.NotSame(main, world.Scenes.ActiveScene.Find("main"));
    }

    [Fact]
    public void Unknown_scenes_fail_loudly_with_their_name()
    {
        var world = WithScenes(new List<string>());
        // A bad name or index throws from LoadScene itself, before a frame runs. Assert.Throws
        // wants the exact type, so the name case must be a plain ArgumentException and not a type
        // derived from it.
        var e = Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(7));
    }

    [Fact]
    public void Objects_made_in_a_builder_belong_to_that_scene_even_when_another_is_active()
    {
        var log = new List<string>();
        var world = WithScenes(log);
        world.Scenes.LoadScene("Main");
        world.RunFrame();
        var op = world.Scenes.LoadScene("Stage", SceneLoadMode.Additive);
        world.RunFrame();
        // Main stays active through the additive load, so placing new objects by active scene
        // would put "stage" in the wrong list.
        Assert.Contains(op.Scene!.RootObjects, o => o.Name == "stage");
        Assert.DoesNotContain(world.Scenes.ActiveScene.RootObjects, o => o.Name == "stage");
    }

    /// <summary>
    /// Reads the scene state in OnCreate, while the scene that holds the probe is still waking, a
    /// moment the test cannot see from outside the frame.
    /// </summary>
    private sealed class ActiveSceneProbe : Behaviour
    {
        public string? SeenActive;
        public string? MadeIn;

        protected override void OnCreate()
        {
            SeenActive = World.Scenes.ActiveScene.Name;
            MadeIn = World.CreateObject("made on wake").Scene.Name;
        }
    }

    [Fact]
    public void While_an_additive_scene_wakes_the_active_scene_is_unchanged_and_new_objects_join_the_loading_scene()
    {
        var world = TestWorlds.Create();
        ActiveSceneProbe? probe = null;
        world.Scenes.Register("Base", _ => { });
        // The builder runs during the frame and not at registration, so probe is null until the
        // second RunFrame.
        world.Scenes.Register("Area", ctx => probe = ctx.CreateObject("probe").AddComponent<ActiveSceneProbe>());
        world.Scenes.LoadScene("Base");
        world.RunFrame();
        world.Scenes.LoadScene("Area", SceneLoadMode.Additive);
        world.RunFrame();
        Assert.Equal("Base", probe!.SeenActive);
        Assert.Equal("Area", probe.MadeIn);
    }

    [Fact]
    public void A_scene_whose_data_is_bad_fails_its_load_and_leaves_nothing_awake_or_behind()
    {
        var log = new List<string>();
        var world = WithScenes(log);
        var capture = new CapturingLogSink();
        world.Log.AddSink(capture);
        world.Scenes.Register("Broken", ctx =>
        {
            // A root and a child with a Marker exist before the throw, so the test can tell
            // whether half-built objects are removed without waking.
            var root = ctx.CreateObject("broken");
            ctx.CreateObject("half", root.Transform).AddComponent<Marker>().Log = log;
            throw new SceneBuildException("Broken.tmj: object 'Door' (id 4), property '_id': missing");
        });
        world.Scenes.LoadScene("Main");
        world.RunFrame();
        // Drops Main's entries, so that the check for an empty list below speaks for Broken alone.
        log.Clear();

        var op = world.Scenes.LoadScene("Broken", SceneLoadMode.Additive);
        world.RunFrame(); // strict world: a data error is still not thrown through the frame
        // A second frame gives leftover objects a chance to start and write to the list.
        world.RunFrame();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Null(op.Scene);
        Assert.Contains("'_id'", op.Error!.Message);
        Assert.Empty(log); // never created, never started, never loaded, so nothing to destroy either
        Assert.Equal(["Main"], world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Main", world.Scenes.ActiveScene.Name);
        Assert.True(capture.Contains(LogLevel.Error, "Scene 'Broken' could not be loaded: Broken.tmj"));

        // Loading it again tries again; a good scene still loads after.
        var again = world.Scenes.LoadScene("Broken", SceneLoadMode.Additive);
        world.RunFrame();
        Assert.True(again.Failed);
        var stage = world.Scenes.LoadScene("Stage", SceneLoadMode.Additive);
        world.RunFrame();
        Assert.False(stage.Failed);
        // The exact list also shows that the second failed attempt logged nothing, since it was
        // not cleared in between.
        Assert.Equal(["rock.create", "loaded Stage Additive", "rock.start"], log);
    }

    [Fact]
    public void A_builder_bug_fails_the_load_in_a_running_game_but_throws_in_a_strict_world()
    {
        // Throws an ordinary exception and not the SceneBuildException that marks bad data; a
        // strict world lets this kind through but turns the other into a failed load.
        static void Bug(SceneBuildContext ctx)
        {
            ctx.CreateObject("first");
            throw new InvalidOperationException("bug");
        }

        // Default options give a world that is not strict: the exception ends up in op.Error and
        // the frame completes.
        var lenient = new GameWorld(new WorldOptions());
        lenient.Scenes.Register("Bug", Bug);
        var op = lenient.Scenes.LoadScene("Bug");
        lenient.RunFrame();
        Assert.IsType<InvalidOperationException>(op.Error);
        Assert.DoesNotContain(lenient.Scenes.LoadedScenes, s => s.Name == "Bug");

        var strict = TestWorlds.Create();
        strict.Scenes.Register("Bug", Bug);
        strict.Scenes.LoadScene("Bug");
        // LoadScene just queues the builder, so the exception surfaces here, from RunFrame.
        Assert.Throws<InvalidOperationException>(() => strict.RunFrame());
    }
}
