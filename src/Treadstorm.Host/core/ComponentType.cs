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
    }

    public Type Type { get; }
    public HookMask Hooks { get; }

    /// <summary>Built on first use: a type that is never copied never pays for its plan.</summary>
    public Copier.Plan Plan => _plan ??= Copier.For(Type);

    public static ComponentType For(Type t) => Cache.GetOrAdd(t, static t => new ComponentType(t));
}
