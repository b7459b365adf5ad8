namespace Hingeblade.Publishing;

/// <summary>Find-or-create of the publishing layer's one-per-process components, and finding panels by name.</summary>
public static class MyHelper
{
    /// <summary>
    /// The first live component of <typeparamref name="T"/> in the loaded scenes; without one, a new object named
    /// after the type, kept across scene loads, carrying a new <typeparamref name="T"/>. Nothing is cached.
    /// </summary>
    public static T Create<T>(GameWorld world) where T : Component, new()
    {
        var found = world.Scenes.FindFirst<T>(includeInactive: false);
        if (found is not null && found.IsLive) return found;
        var go = world.CreateObject(typeof(T).Name);
        world.Scenes.KeepAcrossLoads(go);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The descendant of <paramref name="parent"/> named <paramref name="name"/>: a direct child first, otherwise the
    /// subtree of each child in child order, depth first; null when there is none.
    /// </summary>
    public static Transform? FindChild(Transform parent, string name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name) return children[i];
        }
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindChild(children[i], name);
            if (found is not null) return found;
        }
        return null;
    }
}
