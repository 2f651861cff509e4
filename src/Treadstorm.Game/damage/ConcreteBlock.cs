namespace Treadstorm.Game.Damage;

/// <summary>A concrete block that stops shots and beams and never gives way.</summary>
public sealed class ConcreteBlock : Obstacle
{
    public const float Health = 3000f;

    public override void OnCreate() { }

    public override void OnTick()
    {
        CurrentHealth = Health;
    }
}
