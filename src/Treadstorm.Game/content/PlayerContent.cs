using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content;

/// <summary>
/// The player's side of the game: the tank with its hull, tower, shield and colliders, the camera,
/// the drag steering, the four guns and their shells, and every tuning value they play with.
/// </summary>
public static class PlayerContent
{
    // Template names of the loot towers; the weapon loot boxes write these into the slot.
    public const string DoubleGunTower = "TowerDoubleGun";
    public const string MachineGunTower = "TowerMachineGun";
    public const string SonicGunTower = "TowerSonicGun";
    public const string RocketTower = "TowerRockets";
    public const string BeamTower = "TowerBeam";
    public const string BlastDamage = "RocketBlastDamage";
    public const string StandardBullet = "PlayerBullet";
    public const string DoubleGunBullet = "DoubleGunBullet";
    public const string SonicWave = "SonicWave";

    /// <summary>Where a run starts; the session controller puts the tank back here.</summary>
    public static readonly Vector3 TankStart = new(0f, 0f, -4.5f);

    // The view: 9 units across, 16 high, centred a little behind the road's middle so the tank at
    // z -4.5 sees about 11 units ahead and the rear line sits just above the bottom edge.
    private const float ViewWidth = 9f;
    private const float ViewHeight = 16f;
    private static readonly Vector3 CameraPosition = new(0f, 20f, -1f);

    /// <summary>The road z at the view's bottom edge; the view is never shorter than its 16 units.</summary>
    public const float ViewBottom = -9f;

    // The play rectangle: the hull stays on the asphalt and can push up to mid-screen. Behind it the
    // rear line (content/tuning.txt) is painted on the road above the bottom edge, with the band
    // between the soft line, which the steering stops at, and the hard line, past which the tank
    // is lost, in sight in every window shape.
    private const float RoadHalfWidth = 3.6f;
    private const float FrontBorder = 2f;
    private const float SpeedCap = 14f;
    private const float DebugAccelTime = 3f;

    // The tank (its health, armour, regeneration and low-health warning are in content/tuning.txt).
    private static readonly Vector2 HullSize = new(0.8f, 1.1f);
    private static readonly Vector3 HullCollider = new(0.8f, 1f, 1.1f);


    private static readonly Color4 Olive = Color4.FromHex("#4E6B3A");
    private static readonly Color4 Tan = Color4.FromHex("#B8A57A");
    private static readonly Color4 Gold = Color4.FromHex("#D4AF37");
    private static readonly Color4 Cyan = Color4.FromHex("#4FC3F7");
    private static readonly Color4 Amber = Color4.FromHex("#FFB000");

    /// <summary>The values of one gun.</summary>
    private readonly record struct GunTuning(
        float GunDmg, float ArmPen, float BulletSpeed, float BulletLifeTime,
        float FireTick, float QuantityBullets, float TimeBulletTurn);

    // Every gun tower takes its tuning from content/towers.txt.

    private static GunTuning Shells(ShellGunTuning t) =>
        new(t.Damage, t.ArmPen, t.Speed, t.Lifetime, t.Pause, t.Burst, t.Spacing);

    public static void Build(World world, SessionController sup)
    {
        var camera = BuildCamera(world);
        var tuning = TuningContent.Load();
        var stat = BuildTank(world, sup, TowerContent.Load(), tuning.Tank);
        sup.ContinueShield = PickupKind.BuffTemplate<ShieldBuff>(world, "continue shield", "Shield", Sprites.BuffShield,
            tuning.Tank.ContinueShield, shown: false, b => b.ShieldHp = 1);
        BuildSteering(world, sup, stat, camera, tuning.RearLine);
        BuildPremiumPack(sup, tuning.StatBoost);
    }

    private static Camera BuildCamera(World world)
    {
        var e = world.CreateEntity("Main Camera");
        e.Tag = Tags.MainCamera;
        e.Transform.Position = CameraPosition;
        var cam = e.AddComponent<Camera>();
        world.MainCamera = cam;
        var fit = e.AddComponent<CameraFit>();
        fit.Cam = cam;
        fit.Width = ViewWidth;
        fit.Height = ViewHeight;
        fit.KeepBottomPosition = true;
        cam.OrthographicSize = CameraFit.FitSize(ViewWidth, ViewHeight, world.Screen.Width, world.Screen.Height);
        return cam;
    }

    private static PlayerTankStats BuildTank(World world, SessionController sup, TowerTuning towers, TankTuning tuning)
    {
        var tank = CreateTankEntity(world);

        var stat = tank.AddComponent<PlayerTankStats>();
        var slot = tank.AddComponent<PlayerWeaponSlot>();
        var intake = tank.AddComponent<PlayerDamage>();
        var lowHealth = tank.AddComponent<DamageOverlay>();
        lowHealth.NeedPercHp = tuning.LowHealth;

        AddSolidBody(tank);
        var parts = BuildTankParts(world, tank, stat, towers);
        WireStats(world, sup, tank, stat, slot, tuning, parts);
        WireWeaponSlot(slot, stat, parts);
        WireDamageIntake(intake, sup, stat, tuning, parts);

        BuildLootTowers(world, tank, stat, towers);

#if DEBUG
        AddDebugKeys(world, tank, slot, parts.HullStandard);
#endif

        WriteShooterIntoShells(world, stat);

        sup.Player = tank;
        return stat;
    }

    /// <summary>The tank's child entities that its stats, weapon slot and damage intake point at.</summary>
    private sealed record TankParts(
        Entity Hull, Entity HullStandard, Entity HullPremium,
        Entity Tower, StandardTower TowerStat, Entity TowerStandard, Entity TowerPremium,
        Entity Mount, Entity Shield, Entity Danger);

    private static Entity CreateTankEntity(World world)
    {
        var tank = world.CreateEntity("PlayerTank");
        tank.Tag = Tags.Player;
        tank.Layer = Layers.Player;
        tank.Transform.Position = TankStart;
        return tank;
    }

    // Solid, so the obstacles that the ground carries into the tank hold it back.
    private static void AddSolidBody(Entity tank)
    {
        var box = tank.AddComponent<BoxCollider>();
        box.Size = HullCollider;
        var body = tank.AddComponent<Body>();
        body.Mass = 1f;
        body.Drag = 10f;
    }

    private static TankParts BuildTankParts(World world, Entity tank, PlayerTankStats stat, TowerTuning towers)
    {
        var (hull, hullStd, hullPrem) = BuildHull(tank);
        var (towerEntity, tower, towerStd, towerPrem) = BuildStandardTower(world, tank, stat, towers);

        var mount = tank.CreateChild("TowerPoint");

        var shield = Sprite(tank, "Shield", Sprites.Shield, new Vector2(1.7f, 1.7f), Cyan with { A = 0.55f }, order: 20);
        var danger = Sprite(tank, "DangerBuff", Sprites.DangerMark, new Vector2(1.3f, 1.3f), Amber, order: 21);
        danger.SetActive(false);
        return new TankParts(hull, hullStd, hullPrem, towerEntity, tower, towerStd, towerPrem, mount, shield, danger);
    }

    // Hull: the body that turns toward the steering marker, in two looks. The hit flash puts
    // whichever look is shown back to the standard look's resting tint, so both share it and
    // the premium picture's own paint tells them apart.
    private static (Entity Hull, Entity Standard, Entity Premium) BuildHull(Entity tank)
    {
        var hull = tank.CreateChild("TankBase");
        hull.AddComponent<HullTurning>();
        var hullStd = Sprite(hull, "HullStandard", Sprites.TankHull, HullSize, Olive, order: 10);
        var hullPrem = Sprite(hull, "HullPremium", Sprites.TankHullPremium, HullSize, Olive, order: 10);
        hullPrem.SetActive(false);
        return (hull, hullStd, hullPrem);
    }

    // The standard tower always points up the road, whatever the hull does.
    private static (Entity Root, StandardTower Stat, Entity Standard, Entity Premium) BuildStandardTower(
        World world, Entity tank, PlayerTankStats stat, TowerTuning towers)
    {
        var bullet = BuildBullet(world, StandardBullet, Sprites.Bullet, Sprites.BulletPremium, new Vector2(0.12f, 0.3f), Tan, Gold);
        var towerEntity = tank.CreateChild("StandardTower");
        var tower = towerEntity.AddComponent<StandardTower>();
        Apply(tower, Shells(towers.Standard), bullet);
        tower.PlayerTank = tank;
        tower.Tank = stat;
        tower.EmitterPoint = Muzzle(towerEntity, "Muzzle", 0f, 0.6f);
        tower.SoundShot = Sound(towerEntity, Sounds.PlayerShot, 0.5f);
        var towerStd = Sprite(towerEntity, "TowerStandardLook", Sprites.TowerStandard, new Vector2(0.5f, 1.1f), Tan, order: 12);
        var towerPrem = Sprite(towerEntity, "TowerPremiumLook", Sprites.TowerStandardPremium, new Vector2(0.5f, 1.1f), Gold, order: 12);
        towerPrem.SetActive(false);
        return (towerEntity, tower, towerStd, towerPrem);
    }

    private static void WireStats(World world, SessionController sup, Entity tank, PlayerTankStats stat,
        PlayerWeaponSlot slot, TankTuning tuning, TankParts parts)
    {
        stat.MaxHealth = tuning.Health;
        stat.CurrentHealth = tuning.Health;
        stat.Shield = parts.Shield;
        stat.Slot = slot;
        stat.Session = sup;
        stat.DangerBuff = parts.Danger;
        stat.HpRegenCount = tuning.Regeneration;
        stat.HpRegenCoolDown = tuning.RegenerationEvery;
        stat.PlayerDieDecal = DieDecal(world);
        stat.PlayerExplosion = DeathExplosion(world);
        stat.ExplosionPoint1 = Point(tank, "ExplosionPoint1", -0.25f, 0.3f);
        stat.ExplosionPoint2 = Point(tank, "ExplosionPoint2", 0.3f, -0.1f);
        stat.ExplosionPoint3 = Point(tank, "ExplosionPoint3", -0.1f, -0.4f);
        stat.Visual1 = parts.Hull;
        stat.Visual2 = parts.Tower;
        stat.Visual3 = parts.Mount;
        stat.TankBase = parts.Hull;
        stat.TakeHitValuesOf(parts.TowerStat);
    }

    private static void WireWeaponSlot(PlayerWeaponSlot slot, PlayerTankStats stat, TankParts parts)
    {
        slot.PlayerTank = stat;
        slot.StandardTower = parts.Tower;
        slot.StandardTowerStat = parts.TowerStat;
        slot.TowerPoint = parts.Mount.Transform;
    }

    private static void WireDamageIntake(PlayerDamage intake, SessionController sup, PlayerTankStats stat, TankTuning tuning, TankParts parts)
    {
        intake.StandardTower = parts.TowerStandard;
        intake.StandardBase = parts.HullStandard;
        intake.PremiumTower = parts.TowerPremium;
        intake.PremiumBase = parts.HullPremium;
        intake.Skin = parts.HullStandard;
        intake.TowerSkin = parts.TowerStandard;
        intake.Session = sup;
        intake.PlayerStat = stat;
        intake.Armor = tuning.Armor;
    }

#if DEBUG
    private static void AddDebugKeys(World world, Entity tank, PlayerWeaponSlot slot, Entity hullStd)
    {
        tank.AddComponent<HitTintDebugKeys>().Material = hullStd;
        var keys = tank.AddComponent<WeaponSlotDebugKeys>();
        keys.Slot = slot;
        keys.DoubleGun = world.Templates.Get(DoubleGunTower);
        keys.MachineGun = world.Templates.Get(MachineGunTower);
        keys.SonicGun = world.Templates.Get(SonicGunTower);
    }
#endif

    // The tank writes itself into its shell templates every frame; starting with it already written
    // means the very first shell of the game has a shooter too.
    private static void WriteShooterIntoShells(World world, PlayerTankStats stat)
    {
        foreach (var name in new[] { StandardBullet, DoubleGunBullet, SonicWave, BlastDamage })
            if (world.Templates.Get(name).GetComponent<Projectile>() is { } p) p.Stat = stat;
    }

    private static void BuildSteering(World world, SessionController sup, PlayerTankStats stat, Camera camera, RearLineTuning rear)
    {
        var control = world.CreateEntity("TankControl");
        var steer = control.AddComponent<DragSteering>();

        // The marker shows where the finger steers; it hides while the tank is dead.
        var marker = world.CreateEntity("SteeringMarker");
        var look = marker.AddComponent<SpriteRenderer>();
        look.Sprite = Sprites.SteeringMarker;
        look.Size = new Vector2(0.5f, 0.5f);
        look.Color = Color4.White with { A = 0.5f };
        look.Order = 5;
        marker.Transform.Position = TankStart + new Vector3(0f, 0f, 0.7f);

        steer.Player = stat.Entity;
        steer.Marker = marker;
        steer.MarkerTransform = marker.Transform;
        steer.XPositiveBorder = RoadHalfWidth;
        steer.XNegativeBorder = -RoadHalfWidth;
        steer.ZPositiveBorder = FrontBorder;
        steer.ZNegativeBorder = rear.Hard;
        steer.ZPlayerNegativeBorder = rear.Soft;
        steer.SoftRearLine = rear.Soft;
        steer.MaxSpeed = SpeedCap;
        steer.AccelTime = DebugAccelTime;
        steer.Camera = camera;
        var controls = ControlsContent.Load();
        steer.KeySteerSpeed = controls.SteerSpeed;
        steer.StickDeadZone = controls.StickDeadZone;

        stat.TankBase!.GetComponent<HullTurning>()!.Steering = steer;

        sup.TankControl = control;
        sup.PlayerMove = marker;
        steer.RearBand = BuildRearLineMarking(world, rear);
    }

    // Painted on the road above the ground and under everything that moves on it: the band the
    // soft line lets the tank be pushed into, reddening toward the hard line, and the hard line.
    private static SpriteRenderer BuildRearLineMarking(World world, RearLineTuning rear)
    {
        var marking = world.CreateEntity(RearLineMarkingName);
        var band = marking.CreateChild("RearBand").AddComponent<SpriteRenderer>();
        band.Sprite = Sprites.EdgeGlow;
        band.Size = new Vector2(2 * RoadHalfWidth + 1.4f, rear.Soft - rear.Hard);
        band.Color = Color4.White.WithAlpha(RearBandRestAlpha);
        band.Order = RearLineOrder;
        band.Transform.Position = new Vector3(0, 0, (rear.Soft + rear.Hard) / 2);
        var line = marking.CreateChild("RearLine").AddComponent<SpriteRenderer>();
        line.Sprite = Sprites.RearLine;
        line.Size = new Vector2(2 * RoadHalfWidth + 1.4f, 0.22f);
        line.Order = RearLineOrder;
        line.Transform.Position = new Vector3(0, 0, rear.Hard);
        return band;
    }

    /// <summary>The entity that paints the rear line and its band on the road.</summary>
    public const string RearLineMarkingName = "RearLineMarking";

    /// <summary>How strongly the band shows while the tank is nowhere near it.</summary>
    public const float RearBandRestAlpha = 0.35f;

    // Above the ground (-100) and the scorch marks (1), under obstacles, units and the tank.
    private const int RearLineOrder = 2;

    private static void BuildPremiumPack(SessionController sup, StatBoostTuning tuning)
    {
        if (sup.StatBoost.IsAlive()) return;
        var pack = sup.Entity.AddComponent<StatBoost>();
        pack.PlusHpPremiumPack = tuning.Health;
        pack.PlusTankSpeedPremiumPack = tuning.Speed;
        pack.MultiplyDMGPremiumPack = tuning.Damage;
        sup.StatBoost = pack;
    }

    // ---------------------------------------------------------------- loot towers

    private static void BuildLootTowers(World world, Entity tank, PlayerTankStats stat, TowerTuning towers)
    {
        var doubleBullet = BuildBullet(world, DoubleGunBullet, Sprites.Bullet, Sprites.BulletPremium, new Vector2(0.12f, 0.3f), Amber, Gold);
        world.Templates.Define(DoubleGunTower, root =>
        {
            var gun = root.AddComponent<DoubleGun>();
            Apply(gun, Shells(towers.DoubleGun), doubleBullet);
            gun.PlayerTank = tank;
            gun.Tank = stat;
            gun.EmitterPoint = Muzzle(root, "MuzzleLeft", -0.14f, 0.6f);
            gun.EmitterPoint2 = Muzzle(root, "MuzzleRight", 0.14f, 0.6f);
            gun.SoundShot = Sound(root, Sounds.DoubleShot, 0.45f);
            Skin(root, Sprites.TowerDouble, Sprites.TowerDoublePremium, new Vector2(0.65f, 1.1f), out gun.TowerSkin, out gun.StandardSkin, out gun.PremiumSkin, out gun.Skin);
        });

        // Fires the standard shell: the tank writes its record into that template every frame.
        var standardBullet = world.Templates.Get(StandardBullet);
        world.Templates.Define(MachineGunTower, root =>
        {
            var gun = root.AddComponent<MachineGun>();
            Apply(gun, Shells(towers.MachineGun), standardBullet);
            gun.PlayerTank = tank;
            gun.Tank = stat;
            gun.EmitterPoint = Muzzle(root, "Muzzle", 0f, 0.65f);
            gun.SoundShot = Sound(root, Sounds.MachineShot, 0.4f);
            Skin(root, Sprites.TowerMachine, Sprites.TowerMachinePremium, new Vector2(0.5f, 1.2f), out gun.TowerSkin, out gun.StandardSkin, out gun.PremiumSkin, out gun.Skin);
        });

        var sonic = towers.Sonic;
        var wave = BuildSonicWave(world, sonic.Falloff, sonic.WaveLife);
        world.Templates.Define(SonicGunTower, root =>
        {
            var gun = root.AddComponent<SonicGun>();
            Apply(gun, Shells(sonic), wave);
            gun.PlayerTank = tank;
            gun.Tank = stat;
            gun.EmitterPoint = Muzzle(root, "Muzzle", 0f, 0.7f);
            gun.SoundShot = Sound(root, Sounds.SonicShot, 0.5f);
            Skin(root, Sprites.TowerSonic, Sprites.TowerSonicPremium, new Vector2(0.7f, 1f), out gun.TowerSkin, out gun.StandardSkin, out gun.PremiumSkin, out gun.Skin);
        });

        BuildRocketTower(world, tank, stat, towers.Rockets);
        BuildBeamTower(world, tank, stat, towers.Beam);
    }

    private static void BuildRocketTower(World world, Entity tank, PlayerTankStats stat, RocketTuning t)
    {
        float radius = t.Radius, life = t.Blast;
        var damage = world.Templates.Define(BlastDamage, root =>
        {
            root.Layer = Layers.PlayerShot;
            var hit = root.AddComponent<SphereCollider>();
            hit.Radius = radius;
            hit.IsTrigger = true;
            root.AddComponent<RocketBlastDamage>();
        });
        var tower = world.Templates.Define(RocketTower, root =>
        {
            var gun = root.AddComponent<RocketLauncher>();
            Apply(gun, new GunTuning(t.Damage, t.ArmPen, 0f, 0f, t.Interval, 0f, 0f), damage);
            gun.PlayerTank = tank;
            gun.Tank = stat;
            gun.DamageDelay = t.Flight;
            gun.BlastLifeTime = life;
            gun.MinRangeDecalX = t.MinX;
            gun.MaxRangeDecalX = t.MaxX;
            gun.MinRangeDecalZ = t.MinZ;
            gun.MaxRangeDecalZ = t.MaxZ;
            gun.EmitterPoint = Muzzle(root, "MuzzleRight", 0.18f, 0.2f);
            gun.EmitterPoint2 = Muzzle(root, "MuzzleLeft", -0.18f, 0.2f);
            Skin(root, Sprites.TowerRockets, Sprites.TowerRocketsPremium, new Vector2(0.75f, 0.9f), out gun.TowerSkin, out gun.StandardSkin, out gun.PremiumSkin, out gun.Skin);
        });
        var launcher = tower.GetComponent<RocketLauncher>()!;
        var visual = world.Templates.Define("RocketBlast", root =>
        {
            root.AddComponent<RocketBlast>().Launcher = launcher;
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Blast;
            r.Size = new Vector2(radius * 2.1f);
            r.Order = 29;
            r.Color = Color4.FromHex("#FFB347") with { A = 0.8f };
            root.AddComponent<ExplosionPuff>().Lifetime = life;
        });
        var rocket = world.Templates.Define("Rocket", root =>
        {
            root.AddComponent<Rocket>().Launcher = launcher;
            Sprite(root, "Look", Sprites.Rocket, new Vector2(0.2f, 0.5f), Color4.White, order: 25);
            root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.RocketLaunch, 0.5f);
        });
        launcher.Decal = world.Templates.Define("RocketMarker", root =>
        {
            var m = root.AddComponent<RocketMarker>();
            m.Launcher = launcher;
            m.VisualDamageSphere = visual;
            m.DamageSphere = damage;
            m.Bullet = rocket;
            m.SoundBlast = SoundTemplates.OneShot(world, Sounds.RocketBlast, 0.6f);
            m.Mesh = Sprite(root, "Look", Sprites.RocketMarker, new Vector2(1.2f, 1.2f), Amber, order: 2);
            m.Mesh.GetComponent<SpriteRenderer>()!.CastShadow = false;
        });
        RefuseBroken(launcher, launcher.Problems());
    }

    /// <summary>A tower whose values cannot work stops the game at start-up with what is wrong.</summary>
    internal static void RefuseBroken(Component tower, IEnumerable<string> problems)
    {
        var list = problems.Select(p => new ContentProblem("PlayerContent", 0, 0, $"{tower.GetType().Name} of '{tower.Entity.Name}': {p}")).ToList();
        if (list.Count > 0) throw new ContentException(list);
    }

    private static void BuildBeamTower(World world, Entity tank, PlayerTankStats stat, BeamTuning t)
    {
        world.Templates.Define(BeamTower, root =>
        {
            var beam = root.AddComponent<BeamCannon>();
            beam.PlayerTank = tank;
            beam.Tank = stat;
            beam.GunDmg = t.Damage;
            beam.DamageMultiplier = t.Growth;
            beam.GrowthInterval = t.GrowEvery;
            beam.TickInterval = t.TickEvery;
            beam.WarningRayTimer = t.Warning;
            beam.DamageRayTimer = t.Beam;
            beam.CoolDownTimer = t.Cooldown;
            beam.RayMask = (1 << Layers.Obstacle) | (1 << Layers.Enemy);
            beam.EmitterPoint = Muzzle(root, "Muzzle", 0f, BeamCannon.StandardEmitterOffset);
            beam.StandardWarningRay = beam.PremiumWarningRay = "beam";
            beam.StandardDamageRay = beam.PremiumDamageRay = "beam";
            var line = root.AddComponent<LineRenderer>();
            line.Order = 26;
            line.Material = "beam";
            line.Enabled = false;
            Skin(root, Sprites.TowerBeam, Sprites.TowerBeamPremium, new Vector2(0.6f, 1.1f), out beam.TowerSkin, out beam.StandardSkin, out beam.PremiumSkin, out beam.Skin);
            var end = Sprite(root, "Impact", Sprites.BeamEnd, new Vector2(0.8f, 0.8f), Color4.White, order: 27);
            end.GetComponent<SpriteRenderer>()!.CastShadow = false;
            beam.BeamEnding = end;
            beam.EndLaserSkin = end;
            beam.LaserEndStandardSkin = Sprites.BeamEnd;
            beam.LaserEndPremiumSkin = Sprites.BeamEndPremium;
            beam.SoundChill = Sound(root, Sounds.BeamChill, 0.45f);
            beam.SoundHeatingUp = Sound(root, Sounds.BeamHeat, 0.45f);
            beam.SoundBuzzing = Sound(root, Sounds.BeamBuzz, 0.4f);
            beam.SoundBuzzing.Loop = true;
        });
    }

    /// <summary>The tower's one sprite: it shows the chosen skin and is also what flashes on hits.</summary>
    private static void Skin(Entity root, string standard, string premium, Vector2 size,
        out Entity? towerskin, out string standardSkin, out string premiumSkin, out Entity? flashing)
    {
        var look = Sprite(root, "Look", standard, size, Tan, order: 12);
        towerskin = look;
        standardSkin = standard;
        premiumSkin = premium;
        flashing = look;
    }

    // ---------------------------------------------------------------- projectiles

    private static Entity BuildBullet(World world, string name, string sprite, string premiumSprite, Vector2 size, Color4 colour, Color4 premiumColour) =>
        world.Templates.Define(name, root =>
        {
            root.Layer = Layers.PlayerShot;
            var hit = root.AddComponent<SphereCollider>();
            hit.Radius = 0.12f;
            hit.IsTrigger = true;
            root.AddComponent<Body>().Mass = 1f;
            root.AddComponent<PlayerShell>();
            Looks(root, sprite, premiumSprite, size, colour, premiumColour);
        });

    private static Entity BuildSonicWave(World world, float falloff, float lifetime) =>
        world.Templates.Define(SonicWave, root =>
        {
            root.Layer = Layers.PlayerShot;
            var hit = root.AddComponent<BoxCollider>();
            hit.Size = new Vector3(1.4f, 1f, 0.4f);
            hit.IsTrigger = true;
            root.AddComponent<Body>().Mass = 1f;
            root.AddComponent<SonicWave>().Falloff = falloff;
            root.AddComponent<ShotLifetime>().Lifetime = lifetime;
            Looks(root, Sprites.SonicWave, Sprites.SonicWavePremium, new Vector2(1.4f, 0.45f), Cyan, Gold);
        });

    private static void Looks(Entity root, string sprite, string premiumSprite, Vector2 size, Color4 colour, Color4 premiumColour)
    {
        // The look sits on the shell itself rather than on child entities: a shot is then one entity,
        // which keeps firing cheap when hundreds are in flight.
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Color = colour;
        r.Order = 15;
        r.CastShadow = true;
        var looks = root.AddComponent<PremiumShotLook>();
        looks.StandardSkin = looks.PremiumSkin = root;
        looks.PremiumSprite = premiumSprite;
        looks.PremiumColor = premiumColour;
    }

    // ---------------------------------------------------------------- death effects

    private static Entity DieDecal(World world) =>
        world.Templates.Define("PlayerDieDecal", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Decal;
            r.Size = new Vector2(1.4f, 1.6f);
            r.Order = 1;
            root.AddComponent<DriftingThing>();
            DriftingThing.Sweepable(root, r.Size);
        });

    private static Entity DeathExplosion(World world) =>
        world.Templates.Define("PlayerExplosion", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Explosion;
            r.Size = new Vector2(1.6f, 1.6f);
            r.Order = 30;
            r.Color = Color4.FromHex("#FFB347");
            var puff = root.AddComponent<ExplosionPuff>();
            puff.Lifetime = 0.9f;
            puff.DebrisColor = Color4.FromHex("#B8A57A");
            root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.Explosion, 0.8f);
        });

    // ---------------------------------------------------------------- helpers

    private static void Apply(WeaponTower w, GunTuning t, Entity bullet)
    {
        w.GunDmg = t.GunDmg;
        w.ArmPen = t.ArmPen;
        w.BulletSpeed = t.BulletSpeed;
        w.BulletLifeTime = t.BulletLifeTime;
        w.BulletPrefab = bullet;
        w.FireTick = t.FireTick;
        w.QuantityBullets = t.QuantityBullets;
        w.TimeBulletTurn = t.TimeBulletTurn;
    }

    private static Entity Sprite(Entity parent, string name, string sprite, Vector2 size, Color4 colour, int order)
    {
        var e = parent.CreateChild(name);
        var r = e.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Color = colour;
        r.Order = order;
        r.CastShadow = true;
        return e;
    }

    private static Transform Muzzle(Entity parent, string name, float x, float z) => Point(parent, name, x, z).Transform;

    private static Entity Point(Entity parent, string name, float x, float z)
    {
        var e = parent.CreateChild(name);
        e.Transform.LocalPosition = new Vector3(x, 0f, z);
        return e;
    }

    private static AudioSource Sound(Entity parent, string clip, float volume)
    {
        var e = parent.CreateChild("Shot");
        var s = e.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        return s;
    }
}
