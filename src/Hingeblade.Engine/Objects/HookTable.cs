/*
 * Finds by reflection which of the three frame hooks a behaviour type overrides and caches the
 * answer as flags; Lifecycle reads them when registering a behaviour, so a hook list holds only
 * behaviours with something to run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hingeblade.Engine;

/// <summary>Which frame hooks a behaviour type really overrides, found once per type, so empty hooks cost nothing.</summary>
internal static class HookTable
{
    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Hooks> s_byType = new();

    internal static Hooks For(Type type) => s_byType.GetOrAdd(type, Find);

    private static Hooks Find(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Behaviour.OnUpdate))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Behaviour.OnFixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.OnLateUpdate))) hooks |= Hooks.LateUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // DeclaringType names the most derived class declaring the hook, so an override inherited
        // from an intermediate base class counts too.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
