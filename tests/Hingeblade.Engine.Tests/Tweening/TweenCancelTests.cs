/*
 * Pins down how tweens end early: by object, by handle, all at once, through a destroyed target or
 * through a throwing callback. The tests start tweens on a new world, step it with Frames, then
 * compare a log of callbacks and the values reached. The frame counts rest on steps of 1/60 s, so
 * 0.1 s is six frames and 1 s is sixty. The last test builds its world without strict errors,
 * because there a callback has to fail without failing the test.
 */
using System.Numerics;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Engine.Tests.Tweening;

public class TweenCancelTests
{
    private static void Frames(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.RunFrame();
    }

    [Fact]
    public void Cancelling_an_object_stops_all_its_tweens_and_delayed_calls_where_they_are_and_no_others()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("panel");
        var other = world.CreateObject("other");
        var log = new List<string>();
        world.Tweens.MoveLocalX(go, 10f, 1f).OnComplete(() => log.Add("move"));
        world.Tweens.Value(go, 0f, 1f, 1f).OnComplete(() => log.Add("value"));
        world.Tweens.DelayedCall(go, 0.1f, () => log.Add("call"));
        var survivor = world.Tweens.MoveLocalX(other, 10f, 1f);
        // Three frames are 0.05 s: the moves stand at 10 * 0.05 = 0.5, and the 0.1 s call is not
        // yet due.
        Frames(world, 3);

        world.Tweens.Cancel(go);
        Assert.False(world.Tweens.IsTweening(go));
        Assert.True(world.Tweens.IsTweening(other));
        // Brings the total to 63 frames, enough for the other object's 1 s move to finish and for
        // a wrongly surviving tween to show up in the log.
        Frames(world, 60);
        Assert.Empty(log);
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 4);
        Assert.False(survivor.IsRunning);
        Assert.Equal(10f, other.Transform.LocalPosition.X);
    }

    /// <summary>A screen fade built the way the fader widget builds it: every fade first completes the one in flight.</summary>
    private sealed class Fade(GameWorld world)
    {
        public readonly GameObject Screen = world.CreateObject("fader");
        public float Alpha;

        /// <summary>
        /// Cancel must come before Alpha is read: it runs the old fade's callback but leaves Alpha
        /// where it was, and the new fade starts from that value. Since that callback may itself
        /// call To, this method can be entered again from within its own Cancel.
        /// </summary>
        public Tween To(float target, float time, Action? done = null)
        {
            world.Tweens.Cancel(Screen, callOnComplete: true);
            return world.Tweens.Value(Screen, Alpha, target, time, a => Alpha = a).OnComplete(() => done?.Invoke());
        }
    }

    [Fact]
    public void Cancelling_with_completion_runs_the_callbacks_at_once_without_jumping_to_the_end()
    {
        var world = TestWorlds.Create();
        var fade = new Fade(world);
        var log = new List<string>();
        fade.To(1f, 1f, () => log.Add("covered"));
        Frames(world, 30);

        fade.To(0f, 1f, () => log.Add("revealed"));
        Assert.Equal(["covered"], log);
        Assert.Equal(0.5f, fade.Alpha, 4); // the reveal starts from the alpha reached so far
        Frames(world, 30);
        // Half of the way from 0.5 to 0. A cancel that jumped to the end would have started the
        // reveal from 1 and given 0.5 here.
        Assert.Equal(0.25f, fade.Alpha, 4);
        Frames(world, 30);
        Assert.Equal(["covered", "revealed"], log);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_during_a_cancel_keeps_running()
    {
        var world = TestWorlds.Create();
        var fade = new Fade(world);
        var log = new List<string>();
        // Cover, then reveal from the cover's completion, on the same object.
        fade.To(1f, 0.5f, () => { log.Add("covered"); fade.To(0f, 0.5f, () => log.Add("revealed")); });
        Frames(world, 15);

        // The callback calls To, which cancels the same object again while this cancel is still
        // under way. "covered" must still be logged once, and the new reveal must not be swept up
        // by the outer cancel.
        world.Tweens.Cancel(fade.Screen, callOnComplete: true);
        Assert.Equal(["covered"], log);
        Assert.True(world.Tweens.IsTweening(fade.Screen));
        // The reveal has its full 0.5 s ahead of it, 30 frames, although it starts from a
        // half-covered screen.
        Frames(world, 30);
        Assert.Equal(["covered", "revealed"], log);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void Callbacks_may_cancel_their_own_object_during_the_update()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("actor");
        var log = new List<string>();
        int updates = 0;
        // The third update comes at x = 3 of 6. This tween was made first and steps first, so its
        // cancel catches the sibling after two of its six steps: 1 + 2/6 = 4/3.
        var self = world.Tweens.MoveLocalX(go, 6f, 0.1f)
            .OnUpdate(_ => { if (++updates == 3) world.Tweens.Cancel(go); })
            .OnComplete(() => log.Add("self"));
        var sibling = world.Tweens.ScaleX(go, 2f, 0.1f).OnComplete(() => log.Add("sibling"));
        Frames(world, 10);
        Assert.False(self.IsRunning);
        Assert.False(sibling.IsRunning);
        Assert.Empty(log);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(4f / 3f, go.Transform.LocalScale.X, 4); // stopped before its own step of that frame

        // From a completion callback, with completion: each callback still runs exactly once.
        var first = world.Tweens.DelayedCall(go, 0.05f, () => { log.Add("first"); world.Tweens.Cancel(go, callOnComplete: true); });
        world.Tweens.MoveLocalY(go, 1f, 1f).OnComplete(() => { log.Add("move"); world.Tweens.Cancel(go, callOnComplete: true); });
        world.Tweens.DelayedCall(go, 5f, () => log.Add("pending call"));
        // The delayed call fires in the third frame and sets off the chain: its cancel completes
        // the move, whose callback cancels again. The 5 s call therefore runs within these ten
        // frames, long before its time.
        Frames(world, 10);
        Assert.Equal(["first", "move", "pending call"], log);
        Assert.False(first.IsRunning);
        Assert.False(world.Tweens.IsTweening(go));
    }

    [Fact]
    public void CancelAll_from_a_callback_stops_everything_without_callbacks()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        world.Tweens.DelayedCall(0.1f, () => { log.Add("restart"); world.Tweens.CancelAll(); });
        // Due in the same frame as the call above but made after it, so CancelAll must also stop
        // entries that the running update has yet to reach.
        world.Tweens.DelayedCall(0.1f, () => log.Add("later in the same frame"));
        var go = world.CreateObject("hud");
        world.Tweens.MoveLocal(go, Vector3.One, 0.2f).OnComplete(() => log.Add("move"));
        Frames(world, 30);
        Assert.Equal(["restart"], log);
        Assert.Equal(0, world.Tweens.RunningCount);
        Assert.NotEqual(Vector3.One, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("item");
        var log = new List<string>();
        var move = world.Tweens.MoveY(go, 5f, 0.5f).OnComplete(() => log.Add("move"));
        world.Tweens.Value(go, 0f, 1f, 0.5f, v => log.Add("value")).OnComplete(() => log.Add("value done"));
        world.Tweens.DelayedCall(go, 0.5f, () => log.Add("call"));
        world.RunFrame();
        // The first frame has already logged a value; clearing it leaves only what happens after
        // the destroy.
        log.Clear();

        go.Destroy(); // between frames: gone before the next frame steps anything
        Frames(world, 40);
        Assert.Empty(log);
        Assert.False(move.IsRunning);
        Assert.False(world.Tweens.IsTweening(go));
        Assert.Equal(0, world.Tweens.RunningCount);

        // Starting a tween on a destroyed object does not throw. It gives back a handle that is
        // not running, on which the setters can still be chained.
        var late = world.Tweens.Scale(go, Vector3.Zero, 0.1f).OnComplete(() => log.Add("late"));
        Assert.False(late.IsRunning);
        Frames(world, 10);
        Assert.Empty(log);
    }

    [Fact]
    public void An_old_handle_never_reaches_the_tween_that_reuses_its_storage()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("box");
        // With zero length this ends in the next frame, which frees its storage for the following
        // tween.
        var old = world.Tweens.MoveLocalX(go, 1f, 0f);
        world.RunFrame();
        var fresh = world.Tweens.MoveLocalX(go, 5f, 0.5f);
        // Both handles point at one storage object, and only the Id tells them apart. Without this
        // check the test could pass simply because nothing was reused.
        Assert.Same(old.Storage, fresh.Storage);
        Assert.NotEqual(old.Id, fresh.Id);
        Assert.NotEqual(old, fresh);

        old.SetDelay(10f).SetEase(Ease.InExpo).OnComplete(() => throw new InvalidOperationException("stale handle reached a live tween"));
        old.Cancel();
        world.Tweens.Cancel(old, callOnComplete: true);
        Assert.False(old.IsRunning);
        Assert.True(fresh.IsRunning);
        Frames(world, 15);
        // Half way from 1 to 5. Had the stale SetDelay got through, the box would still stand at
        // 1.
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4); // linear, no delay: the stale setters did nothing
        Frames(world, 15);
        Assert.False(fresh.IsRunning);
    }

    [Fact]
    public void Outside_strict_mode_a_failing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        // Built directly because TestWorlds.Create forces StrictErrors on, which would turn the
        // throwing callback into a test failure.
        var world = new GameWorld(new WorldOptions { Log = log });
        var go = world.CreateObject("box");
        var bad = world.Tweens.MoveLocalX(go, 1f, 0.5f).OnUpdate(_ => throw new InvalidOperationException("boom"));
        var good = world.Tweens.MoveLocalY(go, 1f, 0.1f);
        // Six frames are just enough for the 0.1 s move, so the failure in the other tween may not
        // cost it a single step.
        Frames(world, 6);
        Assert.False(bad.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Equal(1f, go.Transform.LocalPosition.Y);
        Assert.True(sink.Contains(LogLevel.Error, "boom"));
    }
}
