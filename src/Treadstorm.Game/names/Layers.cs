using Treadstorm.Host;

namespace Treadstorm.Game.Names;

/// <summary>The physics layers of the game and which of them meet.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Ground tiles: seen by the recycling sensor's ray and the clean-up volumes, nothing else.</summary>
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int PlayerShot = 11;
    public const int Obstacle = 12;
    public const int CleanUp = 13;
    public const int EnemyShot = 14;
    public const int Pickup = 15;

    /// <summary>The volume where enemies come into play: it meets units, the player's shots and obstacles.</summary>
    public const int Difficulty = 16;

    /// <summary>Event starters, the sensor that sets them off and the events themselves: they meet
    /// each other and the clean-up volumes, nothing else.</summary>
    public const int Event = 17;

    /// <summary>Loose marks on the road (scorch decals, flattened things): only the clean-up volumes
    /// see them.</summary>
    public const int Loose = 18;

    private static readonly int[] All = { Default, Ground, Player, Enemy, PlayerShot, Obstacle, CleanUp, EnemyShot, Pickup, Difficulty, Event, Loose };

    /// <summary>Sets the layer matrix: the ground plates of the tiles overlap everything on the road,
    /// so they meet only the clean-up volumes; shots of one side never meet each other.</summary>
    public static void SetMatrix(World world)
    {
        var physics = world.Physics;
        foreach (var layer in All)
            physics.SetLayersMeet(Ground, layer, layer == CleanUp);
        physics.SetLayersMeet(PlayerShot, PlayerShot, false);
        physics.SetLayersMeet(EnemyShot, EnemyShot, false);
        physics.SetLayersMeet(PlayerShot, EnemyShot, false);
        physics.SetLayersMeet(PlayerShot, Player, false);
        physics.SetLayersMeet(EnemyShot, Enemy, false);
        foreach (var layer in All)
            physics.SetLayersMeet(Difficulty, layer, layer is Enemy or PlayerShot or Obstacle);
        foreach (var layer in All)
            physics.SetLayersMeet(Event, layer, layer is Event or CleanUp);
        foreach (var layer in All)
            physics.SetLayersMeet(Loose, layer, layer == CleanUp);
    }
}
