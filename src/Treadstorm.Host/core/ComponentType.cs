using System.Collections.Concurrent;

namespace Treadstorm.Host;

/// <summary>What the world needs to know about a component type, worked out once: which hooks it
/// overrides and how to copy it. Every component points at its type's record, so a copy never
/// looks anything up by type.</summary>
internal sealed class ComponentType
{
    private static readonly ConcurrentDictionary<Type, ComponentType> Cache = new();
    private Copier.Plan? _plan;

    private ComponentType(Type type)
    {
        Type = type;
        Hooks = HookTable.For(type);
        for (var t = type; t is not null; t = t.BaseType) Kinds |= KindBits.Of(t);
        foreach (var i in type.GetInterfaces()) Kinds |= KindBits.Of(i);
    }

    public Type Type { get; }
    public HookMask Hooks { get; }

    /// <summary>The bits of this type, its base types and its interfaces: what a lookup by any of them
    /// may find on an entity that has one (see <see cref="KindBits"/>).</summary>
    public ulong Kinds { get; }

    /// <summary>Built on first use: a type that is never copied never pays for its plan.</summary>
    public Copier.Plan Plan => _plan ??= Copier.For(Type);

    public static ComponentType For(Type t) => Cache.GetOrAdd(t, static t => new ComponentType(t));
}

/// <summary>
/// One bit of 64 for every type a component may be looked up by. An entity keeps the bits of every
/// component it was given, so a lookup by a type whose bit it lacks is answered without walking its
/// components: most lookups ask for something the entity does not have, and walking meant reaching
/// into the component list and each component in it. Types share bits (there are more than 64), and
/// a destroyed component's bits stay: both only send a lookup on to the walk, which has the last word.
/// </summary>
internal static class KindBits
{
    private static readonly ConcurrentDictionary<Type, ulong> Bits = new();
    private static int _next;

    public static ulong Of(Type t) => Bits.GetOrAdd(t, static t =>
        // A variant generic interface matches types it was not declared as: let the walk decide.
        t.IsInterface && t.IsGenericType ? ~0UL : 1UL << (Interlocked.Increment(ref _next) & 63));
}

/// <summary>The bit of <typeparamref name="T"/>, looked up once.</summary>
internal static class KindBit<T>
{
    public static readonly ulong Bit = KindBits.Of(typeof(T));
}
