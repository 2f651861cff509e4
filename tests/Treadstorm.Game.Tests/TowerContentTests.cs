using Treadstorm.Game.Content;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Tests;

/// <summary>content/towers.txt: the tuning of every gun tower the tank mounts.</summary>
public class TowerContentTests
{
    [Theory]
    [InlineData("rockets flight=0", 1, 16, "above 0")]
    [InlineData("rockets interval=-1", 1, 18, "above 0")]
    [InlineData("rockets minx=3 maxx=1", 1, 1, "minimum range lies above its maximum")]
    [InlineData("beam growevery=2 heal=3", 1, 18, "\"heal\" does not apply to tower \"beam\"")]
    [InlineData("beam growth=0.5", 1, 13, "outside 1 to 5")]
    [InlineData("laser damage=3", 1, 1, "there is no tower \"laser\"")]
    [InlineData("beam damage=1\nbeam damage=2", 2, 1, "already written at line 1")]
    [InlineData("rockets damage=2 damage=3", 1, 18, "written twice")]
    [InlineData("machine burst=0", 1, 15, "whole number from 1 to 50")]
    [InlineData("standard speed=0", 1, 16, "above 0")]
    [InlineData("double falloff=0.5", 1, 8, "\"falloff\" does not apply to tower \"double\"")]
    public void A_tower_takes_only_its_own_settings_within_their_ranges(string text, int line, int column, string words)
    {
        var problems = new List<ContentProblem>();
        TowerContent.Parse(text, problems);
        var p = Assert.Single(problems);
        Assert.Equal((TowerContent.DisplayName, line, column), (p.File, p.Line, p.Column));
        Assert.Contains(words, p.Message);
    }

    [Fact]
    public void The_shipped_file_sets_the_towers_the_tank_mounts()
    {
        // Every setting of every tower is written in the file and taken without a problem, so no
        // tower the tank mounts is left on a fallback value or on one outside its range.
        string text = File.ReadAllText(TowerContent.DefaultPath);
        var problems = new List<ContentProblem>();
        var values = TowerContent.Parse(text, problems);
        Assert.Empty(problems);
        var written = ContentText.Lines(text)
            .Select(ContentText.Tokens)
            .Where(tokens => tokens.Count > 0 && TowerContent.Towers.ContainsKey(tokens[0].Text))
            .ToDictionary(tokens => tokens[0].Text, tokens => tokens.Skip(1).Select(t => t.Text.Split('=')[0]).Order().ToList());
        foreach (var (tower, settings) in TowerContent.Towers)
            Assert.Equal(settings.Select(s => s.Key).Order(), Assert.Contains(tower, written));

        using var rig = new PlayerRig();
        var rockets = rig.World.Templates.Get(PlayerContent.RocketTower).GetComponent<RocketLauncher>()!;
        var beam = rig.World.Templates.Get(PlayerContent.BeamTower).GetComponent<BeamCannon>()!;
        Assert.Equal(values[TowerContent.Rockets]["flight"], rockets.DamageDelay);
        Assert.Equal(values[TowerContent.Rockets]["interval"], rockets.FireTick);
        Assert.Equal(values[TowerContent.Beam]["growth"], beam.DamageMultiplier);
        Assert.Equal(values[TowerContent.Beam]["beam"], beam.DamageRayTimer);

        var machine = rig.World.Templates.Get(PlayerContent.MachineGunTower).GetComponent<MachineGun>()!;
        Assert.Equal((values[TowerContent.MachineGun]["pause"], values[TowerContent.MachineGun]["burst"], values[TowerContent.MachineGun]["spacing"]),
            (machine.FireTick, machine.QuantityBullets, machine.TimeBulletTurn));
        var sonic = rig.World.Templates.Get(PlayerContent.SonicGunTower).GetComponent<SonicGun>()!;
        Assert.Equal(values[TowerContent.Sonic]["falloff"], sonic.BulletPrefab!.GetComponent<SonicWave>()!.Falloff);
        Assert.Equal(values[TowerContent.Standard]["damage"], rig.Slot.StandardTowerStat!.GunDmg);
    }
}
