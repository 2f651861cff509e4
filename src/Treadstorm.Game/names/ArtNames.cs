namespace Treadstorm.Game.Names;

/// <summary>
/// Every picture the game asks the front end to paint, by name. The front end draws each of these
/// in code; add a name here before using it so both sides agree.
/// </summary>
public static class Sprites
{
    // ground
    public const string GroundTile = "ground_tile";           // 16 x 16: grass verges, sand, road with lane marks
    public const string GroundMeadow = "ground_meadow";       // 16 x 16 background tile: road through meadow
    public const string Decal = "decal_scorch";               // dark scorch mark of a wreck

    // the player's tank (standard and premium look)
    public const string TankHull = "tank_hull";
    public const string TankHullPremium = "tank_hull_prem";
    public const string TowerStandard = "tower_standard";
    public const string TowerStandardPremium = "tower_standard_prem";
    public const string TowerDouble = "tower_double";
    public const string TowerDoublePremium = "tower_double_prem";
    public const string TowerMachine = "tower_machine";
    public const string TowerMachinePremium = "tower_machine_prem";
    public const string TowerSonic = "tower_sonic";
    public const string TowerSonicPremium = "tower_sonic_prem";
    public const string Shield = "shield";                    // cyan bubble around the tank
    public const string SteeringMarker = "steering_marker";   // where the finger steers to
    public const string DangerMark = "danger_mark";           // amber warning ring round the tank while debris drags it back

    // projectiles and effects
    public const string Bullet = "bullet";
    public const string BulletPremium = "bullet_prem";
    public const string SonicWave = "sonic_wave";
    public const string SonicWavePremium = "sonic_wave_prem";
    public const string EnemyBullet = "enemy_bullet";
    public const string Explosion = "explosion";              // expanding disc, white to orange to smoke
    public const string Spark = "spark";
    public const string Smoke = "smoke";

    // obstacles
    public const string Brick = "brick";
    public const string BrickBroken = "brick_broken";
    public const string Crate = "crate";
    public const string CrateFlying = "crate_flying";
    public const string CrateBox = "crate_box";               // what a broken crate leaves
    public const string Tree = "tree";
    public const string House = "house";
    public const string HouseRoofRed = "house_red";
    public const string BeamStopper = "beam_stopper";         // concrete block
    public const string Barrel = "barrel";                    // run over to flatten
    public const string BarrelFlat = "barrel_flat";
    public const string Fence = "fence";
    public const string FenceFlat = "fence_flat";
    public const string Bush = "bush";
    public const string BushFlat = "bush_flat";
    public const string Sandbags = "sandbags";                // a low wall of sandbags, shot apart in a few hits

    // enemies and pickups (drawn now, used by later content)
    public const string Turret = "turret";
    public const string TurretBase = "turret_base";           // octagonal concrete base with a rust ring
    public const string TurretTower = "turret_tower";         // round rust tower with its barrel up the sprite
    public const string TurretWreck = "turret_wreck";         // the broken, blackened base left behind
    public const string MuzzleFlash = "muzzle_flash";         // a short star of flame at the barrel's end
    public const string EnemyTank = "enemy_tank";
    public const string EnemyTankHull = "enemy_tank_hull";     // rust hull with dark tracks, nose up the sprite
    public const string EnemyTankTower = "enemy_tank_tower";   // rust dome turning about the sprite's centre, barrel up
    public const string EnemyTankWreck = "enemy_tank_wreck";   // the burnt-out hull left behind
    public const string ArtilleryBase = "artillery_base";      // square concrete pad with rust corners
    public const string ArtilleryTower = "artillery_tower";    // squat rust mortar, its short wide barrel up the sprite
    public const string ArtilleryMark = "artillery_mark";      // hazard-wedge rim on the ground where a shell will land
    public const string ArtilleryCountdown = "artillery_countdown"; // the ring that closes on a mark as its shell comes down
    public const string ArtilleryShell = "artillery_shell";    // a round dark shell with a glowing fuse
    public const string ShellShadow = "shell_shadow";          // the soft dark spot under a shell in the air
    public const string LaserTurretBase = "laser_turret_base"; // round dark pad with rust plates
    public const string LaserTurretTower = "laser_turret_tower"; // rust emitter with a glowing lens, lens up the sprite
    public const string LaserTankTower = "laser_tank_tower";   // the laser tank's tower: a long emitter with a red lens
    public const string LaserPoint = "laser_point";            // the red target point a laser tank fixes on the road
    public const string Pickup = "pickup";
    public const string Coin = "coin";

    // scripted missile attacks
    public const string AimMarker = "aim_marker";             // amber crosshair on the line a sniper missile will take
    public const string MissileWarning = "missile_warning";   // amber-and-red warning sign where an attack comes from
    public const string SniperMissile = "missile_sniper";     // nose toward +z, as all shots are drawn
    public const string BarrageMissile = "missile_barrage";
    public const string MissileLauncher = "missile_launcher"; // roadside launcher, tubes toward +z

    // buffs and pickups: each buff's slot icon (also drawn on its pickup), the hazards, the loot box
    public const string BuffShield = "buff_shield";
    public const string BuffSpeed = "buff_speed";
    public const string BuffPower = "buff_power";
    public const string BuffHeal = "buff_heal";
    public const string BuffMine = "buff_mine";               // slowed by a mine
    public const string BuffDebris = "buff_debris";           // slowed by debris
    public const string BuffDrag = "buff_drag";               // dragged back by rubble
    public const string PickupRing = "pickup_ring";           // the glow ring under a good pickup
    public const string Mine = "mine";
    public const string Debris = "debris";
    public const string DragPatch = "drag_patch";             // a patch of rubble on the road
    public const string LootBox = "loot_box";

    // loot towers and what they fire
    public const string TowerRockets = "tower_rockets";
    public const string TowerRocketsPremium = "tower_rockets_prem";
    public const string Rocket = "rocket";
    public const string RocketMarker = "rocket_marker";       // the target cross on the ground
    public const string Blast = "blast";                      // the blast zone's fireball
    public const string TowerBeam = "tower_beam";
    public const string TowerBeamPremium = "tower_beam_prem";
    public const string BeamEnd = "beam_end";
    public const string BeamEndPremium = "beam_end_prem";

    // screens
    public const string IconPause = "icon_pause";
    public const string IconPlay = "icon_play";
    public const string IconHome = "icon_home";
    public const string IconSettings = "icon_settings";
    public const string IconInfo = "icon_info";
    public const string IconAchievements = "icon_achievements";
    public const string IconLeaderboard = "icon_leaderboard";
    public const string IconMusic = "icon_music";
    public const string IconSound = "icon_sound";
    public const string IconBack = "icon_back";
    public const string IconLife = "icon_life";
    public const string IconLock = "icon_lock";
    public const string IconStar = "icon_star";
    public const string LowHealthOverlay = "low_health_overlay"; // red vignette over the whole screen
    public const string RearLine = "rear_line";               // red and white stripes across the road where the tank is lost
    public const string EdgeGlow = "edge_glow";               // red glow rising from the bottom edge: the rear line is near
    public const string DebrisChip = "debris_chip";           // a chip flung by a blast, tinted by what broke
    public const string Logo = "logo";

    /// <summary>Rank pictures, "rank_0" (lowest) upward.</summary>
    public static string Rank(int index) => $"rank_{index}";
    public const int RankPictures = 10;
}

/// <summary>Every sound the game plays, by name, with its length in seconds. The front end
/// synthesises each one at start-up; the host uses the length to know when a sound has ended.</summary>
public static class Sounds
{
    public const string Music = "music_loop";
    public const string PlayerShot = "shot_player";
    public const string DoubleShot = "shot_double";
    public const string MachineShot = "shot_machine";
    public const string SonicShot = "shot_sonic";
    public const string EnemyShot = "shot_enemy";
    public const string EnemyTankShot = "shot_enemy_tank";
    public const string ArtilleryLaunch = "artillery_launch";
    public const string ArtilleryBlast = "artillery_blast";
    public const string LaserTurretBurn = "laser_turret_burn";
    public const string LaserTankBurn = "laser_tank_burn";
    public const string Explosion = "explosion";
    public const string SmallExplosion = "explosion_small";
    public const string Hit = "hit";
    public const string PlayerHit = "hit_player";
    public const string ShieldHit = "hit_shield";
    public const string Crush = "crush";
    public const string WoodBreak = "break_wood";
    public const string Pickup = "pickup";
    public const string Coin = "coin";

    public const string Click = "click";
    public const string Beep = "beep";
    public const string BeepGo = "beep_go";
    public const string NewRecord = "new_record";
    public const string ExtraLife = "extra_life";
    public const string Rocket = "rocket_loop";
    public const string MissileAlarm = "missile_alarm";
    public const string Death = "death";
    public const string TowerPickup = "pickup_tower";
    public const string Buff = "pickup_buff";
    public const string MineBlast = "mine_blast";
    public const string RocketLaunch = "rocket_launch";
    public const string RocketBlast = "rocket_blast";
    public const string BeamHeat = "beam_heat";
    public const string BeamBuzz = "beam_buzz";
    public const string BeamChill = "beam_chill";

    public static readonly IReadOnlyDictionary<string, float> Lengths = new Dictionary<string, float>
    {
        [Music] = 16f,
        [PlayerShot] = 0.18f,
        [DoubleShot] = 0.2f,
        [MachineShot] = 0.09f,
        [SonicShot] = 0.35f,
        [EnemyShot] = 0.2f,
        [EnemyTankShot] = 0.24f,
        [ArtilleryLaunch] = 0.4f,
        [ArtilleryBlast] = 0.7f,
        [LaserTurretBurn] = 1.0f,
        [LaserTankBurn] = 1.0f,
        [Explosion] = 0.9f,
        [SmallExplosion] = 0.45f,
        [Hit] = 0.12f,
        [PlayerHit] = 0.25f,
        [ShieldHit] = 0.3f,
        [Crush] = 0.3f,
        [WoodBreak] = 0.35f,
        [Pickup] = 0.4f,
        [Coin] = 0.15f,
        [Click] = 0.06f,
        [Beep] = 0.2f,
        [BeepGo] = 0.45f,
        [NewRecord] = 1.6f,
        [ExtraLife] = 0.7f,
        [Rocket] = 1.0f,
        [MissileAlarm] = 0.6f,
        [Death] = 1.4f,
        [TowerPickup] = 0.6f,
        [Buff] = 0.45f,
        [MineBlast] = 0.8f,
        [RocketLaunch] = 0.35f,
        [RocketBlast] = 0.6f,
        [BeamHeat] = 1.0f,
        [BeamBuzz] = 0.5f,
        [BeamChill] = 0.8f,
    };

    public static void RegisterAll(Treadstorm.Host.World world)
    {
        foreach (var (name, len) in Lengths) world.Audio.RegisterClip(name, len);
    }
}
