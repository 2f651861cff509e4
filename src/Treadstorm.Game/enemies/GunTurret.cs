using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Enemies;

/// <summary>A gun turret: the unit record with its whole gunnery and nothing of its own.</summary>
public class GunTurret : EnemyUnit, ILifeTaker
{
    public override string UnitKind => "turret";

    public string CauseName => UnitKind;
    public int ReportPlace => 10;
}
