namespace Treadstorm.Game.Roles;

// The volume across the road just beyond the top of the view, where enemies come into play, acts on
// what touches it by what that thing says of itself, and names no kind.

/// <summary>Something the volume just beyond the top of the view acts on as it touches it: the
/// player's shells and waves end there, so nothing is shot before it can be seen.</summary>
public interface IReachesViewTop
{
    /// <summary>Called as it touches the volume.</summary>
    void ReachedViewTop();
}
