/*
 * Builds a small rig, a bare road or the whole game, changes game state directly and reads back
 * what the player would see or hear. The glow, beeps and shake come from moving the tank or
 * lowering its health, and the steps that follow have to turn that into a picture or a sound. The
 * chip test compares two worlds built from one seed, and the layout tests compare screen positions
 * after a frame has run. Where frames are involved the order matters: set the state, step, then
 * read.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

/// <summary>What tells the player what is going on: the level bar, the rear-line glow, the shake and
/// the chips of a blast.</summary>
public class FeedbackTests
{
    [Fact]
    public void The_level_bar_fills_with_the_tiles_of_the_level_and_stays_full_in_the_final_stretch()
    {
        // Four entries make each laid tile worth a quarter of the bar, 1 / 4 = 0.25 and 3 / 4 =
        // 0.75. The one-entry level and the empty one after it bring the final stretch within
        // reach of a single further tile.
        using var road = new RoadFixture(new[] { 0, 0, 0, 0 }, new[] { 1 }, Array.Empty<int>());
        var bar = SessionScreens.Of(road.Sup.World)!.ProgressLevelBar!;
        road.Ground.Background();
        road.Ground.ShowLevelProgress();
        Assert.Equal(0, bar.Normalized);               // no run: empty
        road.Sup.StartGame();
        road.Ground.SpawnGamePlane();
        road.Ground.ShowLevelProgress();
        Assert.Equal(0.25f, bar.Normalized);
        road.Ground.SpawnGamePlane();
        road.Ground.SpawnGamePlane();
        road.Ground.ShowLevelProgress();
        Assert.Equal(0.75f, bar.Normalized);
        road.Ground.SpawnGamePlane();                     // the level's last tile: the next level begins
        road.Ground.ShowLevelProgress();
        Assert.Equal(0, bar.Normalized);
        // This tile uses up the one-entry second level, so the empty third level is entered inside
        // the spawn; CheckLevel is what then turns that into EndGame.
        road.Ground.SpawnGamePlane();
        road.Ground.CheckLevel();
        Assert.True(road.Ground.EndGame);
        road.Ground.ShowLevelProgress();
        Assert.Equal(1, bar.Normalized);
    }

    [Fact]
    public void The_glow_at_the_bottom_grows_as_the_tank_is_shoved_toward_the_rear_line()
    {
        using var rig = new PlayerRig();
        rig.Sup.GameIsStart = true;
        var glow = rig.World.CreateEntity("Glow");
        glow.AddComponent<UiRect>();
        var picture = glow.AddComponent<UiImage>();
        var warning = rig.World.CreateEntity("Warning").AddComponent<RearLineWarning>();
        warning.Glow = picture;
        warning.Steering = rig.Steering;
        warning.WarnDistance = TuningContent.Load().RearLine.Warn;
        float hard = rig.Steering.ZNegativeBorder;

        // Writes the position again before each of the 30 steps, so nothing a step does to the
        // tank can add up, and reads the level only after the last one.
        float LevelAt(float z)
        {
            for (int n = 0; n < 30; n++)
            {
                rig.Tank.Transform.Position = new Vector3(0, 0, z);
                rig.Step();
            }
            return warning.Level;
        }

        Assert.Equal(0, LevelAt(PlayerContent.TankStart.Z));
        // Both points are measured from the hard border as shares of the warning distance. A
        // straight-line rise would give 0.4 and 0.95; the ranges below also admit other curves.
        float far = LevelAt(hard + 0.6f * warning.WarnDistance), near = LevelAt(hard + 0.05f * warning.WarnDistance);
        Assert.InRange(far, 0.05f, 0.5f);
        Assert.InRange(near, 0.8f, 1f);
        // The near point was held last, so the picture still carries that level as its alpha.
        Assert.Equal(near, picture.Color.A, 4);
        Assert.True(glow.GetComponent<UiRect>()!.Size.Y > warning.MinHeight);
        LivesAndContinues.Of(rig.Sup.World)!.PlayerDie();                           // a wreck is past warning
        Assert.Equal(0, LevelAt(-9.5f), 2);
    }

    [Fact]
    public void The_rear_line_beeps_faster_the_nearer_the_tank_is_pushed_and_lights_its_band()
    {
        using var rig = new PlayerRig();
        rig.Sup.GameIsStart = true;
        rig.World.Audio.RegisterClip("beep", 0.1f);
        var warning = rig.World.CreateEntity("Warning").AddComponent<RearLineWarning>();
        warning.Steering = rig.Steering;
        warning.WarnDistance = TuningContent.Load().RearLine.Warn;
        float hard = rig.Steering.ZNegativeBorder;
        warning.Band = rig.Steering.RearBand;
        warning.BandRestAlpha = PlayerContent.RearBandRestAlpha;
        var beep = warning.Entity.AddComponent<AudioSource>();
        beep.Clip = "beep";
        warning.Beep = beep;

        (int Beeps, float Band) HeldAt(float z)
        {
            int before = beep.PlayVersion;
            for (int n = 0; n < 120; n++)
            {
                rig.Tank.Transform.Position = new Vector3(0, 0, z);
                rig.Step();
            }
            return (beep.PlayVersion - before, warning.Band!.Color.A);
        }

        var start = HeldAt(PlayerContent.TankStart.Z);
        var far = HeldAt(hard + 0.6f * warning.WarnDistance);
        var near = HeldAt(hard + 0.05f * warning.WarnDistance);
        Assert.Equal((0, PlayerContent.RearBandRestAlpha), start);
        Assert.True(far.Beeps > 0 && near.Beeps > far.Beeps, $"{far.Beeps} beeps far, {near.Beeps} near");
        Assert.True(near.Band > far.Band && far.Band > PlayerContent.RearBandRestAlpha);
    }

    [Fact]
    public void Hits_and_big_blasts_shake_the_picture_briefly_and_the_switch_turns_it_off()
    {
        using var rig = new PlayerRig();
        rig.Sup.GameIsStart = true;
        var cam = rig.World.MainCamera!;
        var shake = cam.Entity.AddComponent<ScreenShake>();
        var place = cam.Transform.Position;
        rig.Step(2);
        Assert.Equal(Vector2.Zero, cam.DrawOffset);

        // Only the health value is lowered and nothing is told to shake, so the drop itself has to
        // be noticed within the next steps.
        rig.Stat.CurrentHealth -= 10;                  // a hit
        rig.Step(3);
        Assert.NotEqual(Vector2.Zero, cam.DrawOffset);
        Assert.InRange(cam.DrawOffset.Length(), 0, shake.MaxOffset);
        Assert.Equal(place, cam.Transform.Position);  // only the picture moves
        rig.Step(60);
        Assert.Equal(Vector2.Zero, cam.DrawOffset);    // gone within a second

        ScreenShake.Kick(rig.World, 0.5f);             // a big blast
        rig.Step(2);
        Assert.NotEqual(Vector2.Zero, cam.DrawOffset);

        // The blast's shake is still running here, so switching off has to cut it short, not just
        // refuse new ones.
        ShakePreference.Set(rig.World, false);
        rig.Step(1);
        Assert.Equal(Vector2.Zero, cam.DrawOffset);
        rig.Stat.CurrentHealth -= 10;
        ScreenShake.Kick(rig.World, 1f);
        rig.Step(3);
        Assert.Equal(Vector2.Zero, cam.DrawOffset);
        // The stored value is 1 when the shake is switched off, so the key holds the opposite of
        // the argument to Set.
        Assert.Equal(1, rig.World.Settings.GetInt(ShakePreference.Key));
    }

    [Fact]
    public void A_blast_flings_chips_that_are_gone_within_a_second_and_leave_the_run_as_it_was()
    {
        var runs = new List<ulong>();
        foreach (bool blast in new[] { false, true })
        {
            using var world = new World(new WorldOptions { Seed = 9, RethrowExceptions = true });
            GameBoot.Build(world, new BootOptions());
            world.RunFrame(1f / 60);
            // Leaves out templates, which can carry the component without being in play, and chips
            // already on their way out.
            int Chips() => world.Entities.Count(e => !e.IsTemplate && !e.IsDestroying && e.GetComponent<Chip>() is not null);
            if (blast)
            {
                Assert.True(world.Templates.TryGet("PlayerExplosion", out var boom));
                world.Instantiate(boom, new Vector3(0, 0, 0), Quaternion.Identity);
                world.RunFrame(1f / 60);
                Assert.InRange(Chips(), 4, 10);
                var chip = world.Entities.First(e => !e.IsTemplate && e.GetComponent<Chip>() is not null);
                var from = chip.Transform.Position;
                world.RunFrame(1f / 60);
                Assert.NotEqual(from, chip.Transform.Position);
                for (int n = 0; n < 60; n++) world.RunFrame(1f / 60);
                Assert.Equal(0, Chips());
                Assert.Equal(0, ChipBurst.LiveIn(world));
                // Thirty explosions on a grid five wide: k = 7 lands at x = 2, z = 1, as k / 5 is
                // an integer division. At four or more chips each, like the single one above, they
                // would throw at least 120 if nothing held them back.
                for (int k = 0; k < 30; k++) world.Instantiate(boom, new Vector3(k % 5, 0, k / 5), Quaternion.Identity);
                world.RunFrame(1f / 60);
                Assert.Equal(ChipBurst.MaxLive, Chips());    // a wall going up at once throws a capped handful
            }
            else
            {
                // Matches the 1 + 1 + 60 + 1 frames of the blast branch, so both worlds have run
                // 64 frames when their generators are compared.
                for (int n = 0; n < 63; n++) world.RunFrame(1f / 60);
            }
            runs.Add(world.Random.StateHash);
        }
        Assert.Equal(runs[0], runs[1]);                // the chips draw no random numbers of the game
    }

    [Fact]
    public void The_extra_life_label_keeps_clear_of_the_message_line_and_of_the_tank()
    {
        using var world = new World(new WorldOptions { Seed = 2, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.RunFrame(1f / 60);
        var cam = world.MainCamera!;
        var label = LivesAndContinues.Of(sup.World)!.ExtraLifeNotice!.LabelTemplate!.GetComponent<TextLabel>()!;
        // Half the label's height in pixels: a size of 0.8 at 40 pixels per unit, say, gives 0.8 *
        // 1.25 * 40 / 2 = 20.
        float half = label.Size * 1.25f * cam.PixelsPerUnit / 2;    // at the top of its pop
        float y = cam.GroundToScreen(LivesAndContinues.Of(sup.World)!.ExtraLifeNotice!.LabelPoint!.Transform.Position).Y;
        var strip = world.Ui.RectOf(SessionScreens.Of(sup.World)!.MessageLine!.Strip!.Entity);
        // Screen Y grows downward, so the label's upper edge must have the larger value here, and
        // its lower edge the smaller one against the tank.
        Assert.True(y - half > strip.Bottom, $"label from {y - half} overlaps the message line ending at {strip.Bottom}");
        float tankTop = cam.GroundToScreen(sup.Player!.Transform.Position + new Vector3(0, 0, 0.6f)).Y;
        Assert.True(y + half < tankTop, $"label down to {y + half} overlaps the tank from {tankTop}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_buff_slot_writes_its_seconds_on_a_dark_plate_inside_the_slot(int width, int height)
    {
        // Written straight on the bright buff icons the seconds washed out; the plate under them has
        // to come first, cover them and stay inside the slot.
        using var world = new World(new WorldOptions { Seed = 2, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.Screen.Resize(width, height);
        world.RunFrame(1f / 60);
        var runner = sup.Player!.GetComponent<BuffRunner>()!;
        // Pins the slot count, as the loop would pass without checking anything if the list were
        // empty.
        Assert.Equal(5, runner.UIBuffText.Count);
        for (int k = 0; k < runner.UIBuffText.Count; k++)
        {
            var bar = runner.UIBuffText[k];
            var parts = bar.Transform.Children.Select(c => c.Entity).ToList();
            // Children are drawn in order, so the smaller index lies underneath. FindIndex gives
            // -1 for no match; a plate at 0 or later with a smaller index than the text also
            // proves that the text was found.
            int plateAt = parts.FindIndex(e => e.GetComponent<UiPanel>() is not null);
            int textAt = parts.FindIndex(e => e.GetComponent<UiText>() is not null);
            Assert.True(plateAt >= 0 && plateAt < textAt, $"slot {k}: no plate drawn before the seconds");
            // The runner writes the seconds into the first text under the bar.
            Assert.Same(parts[textAt].GetComponent<UiText>(), bar.GetComponentInChildren<UiText>(includeInactive: true));

            var plate = parts[plateAt].GetComponent<UiPanel>()!.Color;
            Assert.True(plate.A >= 0.7f && plate.R + plate.G + plate.B < 0.6f, $"slot {k}: plate {plate} is not dark");

            var text = world.Ui.RectOf(parts[textAt]);
            var under = world.Ui.RectOf(parts[plateAt]);
            // The slot is found by name next to the bar, so the order of the bars in the list has
            // to agree with the numbers in the names.
            var slot = world.Ui.RectOf(bar.Parent!.Transform.Find("BuffSlot" + k)!.Entity);
            Assert.True(Inside(text, under), $"slot {k}: seconds {text} not on their plate {under}");
            Assert.True(Inside(under, slot), $"slot {k}: plate {under} spills out of the slot {slot}");
        }

        // Half a pixel of slack on each edge absorbs rounding in the layout.
        static bool Inside(ScreenRect a, ScreenRect b) =>
            a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.Right <= b.Right + 0.5f && a.Bottom <= b.Bottom + 0.5f;
    }
}
