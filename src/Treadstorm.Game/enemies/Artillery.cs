using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// An artillery turret: while the player's tank is inside its detection volume (and not too close)
/// it lobs a shell every reload period (<see cref="TankStats.FirePause"/>) at a warning mark laid on
/// the ground ahead of the tank; the shell lands <see cref="DamageDelay"/> seconds later and the mark
/// blasts. Each mark carries the muzzle of the turret that laid it, so with several artillery
/// turrets in play every shell leaves from its own turret.
/// </summary>
public sealed class Artillery : EnemyUnit, ILifeTaker
{
    public override string UnitKind => "artillery";
    public override LifetimeCounter KillCounter => LifetimeCounter.Turrets;
    public override DifficultyTable DifficultyTable => DifficultyTable.Turrets;

    public string CauseName => UnitKind;
    public string DeathWords => "Shelled by artillery";
    public string DeathPicture => Sprites.ArtilleryTower;
    public int ReportPlace => 20;

    public ArtilleryDetection? Detect;

    /// <summary>Flight time of a shell, and the time between a mark's blasts; above 0.</summary>
    public float DamageDelay;

    /// <summary>How long the visible blast lasts; the mark goes this long less half a second after its first blast.</summary>
    public float BlastLifeTime;

    // The detection and the marks do the work; the turret only notes its own kill.
    public override void OnTick()
    {
        if (CurrentHealth <= 0) NoteDestroyed();
    }

    public override IEnumerable<string> MissingParts()
    {
        if (EmitterPoint is null) yield return "a muzzle (EmitterPoint)";
        if (!Tower.IsAlive()) yield return "a tower (Tower)";
        if (!(DamageDelay > 0)) yield return "a shell flight time above 0 (DamageDelay)";
        if (!Detect.IsAlive()) yield return "a detection volume (_Detect)";
        else
        {
            if (!Detect!.WarningDecal.IsAlive() || Detect.WarningDecal!.GetComponent<ArtilleryMark>() is not { } mark)
                yield return "a warning mark (WarningDecal with Unit_ArtTurret_CreateDamageSphere)";
            else if (!mark.Bullet.IsAlive() || !mark.DamageSphere.IsAlive()) yield return "a shell and a blast on its warning mark";
            if (!Detect.ArtTurretPoint.IsAlive()) yield return "an aim point (ArtTurretPoint)";
        }
        if (GetComponent<UnitDamage>() is not { } intake) yield return "a damage intake (Unit_Damageble)";
        else if (intake.Unit != this) yield return "a damage intake whose uStat is this unit";
        if (GetComponent<Collider>() is null) yield return "a collider";
    }
}
