/*
 * Finds by reflection which of Component's hook methods a type overrides, and caches the answer as
 * a bit mask so later lookups for that type skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Treadstorm.Host;

[Flags]
internal enum HookMask
{
    None = 0,
    PhysicsTick = 1,
    Tick = 2,
    LateTick = 4,
    Trigger = 8,
    Collision = 16,
}

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; the mask depends only on the type, so
    /// they agree.
    /// </summary>
    public static HookMask For(Type t) => Cache.GetOrAdd(t, Compute);

    private static HookMask Compute(Type t)
    {
        var m = HookMask.None;
        if (Overrides(t, nameof(Component.OnPhysicsTick))) m |= HookMask.PhysicsTick;
        if (Overrides(t, nameof(Component.OnTick))) m |= HookMask.Tick;
        if (Overrides(t, nameof(Component.OnLateTick))) m |= HookMask.LateTick;
        // Either method of the pair sets the bit: a type overriding OnTick and only OnTriggerExit
        // gets 2 | 8 = 10.
        if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit))) m |= HookMask.Trigger;
        if (Overrides(t, nameof(Component.OnCollisionEnter)) || Overrides(t, nameof(Component.OnCollisionExit))) m |= HookMask.Collision;
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        // Finds the most derived version, so an override inherited from an intermediate base class
        // counts too.
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
