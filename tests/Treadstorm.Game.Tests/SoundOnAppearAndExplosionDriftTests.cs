/*
 * Exercises three small components in a launched UiFixture: SoundOnAppear, which spawns a copy of
 * a sound entity, RemoveWhenSilent, which removes an entity once its source is quiet, and
 * ExplosionDrift, which moves an entity with the ground. The first two work as a pair, so the
 * tests count live "Bang" entities to see copies come and go.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>The small sound components.</summary>
public class SoundOnAppearAndExplosionDriftTests
{
    [Fact]
    public void One_shot_sounds_play_a_copy_except_during_the_clean_up_after_going_home()
    {
        using var f = new UiFixture();
        f.Launch();
        f.World.Audio.RegisterClip("bang", 0.5f);
        var template = f.World.Templates.Define("Bang", e =>
        {
            e.AddComponent<AudioSource>().Clip = "bang";
            e.AddComponent<RemoveWhenSilent>();
        });
        // Counted as a baseline, so the assertions below measure only the copies made from here
        // on.
        int before = f.S.Count("Bang");
        int entities = f.World.EntityCount;
        f.World.CreateEntity("Quiet").AddComponent<SoundOnAppear>(); // no sound set: nothing happens
        Assert.Equal(entities + 1, f.World.EntityCount);
        Instance(f, template);
        Assert.Equal(before + 1, f.S.Count("Bang"));
        // The clip lasts 0.5 s, or 30 frames: after 20 it still rings, after 40 it is over.
        f.Frames(20);
        Assert.Equal(before + 1, f.S.Count("Bang")); // still ringing
        f.Frames(20);
        Assert.Equal(before, f.S.Count("Bang"));     // finished and removed

        SessionSounds.Of(f.Sup.World)!.ExplosionsMuted = true;
        Instance(f, template);
        Assert.Equal(before, f.S.Count("Bang"));
    }

    /// <summary>
    /// The copy is expected as soon as Instantiate returns, with no frame in between. The Guid
    /// keeps template names distinct, as one test calls this twice.
    /// </summary>
    private static SoundOnAppear Instance(UiFixture f, Entity soundTemplate)
    {
        var t = f.World.Templates.Create("Explosion" + Guid.NewGuid().ToString("N"));
        t.AddComponent<SoundOnAppear>().Sound = soundTemplate.GetComponent<AudioSource>();
        return f.World.Instantiate(t, Vector3.Zero, Quaternion.Identity).GetComponent<SoundOnAppear>()!;
    }

    [Fact]
    public void A_sound_entity_that_is_not_playing_at_its_first_frame_goes_at_once()
    {
        using var f = new UiFixture();
        f.Launch();
        var e = f.World.CreateEntity("Idle");
        // The clip is set but nothing starts it, so the source is silent on its first frame.
        e.AddComponent<AudioSource>().Clip = Sounds.Click;
        e.AddComponent<RemoveWhenSilent>();
        f.Frames(1);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void Explosions_drift_back_with_the_ground()
    {
        using var f = new UiFixture();
        f.Launch();
        Pace.Of(f.Sup.World)!.GroundSpeed = 6;
        var e = f.World.CreateEntity("Smoke");
        e.Transform.Position = new Vector3(1, 0.5f, 3);
        e.AddComponent<ExplosionDrift>();
        f.Frames(30);
        var p = e.Transform.Position;
        // X and Y must stay put: the drift runs along Z alone, from 3 down to 0.
        Assert.Equal(1, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);
        Assert.Equal(0, p.Z, 1); // 6 units a second for half a second
    }
}
