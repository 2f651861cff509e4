/*
 * Measures shake, flash, warning blink and hit overlay in a freshly built world, once with full
 * motion and once with it reduced. The second test works the same switch and the text size through
 * the settings panel, then builds another world to show that a size passed in at boot is applied
 * as well.
 */
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Events;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>Reduce motion calms the shake and the flashes, keeps warnings at full strength, and the
/// settings panel's text size reaches every screen's text.</summary>
public class ReduceMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_shakes_a_quarter_as_hard_flashes_gently_and_holds_warnings_steady(bool reduced)
    {
        using var world = new World(new WorldOptions { Seed = 4, RethrowExceptions = true });
        GameBoot.Build(world, new BootOptions { ReduceMotion = reduced });
        world.RunFrame(1f / 60);
        var shake = world.MainCamera!.GetComponent<ScreenShake>()!;

        ScreenShake.Kick(world, 0.4f);
        // Reduced motion keeps a quarter of the kick: 0.4 x 0.25 = 0.1.
        Assert.Equal(reduced ? 0.1f : 0.4f, shake.Strength, 4);
        Assert.Equal(reduced ? 2.35f : 10f, MotionSetting.Flash(world, 10f), 4);

        // A warning sign over a few of its pulses: with motion reduced it never dims.
        var sign = world.CreateEntity("Sign");
        var look = sign.AddComponent<SpriteRenderer>();
        look.Color = Color4.White;
        sign.AddComponent<WarningBlink>();
        // Starts at full strength, so a sign that never dims ends at 1, while a blinking one
        // leaves its lowest alpha here.
        float dimmest = 1f;
        for (int n = 0; n < 60; n++)
        {
            world.RunFrame(1f / 60);
            dimmest = MathF.Min(dimmest, look.Color.A);
        }
        Assert.Equal(reduced ? 1f : 0.55f, dimmest, 3);

        // The hit overlay flares to half strength at most.
        var overlay = SessionScreens.Of(world)!.VisualDamage!;
        overlay.SetActive(true);
        world.RunFrame(1f / 60);
        float brightest = overlay.GetComponentInChildren<UiImage>()!.Color.A;
        // Read one frame after the overlay appears, near its peak; the lower bound makes sure the
        // calmer flare is still visible.
        Assert.InRange(brightest, reduced ? 0.3f : 0.8f, reduced ? MotionSetting.FlareCap : 0.9f);
    }

    [Fact]
    public void The_settings_panel_switches_motion_and_sets_the_text_size_for_every_screen()
    {
        using var f = new UiFixture();
        f.Launch();
        f.Tap(f.Ui.SettingsButton);
        f.Tap(f.Ui.CalmOn!);
        Assert.True(MotionSetting.IsReduced(f.World));
        // Only the third switch follows the calm button; the other two stay off.
        Assert.Equal(new PlayerSwitches(false, false, true), GameBoot.Switches(f.World));
        Assert.True(f.Ui.CalmOff!.Entity.ActiveSelf);
        f.Tap(f.Ui.CalmOff);
        Assert.False(MotionSetting.IsReduced(f.World));

        Assert.Equal(1f, f.World.Ui.TextScale);
        f.Ui.TextSize!.SetValue(500);
        // A request of 500 is held to the maximum, so the label reads 150 % and the scale is 1.5.
        Assert.Equal(UiContent.MaxTextSize / 100f, f.World.Ui.TextScale);
        Assert.Contains(f.Ui.Settings.GetComponentsInChildren<UiText>(), t => t.Text == "TEXT SIZE  150 %");

        using var kept = new World(new WorldOptions { Seed = 4 });
        // Sizes are percentages: 120 / 100 = 1.2.
        GameBoot.Build(kept, new BootOptions { TextSize = 120 });
        Assert.Equal(1.2f, kept.Ui.TextScale, 4);
    }
}
