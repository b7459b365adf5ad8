/*
 * Pins down in which frame tweens start, move and end. The tests create a world, start tweens and
 * advance it with RunFrame, where one frame is 1/60 s of real time, so 0.1 s is 6 frames and 0.5 s
 * is 30. Tweens made between frames advance in the next one; those made in a behaviour's OnUpdate
 * wait one frame more unless shown ahead. The nested behaviours exist to start tweens from inside
 * a frame.
 */
using System.Numerics;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private static void Frames(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.RunFrame();
    }

    [Fact]
    public void A_tween_made_before_a_frame_ends_after_its_duration_on_the_exact_end_value()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("box");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        int completions = 0;
        var tween = world.Tweens.MoveLocal(go, new Vector3(10f, -4f, 0.3f), 0.5f).SetEase(Ease.InOutSine).OnComplete(() => completions++);

        // The duration of 0.5 s is 30 frames, so after 29 the tween must still be short of its
        // end.
        Frames(world, 29);
        Assert.True(tween.IsRunning);
        Assert.NotEqual(new Vector3(10f, -4f, 0.3f), go.Transform.LocalPosition);

        world.RunFrame();
        Assert.False(tween.IsRunning);
        Assert.Equal(1, completions);
        // The comparison has no tolerance: the last step must land on the given end value itself,
        // not on an interpolated result close to it.
        Assert.Equal(new Vector3(10f, -4f, 0.3f), go.Transform.LocalPosition);

        // Further frames show that OnComplete does not fire again and that the object no longer
        // counts as tweening.
        Frames(world, 5);
        Assert.Equal(1, completions);
        Assert.False(world.Tweens.IsTweening(go));
    }

    private sealed class StartsTweenInUpdate : Behaviour
    {
        public Tween Started;
        public long StartFrame;

        protected internal override void OnUpdate()
        {
            // Zero means not yet started. That works because the first frame is number 1, so the
            // tween is made just once.
            if (StartFrame != 0) return;
            StartFrame = Time.FrameCount;
            Started = Tweens.MoveLocalX(GameObject, 6f, 0.1f);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var world = TestWorlds.Create();
        var starter = world.CreateObject("starter").AddComponent<StartsTweenInUpdate>();
        world.RunFrame();
        Assert.Equal(1, starter.StartFrame);
        Assert.Equal(0f, starter.Transform.LocalPosition.X); // the Tweens phase of frame 1 came after Update, but left it alone

        world.RunFrame();
        Assert.Equal(1f, starter.Transform.LocalPosition.X, 4); // one of six frames
        Frames(world, 5);
        Assert.False(starter.Started.IsRunning); // 0.1 s after frame 1's time, in frame 7
        Assert.Equal(6f, starter.Transform.LocalPosition.X);
    }

    private sealed class StartsFadesInUpdate : Behaviour
    {
        /// <summary>
        /// Each list receives the values its tween passes to the callback, one entry per update, so
        /// its length shows how many frames showed something.
        /// </summary>
        public readonly List<float> Plain = new();
        public readonly List<float> Ahead = new();
        public readonly List<float> Delayed = new();
        public readonly List<string> Ends = new();

        protected internal override void OnUpdate()
        {
            if (Time.FrameCount != 1) return;
            Tweens.Value(GameObject, 0f, 6f, 0.1f, Plain.Add).OnComplete(() => Ends.Add($"plain {Time.FrameCount}"));
            Tweens.Value(GameObject, 0f, 6f, 0.1f, Ahead.Add).SetShownAhead().OnComplete(() => Ends.Add($"ahead {Time.FrameCount}"));
            // The delay of 0.05 s is 3 frames, so this tween shows nothing in the frame that makes
            // it, although it is set to be shown ahead.
            Tweens.Value(GameObject, 0f, 6f, 0.1f, Delayed.Add).SetDelay(0.05f).SetShownAhead();
        }
    }

    [Fact]
    public void A_tween_shown_ahead_shows_its_first_step_in_the_frame_it_is_made_and_still_ends_on_time()
    {
        var world = TestWorlds.Create();
        var starter = world.CreateObject("starter").AddComponent<StartsFadesInUpdate>();
        world.RunFrame();
        Assert.Empty(starter.Plain);
        // Six frames from 0 to 6 give steps of 1. Rounding removes the small error of the float
        // frame times.
        Assert.Equal([1f], starter.Ahead.Select(v => MathF.Round(v, 3)));
        Assert.Empty(starter.Delayed);

        Frames(world, 6);
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f], starter.Plain.Select(v => MathF.Round(v, 3)));
        // The values run one frame ahead, so 6 is reached in frame 6. Frame 7 repeats it, and only
        // then does the tween complete, together with the plain one.
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f, 6f], starter.Ahead.Select(v => MathF.Round(v, 3)));
        Assert.Equal(["plain 7", "ahead 7"], starter.Ends);
        // After its delay it starts, as any delayed tween, but one frame in rather than at its start value.
        Assert.Equal(1f, starter.Delayed[0], 3);
    }

    [Fact]
    public void Zero_length_tweens_and_delayed_calls_land_in_the_next_update()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("box");
        int calls = 0;
        world.Tweens.Scale(go, new Vector3(2f), 0f).OnComplete(() => calls++);
        world.Tweens.DelayedCall(0f, () => calls++);
        // Creating the tween and the call has no immediate effect, even with zero length. Callers
        // can still attach callbacks after creation.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(0, calls);

        world.RunFrame();
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Under_time_scale_0_scaled_tweens_and_their_delays_stand_still_and_unscaled_ones_run()
    {
        var world = TestWorlds.Create();
        var scaled = world.CreateObject("scaled");
        var unscaled = world.CreateObject("unscaled");
        // Delay and duration add up to 0.75 s, which is 45 frames at full speed and 90 at half
        // speed.
        var scaledTween = world.Tweens.MoveLocalY(scaled, 1f, 0.5f).SetDelay(0.25f);
        var unscaledTween = world.Tweens.MoveLocalY(unscaled, 1f, 0.5f).SetDelay(0.25f).SetIgnoreTimeScale();
        bool called = false, calledReal = false;
        world.Tweens.DelayedCall(0.1f, () => called = true);
        world.Tweens.DelayedCall(0.1f, () => calledReal = true).SetIgnoreTimeScale();
        // The scale is set after the tweens were made, so it has to act on tweens that already
        // exist.
        world.Time.TimeScale = 0f;

        Frames(world, 45); // 0.75 s of real time
        Assert.False(unscaledTween.IsRunning);
        Assert.Equal(1f, unscaled.Transform.LocalPosition.Y);
        Assert.True(calledReal);
        Assert.True(scaledTween.IsRunning);
        // At scale 0 not even the delay runs down, so the tween has not started at all.
        Assert.False(scaledTween.HasStarted);
        Assert.False(called);
        Assert.Equal(0f, scaled.Transform.LocalPosition.Y);

        world.Time.TimeScale = 0.5f;
        // 89 half-speed frames are about 0.742 s of game time, just under the 0.75 s needed.
        Frames(world, 89);
        Assert.True(scaledTween.IsRunning);
        world.RunFrame(); // 90 frames at half speed = 0.75 s of game time
        Assert.False(scaledTween.IsRunning);
        Assert.True(called);
        Assert.Equal(1f, scaled.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Delay_then_OnStart_then_the_start_value_is_read_where_the_target_is_by_then()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("label");
        // The target is inactive during the delay, which must run down all the same. OnStart then
        // activates it.
        go.SetActive(false);
        var log = new List<string>();
        var tween = world.Tweens.MoveLocalX(go, 10f, 0.5f).SetDelay(0.5f)
            .OnStart(() => { log.Add($"start@{world.Time.FrameCount}"); go.SetActive(true); })
            .OnUpdate(p => log.Add($"update@{world.Time.FrameCount}"));

        Frames(world, 15);
        go.Transform.LocalPosition = new Vector3(4f, 0f, 0f); // moved during the delay
        // Together with the 15 frames above this makes 29, one short of the 0.5 s delay.
        Frames(world, 14);
        Assert.Empty(log);
        Assert.False(tween.HasStarted);
        Assert.False(go.ActiveSelf);

        world.RunFrame();
        // OnStart comes before the first OnUpdate, and both fall in the frame that ends the delay.
        Assert.Equal(["start@30", "update@30"], log);
        Assert.True(go.ActiveSelf);
        Assert.Equal(4f, go.Transform.LocalPosition.X); // the delay used up the whole frame

        Frames(world, 15);
        // The start value is the 4 read when the delay ended, not the 0 at creation: 4 + (10 - 4)
        // * 15 / 30 = 7. From 0 it would be 5.
        Assert.Equal(7f, go.Transform.LocalPosition.X, 4); // half way from where it was at the start
        Frames(world, 15);
        Assert.False(tween.IsRunning);
        Assert.Equal(10f, go.Transform.LocalPosition.X);
    }
}
