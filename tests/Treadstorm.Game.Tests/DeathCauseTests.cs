/*
 * Lets real units and attacks kill the tank in a small rig, then compares three accounts of the
 * death: LastKiller, the DeathsBy figures and the caption. Units are built from content lines by
 * EnemyRig, and missiles are launched through AttackRig. Each test lowers the tank's health or
 * moves it, steps the world until LivesAndContinues marks the player dead, and reads the cause.
 * The caption is a component in the same world, so it needs a frame after the death before its
 * words are checked.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>Every way a life ends, played out in a small world: the figures count it under its own
/// name and the death screen says it in words, with the killer's picture.</summary>
public class DeathCauseTests
{
    // Each line: the thing that kills, where it stands from the tank, and what it must be called.
    public static TheoryData<string, string, float, float, string, string> Killers => new()
    {
        { "gun turret", "turret health=100000 damage=30 reload=0.5 range=20 bulletspeed=10", 0, 5, "turret", "Destroyed by a gun turret" },
        { "enemy tank", "enemytank health=100000 damage=30 reload=0.5 range=20 bulletspeed=10 speed=0", 0, 5, "enemy_tank", "Destroyed by an enemy tank" },
        { "enemy tank's ram", "enemytank health=100000 damage=30 reload=0.5 range=0.1 ram=100 speed=0", 0, 0.5f, "enemy_tank", "Destroyed by an enemy tank" },
        { "artillery", "artillery health=100000 damage=60 reload=1 delay=0.5 range=20 minrange=1 blastsize=3 lead=0", 0, 6, "artillery", "Shelled by artillery" },
        { "laser turret", "laserturret side=right health=100000 decals=0 damage=60 tick=0.2 warning=0.3 shoot=3 cooldown=1 reach=8", -3, 0, "laser_turret", "Burnt by a laser turret" },
        { "laser tank", "lasertank health=100000 damage=60 decals=0 speed=0 watch=0.5 prepare=0.3 ray=1 cooldown=1 range=12 minrange=1", 3, 6, "laser_tank", "Destroyed by a laser tank" },
        { "mine", "mine damage=500 shielddamage=1 slow=0.6 seconds=2.5", 0, 0, "mine", "Blown up by a mine" },
        { "debris", "debris damage=500 shielddamage=1 slow=0.5 seconds=1.5", 0, 0, "debris", "Wrecked on debris" },
    };

    /// <summary>
    /// Runs one row of Killers: the unit is placed relative to the tank and has to take the life by
    /// its own behaviour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Killers))]
    public void A_life_taken_by_the_road_is_named_for_what_took_it(string what, string line, float x, float z, string cause, string words)
    {
        using var rig = new EnemyRig();
        rig.Player.Intake.Armor = 0;
        // Low enough for a quick death, with no armour in the way: two hits of 30 take 50 to 20
        // and then -10, while one hit of 60 or more is enough.
        rig.Player.Stat.CurrentHealth = 50;
        var caption = Caption(rig.World);
        rig.GiveBuffRunner();
        rig.Unit<Component>(line, rig.TankAt + new Vector3(x, 0, z));
        var lives = LivesAndContinues.Of(rig.World)!;
        // Eight seconds is the limit; the run stops as soon as the death starts, before more can
        // happen to the tank.
        rig.Run(8, stopWhen: () => lives.IsPlayerDie);

        Assert.True(lives.IsPlayerDie, $"the {what} never took the life");
        Assert.Equal(cause, lives.LastKiller);
        Assert.Equal(1, rig.Stats.DeathsBy[cause]);
        // The sum over the causes shows that the one death was not also counted under another
        // name.
        Assert.Equal(1, rig.Stats.DeathsBy.Values.Sum());
        rig.World.RunFrame(EnemyRig.Frame);
        Assert.Equal(words, caption.Text!.Text);
        Assert.True(caption.Picture!.Entity.ActiveSelf);
        Assert.NotEqual("", caption.Picture.Texture);
    }

    /// <summary>
    /// The same crossing gets two names, depending on whether a rubble patch has hold of the tank
    /// when it happens.
    /// </summary>
    [Theory]
    [InlineData(false, "pushed_out", "Pushed behind the rear line")]
    [InlineData(true, "rubble", "Dragged behind the rear line by rubble")]
    public void Crossing_the_rear_line_names_the_rubble_that_dragged_the_tank_there(bool dragged, string cause, string words)
    {
        using var rig = new EnemyRig();
        var caption = Caption(rig.World);
        rig.GiveBuffRunner();
        // The patch lasts 5 s and the tank is moved after 0.2 s, so it is still active at the
        // crossing.
        if (dragged) rig.Unit<RubblePatch>("dragpatch seconds=5 size=1.6x1.2", rig.TankAt);
        rig.Run(0.2f);
        // Whatever carried it, the tank is now beyond the hard line with its health whole.
        rig.Player.Tank.Transform.Position = new Vector3(0, 0, -30);
        var lives = LivesAndContinues.Of(rig.World)!;
        rig.Run(0.1f);

        Assert.True(lives.IsPlayerDie);
        Assert.Equal(cause, lives.LastKiller);
        Assert.Equal(1, rig.Stats.DeathsBy[cause]);
        Assert.Equal(words, caption.Text!.Text);
        // Only the rubble has a picture; a plain push has no killer to show, so the image is
        // switched off.
        Assert.Equal(dragged, caption.Picture!.Entity.ActiveSelf);
    }

    [Theory]
    [InlineData("sniper", "Hit by a sniper's missile")]
    [InlineData("barrage", "Hit by a missile barrage")]
    public void A_life_taken_by_an_attack_is_named_for_the_attack(string cause, string words)
    {
        using var a = new AttackRig();
        a.Rig.Intake.Armor = 0;
        // With 5 health and no armour, a single hit of 50 from either attack kills.
        a.Rig.Stat.CurrentHealth = 5;
        var caption = Caption(a.World);
        if (cause == "sniper") a.Sniper(0, move: false, damage: 50);
        else a.Barrage(left: true, right: true, shots: 3, damage: 50);
        var lives = LivesAndContinues.Of(a.World)!;
        // Stops at the death or after 900 steps, so an attack that misses fails on the next
        // assertion instead of running on.
        a.Rig.StepUntil(() => lives.IsPlayerDie, 900);

        Assert.True(lives.IsPlayerDie);
        Assert.Equal(cause, lives.LastKiller);
        Assert.Equal(1, a.Stats.DeathsBy[cause]);
        a.Rig.Step();
        Assert.Equal(words, caption.Text!.Text);
    }

    /// <summary>
    /// The name in LastLossBy at the moment of death becomes LastKiller and is then cleared to
    /// Unknown, so a later loss without a name cannot inherit it.
    /// </summary>
    [Fact]
    public void A_loss_nobody_named_is_not_put_down_to_an_earlier_killer()
    {
        using var rig = new EnemyRig();
        var lives = LivesAndContinues.Of(rig.World)!;
        rig.Run(0.05f);
        rig.Player.Stat.LastLossBy = "mine";
        // Health is set directly, with no hit and no call to PlayerDie, so the frames that follow
        // have to notice it and start the death.
        rig.Player.Stat.CurrentHealth = -50;
        rig.Run(0.05f);
        Assert.Equal("mine", lives.LastKiller);
        // The next life starts with no name against it.
        Assert.Equal(DeathCauses.Unknown, rig.Player.Stat.LastLossBy);
    }

    /// <summary>
    /// Builds the caption by hand, as the tests have no full death screen. The picture sits on a
    /// child entity so that it can be hidden while the text stays.
    /// </summary>
    private static DeathCauseCaption Caption(World world)
    {
        var e = world.CreateEntity("DeathCause");
        var caption = e.AddComponent<DeathCauseCaption>();
        caption.Text = e.AddComponent<UiText>();
        caption.Picture = e.CreateChild("Picture").AddComponent<UiImage>();
        return caption;
    }
}
