/*
 * Checks the parser of the tower tuning file and the way its values reach the towers. The error
 * cases start from one valid text, change a single thing and expect exactly one problem at a known
 * line and column. A last test loads the shipped file and compares its values with the tower
 * templates and the standard tower of a built rig.
 */
using Treadstorm.Game.Content;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Tests;

/// <summary>content/towers.txt: the tuning of every gun tower the tank mounts.</summary>
public class TowerContentTests
{
    // Every tower written once with every setting; each case below changes one thing in it.
    private const string Valid =
        "standard damage=10 armpen=0 speed=14 lifetime=1.2 pause=0.45 burst=1 spacing=0.1\n" +
        "double damage=12 armpen=15 speed=15 lifetime=1.2 pause=0.55 burst=2 spacing=0.12\n" +
        "machine damage=10 armpen=0 speed=20 lifetime=1.2 pause=0.3 burst=5 spacing=0.06\n" +
        "sonic damage=40 armpen=40 speed=7 lifetime=3 pause=1.1 burst=1 spacing=0.1 falloff=0.2 wavelife=3\n" +
        "rockets damage=3 armpen=10 interval=0.55 flight=0.6 blast=0.85 radius=1 minx=0 maxx=1.5 minz=1.5 maxz=5\n" +
        "beam damage=6 growth=1.35 growevery=0.6 tickevery=0.12 warning=0.6 beam=2.2 cooldown=1\n";

    /// <summary>
    /// The cases below rest on this: only if the unchanged text is clean does a reported problem
    /// come from the change.
    /// </summary>
    [Fact]
    public void The_fixture_itself_has_no_problem()
    {
        var problems = new List<ContentProblem>();
        var t = TowerContent.Parse(Valid, problems);
        Assert.Empty(problems);
        Assert.Equal((0.6f, 5, 1f), (t.Rockets.Flight, t.MachineGun.Burst, t.Beam.Cooldown));
    }

    [Theory]
    // change "old=>new" (an old text of "" appends the new one), expected line, column, words
    [InlineData("flight=0.6=>flight=0", 5, 49, "above 0")]
    [InlineData("interval=0.55=>interval=-1", 5, 37, "above 0")]
    [InlineData("minx=0 maxx=1.5=>minx=3 maxx=1", 5, 1, "minimum range lies above its maximum")]
    [InlineData("cooldown=1\n=>cooldown=1 heal=3\n", 6, 88, "\"heal\" does not apply to tower \"beam\"")]
    [InlineData("growth=1.35=>growth=0.5", 6, 22, "outside 1 to 5")]
    [InlineData("=>laser damage=3\n", 7, 1, "there is no tower \"laser\"")]
    [InlineData("=>beam damage=1\n", 7, 1, "already written at line 6")]
    [InlineData("rockets damage=3=>rockets damage=2 damage=3", 5, 18, "written twice")]
    [InlineData("burst=5=>burst=0", 3, 66, "whole number from 1 to 50")]
    [InlineData("speed=14=>speed=0", 1, 35, "above 0")]
    [InlineData("spacing=0.12\n=>spacing=0.12 falloff=0.5\n", 2, 82, "\"falloff\" does not apply to tower \"double\"")]
    [InlineData(" cooldown=1=>", 6, 1, "tower \"beam\" needs cooldown=")]
    [InlineData("sonic damage=40=>sonic", 4, 1, "tower \"sonic\" needs damage=")]
    [InlineData("beam damage=6 growth=1.35 growevery=0.6 tickevery=0.12 warning=0.6 beam=2.2 cooldown=1\n=>", 5, 1, "there is no line for tower \"beam\"")]
    public void A_tower_takes_all_its_own_settings_and_only_those_within_their_ranges(string change, int line, int column, string words)
    {
        var parts = change.Split("=>");
        // An empty old text has to be handled apart, because string.Replace throws on an empty
        // search string.
        var text = parts[0] == "" ? Valid + parts[1] : Valid.Replace(parts[0], parts[1]);
        // Replace returns the text unchanged when it finds nothing, so an outdated case would
        // otherwise go on with the valid text.
        Assert.NotEqual(Valid, text);
        var problems = new List<ContentProblem>();
        TowerContent.Parse(text, problems);
        // One mistake gives one message: an unknown or repeated tower line, for instance, is not
        // also blamed for the settings it lacks.
        var p = Assert.Single(problems);
        Assert.Equal((TowerContent.DisplayName, line, column), (p.File, p.Line, p.Column));
        Assert.Contains(words, p.Message);
    }

    [Fact]
    public void The_shipped_file_sets_the_towers_the_tank_mounts()
    {
        // Expected values come from the file and not from literals, so retuning a tower does not
        // break this test.
        var values = TowerContent.Load();

        using var rig = new PlayerRig();
        var rockets = rig.World.Templates.Get(PlayerContent.RocketTower).GetComponent<RocketLauncher>()!;
        var beam = rig.World.Templates.Get(PlayerContent.BeamTower).GetComponent<BeamCannon>()!;
        // The names differ between file and component: flight becomes the delay before damage, and
        // interval the fire tick.
        Assert.Equal(values.Rockets.Flight, rockets.DamageDelay);
        Assert.Equal(values.Rockets.Interval, rockets.FireTick);
        Assert.Equal((values.Rockets.MinX, values.Rockets.MaxZ), (rockets.MinRangeDecalX, rockets.MaxRangeDecalZ));
        Assert.Equal(values.Beam.Growth, beam.DamageMultiplier);
        Assert.Equal(values.Beam.Beam, beam.DamageRayTimer);

        var machine = rig.World.Templates.Get(PlayerContent.MachineGunTower).GetComponent<MachineGun>()!;
        // Burst is a whole number in the file but a float on the gun, hence the cast for the tuple
        // comparison.
        Assert.Equal((values.MachineGun.Pause, (float)values.MachineGun.Burst, values.MachineGun.Spacing),
            (machine.FireTick, machine.QuantityBullets, machine.TimeBulletTurn));
        var sonic = rig.World.Templates.Get(PlayerContent.SonicGunTower).GetComponent<SonicGun>()!;
        // Falloff belongs to the wave, so it is found on the bullet template and not on the tower.
        Assert.Equal(values.Sonic.Falloff, sonic.BulletPrefab!.GetComponent<SonicWave>()!.Falloff);
        Assert.Equal(values.Standard.Damage, rig.Slot.StandardTowerStat!.GunDmg);
    }
}
