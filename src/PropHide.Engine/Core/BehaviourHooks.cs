using System.Collections.Concurrent;
using System.Reflection;

namespace PropHide.Engine;

/// <summary>
/// Which per-frame and trigger hooks a behaviour type really overrides. The scene only calls
/// the ones a type has (the base versions do nothing), so hundreds of idle UI behaviours cost
/// nothing per frame.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    TriggerEnter = 4,
    TriggerStay = 8,
    TriggerExit = 16,
}

internal static class BehaviourHookCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_hooks = new();

    public static BehaviourHooks Of(Behaviour b) => s_hooks.GetOrAdd(b.GetType(), Find);

    private static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes)) hooks |= BehaviourHooks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes)) hooks |= BehaviourHooks.LateUpdate;
        var other = new[] { typeof(Collider) };
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), other)) hooks |= BehaviourHooks.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), other)) hooks |= BehaviourHooks.TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), other)) hooks |= BehaviourHooks.TriggerExit;
        return hooks;
    }

    private static bool Overrides(Type type, string name, Type[] args)
    {
        // Walk up to the first declaration of the slot: anything below Behaviour means an override
        // (also one hidden behind a "new" method, which GetMethod alone could pick instead).
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
