namespace Treadstorm.Game.Damage;

/// <summary>A brick of a wall: a plain obstacle.</summary>
public sealed class WallBrick : Obstacle { }
