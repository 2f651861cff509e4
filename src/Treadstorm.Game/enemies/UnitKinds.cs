using System.Reflection;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// Every kind of enemy unit, by the name it gives itself (<see cref="EnemyUnit.UnitKind"/>). It is
/// found, not listed: each class deriving from <see cref="EnemyUnit"/> in the game with a
/// parameterless constructor is a kind, so the run's figures name a new one from 0 as soon as it
/// exists. Two classes under one name are a mistake of ours and stop the game at once.
/// </summary>
public static class UnitKinds
{
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> Found = new(Discover);

    /// <summary>The class of each unit kind, by its name.</summary>
    public static IReadOnlyDictionary<string, Type> ByName => Found.Value;

    /// <summary>The kinds' names in ordinal order.</summary>
    public static IEnumerable<string> Names => Found.Value.Keys.Order(StringComparer.Ordinal);

    private static IReadOnlyDictionary<string, Type> Discover()
    {
        var result = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(EnemyUnit).Assembly.GetTypes())
        {
            // The bare record is what a kind builds on, not a kind of its own.
            if (type.IsAbstract || type == typeof(EnemyUnit) || !typeof(EnemyUnit).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            var unit = (EnemyUnit)Activator.CreateInstance(type)!;
            if (!result.TryAdd(unit.UnitKind, type))
                throw new InvalidOperationException($"two unit kinds are named \"{unit.UnitKind}\": {result[unit.UnitKind].Name} and {type.Name}");
        }
        return result;
    }
}
