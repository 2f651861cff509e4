using System.Reflection;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// Every kind a legend line may name. It is found, not listed: each sealed class deriving from
/// <see cref="ContentKind"/> in the game with a parameterless constructor is a kind. Two with the
/// same name are a mistake of ours and stop the game at once.
/// </summary>
public static class ContentKinds
{
    // Found once per process and shared by every world: the kinds are the game's own classes and
    // hold nothing of a world (what one builds lives in that world's templates).
    private static readonly Lazy<IReadOnlyDictionary<string, ContentKind>> Found = new(Discover);

    public static IReadOnlyDictionary<string, ContentKind> ByName => Found.Value;

    /// <summary>The kinds' names in order, for messages.</summary>
    public static string[] Names => Found.Value.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    public static ContentKind? Find(string name) => Found.Value.TryGetValue(name, out var k) ? k : null;

    private static IReadOnlyDictionary<string, ContentKind> Discover()
    {
        var result = new Dictionary<string, ContentKind>(StringComparer.Ordinal);
        foreach (var type in typeof(ContentKind).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(ContentKind).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            var kind = (ContentKind)Activator.CreateInstance(type)!;
            if (!result.TryAdd(kind.Name, kind))
                throw new InvalidOperationException($"two content kinds are named \"{kind.Name}\": {result[kind.Name].GetType().Name} and {type.Name}");
            var keys = new HashSet<string>(StringComparer.Ordinal) { "kind" };
            foreach (var s in kind.Settings)
                if (!keys.Add(s.Key))
                    throw new InvalidOperationException($"kind \"{kind.Name}\" declares the setting \"{s.Key}\" twice (or names it kind)");
            if (kind.Facing is { } facing && !kind.Settings.Contains(facing))
                throw new InvalidOperationException($"kind \"{kind.Name}\" aims but declares no facing setting");
        }
        return result;
    }
}
