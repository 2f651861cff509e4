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
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), pace.GroundSpeed * Time.DeltaTime);
    }
}
