using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Ui;

/// <summary>Carries an explosion back with the ground so it does not hang in the air as the road moves on.</summary>
public sealed class ExplosionDrift : Component
{
    public override void OnTick()
    {
        var pace = Pace.Of(World);
        if (pace is null) return;
        var position = Transform.Position;
        Transform.Position = MathX.MoveTowards(position, new Vector3(position.X, position.Y, -100f), pace.GroundSpeed * Time.DeltaTime);
    }
}
