/*
 * Ties the game's sounds to its events from both directions. One test starts a run, checks that
 * the expected clip is silent, provokes one event from the table and steps frames until the clip
 * is audible. The other walks the audio sources of templates and live entities and compares the
 * clips found with the keys of Sounds.Lengths. The event table serves both: it feeds the first
 * test and vouches for clips in the second, so a new row also needs a case in Provoke.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Names;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

/// <summary>Every event a player should feel is heard, and every sound the game makes belongs to one.</summary>
public class SoundEventTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Ten frames pass before the run starts and five after it, so events are provoked in a world
    /// that is already playing. Autoplay is not asked for, and the caller must dispose the world.
    /// </summary>
    private static (World World, SessionController Sup) Run()
    {
        var world = new World(new WorldOptions { Seed = 11, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 10; n++) world.RunFrame(Frame);
        sup.StartGame();
        for (int n = 0; n < 5; n++) world.RunFrame(Frame);
        return (world, sup);
    }

    /// <summary>A copy of the first template holding <typeparamref name="T"/>, in front of the tank.</summary>
    private static T Spawn<T>(World world, Func<T, bool>? which = null) where T : Component
    {
        // Inactive components count too, and a match may sit on a child rather than the root.
        var template = world.Templates.All.First(t => t.GetComponentsInChildren<T>(true).Any(c => which is null || which(c)));
        var copy = world.Instantiate(template, new Vector3(0, 0, 2), Quaternion.Identity);
        // The filter is applied again to the copy because a template may hold several T; the
        // result belongs to the copy, not to the template.
        return copy.GetComponentsInChildren<T>(true).First(c => which is null || which(c));
    }

    private static PlayerTankStats Tank(SessionController sup) => sup.Player!.GetComponent<PlayerTankStats>()!;

    /// <summary>
    /// Damage is the knob: 1 leaves the target standing, 1000 fells a tree.
    /// </summary>
    private static TankStats Shell(float damage) => new() { GunDmg = damage, ArmPen = 100 };

    /// <summary>The events of the road, each with the clip it must sound.</summary>
    public static TheoryData<string, string> Events => new()
    {
        { "a shell strikes a unit that stays standing", Sounds.Hit },
        { "a shell strikes the tank", Sounds.PlayerHit },
        { "the shield takes a hit", Sounds.ShieldHit },
        { "the tank crushes a barrel", Sounds.Crush },
        { "a tree is shot down", Sounds.WoodBreak },
        { "a repair kit is picked up", Sounds.Pickup },
        { "the tank is destroyed", Sounds.Death },
        { "the tank is pushed out", Sounds.Death },
    };

    /// <summary>
    /// Acts on the components directly, calling DealDamage or OnTriggerEnter itself, so no case
    /// depends on aiming, flight or a real overlap. Apart from the shield's one frame, stepping the
    /// world is left to the caller.
    /// </summary>
    private static void Provoke(string what, World world, SessionController sup)
    {
        var tank = Tank(sup);
        var tankCollider = sup.Player!.GetComponent<Collider>()!;
        switch (what)
        {
            case "a shell strikes a unit that stays standing":
                Spawn<TurretDamage>(world).DealDamage(Shell(1));
                break;
            case "a shell strikes the tank":
                sup.Player!.GetComponent<PlayerDamage>()!.DealDamage(Shell(1));
                break;
            case "the shield takes a hit":
                tank.ShieldHP = 1;
                world.RunFrame(Frame); // the tank raises it on its next frame
                sup.Player!.GetComponent<PlayerDamage>()!.DealDamage(Shell(1));
                break;
            case "the tank crushes a barrel":
                Spawn<Crushable>(world, c => c.Flattened is not null).OnTriggerEnter(tankCollider);
                break;
            case "a tree is shot down":
                var tree = Spawn<Obstacle>(world, o => o.KillCounter == LifetimeCounter.Trees);
                tree.DealDamage(Shell(1000));
                break;
            case "a repair kit is picked up":
                Spawn<BuffPickup>(world, p => p.Buff?.GetComponent<RepairBuff>() is not null).OnTriggerEnter(tankCollider);
                break;
            case "the tank is destroyed":
                // Death by lost health; the next case ends the life through PlayerDie instead, and
                // both must sound the same clip.
                tank.CurrentHealth = 0;
                break;
            case "the tank is pushed out":
                LivesAndContinues.Of(world)!.PlayerDie();
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_a_player_should_feel_is_heard(string what, string clip)
    {
        var (world, sup) = Run();
        bool Heard() => world.Audio.Sources.Any(s => s.Clip == clip && s.IsAudible && !s.Entity.IsTemplate);
        // Without this check a clip already playing would pass as the event's own sound.
        Assert.False(Heard(), $"{clip} sounded before {what}");
        Provoke(what, world, sup);
        bool heard = false;
        // Allows half a second, looking after each frame so that a short clip is caught before it
        // ends.
        for (int n = 0; n < 30 && !heard; n++)
        {
            world.RunFrame(Frame);
            heard = Heard();
        }
        Assert.True(heard, $"{what}: no {clip}");
        world.Dispose();
    }

    [Fact]
    public void Every_sound_the_game_makes_is_played_by_some_event()
    {
        var (world, _) = Run();
        // Where each clip is played from: the sources of the world and of its templates, and the
        // tank's voice, whose clip follows the event (checked above).
        var players = new Dictionary<string, List<string>>();
        // Only the keys of the dictionary are checked below, so noting a clip twice does no harm.
        void Note(string clip, string by)
        {
            if (!players.TryGetValue(clip, out var list)) players[clip] = list = new List<string>();
            list.Add(by);
        }
        // Goes down the children recursively, so a source deep inside a template is found too.
        void Walk(Entity e)
        {
            foreach (var s in e.GetComponents<AudioSource>()) Note(s.Clip, e.Name);
            foreach (var child in e.Transform.Children) Walk(child.Entity);
        }
        foreach (var t in world.Templates.All) Walk(t);
        foreach (var e in world.Entities) Walk(e);
        // Adds clips by the event table's word, since the tank's voice holds just one clip at a
        // time and the walk would miss the others.
        foreach (var row in Events) Note((string)row[1], (string)row[0]);

        var orphans = Sounds.Lengths.Keys.Where(c => !players.ContainsKey(c)).ToList();
        Assert.True(orphans.Count == 0, $"made but never played: {string.Join(", ", orphans)}");
        // Sources with an empty clip name are skipped here; they name no sound that could be
        // unknown.
        var unknown = players.Keys.Where(c => c.Length > 0 && !Sounds.Lengths.ContainsKey(c)).ToList();
        Assert.True(unknown.Count == 0, $"played but never made: {string.Join(", ", unknown)}");
        world.Dispose();
    }
}
