using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Game.Session;

/// <summary>
/// The one way every component reaches the session controller. A process can hold several worlds
/// over its life (tests make many), so <see cref="Init"/> rebinds to the controller of the world
/// that is starting up.
/// </summary>
public sealed class SessionLocator
{
    private static SessionLocator? _instance;

    public SessionController? Session;

    public static SessionLocator Instance() => _instance ??= new SessionLocator();

    /// <summary>Finds the entity tagged "Superviser" in this world and keeps its controller.</summary>
    public void Init(World world)
    {
        Session = world.FindWithTag(Tags.Session)?.GetComponent<SessionController>();
    }
}
