using System.Reflection;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Session;

/// <summary>What ended a life, as the death screen tells it.</summary>
public enum DeathCause
{
    /// <summary>Shoved behind the rear line by what the road carried into the tank.</summary>
    PushedOut,

    /// <summary>The armour was shot or blown away.</summary>
    Destroyed,
}

/// <summary>
/// The names of what took a life, for the run's figures: the source of the tank's last health loss,
/// or <see cref="PushedOut"/> when the rear line took it. Whatever can take a life names itself
/// (<see cref="ILifeTaker"/>; enemy units by their own kind's name, <see cref="EnemyUnit.UnitKind"/>)
/// and is found here by itself. Two classes under one name are a mistake of ours and stop the game.
/// </summary>
public static class DeathCauses
{
    public const string PushedOut = "pushed_out";

    /// <summary>A health loss whose source nobody named; a fault to look for when it shows up.</summary>
    public const string Unknown = "unknown";

    private static readonly Lazy<IReadOnlyList<string>> Found = new(Discover);

    /// <summary>Every cause, in the order reports list them: the rear line, then each
    /// <see cref="ILifeTaker"/> by its <see cref="ILifeTaker.ReportPlace"/>.</summary>
    public static IReadOnlyList<string> All => Found.Value;

    private static IReadOnlyList<string> Discover()
    {
        var found = new Dictionary<string, (int Place, Type Type)>(StringComparer.Ordinal);
        foreach (var type in typeof(DeathCauses).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(ILifeTaker).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            var cause = (ILifeTaker)Activator.CreateInstance(type)!;
            if (cause.CauseName == PushedOut)
                throw new InvalidOperationException($"{type.Name} takes the rear line's name \"{PushedOut}\" as its cause of death");
            if (!found.TryAdd(cause.CauseName, (cause.ReportPlace, type)))
                throw new InvalidOperationException($"two causes of death are named \"{cause.CauseName}\": {found[cause.CauseName].Type.Name} and {type.Name}");
        }
        var ordered = found.OrderBy(c => c.Value.Place).ThenBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key);
        return [PushedOut, .. ordered];
    }
}
