namespace Hingeblade.Publishing;

/// <summary>Find-or-create of the publishing layer's one-per-process components.</summary>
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
}
