using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Player;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content;

/// <summary>
/// The scripted missile attacks' side of the world: the sensor at the top of the view that sets off
/// the starters the road carries into it, the volume below the view that quietly takes enemies and
/// missed missiles out of play, and the templates of both attacks (events, markers, signs,
/// launcher, missiles and their blast). The starters themselves come with the tile kinds.
/// </summary>
public static class EventContent
{
    public const string SniperWarningName = "SniperWarning";
    public const string SniperAimName = "SniperAim";
    public const string SniperMissileName = "SniperMissile";
    public const string BarrageEventName = "BarrageEvent";
    public const string BarrageWarningName = "BarrageWarning";

    /// <summary>How far up the road from its launcher a barrage's warning sign stands: below it, out of
    /// the HUD's band at the top of the view, where no figure of the HUD can cover it.</summary>
    public const float BarrageSignOffset = -2.2f;
    public const string BarrageMissileName = "BarrageMissile";
    public const string MissileBlastName = "MissileBlast";

    // Just above the top edge of the view (z +7), so an attack starts as its starter comes into sight.
    private static readonly Vector3 SensorAt = new(0, 0, 8.5f);
    private static readonly Vector3 SensorSize = new(40, 4, 1);

    // Below the hard rear line (z -10) and the bottom of the view, where nothing the player can see
    // or reach is left.
    private static readonly Vector3 KillerAt = new(0, 0, -13f);
    private static readonly Vector3 KillerSize = new(40, 4, 2);

    // Events wait out of sight under the road at y -10, and the launcher stands on it; a tall box
    // keeps both inside the clean-up volumes' reach either way.
    private static readonly Vector3 EventBox = new(1, 24, 1);

    private const int MarkerOrder = 25;
    private const int MissileOrder = 28;
    private const int BlastOrder = 30;

    private static readonly Color4 Amber = Color4.FromHex("#FFB000");

    // The barrage missile's body: light, with a little drag, so each step's push builds speed fast.
    private const float BarrageMass = 0.1f;
    private const float BarrageDrag = 0.3f;

    /// <summary>Builds the sensor, the enemy killer and the templates every attack shares.</summary>
    public static void Build(World world)
    {
        EnsureTemplates(world);
        var sensor = world.CreateEntity("EventSensor");
        sensor.Layer = Layers.Event;
        sensor.Transform.Position = SensorAt;
        sensor.AddComponent<EventSensor>();
        var sensed = sensor.AddComponent<BoxCollider>();
        sensed.Size = SensorSize;
        sensed.IsTrigger = true;

        var killer = world.CreateEntity("EnemyKiller");
        killer.Transform.Position = KillerAt;
        killer.AddComponent<EnemyKiller>();
        var kill = killer.AddComponent<BoxCollider>();
        kill.Size = KillerSize;
        kill.IsTrigger = true;
    }

    /// <summary>The templates both attacks share, made on first asking (the road's kinds may ask
    /// before the rest of this is built).</summary>
    public static void EnsureTemplates(World world)
    {
        if (world.Templates.TryGet(BarrageEventName, out _)) return;
        var missiles = TuningContent.Load().Missiles;
        var blast = DefineMissileBlast(world);

        DefineSniperAim(world);
        world.Templates.Define(SniperWarningName, root => WarningSign(world, root, Vector3.Zero));
        DefineSniperMissile(world, missiles, blast);

        // The launcher stands where its sign is; the sign shows just up the road from it, so the
        // launcher does not cover it.
        world.Templates.Define(BarrageWarningName, root => WarningSign(world, root, new Vector3(0, 0, BarrageSignOffset)));
        var barrageMissile = DefineBarrageMissile(world, missiles, blast);
        DefineBarrageEvent(world, barrageMissile);
    }

    private static Entity DefineMissileBlast(World world) =>
        world.Templates.Define(MissileBlastName, root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Explosion;
            r.Size = new Vector2(1.3f);
            r.Order = BlastOrder;
            r.Color = Color4.FromHex("#FFB347");
            root.AddComponent<ExplosionPuff>().Lifetime = 0.6f;
            root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.Explosion, 0.7f);
        });

    private static void DefineSniperAim(World world) =>
        world.Templates.Define(SniperAimName, root =>
        {
            Sprite(root, Sprites.AimMarker, new Vector2(1.1f, 1.1f), Amber, MarkerOrder);
            // The lane the missile will come down, faint, from the top of the view past the tank.
            var lane = root.AddComponent<LineRenderer>();
            lane.UseWorldSpace = false;
            lane.Start = new Vector3(0, 0, SniperMissile.StartZ);
            lane.End = new Vector3(0, 0, -10);
            lane.StartWidth = 0.09f;
            lane.EndWidth = 0.09f;
            lane.Color = Amber with { A = 0.55f };
            lane.EndColor = Amber with { A = 0.15f };
            lane.Order = MarkerOrder - 1;
        });

    private static void DefineSniperMissile(World world, MissileTuning missiles, Entity blast) =>
        world.Templates.Define(SniperMissileName, root =>
        {
            root.Layer = Layers.EnemyShot;
            var missile = root.AddComponent<SniperMissile>();
            missile.LifeTime = missiles.SniperLifetime;
            missile.ExplosionAnimation = blast;
            missile.ExplosionPoint = Point(root, "BlastPoint", 0, -0.4f);
            // It flies down the road: the picture, drawn nose up, turns round.
            var look = root.CreateChild("Look");
            look.Transform.LocalRotation = MathX.Yaw(180);
            Sprite(look, Sprites.SniperMissile, new Vector2(0.4f, 1.1f), Color4.White, MissileOrder);
            var hit = root.AddComponent<BoxCollider>();
            hit.Size = new Vector3(0.3f, 1, 0.9f);
            hit.IsTrigger = true;
            hit.Swept = true;
        });

    private static Entity DefineBarrageMissile(World world, MissileTuning missiles, Entity blast) =>
        world.Templates.Define(BarrageMissileName, root =>
        {
            root.Layer = Layers.EnemyShot;
            var missile = root.AddComponent<BarrageMissile>();
            missile.LifeTime = missiles.BarrageLifetime;
            missile.ExplosionAnimation = blast;
            missile.ExplosionPoint = Point(root, "BlastPoint", 0, 0.4f);
            Sprite(root, Sprites.BarrageMissile, new Vector2(0.32f, 0.9f), Color4.White, MissileOrder);
            var body = root.AddComponent<Body>();
            body.Mass = BarrageMass;
            body.Drag = BarrageDrag;
            var hit = root.AddComponent<BoxCollider>();
            hit.Size = new Vector3(0.25f, 1, 0.75f);
            hit.IsTrigger = true;
            hit.Swept = true;
        });

    private static void DefineBarrageEvent(World world, Entity barrageMissile) =>
        world.Templates.Define(BarrageEventName, root =>
        {
            root.Layer = Layers.Event;
            var launcher = root.AddComponent<MissileBarrage>();
            launcher.Rocket = barrageMissile;
            launcher.Danger = world.Templates.Get(BarrageWarningName);
            Sprite(root, Sprites.MissileLauncher, new Vector2(1.0f, 1.2f), Color4.White, MissileOrder - 1);
            EventCollider(root);
        });

    /// <summary>A sniper event whose marker aims for <paramref name="aimTime"/> seconds; one template
    /// per aiming time, shared by every starter that asks for it.</summary>
    public static Entity SniperEvent(World world, float aimTime)
    {
        var name = $"SniperEvent {aimTime:0.###}";
        if (world.Templates.TryGet(name, out var found)) return found;
        EnsureTemplates(world);
        return world.Templates.Define(name, root =>
        {
            root.Layer = Layers.Event;
            var sniper = root.AddComponent<SniperAttack>();
            sniper.AimMarker = world.Templates.Get(SniperAimName);
            sniper.Rocket = world.Templates.Get(SniperMissileName);
            sniper.Danger = world.Templates.Get(SniperWarningName);
            sniper.AimTime = aimTime;
            EventCollider(root);
        });
    }

    private static void EventCollider(Entity root)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = EventBox;
        box.IsTrigger = true;
    }

    private static void WarningSign(World world, Entity root, Vector3 lookAt)
    {
        var look = root.CreateChild("Look");
        look.Transform.LocalPosition = lookAt;
        Sprite(look, Sprites.MissileWarning, new Vector2(1.2f, 1.2f), Color4.White, MissileOrder + 1);
        root.AddComponent<WarningBlink>();
        root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.MissileAlarm, 0.6f);
    }

    private static void Sprite(Entity e, string sprite, Vector2 size, Color4 colour, int order)
    {
        var r = e.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Color = colour;
        r.Order = order;
        r.CastShadow = true;
    }

    private static Entity Point(Entity parent, string name, float x, float z)
    {
        var e = parent.CreateChild(name);
        e.Transform.LocalPosition = new Vector3(x, 0, z);
        return e;
    }
}
