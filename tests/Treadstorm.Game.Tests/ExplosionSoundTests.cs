using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

public class ExplosionSoundTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_blast_bangs_past_its_own_picture_except_while_the_playfield_is_cleared_for_the_menu(bool backToMenu, int expectedBangs)
    {
        using var world = new World(new WorldOptions { Seed = 5, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.RunFrame(1f / 60);
        SessionSounds.Of(sup.World)!.ExplosionsMuted = backToMenu;

        // A big blast: its bang (0.9 s) lasts longer than its picture (0.6 s).
        var blast = world.Templates.All.First(t => t.Name.StartsWith("Explosion ", StringComparison.Ordinal)
            && t.GetComponent<SoundOnAppear>()?.Sound?.Clip == Sounds.Explosion);
        int before = PlayingBangs(world);
        world.Instantiate(blast, new Vector3(1, 0, 2), Quaternion.Identity);
        world.RunFrame(1f / 60);
        Assert.Equal(expectedBangs, PlayingBangs(world) - before);

        // The picture is gone within a second; the bang plays to its end and then removes itself.
        for (int n = 0; n < 40; n++) world.RunFrame(1f / 60);
        Assert.DoesNotContain(world.Entities, e => e.Name == blast.Name);
        Assert.Equal(expectedBangs, PlayingBangs(world) - before);
        for (int n = 0; n < 60; n++) world.RunFrame(1f / 60);
        Assert.Equal(0, PlayingBangs(world) - before);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    public void A_bang_starts_at_the_effects_sliders_volume_not_its_templates(float effects)
    {
        using var world = new World(new WorldOptions { Seed = 5, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.RunFrame(1f / 60);
        SessionSounds.Of(sup.World)!.GameSoundVolume!.Value = effects;

        var blast = world.Templates.All.First(t => t.Name.StartsWith("Explosion ", StringComparison.Ordinal)
            && t.GetComponent<SoundOnAppear>()?.Sound is not null);
        Assert.NotEqual(effects, blast.GetComponent<SoundOnAppear>()!.Sound!.Volume);
        var before = world.Audio.Sources.ToHashSet();
        world.Instantiate(blast, new Vector3(1, 0, 2), Quaternion.Identity);

        // What the sound device is handed at the end of this frame, before any tick has run.
        var bang = Assert.Single(world.Audio.Sources, s => !before.Contains(s) && s.IsPlaying);
        Assert.Equal(effects, bang.Volume);
    }

    /// <summary>
    /// Sources on templates are skipped. The last test is a single pattern that accepts either
    /// clip, so the conditions before it hold for both.
    /// </summary>
    private static int PlayingBangs(World world) =>
        world.Audio.Sources.Count(s => s.IsPlaying && !s.Entity.IsTemplate && s.Clip is Sounds.Explosion or Sounds.SmallExplosion);
}

public class SoundSliderCoverageTests
{
    [Fact]
    public void Every_sound_the_game_can_make_follows_a_volume_slider()
    {
        using var world = new World(new WorldOptions { Seed = 5, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.RunFrame(1f / 60);

        // Whatever carries a sound, in the world or in a template that copies are made from, is tied
        // to the music slider (the music) or to the effects slider (everything else); one that is not
        // would sound at its own volume whatever the player set.
        var loose = new List<string>();
        void Check(Entity e)
        {
            if (e.GetComponent<AudioSource>() is not null
                && e.GetComponent<EffectsVolume>() is null && e.GetComponent<MusicVolume>() is null)
                loose.Add(e.Name);
            foreach (var child in e.Transform.Children) Check(child.Entity);
        }
        foreach (var t in world.Templates.All) Check(t);
        foreach (var e in world.Entities) Check(e);
        Assert.True(loose.Count == 0, $"sounds that follow no slider: {string.Join(", ", loose.Distinct())}");
        Assert.NotNull(SessionSounds.Of(sup.World)!.MainTrack!.GetComponent<MusicVolume>());
    }
}
