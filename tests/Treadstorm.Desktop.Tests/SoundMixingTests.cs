/*
 * Checks volume, position, looping, pausing and loudness by asking the mixer for exact numbers of
 * samples, so time on the device moves only when a test mixes. The first tests drive a Mixer
 * directly and hold its Gate around Start, Set and Stop, but not around Mix. The later ones go
 * through a World and a detached AudioPlayer: a source is played or changed, Update passes that
 * on, and Mix then stands in for the device. Game frames and mixed samples advance separately,
 * which lets a test hold one still while the other runs.
 */
using Treadstorm.Desktop.Audio;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Tests;

/// <summary>The mixer and the player driven by hand, as the sound device would drive them.</summary>
public class SoundMixingTests
{
    /// <summary>
    /// A sawtooth that repeats every 40 samples, from -level up to 0.95 of level in steps of 0.05
    /// of level. Neighbouring samples always differ, so an equal pair in a mix means it was
    /// flattened.
    /// </summary>
    private static float[] Ramp(int n, float level = 0.5f) => Enumerable.Range(0, n).Select(i => level * ((i % 40) / 40f * 2 - 1)).ToArray();

    /// <summary>
    /// Each call carries on where the last one ended, so successive results are consecutive
    /// stretches of the same sound.
    /// </summary>
    private static float[] Mix(Mixer m, int frames)
    {
        var output = new float[frames];
        m.Mix(output);
        return output;
    }

    /// <summary>
    /// Needs at least two samples, since Max throws on an empty sequence.
    /// </summary>
    private static float LargestStep(float[] a) => Enumerable.Range(1, a.Length - 1).Max(i => MathF.Abs(a[i] - a[i - 1]));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_voice_sounds_at_its_volume_from_its_first_sample(float volume)
    {
        var clip = Ramp(1000);
        var m = new Mixer();
        lock (m.Gate) m.Start(clip, volume, loop: false, paused: false, requestedAt: 0);
        var output = Mix(m, 200);
        // Sample 0 is compared too, so a fade-in at the start would fail here.
        for (int i = 0; i < output.Length; i++) Assert.Equal(clip[i] * volume, output[i], 6);
    }

    [Fact]
    public void A_one_shot_plays_every_sample_and_then_reports_its_end()
    {
        var clip = Ramp(1000);
        var m = new Mixer();
        int slot;
        lock (m.Gate) slot = m.Start(clip, 1f, loop: false, paused: false, requestedAt: 0);
        // TryProgress takes the generation along with the slot, so it is read while this voice
        // holds the slot.
        int gen = m.GenerationOf(slot);
        var first = Mix(m, 600);
        Assert.True(m.TryProgress(slot, gen, out long played, out bool ended));
        Assert.Equal(600, played);
        Assert.False(ended);
        var rest = Mix(m, 600);
        // 600 samples and then 400 make up the clip's 1,000; the other 200 asked for must be
        // silence.
        Assert.Equal(clip, first.Concat(rest.Take(400)).ToArray());
        Assert.All(rest.Skip(400), s => Assert.Equal(0f, s));
        Assert.True(m.TryProgress(slot, gen, out played, out ended));
        Assert.True(ended);
        // The count stops at the clip's length, although 1,200 samples were mixed.
        Assert.Equal(1000, played);
    }

    [Fact]
    public void Stopping_early_and_changing_volume_glide_instead_of_clicking()
    {
        var tone = Enumerable.Range(0, 20000).Select(i => 0.8f * MathF.Sin(i * 0.05f)).ToArray();
        var m = new Mixer();
        int slot;
        lock (m.Gate) slot = m.Start(tone, 1f, loop: false, paused: false, requestedAt: 0);
        Mix(m, 500);
        lock (m.Gate) m.Set(slot, 0.1f, paused: false);
        var down = Mix(m, 1000);
        // The largest step of the tone itself is 0.04; a jump in volume would add up to 0.7 at once.
        Assert.True(LargestStep(down) < 0.05f, $"a volume change jumps by {LargestStep(down)}");
        // 500 samples were mixed before the change and 1,000 after, so the last one is sample
        // 1,499 of the tone, now at the new volume.
        Assert.Equal(0.1f * tone[1500 - 1], down[^1], 4);

        lock (m.Gate) m.Stop(slot);
        var fade = Mix(m, 1000);
        Assert.True(LargestStep(fade) < 0.05f);
        Assert.All(fade.Skip(Mixer.RampFrames), s => Assert.Equal(0f, s));
        // Once faded out, the stopped voice no longer counts as sounding.
        Assert.Equal(0, m.Sounding);
    }

    [Fact]
    public void A_paused_voice_is_silent_and_resumes_where_it_stopped()
    {
        var clip = Enumerable.Range(0, 40000).Select(i => 0.5f * MathF.Sin(i * 0.03f)).ToArray();
        var m = new Mixer();
        int slot;
        lock (m.Gate) slot = m.Start(clip, 1f, loop: false, paused: false, requestedAt: 0);
        int gen = m.GenerationOf(slot);
        Mix(m, 1000);
        lock (m.Gate) m.Set(slot, 1f, paused: true);
        var pausing = Mix(m, 2000);
        Assert.All(pausing.Skip(Mixer.RampFrames), s => Assert.Equal(0f, s));
        m.TryProgress(slot, gen, out long at, out _);
        // The voice keeps moving while it fades, so it comes to rest up to one ramp past sample
        // 1,000.
        Assert.InRange(at, 1000, 1000 + Mixer.RampFrames);
        Mix(m, 3000);
        m.TryProgress(slot, gen, out long still, out _);
        Assert.Equal(at, still);

        lock (m.Gate) m.Set(slot, 1f, paused: false);
        var resumed = Mix(m, 1000);
        // The tone's own largest step is 0.5 * 0.03 = 0.015, which leaves little room for a jump
        // on resuming.
        Assert.True(LargestStep(resumed) < 0.02f);
        // The first resumed sample is number at, so the last of 1,000 is at + 999, back at full
        // volume.
        Assert.Equal(clip[(int)at + 999], resumed[^1], 5);
    }

    [Fact]
    public void A_loop_runs_round_without_a_seam_and_many_loud_voices_never_clip()
    {
        // One loop under the ceiling passes untouched and goes round seamlessly.
        var clip = Ramp(300, 0.65f);
        var m = new Mixer();
        lock (m.Gate) m.Start(clip, 1f, loop: true, paused: false, requestedAt: 0);
        var output = Mix(m, 1000);
        // The comparison is exact: below the ceiling the mixer must not scale at all. 1,000
        // samples take the loop round three times and 100 samples into a fourth.
        for (int i = 0; i < output.Length; i++) Assert.Equal(clip[i % 300], output[i]);

        // Four of them at once sum to 2.6: the mix is turned down under the ceiling at once and never
        // flattened.
        lock (m.Gate)
            for (int k = 0; k < 3; k++) m.Start(clip, 1f, loop: true, paused: false, requestedAt: 0);
        // The first loop is at sample 100 (1,000 % 300) when the other three start at 0. All four
        // line up, and reach the full 2.6, only in the last 100 samples of each 300.
        output = Mix(m, 4000);
        Assert.All(output, s => Assert.InRange(s, -Mixer.Ceiling, Mixer.Ceiling));
        Assert.True(output.Skip(300).Max() > 0.6f, "the barrage was turned down further than it needs");
        // Louder in, louder out: the loud stretches never come out flat.
        for (int i = 1; i < output.Length; i++)
            Assert.False(MathF.Abs(output[i]) > 0.75f && output[i] == output[i - 1], $"flat at sample {i}");

        // A new mixer carries over no turning down from the loud voices above.
        var quiet = new Mixer();
        lock (quiet.Gate) quiet.Start(Ramp(300, 0.5f), 1f, loop: true, paused: false, requestedAt: 0);
        Assert.Equal(Ramp(300, 0.5f), Mix(quiet, 300));
    }

    [Fact]
    public void A_sound_held_by_the_stopped_clock_is_silent_on_the_device_and_goes_on_where_it_was()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        world.Audio.RegisterClip("burn", 1f);
        using var player = AudioPlayer.Detached(world);
        var burn = world.CreateEntity("turret").AddComponent<AudioSource>();
        burn.Clip = "burn";
        burn.Loop = true;
        var beep = world.CreateEntity("menu").AddComponent<AudioSource>();
        beep.Clip = "burn";
        beep.RealTime = true;
        burn.Play();
        player.Update(world);
        var before = new float[2000];
        player.Mixer.Mix(before);
        Assert.Contains(before, x => x != 0);

        world.Time.TimeScale = 0;
        world.RunFrame(1f / 60);
        player.Update(world);
        // Lets the fade into the hold play out, so that the next buffer can be required to be
        // silent throughout.
        player.Mixer.Mix(new float[Mixer.RampFrames]);
        var held = new float[5000];
        player.Mixer.Mix(held);
        Assert.All(held, x => Assert.Equal(0f, x));
        // Held is not stopped: the source still counts as playing while nothing of it is heard.
        Assert.True(burn.IsPlaying);

        // A sound of the screens plays over the stopped game.
        beep.Play();
        player.Update(world);
        var over = new float[2000];
        player.Mixer.Mix(over);
        Assert.Contains(over, x => x != 0);
        beep.Stop();

        world.Time.TimeScale = 1;
        world.RunFrame(1f / 60);
        player.Update(world);
        player.Mixer.Mix(new float[2000]);
        var progress = player.Progress(burn);
        Assert.NotNull(progress);
        // It carried on from where it was held, not from its head: 2,000 samples before, a ramp's
        // worth into the hold, 2,000 after.
        Assert.InRange(progress!.Value.Played * Mixer.Rate, 4000 - 1, 4000 + Mixer.RampFrames + 1);
    }

    [Fact]
    public void The_player_keeps_a_sound_playing_until_the_device_has_played_it_and_lets_a_removed_one_finish()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        world.Audio.RegisterClip("beep", 0.2f);
        using var player = AudioPlayer.Detached(world);
        var src = world.CreateEntity("s").AddComponent<AudioSource>();
        src.Clip = "beep";
        src.Volume = 0.5f;
        src.Play();
        player.Update(world);

        // Frames go by, but the device has not asked for a sample yet: the beep has not begun.
        for (int i = 0; i < 30; i++) { world.RunFrame(1f / 60); player.Update(world); }
        Assert.True(src.IsPlaying);

        int frames = (int)MathF.Round(0.2f * SoundSynth.Rate);
        var heard = new float[frames + 100];
        player.Mixer.Mix(heard.AsSpan(0, frames - 10));
        world.RunFrame(1f / 60);
        Assert.True(src.IsPlaying, "the last 10 samples are still to come");
        player.Mixer.Mix(heard.AsSpan(frames - 10));
        // No Update comes between the mixing and this frame, so the frame itself must notice that
        // the last sample was played.
        world.RunFrame(1f / 60);
        Assert.False(src.IsPlaying);
        var clip = SoundSynth.MakeFloat("beep", 0.2f);
        for (int i = 0; i < frames; i += 97) Assert.Equal(clip[i] * 0.5f, heard[i], 5);
        player.Update(world);
        Assert.Equal(0, player.Mixer.Sounding);

        // The thing making a one-shot goes away mid-sound: the sound still plays to its end.
        src.Play();
        player.Update(world);
        player.Mixer.Mix(new float[1000]);
        world.Destroy(src.Entity);
        world.RunFrame(1f / 60);
        player.Update(world);
        // Source and entity are gone by now, yet the voice must survive both the frame and the
        // Update.
        Assert.Equal(1, player.Mixer.Sounding);
        var tail = new float[frames];
        player.Mixer.Mix(tail);
        // 1,000 samples were played before the removal, so tail[4000] is sample 5,000 of the clip,
        // still at the source's volume of 0.5.
        Assert.Equal(clip[5000] * 0.5f, tail[4000], 5);
        player.Update(world);
        Assert.Equal(0, player.Mixer.Sounding);
    }
}
