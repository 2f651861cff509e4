using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// A world holding a session controller that only carries data (it never starts up, so its own frame
/// loop stays out of the way) and, on request, the shipped player content: tank, camera, steering,
/// towers and shells.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public const float Frame = 1f / 60;

    public readonly World World;
    public readonly SessionController Sup;
    public readonly HeadlessAppServices App = new();

    public PlayerRig(bool withPlayer = true, int width = 1080, int height = 1920)
    {
        World = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, App = App, ScreenWidth = width, ScreenHeight = height });
        var root = World.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        Sup = root.AddComponent<SessionController>();
        Sup.Enabled = false;
        AchievementProgress.Of(World)!.Tiers = TuningContent.Load().Achievements;
        Pace.Of(World)!.TuneTank(6, 14);
        if (withPlayer) PlayerContent.Build(World, Sup);
    }

    public Entity Tank => Sup.Player!;
    public PlayerTankStats Stat => Tank.GetComponent<PlayerTankStats>()!;
    public PlayerWeaponSlot Slot => Tank.GetComponent<PlayerWeaponSlot>()!;
    public PlayerDamage Intake => Tank.GetComponent<PlayerDamage>()!;
    public DragSteering Steering => Sup.TankControl!.GetComponent<DragSteering>()!;

    public void Step(int frames = 1)
    {
        for (int n = 0; n < frames; n++) World.RunFrame(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; returns the frames taken.</summary>
    public int StepUntil(Func<bool> done, int limit = 600)
    {
        for (int n = 1; n <= limit; n++)
        {
            World.RunFrame(Frame);
            if (done()) return n;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    /// <summary>Puts the pointer over a ground point for the next frame.</summary>
    public void PointAt(Vector3 ground, bool down = false, bool held = false, bool up = false)
    {
        var next = World.Input.Next;
        next.PointerPosition = World.MainCamera!.GroundToScreen(ground);
        next.PointerDown = down;
        next.PointerHeld = held;
        next.PointerUp = up;
    }

    public void Dispose()
    {
        World.Dispose();
        App.Dispose();
    }
}

/// <summary>Writes down the frame and game time at which each copy of a template comes to life.</summary>
public sealed class ShotLog : Component
{
    public readonly List<float> Times = new();
    public readonly List<Entity> Shots = new();
}

/// <summary>Put on a projectile template: every copy reports itself to the log.</summary>
public sealed class ShotProbe : Component
{
    public ShotLog? Sink;

    public override void OnCreate()
    {
        Sink?.Times.Add(World.Time.Time);
        Sink?.Shots.Add(Entity);
    }
}

/// <summary>A target that remembers every hit, its shooter record and, for a sonic hit, what the wave said.</summary>
public sealed class RecordingTarget : Damageable
{
    public readonly List<(string Kind, TankStats Stat, float I, float Falloff)> Hits = new();

    public override void DealDamage(TankStats stat) => Hits.Add(("deal", stat, 0, 0));
    public override void SonicDamage(TankStats stat, SonicHit hit) => Hits.Add(("sonic", stat, hit.Ordinal, hit.Falloff));
    public override void LaserTurretDamage(TankStats stat) => Hits.Add(("laser", stat, 0, 0));
}
