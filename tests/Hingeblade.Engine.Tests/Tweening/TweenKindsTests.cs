/*
 * Checks what the different kinds of tween write to their targets: loops, rotations, single axes,
 * punches and plain values. Each test advances a headless world by whole frames of 1/60 s and
 * looks at the value at a known fraction of the duration, often half way, and again at the end.
 * The half-way value shows which path was taken, since different paths can share an end. ZAngle
 * gives the rotation tests a signed angle to compare.
 */
using System.Numerics;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Engine.Tests.Tweening;

public class TweenKindsTests
{
    private static void Frames(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.RunFrame();
    }

    /// <summary>
    /// Brings angles above 180 down by a full turn, so 357.5 reads as -2.5. A rotation that lands a
    /// hair under 360 then compares as almost 0 instead of a whole turn away.
    /// </summary>
    private static float ZAngle(Quaternion q)
    {
        float z = MathEx.ToEulerDegrees(q).Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0f)]
    public void Ping_pong_runs_the_given_number_of_one_way_legs_and_ends_where_the_last_one_does(int legs, float end)
    {
        var world = TestWorlds.Create();
        var values = new List<float>();
        int completions = 0;
        var tween = world.Tweens.Value(null, 0f, 1f, 0.1f, values.Add).SetLoopPingPong(legs).OnComplete(() => completions++);

        // A leg of 0.1 s takes six frames, so one frame short of 6 * legs the tween must still be
        // running.
        Frames(world, 6 * legs - 1);
        Assert.True(tween.IsRunning);
        world.RunFrame();
        Assert.False(tween.IsRunning);
        Assert.Equal(1, completions);
        Assert.Equal(end, values[^1]);

        // Turning points: each leg reaches its end exactly, on the frame the leg ends.
        for (int leg = 1; leg <= legs; leg++) Assert.Equal(leg % 2 == 1 ? 1f : 0f, values[6 * leg - 1], 4);
        Frames(world, 12);
        // One value per frame and none after the end: three legs give 18 values, however many
        // frames follow.
        Assert.Equal(6 * legs, values.Count);
    }

    [Fact]
    public void The_win_label_wobble_swings_between_its_tilt_and_the_target_for_ever()
    {
        var world = TestWorlds.Create();
        var label = world.CreateObject("label");
        label.Transform.LocalEulerAngles = new Vector3(0f, 0f, -2.5f);
        var tween = world.Tweens.RotateLocalZ(label, 5f, 0.5f).SetLoopPingPong().SetEase(Ease.InOutBack);

        float max = float.MinValue, min = float.MaxValue;
        for (int leg = 1; leg <= 20; leg++)
        {
            for (int f = 0; f < 30; f++)
            {
                world.RunFrame();
                float z = ZAngle(label.Transform.LocalRotation);
                max = MathF.Max(max, z);
                min = MathF.Min(min, z);
            }
            // Odd legs end on the target and even ones on the tilt the label began with. Twenty
            // legs would also bring out any drift that built up from leg to leg.
            Assert.Equal(leg % 2 == 1 ? 5f : -2.5f, ZAngle(label.Transform.LocalRotation), 3);
        }
        Assert.True(tween.IsRunning);
        Assert.InRange(max, 5.3f, 6.5f); // the back curve overshoots past both ends
        Assert.InRange(min, -3.5f, -2.8f);
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]   // the short way over 0, not back through 180
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 180f, 90f)]
    [InlineData(-90f, 90f, 0f)]
    public void Rotate_to_takes_the_short_way(float from, float to, float midway)
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("blade");
        go.Transform.EulerAngles = new Vector3(0f, 0f, from);
        world.Tweens.RotateZ(go, to, 0.5f);
        Frames(world, 15);
        Assert.Equal(midway, ZAngle(go.Transform.Rotation), 3);
        Frames(world, 15);
        // Compared within one turn from 0 up, because a rotation does not keep the number of
        // degrees it was given.
        Assert.Equal(MathEx.Wrap360(to), MathEx.ToEulerDegrees(go.Transform.Rotation).Z, 3);
    }

    [Fact]
    public void Rotate_by_turns_any_amount_from_where_it_starts_and_keeps_the_other_axes()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent");
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        var go = world.CreateObject("wheel", parent.Transform);
        // A full turn ends where it starts, so a short-way rotation would not move at all. The 180
        // at half time proves that the wheel really turns.
        world.Tweens.RotateLocalZBy(go, 360f, 0.5f);
        world.Tweens.RotateZBy(parent, -30f, 0.5f);
        Frames(world, 15);
        // Read without ZAngle, which would flip a result just above 180 to nearly -180.
        Assert.Equal(180f, MathEx.ToEulerDegrees(go.Transform.LocalRotation).Z, 3);
        Assert.Equal(15f, ZAngle(parent.Transform.Rotation), 3);
        Frames(world, 15);
        Assert.Equal(0f, ZAngle(go.Transform.LocalRotation), 3);
        // The parent has turned from 30 back to 0 and the wheel's local angle is 0 again, so its
        // world angle is 0 too.
        Assert.Equal(0f, ZAngle(go.Transform.Rotation), 3);
    }

    [Fact]
    public void Per_axis_moves_of_one_object_combine_and_leave_the_other_axes_alone()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        var item = world.CreateObject("item", parent.Transform);
        item.Transform.LocalPosition = new Vector3(1f, 1f, 5f);
        world.Tweens.MoveLocalX(item, 3f, 0.5f);
        // World height 12.75 under a parent at 10 is local 2.75. This move ends after 15 frames
        // while the x move runs on for another 15, which must not write an old y back.
        world.Tweens.MoveY(item, 11f + 1.75f, 0.25f).SetEase(Ease.InOutBack); // world height, under a raised parent
        world.Tweens.ScaleY(item, 0.5f, 0.5f);

        Frames(world, 30);
        Assert.Equal(new Vector3(3f, 2.75f, 5f), item.Transform.LocalPosition);
        Assert.Equal(12.75f, item.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), item.Transform.LocalScale);
    }

    [Fact]
    public void Punch_scale_swings_toward_the_target_and_comes_back_exactly_to_the_start()
    {
        var world = TestWorlds.Create();
        var model = world.CreateObject("model");
        model.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        world.Tweens.Scale(model, new Vector3(2.5f, 2.5f, 1f), 0.25f).SetEase(Ease.Punch);
        float peak = 0f;
        for (int i = 0; i < 15; i++)
        {
            world.RunFrame();
            peak = MathF.Max(peak, model.Transform.LocalScale.X);
        }
        // The lower bound leaves room because 15 frames sample the curve coarsely and may step
        // over its crest near 2.5.
        Assert.InRange(peak, 2.4f, 2.51f);
        Assert.Equal(new Vector3(2f, 2f, 1f), model.Transform.LocalScale);
    }

    [Fact]
    public void A_delayed_shrink_after_a_punch_starts_from_the_rest_scale_the_punch_returned_to()
    {
        var world = TestWorlds.Create();
        var actor = world.CreateObject("actor");
        world.Tweens.Scale(actor, new Vector3(1.25f), 0.25f).SetEase(Ease.Punch);
        Vector3 shrinkStart = default;
        bool done = false;
        // The delay ends in frame 15, the same frame in which the punch finishes. The punch was
        // made first and steps first, so OnStart already sees the scale back at exactly 1.
        world.Tweens.Scale(actor, new Vector3(0.01f), 0.25f).SetDelay(0.25f).SetEase(Ease.InBack)
            .OnStart(() => shrinkStart = actor.Transform.LocalScale)
            .OnComplete(() => done = true);
        // Delay and shrink take 15 frames each, so frame 29 is the last one before completion.
        for (int i = 0; i < 29; i++) world.RunFrame();
        Assert.False(done);
        world.RunFrame();
        Assert.True(done);
        Assert.Equal(Vector3.One, shrinkStart);
        Assert.Equal(new Vector3(0.01f), actor.Transform.LocalScale);
    }

    [Fact]
    public void Value_tweens_hand_over_values_and_end_exactly()
    {
        var world = TestWorlds.Create();
        var colors = new List<Color>();
        var points = new List<Vector2>();
        float lastFloat = -1f;
        // A null target ties the tween to no object; the values go only to the callback.
        world.Tweens.Value(null, Color.Clear, new Color(0.3f, 0.6f, 0.9f, 1f), 0.1f, colors.Add);
        world.Tweens.Value(null, Vector2.Zero, new Vector2(3f, -3f), 0.1f, points.Add).SetEase(Ease.OutQuad);
        world.Tweens.Value(null, 1f, 0f, 0.1f).OnUpdate(v => lastFloat = v);

        Frames(world, 3);
        Assert.Equal(0.3f, colors[^1].G, 4);
        // OutQuad is at 0.75 at half time, so 3 * 0.75 = 2.25, while the linear tweens stand at
        // exactly half.
        Assert.Equal(2.25f, points[^1].X, 4);
        Assert.Equal(-2.25f, points[^1].Y, 4);
        Assert.Equal(0.5f, lastFloat, 4);
        Frames(world, 3);
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 1f), colors[^1]);
        Assert.Equal(new Vector2(3f, -3f), points[^1]);
        Assert.Equal(0f, lastFloat);
    }

    [Fact]
    public void Restart_loops_play_from_the_start_each_time()
    {
        var world = TestWorlds.Create();
        var go = world.CreateObject("box");
        var xs = new List<float>();
        world.Tweens.MoveLocalX(go, 6f, 0.1f).SetLoopRestart(2).OnUpdate(_ => xs.Add(go.Transform.LocalPosition.X));
        Frames(world, 14);
        // The end of the first pass already counts as the start of the second, so frame six shows
        // 0 and not 6. Only the last pass reaches 6, and the two extra frames add nothing.
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 0f, 1f, 2f, 3f, 4f, 5f, 6f], xs.Select(x => MathF.Round(x, 3)));
    }
}
