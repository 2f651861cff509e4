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

    /// <summary>The rubble's drag, which carries the tank behind the rear line with the ground.</summary>
    public const string Rubble = "rubble";

    /// <summary>What the death screen says when the rear line took the life.</summary>
    public const string PushedOutWords = "Pushed behind the rear line";

    /// <summary>A health loss whose source nobody named; a fault to look for when it shows up.</summary>
    public const string Unknown = "unknown";

    private static readonly Lazy<Found> Causes = new(Discover);

    private sealed record Found(IReadOnlyList<string> All, IReadOnlyDictionary<string, (string Words, string Picture)> Told);

    /// <summary>Every cause, in the order reports list them: the rear line, then each
    /// <see cref="ILifeTaker"/> by its <see cref="ILifeTaker.ReportPlace"/>.</summary>
    public static IReadOnlyList<string> All => Causes.Value.All;

    /// <summary>What the death screen says of <paramref name="cause"/> and the picture it shows
    /// (none for the rear line, whose glow is the picture, or for a cause nobody named).</summary>
    public static (string Words, string Picture) Told(string cause) =>
        Causes.Value.Told.TryGetValue(cause, out var told) ? told : (cause == PushedOut ? PushedOutWords : "Your tank was destroyed", "");

    private static Found Discover()
    {
        var told = new Dictionary<string, (string Words, string Picture)>(StringComparer.Ordinal);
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
            told[cause.CauseName] = (cause.DeathWords, cause.DeathPicture);
        }
        var ordered = found.OrderBy(c => c.Value.Place).ThenBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key);
        return new Found([PushedOut, .. ordered], told);
    }
}
