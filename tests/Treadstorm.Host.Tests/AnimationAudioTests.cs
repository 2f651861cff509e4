/*
 * Checks the timing of animation clips and sounds by stepping a test world a counted number of
 * frames and asserting state just before and just after an expected end. A frame is a sixtieth of
 * a second, so a clip of 0.5 s ends on frame 30, and the frame counts in the tests follow from the
 * clip lengths. Animation tests mostly share one popup setup, while audio tests build their own
 * world and register clips with a length only. Where a fake audio device is attached, the test
 * sets its report between frames, and the source reads it as the world advances.
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

public class AnimationAudioTests
{
    /// <summary>
    /// The animator sits on the parent and its tracks reach the child by the name "label". The two
    /// clips drive different properties, scale and position, so a test can tell what each one left
    /// behind.
    /// </summary>
    private static (World world, Animator anim, Entity target, List<string> entered) Popup()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("popup");
        var target = e.CreateChild("label");
        var grow = new AnimationClip("grow");
        grow.Track(AnimatedProperty.LocalScale, "label").Key(0f, Vector3.Zero).Key(0.5f, new Vector3(1.25f, 1.25f, 1.25f));
        var fade = new AnimationClip("fade");
        fade.Track(AnimatedProperty.LocalPosition, "label").Key(0f, Vector3.Zero).Key(0.25f, new Vector3(0, 0, 2));
        var anim = e.AddComponent<Animator>();
        anim.Clips.Add(grow);
        anim.Clips.Add(fade);
        var entered = new List<string>();
        // The delegate is bound to the returned list, so it fills with clip names in the order
        // they start.
        anim.StateEntered = entered.Add;
        return (world, anim, target, entered);
    }

    [Fact]
    public void A_clip_ends_exactly_on_its_last_key_on_the_frame_its_length_says()
    {
        var (world, anim, target, entered) = Popup();
        anim.Play("grow");
        // 29 frames is about 0.483 s, just short of the last key at 0.5 s; the next frame must
        // land on it exactly.
        world.Frames(29);
        Assert.True(anim.IsPlaying("grow"));
        Assert.NotEqual(new Vector3(1.25f), target.Transform.LocalScale);
        world.Frames(1);
        Assert.False(anim.IsPlaying("grow"));
        Assert.Equal(new Vector3(1.25f), target.Transform.LocalScale);
        // Running on shows that the final pose stays and that the clip is not entered a second
        // time.
        world.Frames(10);
        Assert.Equal(new Vector3(1.25f), target.Transform.LocalScale);
        Assert.Equal(new[] { "grow" }, entered);
    }

    [Fact]
    public void A_queued_clip_starts_when_the_current_one_ends_and_announces_itself()
    {
        var (world, anim, target, entered) = Popup();
        anim.Play("grow");
        anim.PlayQueued("fade");
        // The frame that ends the first clip must already have the queued one playing, with no
        // idle frame between; 15 more frames cover its 0.25 s.
        world.Frames(30);
        Assert.True(anim.IsPlaying("fade"));
        Assert.Equal(new[] { "grow", "fade" }, entered);
        world.Frames(15);
        Assert.False(anim.IsPlayingAny);
        Assert.Equal(new Vector3(0, 0, 2), target.Transform.LocalPosition);
        // The second clip has no scale track, so the first clip's end value must survive it.
        Assert.Equal(new Vector3(1.25f), target.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 30)]
    public void Time_scale_zero_stops_scaled_animators_only(bool unscaled, int framesToEnd)
    {
        var (world, anim, _, _) = Popup();
        anim.UnscaledTime = unscaled;
        world.Time.TimeScale = 0;
        anim.Play("grow");
        world.Frames(30);
        // Only whether the number is zero matters: 0 expects the clip to be still playing after 30
        // frames, 30 expects it to have ended.
        Assert.Equal(framesToEnd == 0, anim.IsPlaying("grow"));
    }

    [Fact]
    public void Disabling_an_animator_from_another_animators_callback_does_not_skip_the_rest()
    {
        var world = TestWorlds.New();
        var clip = new AnimationClip("blink");
        // One frame long, so the queued entry, and with it the disabling, happens while the world
        // is updating its animators.
        clip.Track(AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(1f / 60, Vector3.One);
        var a = world.CreateEntity("a").AddComponent<Animator>();
        var b = world.CreateEntity("b").AddComponent<Animator>();
        var c = world.CreateEntity("c").AddComponent<Animator>();
        foreach (var x in new[] { a, b, c }) x.Clips.Add(clip);
        var grown = new AnimationClip("grown");
        grown.Track(AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, new Vector3(2));
        c.Clips.Add(grown);
        int entries = 0;
        b.StateEntered = _ => { if (entries++ == 1) a.Enabled = false; }; // the queued clip's entry
        a.Play("blink");
        b.Play("blink");
        b.PlayQueued("blink");
        c.Play("grown");
        // Exactly the length of the third animator's clip: a single skipped update would leave its
        // scale short of 2.
        world.Frames(30);
        Assert.Equal(new Vector3(2), c.Transform.LocalScale);
    }

    [Fact]
    public void A_sound_plays_for_its_clip_length_in_real_time_even_with_time_stopped()
    {
        var world = TestWorlds.New();
        world.Audio.RegisterClip("boom", 0.5f);
        var src = world.CreateEntity("s").AddComponent<AudioSource>();
        src.Clip = "boom";
        src.RealTime = true;
        world.Time.TimeScale = 0;
        src.Play();
        world.Frames(29);
        Assert.True(src.IsPlaying);
        world.Frames(1);
        Assert.False(src.IsPlaying);

        src.Play();
        world.Frames(10);
        src.Pause();
        world.Frames(100);
        Assert.True(src.IsPaused);
        src.UnPause();
        // 10 frames before the pause and 19 after make 29, one short of the end; the 100 paused
        // frames must not count.
        world.Frames(19);
        Assert.True(src.IsPlaying);
        world.Frames(1);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        world.Frames(200);
        Assert.True(src.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sound_of_the_game_holds_while_its_clock_stands_still_and_goes_on_from_there(bool device)
    {
        var world = TestWorlds.New();
        if (device) world.Audio.Device = new FakeDevice();
        world.Audio.RegisterClip("burn", 0.5f);
        var owner = world.CreateEntity("turret");
        var burn = owner.AddComponent<AudioSource>();
        burn.Clip = "burn";
        burn.Loop = true;
        var bang = world.CreateEntity("bang").AddComponent<AudioSource>();
        bang.Clip = "burn";
        burn.Play();
        bang.Play();
        world.Frames(6);
        // Without a device this is 6 frames, about 0.1 s.
        float at = bang.Position;

        // Stopped for longer than a device is given to take a sound up: both still count as playing
        // (nothing starts them again), neither is heard nor moves.
        world.Time.TimeScale = 0;
        world.Frames((int)(AudioSource.DeviceGraceSeconds * 60) + 60);
        foreach (var s in new[] { burn, bang }) Assert.True(s.IsPlaying && s.IsHeld && !s.IsAudible);
        Assert.Equal(at, bang.Position);

        // Going again: the one-shot plays what was left of it.
        world.Time.TimeScale = 1;
        world.Frames(1);
        Assert.True(bang.IsAudible && burn.IsAudible);
        if (!device)
        {
            // About (0.5 - 0.1) * 60 = 24 frames remain. One has already run since the clock
            // restarted, so 22 more make 23, still playing, and the next one ends it.
            int left = (int)MathF.Round((0.5f - at) * 60);
            world.Frames(left - 2);
            Assert.True(bang.IsPlaying);
            world.Frames(1);
            Assert.False(bang.IsPlaying);
        }

        // A loop whose owner is put away holds with it; a one-shot plays out.
        owner.SetActive(false);
        // No frame runs in between: held and audible must follow the owner's active state at once.
        Assert.True(burn.IsHeld);
        owner.SetActive(true);
        Assert.True(burn.IsAudible);
    }

    private sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Null stands for a device that has reported nothing yet; the same report answers for
        /// whichever source asks.
        /// </summary>
        public AudioProgress? Report;
        public AudioProgress? Progress(AudioSource source) => Report;
    }

    [Fact]
    public void With_a_device_a_one_shot_plays_until_the_device_has_played_its_end()
    {
        var world = TestWorlds.New();
        var device = new FakeDevice();
        world.Audio.Device = device;
        world.Audio.RegisterClip("beep", 0.2f);
        var src = world.CreateEntity("s").AddComponent<AudioSource>();
        src.Clip = "beep";
        src.Play();

        // The device is late taking the sound up: past the clip's length on the frame clock it still plays.
        world.Frames(18);
        Assert.True(src.IsPlaying);
        device.Report = new AudioProgress(src.PlayVersion, 0.15, Ended: false);
        world.Frames(1);
        Assert.True(src.IsPlaying);
        // The position comes from the device, not from the 19 frames (about 0.32 s) that have
        // passed.
        Assert.Equal(0.15f, src.Position, 3);
        device.Report = new AudioProgress(src.PlayVersion, 0.2, Ended: true);
        world.Frames(1);
        Assert.False(src.IsPlaying);

        // Played again: the report about the play before says nothing about this one.
        src.Play();
        // The old report still says ended, but carries the earlier play's version, so it must
        // neither stop this play nor move its position.
        world.Frames(3);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Position);

        // A device that never takes the sound up does not keep it alive for ever; a pause does not count.
        src.Pause();
        world.Frames(120);
        Assert.True(src.IsPaused);
        src.UnPause();
        float grace = 0.2f + AudioSource.DeviceGraceSeconds;
        // The 3 frames before the pause count too: 3 plus this run is one frame short of the
        // limit, and the 2 frames below go one past it.
        world.Frames((int)(grace * 60) - 4);
        Assert.True(src.IsPlaying);
        world.Frames(2);
        Assert.False(src.IsPlaying);

        // A loop never ends by itself: it turns on the device's clock.
        src.Loop = true;
        src.Play();
        device.Report = new AudioProgress(src.PlayVersion, 0.5, Ended: false);
        world.Frames(120);
        Assert.True(src.IsPlaying);
        // The device's 0.5 s wraps at the clip length of 0.2 s: two full turns and 0.1 s into the
        // third.
        Assert.Equal(0.1f, src.Position, 3);
    }

    [Fact]
    public void A_source_set_to_play_on_creation_plays_in_each_copy()
    {
        var world = TestWorlds.New();
        world.Audio.RegisterClip("shot", 0.2f);
        var t = world.Templates.Define("shot", e =>
        {
            var s = e.AddComponent<AudioSource>();
            s.Clip = "shot";
            s.PlayOnCreate = true;
        });
        var a = world.Instantiate(t).GetComponent<AudioSource>()!;
        Assert.True(a.IsPlaying);
        Assert.False(t.GetComponent<AudioSource>()!.IsPlaying);
        world.Frames(12);
        Assert.False(a.IsPlaying);
        // The copied source has already finished; its copy starts afresh because the setting is
        // copied, not the finished state.
        Assert.True(world.Instantiate(a.Entity).GetComponent<AudioSource>()!.IsPlaying);
    }
}
