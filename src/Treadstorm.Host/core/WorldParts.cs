namespace Treadstorm.Host;

/// <summary>
/// The objects a world's components look each other up by, one of each type: a game's manager,
/// a tally its effects keep. They belong to the world and go with it, so two worlds in one
/// process never see each other's.
/// </summary>
public sealed class WorldParts
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>The part of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var part) ? (T)part : null;

    /// <summary>Makes <paramref name="part"/> the world's <typeparamref name="T"/> (null takes it away).</summary>
    public void Set<T>(T? part) where T : class
    {
        if (part is null) _byType.Remove(typeof(T));
        else _byType[typeof(T)] = part;
    }

    /// <summary>The part of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (_byType.TryGetValue(typeof(T), out var part)) return (T)part;
        var made = new T();
        _byType[typeof(T)] = made;
        return made;
    }
}
