/*
 * Uses reflection to learn which hooks a behaviour type overrides, and keeps the answer as flags
 * per type. The Behaviour constructor asks for every new instance, so only a type's first lookup
 * should pay for Find.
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

        /// <summary>Any of the trigger and contact callbacks.</summary>
        Contacts = 8,
    }

    private static readonly ConcurrentDictionary<Type, Hooks> s_byType = new();

    internal static Hooks For(Type type) => s_byType.GetOrAdd(type, Find);

    private static Hooks Find(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Behaviour.OnUpdate))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Behaviour.OnFixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.OnLateUpdate))) hooks |= Hooks.LateUpdate;
        // Keep these in step with the callbacks' signatures: a lookup that finds no method counts
        // as not overridden, without any error.
        Type[] trigger = [typeof(Physics.Collider2D)], contact = [typeof(Physics.Collision2D)];
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), trigger) || Overrides(type, nameof(Behaviour.OnTriggerExit), trigger)
            || Overrides(type, nameof(Behaviour.OnContactBegin), contact) || Overrides(type, nameof(Behaviour.OnContactStay), contact)
            || Overrides(type, nameof(Behaviour.OnContactEnd), contact)) hooks |= Hooks.Contacts;
        return hooks;
    }

    private static bool Overrides(Type type, string name, Type[]? parameters = null)
    {
        // NonPublic is needed because the hooks are protected internal.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        // An inherited override counts too: if A overrides OnUpdate and B derives from A, B's
        // lookup gives A as declaring type, so B gets Update.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
