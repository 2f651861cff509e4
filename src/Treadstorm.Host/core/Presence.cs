namespace Treadstorm.Host;

/// <summary>
/// The one way to ask whether something is there: null and destroyed objects both read as missing.
/// <code>if (!tower.IsAlive()) ...</code>
/// </summary>
public static class Presence
{
    public static bool IsAlive(this Entity? entity) => entity is not null && !entity.IsDestroyed;
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;
    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.Entity.IsDestroyed;
}
