using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The one way every component reaches the session controller. A process can hold several worlds
/// over its life (tests make many), so <see cref="Init"/> rebinds to the controller of the world
/// that is starting up.
/// </summary>
public sealed class SuperviserClass
{
    private static SuperviserClass? instance;

    public Superviser? superviserMonobeh;

    public static SuperviserClass Instance() => instance ??= new SuperviserClass();

    /// <summary>Finds the entity tagged "Superviser" in this world and keeps its controller.</summary>
    public void Init(World world)
    {
        superviserMonobeh = world.FindWithTag(Tags.Superviser)?.GetComponent<Superviser>();
    }
}
