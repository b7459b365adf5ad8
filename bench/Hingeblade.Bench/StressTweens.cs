using Hingeblade.Engine;

namespace Hingeblade.Bench;

/// <summary>The tween part of the stress scene.</summary>
internal static class StressTweens
{
    public const int Count = 0;

    public static void Start(GameWorld world, Transform parent)
    {
    }
}
