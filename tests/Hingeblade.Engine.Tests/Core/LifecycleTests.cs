/*
 * Checks the order in which a world calls component hooks through creation, frames, deactivation
 * and destruction. A test makes a world, attaches Logger components that append "name.hook"
 * entries to one shared list, then steps the world with RunFrame and compares the list with the
 * expected order. Entries pile up from step to step, so a test clears the list before the stretch
 * it wants to look at. A Logger needs its list before it wakes, which the Add helper ensures
 * through the setup callback of AddComponent.
 */
using Hingeblade.Engine;

namespace Hingeblade.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Logger : Behaviour
    {
        /// <summary>
        /// Must be set before the component wakes, since OnCreate already writes to it and would
        /// throw on null.
        /// </summary>
        public List<string> Log = null!;
        public Action<Logger>? OnFirstUpdate;
        private bool _updated;

        protected override void OnCreate() => Log.Add($"{Name}.create");
        protected override void OnEnable() => Log.Add($"{Name}.enable");
        protected internal override void OnStart() => Log.Add($"{Name}.start");
        protected internal override void OnFixedUpdate() => Log.Add($"{Name}.fixed");

        protected internal override void OnUpdate()
        {
            Log.Add($"{Name}.update");
            // The flag is set before the callback runs, so the callback fires in the first update
            // and not again in later frames.
            if (!_updated) { _updated = true; OnFirstUpdate?.Invoke(this); }
        }

        protected internal override void OnLateUpdate() => Log.Add($"{Name}.late");
        protected override void OnDisable() => Log.Add($"{Name}.disable");
        protected override void OnDestroy() => Log.Add($"{Name}.destroy");
    }

    /// <summary>
    /// The list goes in through the setup callback because a component on an active object wakes
    /// during AddComponent: the first test finds create and enable logged as soon as this returns.
    /// </summary>
    private static Logger Add(GameWorld world, string name, List<string> log, Transform? parent = null, Action<Logger>? onFirstUpdate = null) =>
        world.CreateObject(name, parent).AddComponent<Logger>(l => { l.Log = log; l.OnFirstUpdate = onFirstUpdate; });

    [Fact]
    public void A_frame_calls_hooks_in_the_documented_order_with_creation_and_destruction_during_update()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        Logger? child = null;
        var a = Add(world, "a", log, onFirstUpdate: self =>
        {
            // Made during a's update: wakes at once, starts next frame.
            child = Add(world, "made", log);
            // The destruction asked for here is carried out after the late updates, so a.late
            // still comes before a.disable and a.destroy.
            self.GameObject.Destroy();
        });
        Assert.Equal(["a.create", "a.enable"], log);

        log.Clear();
        world.RunFrame();
        Assert.Equal(["a.start", "a.fixed", "a.update", "made.create", "made.enable", "a.late", "a.disable", "a.destroy"], log);
        Assert.True(a.IsDestroyed);
        Assert.False(a.GameObject.Exists());

        log.Clear();
        world.RunFrame();
        Assert.Equal(["made.start", "made.fixed", "made.update", "made.late"], log);
        Assert.True(child.Exists());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var victim = Add(world, "victim", log);
        Add(world, "killer", log, onFirstUpdate: _ => victim.GameObject.Destroy());
        world.RunFrame();
        // The victim enabled first, so it updated before the killer asked; it still gets its late update.
        Assert.Contains("victim.late", log);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Equal("victim.destroy", log.Last(l => l.StartsWith("victim", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_recreating()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var parent = Add(world, "p", log);
        var child = Add(world, "c", log, parent.Transform);
        // This frame uses up the one-time start calls, so the list after reactivation can show
        // that neither create nor start comes again.
        world.RunFrame();
        log.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(["p.disable", "c.disable"], log);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // ActiveSelf is the object's own flag, which the parent does not touch; ActiveInHierarchy
        // takes the ancestors into account as well.
        Assert.True(child.GameObject.ActiveSelf);

        log.Clear();
        world.RunFrame();
        Assert.Empty(log);

        parent.GameObject.SetActive(true);
        world.RunFrame();
        Assert.Equal(["p.enable", "c.enable", "p.fixed", "c.fixed", "p.update", "c.update", "p.late", "c.late"], log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var go = world.CreateObject("late");
        // Deactivated before the component is added; otherwise it would wake within AddComponent
        // and the check for an empty log would fail.
        go.SetActive(false);
        go.AddComponent<Logger>(l => l.Log = log);
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(["late.create", "late.enable"], log);
    }

    [Fact]
    public void A_prefab_tree_wakes_after_it_is_built_with_its_fields_in_place()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var prefab = new Prefab("pair", w =>
        {
            var root = w.CreateObject("root");
            // Setting the list after AddComponent works here because waking waits until the
            // builder has returned, which is why "built" precedes both creates. On an active
            // object outside a builder it would come too late.
            root.AddComponent<Logger>().Log = log;
            var kid = w.CreateObject("kid", root.Transform);
            kid.AddComponent<Logger>().Log = log;
            log.Add("built");
            return root;
        });
        world.Instantiate(prefab);
        Assert.Equal(["built", "root.create", "root.enable", "kid.create", "kid.enable"], log);
    }

    [Fact]
    public void Components_are_found_on_children_and_ancestors_with_inactive_ones_only_when_asked()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = Add(world, "leaf", log, mid.Transform);
        // The leaf's own flag stays on; it is inactive through mid, so the plain child search
        // passes over it.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Logger>());
        Assert.Same(leaf, root.GetComponentInChildren<Logger>(includeInactive: true));
        // The upward search starts at the object itself, so the leaf finds its own component.
        Assert.Same(leaf, leaf.GameObject.GetComponentInParent<Logger>());
        Assert.Same(mid.Transform, root.Transform.Find("mid"));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }
}
