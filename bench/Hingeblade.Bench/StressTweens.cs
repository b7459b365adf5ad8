using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Bench;

/// <summary>The tween part of the stress scene: objects bobbing, pulsing and swinging back and forth for ever.</summary>
internal static class StressTweens
{
    public const int Count = 200;

    public static void Start(GameWorld world, Transform parent)
    {
        for (int i = 0; i < Count; i++)
        {
            var go = world.CreateObject($"tweened{i}", parent);
            var tween = (i % 3) switch
            {
                0 => world.Tweens.MoveLocal(go, new Vector3(0, 2, 0), 0.5f + i * 0.01f),
                1 => world.Tweens.Scale(go, new Vector3(1.5f), 0.3f),
                _ => world.Tweens.RotateLocalZ(go, 30f, 0.8f),
            };
            tween.SetEase(Ease.InOutSine).SetLoopPingPong();
        }
    }
}
