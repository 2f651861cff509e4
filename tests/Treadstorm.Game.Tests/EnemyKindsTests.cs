/*
 * Builds one unit from a legend line in a fresh EnemyRig, gives it a few frames, then drops a
 * trigger volume on the spot where it stands and steps on so the contact can take effect. Both
 * theories take their rows from Kinds; one volume carries the DifficultyGate, the other the
 * EnemyKiller. Results are read from the unit's own fields and from the counters in RunStatistics.
 */
using System.Numerics;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>What every enemy kind shares: the difficulty it is scaled by as it comes into play, and
/// leaving quietly through the enemy killer below the view.</summary>
public class EnemyKindsTests
{
    public static TheoryData<string, string, bool> Kinds => new()
    {
        // legend line, its key in the figures, scaled by the turrets' setting (else the units')
        { "enemytank health=30 damage=10 reload=2 speed=0", "enemy_tank", false },
        { "artillery health=30 damage=10 reload=2", "artillery", true },
        { "laserturret health=30 damage=10 tick=2", "laser_turret", true },
        { "lasertank health=30 damage=10 speed=0", "laser_tank", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_scaled_once_by_its_difficulty_multipliers_and_counted_as_it_comes_into_play(string line, string key, bool asTurret)
    {
        using var rig = new EnemyRig();
        // The damage and health multipliers differ between the two lists, so a unit scaled from
        // the wrong one shows up. Turret rows must reach damage 10 * 2 = 20 and health 30 * 3 =
        // 90, unit rows 50 and 210; scaling a turret twice would give 40 and 270.
        rig.Sup.Difficulties = [new Difficulty
        {
            TurretStat = [new TurretDifficulty { XDamage = 2, XBulletSpeed = 1, XCurrentHealth = 3, XFireTick = 0.5f }],
            UnitStat = [new TankDifficulty { XDamage = 5, XBulletSpeed = 1, XCurrentHealth = 7, XFireTick = 1 }],
        }];
        GroundStream.Of(rig.Sup.World)!.LevelPools = [0];
        GroundStream.Of(rig.Sup.World)!.TileIndexInLevel = 0;
        var unit = rig.Unit<EnemyUnit>(line, new Vector3(20, 0, 30));
        rig.Run(0.1f);
        rig.Volume<DifficultyGate>(Layers.Difficulty, unit.Transform.Position, new Vector3(3, 3, 3));
        rig.Run(0.1f);
        var (damage, health) = asTurret ? (2f, 3f) : (5f, 7f);
        Assert.Equal(10 * damage, unit.Damage);
        Assert.Equal((30 * health, 30 * health), (unit.CurrentHealth, unit.FullHealth));
        Assert.Equal((10f, 30f), (unit.GunDmg, unit.MaxHealth)); // its own tuning, untouched
        Assert.Equal(1, rig.Stats.UnitsSpawned[key]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_taken_out_by_the_enemy_killer_goes_without_a_blast_or_an_award(string line, string key, bool _)
    {
        using var rig = new EnemyRig();
        var unit = rig.Unit<EnemyUnit>($"{line} decals=0", new Vector3(20, 0, 30));
        rig.Run(0.1f);
        rig.Volume<EnemyKiller>(Layers.CleanUp, unit.Transform.Position, new Vector3(3, 3, 3));
        rig.Run(0.1f);
        Assert.False(unit.Entity.ActiveSelf);
        // The killer only switched the unit off. Destroying its parent takes the unit with it, so
        // a blast tied to its destruction would appear now.
        rig.World.Destroy(unit.Entity.Parent!);
        rig.Run(0.1f);
        Assert.Equal(0, rig.Count("Explosion unit0"));
        Assert.Equal(0, rig.Stats.UnitsDestroyed[key]);
    }
}
