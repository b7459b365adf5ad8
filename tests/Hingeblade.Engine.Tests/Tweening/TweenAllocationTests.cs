/*
 * Guards the per-frame path of the tweens against heap allocation. It starts 200 endless tweens of
 * four kinds, warms the world up so that pools and lists reach their working size, then measures
 * further steps through Allocations.Steady. Both delegates are created once beforehand, so the
 * test's own lambdas add nothing to the measurement.
 */
using System.Numerics;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Two_hundred_ping_pong_tweens_allocate_nothing_per_frame()
    {
        var world = TestWorlds.Create();
        float sink = 0f;
        Action<float> write = v => sink = v;
        for (int i = 0; i < 200; i++)
        {
            var go = world.CreateObject("bob");
            Tween t = (i % 4) switch
            {
                0 => world.Tweens.MoveLocalY(go, 1f, 0.3f),
                1 => world.Tweens.Scale(go, new Vector3(2f), 0.4f),
                2 => world.Tweens.RotateLocalZ(go, 5f, 0.5f),
                _ => world.Tweens.Value(go, 0f, 1f, 0.2f, write),
            };
            t.SetLoopPingPong().SetEase(Ease.InOutBack).OnUpdate(write);
        }
        // Short one-off delayed calls come and go too; after the first ones their storage comes from the pool.
        int calls = 0;
        Action call = () => calls++;
        for (int i = 0; i < 30; i++)
        {
            if (i % 10 == 0) world.Tweens.DelayedCall(0.05f, call);
            world.RunFrame();
        }

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                if (i % 10 == 0) world.Tweens.DelayedCall(0.05f, call);
                // Advances only the clock and the tweens, so allocations elsewhere in a full frame
                // cannot blur the result.
                world.Time.BeginFrame(world.Options.MaxFixedStepsPerFrame);
                world.Tweens.Update();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(200, world.Tweens.RunningCount);
        Assert.NotEqual(0f, sink);
        // The warm-up makes 3 calls and each measured pass 4, so 15 means three passes: 3 + 3 * 4.
        Assert.Equal(15, calls);
    }
}
