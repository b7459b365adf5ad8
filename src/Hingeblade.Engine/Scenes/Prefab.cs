using System.Numerics;

namespace Hingeblade.Engine;

/// <summary>
/// A template: code that builds a fresh object tree each time it is instantiated. The whole tree is built before any
/// of its components wake up, so components see their fields and siblings in place. Pools key on the prefab itself.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameWorld, GameObject> _build;

    public Prefab(string name, Func<GameWorld, GameObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal GameObject Build(GameWorld world) => _build(world);

    public override string ToString() => $"Prefab '{Name}'";
}

public static class PrefabExtensions
{
    /// <summary>Builds an instance and places it at a world position and rotation under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(this GameWorld world, Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = world.Instantiate(prefab, parent: null, beforeWake: t =>
        {
            t.Position = position;
            t.Rotation = rotation;
        });
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: true);
        return go;
    }
}
