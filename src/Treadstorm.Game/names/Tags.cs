namespace Treadstorm.Game.Names;

/// <summary>The tags the game looks things up by, each written here once.</summary>
public static class Tags
{
    /// <summary>The player's tank.</summary>
    public const string Player = "Player";

    /// <summary>The root that carries the session controller and the run's figures.</summary>
    public const string Session = "Superviser";

    /// <summary>The mark far up the road the beam cannon reaches to.</summary>
    public const string Finish = "Finish";

    /// <summary>The camera that shows the road.</summary>
    public const string MainCamera = "MainCamera";
}
