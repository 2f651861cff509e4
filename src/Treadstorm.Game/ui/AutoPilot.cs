using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Content;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Ui;

/// <summary>
/// Plays the game as a user would, through the pointer and the on-screen buttons only: it writes the
/// next frame's input. It passes the welcome screen, presses start, drags to steer clear of what lies
/// ahead, pauses and resumes now and then, continues after a death while continues last and goes
/// back to the home screen after the last death to start again.
/// </summary>
public sealed partial class AutoPilot : Component
{
    public Entity? Splash, FirstRun, Home, Hud, Pause, Death;
    public UiButton? FirstRunButton, StartButton, PauseButton, ResumeButton, ContinueButton, DeathHomeButton;

    /// <summary>Screens the pilot backs out of when it finds one open, with their back buttons.</summary>
    public List<Entity> SidePanels = new();
    public List<UiButton> SideBackButtons = new();

    /// <summary>Seconds of driving between two pauses, and how long a pause lasts.</summary>
    public float PauseEvery = 35f;
    public float PauseFor = 1.5f;

    /// <summary>Now and then the pilot takes its finger off for a while, as a distracted player does,
    /// so soak runs see deaths, the last death and fresh runs too.</summary>
    public float DozeEvery = 45f;
    public float DozeFor = 9f;

    /// <summary>How long the pilot looks at a screen before pressing its button.</summary>
    public float ReadDelay = 0.8f;

    /// <summary>Seconds between two looks down the road, and between two lifts of the finger.</summary>
    public float ScanEvery = 0.1f;
    public float HoldFor = 4f;

    /// <summary>Lanes it considers, across the road, and how far ahead it looks.</summary>
    public float[] Lanes = { -3.2f, -1.6f, 0f, 1.6f, 3.2f };
    public float LookAhead = 9f;
    public float CruiseZ = -3.8f;

    /// <summary>Off when another driver steers the tank (the balance report's human-like one): this
    /// pilot then only works the screens and buttons, and keeps its finger off while a life is played.</summary>
    public bool DrivesTank = true;

    /// <summary>What the pilot has done, for soak-run summaries.</summary>
    public int Taps { get; private set; }
    public int Starts { get; private set; }
    public int Pauses { get; private set; }
    public int Continues { get; private set; }
    public int ReturnsHome { get; private set; }

    private enum Phase { Idle, TapHeld, Steering }

    private Phase _phase;
    private UiButton? _pending;
    private float _wait, _scan, _hold, _driven, _awake, _doze;
    private float _targetX;
    private Vector3 _anchorGround, _anchorTank;
    private uint _rng = 2463534242u;
    private readonly List<RayHit> _hits = new();

    // Lines down the road where a missile will come or is coming, seen at each scan: x across, and
    // how much the pilot minds standing in them.
    private const int MaxThreats = 16;
    private readonly float[] _threatX = new float[MaxThreats];
    private readonly float[] _threatWeight = new float[MaxThreats];
    private int _threats;

    /// <summary>Takes the pilot's targets from the built screens.</summary>
    public void Bind(UiContent.Screens screens)
    {
        Splash = screens.Splash;
        FirstRun = screens.FirstRun;
        Home = screens.Home;
        Hud = screens.Hud;
        Pause = screens.Pause;
        Death = screens.Death;
        FirstRunButton = screens.FirstRunButton;
        StartButton = screens.StartButton;
        PauseButton = screens.PauseButton;
        ResumeButton = screens.ResumeButton;
        ContinueButton = screens.ContinueButton;
        DeathHomeButton = screens.DeathHomeButton;
        SidePanels.Clear();
        SideBackButtons.Clear();
        AddSide(screens.Achievements, screens.ServicesBackAchievements);
        AddSide(screens.Leaderboard, screens.ServicesBackLeaderboard);
        foreach (var back in screens.BackButtons) AddSide(PanelOf(back.Entity), back);
    }

    private void AddSide(Entity panel, UiButton back)
    {
        SidePanels.Add(panel);
        SideBackButtons.Add(back);
    }

    private static Entity PanelOf(Entity widget)
    {
        while (widget.Parent is not null) widget = widget.Parent;
        return widget;
    }

    public override void OnTick()
    {
        var next = World.Input.Next;
        float dt = Time.UnscaledDeltaTime;

        if (_phase == Phase.TapHeld)
        {
            // Lift the finger where it went down: the button clicks on release.
            next.PointerUp = true;
            next.PointerHeld = false;
            next.PointerDown = false;
            _phase = Phase.Idle;
            _wait = MathF.Max(_wait, 0.25f);
            return;
        }

        if (_pending is not null)
        {
            if (_phase == Phase.Steering) { Lift(next); return; }
            var button = _pending;
            _pending = null;
            if (Pressable(button)) Tap(next, button);
            return;
        }

        _wait -= dt;
        var sup = SessionController.Of(World);
        if (sup is null) return;

        if (Shown(Splash)) return;

        for (int k = 0; k < SidePanels.Count; k++)
            if (Shown(SidePanels[k])) { Request(SideBackButtons[k], next); return; }

        if (Shown(FirstRun)) { Request(FirstRunButton, next); return; }
        if (Shown(Pause))
        {
            if (_wait <= 0) Request(ResumeButton, next);
            return;
        }
        if (Shown(Death))
        {
            if (_phase == Phase.Steering) { Lift(next); return; }
            if (Pressable(ContinueButton)) { if (Request(ContinueButton, next)) Continues++; }
            else if (Pressable(DeathHomeButton) && LivesAndContinues.Of(World)!.LivesLeft <= 0) { if (Request(DeathHomeButton, next)) ReturnsHome++; }
            return;
        }
        if (Shown(Home) && !sup.GameIsStart)
        {
            if (Request(StartButton, next)) Starts++;
            return;
        }
        if (Shown(Hud) && sup.GameIsStart && !LivesAndContinues.Of(World)!.IsPlayerDie && World.Time.TimeScale > 0)
        {
            if (DrivesTank) Drive(sup, next, dt);
        }
        else if (_phase == Phase.Steering) Lift(next);
    }

    /// <summary>Asks for a press on a button once the screen has been looked at; true when it is pressed.</summary>
    private bool Request(UiButton? button, InputFrame next)
    {
        if (!Pressable(button)) return false;
        if (_wait > 0) return false;
        if (_phase == Phase.Steering)
        {
            _pending = button;
            Lift(next);
            return true;
        }
        if (_wait > -ReadDelay) return false; // still reading the screen
        Tap(next, button!);
        return true;
    }

    private void Tap(InputFrame next, UiButton button)
    {
        var rect = World.Ui.RectOf(button.Entity);
        next.PointerPosition = rect.Center;
        next.PointerDown = true;
        next.PointerHeld = true;
        next.PointerUp = false;
        _phase = Phase.TapHeld;
        Taps++;
    }

    private void Lift(InputFrame next)
    {
        next.PointerUp = true;
        next.PointerHeld = false;
        next.PointerDown = false;
        _phase = Phase.Idle;
        _wait = MathF.Max(_wait, 0.1f);
    }

    private void Drive(SessionController sup, InputFrame next, float dt)
    {
        var cam = World.MainCamera;
        if (!sup.Player.IsAlive() || cam is null) return;
        var tank = sup.Player!.Transform.Position;

        if (PausesNow(next, dt)) return;
        if (Dozes(next, dt)) return;

        Tick(dt);
        LookDownTheRoad(tank, dt);

        if (_phase != Phase.Steering)
        {
            PutFingerOnTank(cam, tank, next);
            return;
        }
        SteerFinger(cam, next, dt);
    }

    /// <summary>Presses pause once the pilot has driven long enough; true when it went for the button.</summary>
    private bool PausesNow(InputFrame next, float dt)
    {
        _driven += dt;
        if (_driven >= PauseEvery && Pressable(PauseButton))
        {
            _driven = 0;
            _wait = -ReadDelay; // press at once
            if (Request(PauseButton, next)) { Pauses++; _wait = PauseFor; }
            return true;
        }
        return false;
    }

    /// <summary>Keeps the finger off while dozing, and now and then nods off; true while it is not driving.</summary>
    private bool Dozes(InputFrame next, float dt)
    {
        if (_doze > 0)
        {
            _doze -= dt;
            if (_phase == Phase.Steering) Lift(next);
            return true;
        }
        _awake += dt;
        if (DozeEvery > 0 && _awake >= DozeEvery * (0.7f + 0.6f * Next01()))
        {
            _awake = 0;
            _doze = DozeFor * (0.5f + Next01());
            return true;
        }
        return false;
    }

    // Every scan it looks for threats again and picks the lane to make for.
    private void LookDownTheRoad(Vector3 tank, float dt)
    {
        _scan -= dt;
        if (_scan <= 0)
        {
            _scan = ScanEvery;
            SeeThreats(tank);
            _targetX = React(ChooseLane(tank));
        }
    }

    // Put the finger down on the tank itself; the tank then follows the finger's movement.
    private void PutFingerOnTank(Camera cam, Vector3 tank, InputFrame next)
    {
        if (_wait > 0) return;
        var at = cam.GroundToScreen(tank);
        if (!InsideScreen(at)) at = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.75f);
        next.PointerPosition = at;
        next.PointerDown = true;
        next.PointerHeld = true;
        next.PointerUp = false;
        _anchorGround = cam.ScreenToGround(at);
        _anchorTank = tank;
        _phase = Phase.Steering;
        _hold = HoldFor * (0.6f + 0.8f * Next01());
    }

    // Moves the finger so the tank heads for the chosen lane, until it is time to lift it.
    private void SteerFinger(Camera cam, InputFrame next, float dt)
    {
        _hold -= dt;
        if (_hold <= 0) { Lift(next); return; }
        // A laser beam across the road just ahead: hang back until it has gone by or gone out.
        var target = new Vector3(_targetX, 0, _beamMinded < CruiseZ + 1f ? MathF.Max(_beamMinded - 1.8f, CruiseZ - 3f) : CruiseZ);
        var finger = _anchorGround + (target - _anchorTank);
        next.PointerPosition = Clamp(cam.GroundToScreen(finger));
        next.PointerHeld = true;
    }

    /// <summary>The lane with the longest free run ahead, favouring the lane the tank is in, unless
    /// the tank is being shoved back there; a lane that lines the tower up on an enemy unit at a safe
    /// distance counts as free, and a lane an enemy bullet is about to cross counts against it.</summary>
    private float ChooseLane(Vector3 tank)
    {
        float best = _targetX, bestScore = float.NegativeInfinity;
        int mask = (1 << Layers.Obstacle) | (1 << Layers.Enemy) | (1 << Layers.EnemyShot) | (1 << Layers.Default);
        // Rays start behind the tank's nose: a ray that starts inside something does not see it, and
        // the obstacle pressing on the tank is the one that matters most.
        float z = tank.Z - 0.5f;
        bool shoved = tank.Z < CruiseZ - 1.5f;
        FindBullets(tank);
        int lanes = FindLanes(tank);
        for (int l = 0; l < lanes; l++)
        {
            float x = _lanes[l];
            float free = FreeAhead(new Vector3(x, 0.3f, z), mask, out bool unit);
            // Two rays a little apart, so the tank's width fits through.
            free = MathF.Min(free, FreeAhead(new Vector3(x - 0.4f, 0.3f, z), mask, out _));
            free = MathF.Min(free, FreeAhead(new Vector3(x + 0.4f, 0.3f, z), mask, out _));
            // Mines, debris and rubble count as blocking the lane; pickups and boxes draw the tank in.
            var (hazard, goody) = PickupsAhead(new Vector3(x, 0.3f, z));
            free = MathF.Min(free, hazard);
            float away = MathF.Abs(x - tank.X);
            float score = free - (shoved ? -0.2f : 0.35f) * away + 0.2f * Next01() + goody;
            if (unit && free > UnitSafeDistance) score += UnitBonus;
            score -= BulletDanger(x) + Threat(x);
            if (shoved && away < 0.8f) score -= 3f;
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        return best;
    }

    // The nearest beam row ahead of the tank while it warns or burns; far away when none.
    private float _beamAhead = float.MaxValue;

    /// <summary>Reads the warnings on screen as a player would: whatever says it threatens the tank
    /// (<see cref="IRoadThreat"/>: a marked line, a missile's path, a mark coming down onto the
    /// tank's row, a launcher about to fire at where the tank stands, a beam across the road), where
    /// its sight reaches.</summary>
    private void SeeThreats(Vector3 tank)
    {
        _threats = 0;
        _beamAhead = float.MaxValue;
        var all = World.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var thing = all[i];
            if (thing.IsDestroyed || !thing.ActiveInWorld) continue;
            // Most of the road is marks and bricks, none of them a threat: they are passed over on
            // what the entity itself knows, without reaching for where it is.
            if (thing.GetComponent<IRoadThreat>() is not { } source || !source.Threatens(tank, out var threat) || !Sees(threat.SeenAt)) continue;
            if (threat.IsRow)
            {
                // A beam behind the tank's nose is no longer in the way.
                if (threat.At > tank.Z - 0.8f) _beamAhead = MathF.Min(_beamAhead, threat.At);
            }
            else if (Strikes(threat)) AddThreat(threat.At, threat.Danger);
        }
    }

    private void AddThreat(float x, float weight)
    {
        if (_threats >= MaxThreats) return;
        _threatX[_threats] = x;
        _threatWeight[_threats] = weight;
        _threats++;
    }

    /// <summary>How much standing in lane <paramref name="x"/> is minded: full within a hull's width
    /// of a threat line, fading out a little beyond.</summary>
    private float Threat(float x)
    {
        float sum = 0;
        for (int k = 0; k < _threats; k++)
        {
            float gap = MathF.Abs(x - _threatX[k]);
            if (gap < 1.6f) sum += _threatWeight[k] * (gap < 0.9f ? 1f : (1.6f - gap) / 0.7f);
        }
        return sum;
    }

    /// <summary>Along one lane: the distance to the nearest hazard, and a pull toward the nearest
    /// thing worth picking up (stronger the nearer it is).</summary>
    private (float Hazard, float Goody) PickupsAhead(Vector3 from)
    {
        float hazard = LookAhead, goody = 0;
        for (int side = -1; side <= 1; side++)
        {
            var origin = from + new Vector3(side * 0.4f, 0, 0);
            int hitCount = Physics.RaycastAll(origin, Vector3.UnitZ, LookAhead, _hits, TriggerQuery.Include, 1 << Layers.Pickup);
            for (int k = 0; k < hitCount; k++)
            {
                var thing = _hits[k].Entity;
                float distance = _hits[k].Distance;
                if (!Sees(origin + Vector3.UnitZ * distance)) continue;
                if (thing.GetComponent<IRoadHazard>() is not null)
                    hazard = MathF.Min(hazard, distance);
                else if (side == 0 && thing.GetComponent<IWorthPickingUp>() is not null)
                    goody = MathF.Max(goody, 4f - distance * 0.3f);
            }
        }
        return (hazard, goody);
    }


    /// <summary>How much a lane gains when the tower lines up on an enemy there, and how close the
    /// pilot lets one come before it stops aiming at it and drives round.</summary>
    public float UnitBonus = 6f;
    public float UnitSafeDistance = 2.5f;

    /// <summary>Seconds ahead the pilot watches enemy bullets, and how close a lane they cross.</summary>
    public float BulletWatch = 1.2f;
    public float BulletWidth = 0.9f;

    private const int MaxUnitLanes = 8;
    private float[] _lanes = Array.Empty<float>();

    // The fixed lanes, and one straight below each enemy unit ahead, so the tower can line up on it.
    private int FindLanes(Vector3 tank)
    {
        if (_lanes.Length != Lanes.Length + MaxUnitLanes) _lanes = new float[Lanes.Length + MaxUnitLanes];
        int laneCount = 0;
        foreach (float x in Lanes) _lanes[laneCount++] = x;
        var all = World.Entities;
        for (int k = 0; k < all.Count && laneCount < _lanes.Length; k++)
        {
            var thing = all[k];
            if (thing.Layer != Layers.Enemy || thing.IsDestroying || !thing.ActiveInWorld) continue;
            var at = thing.Transform.Position;
            if (!Sees(at)) continue;
            if (at.Z < tank.Z + UnitSafeDistance || at.Z > tank.Z + LookAhead) continue;
            if (thing.GetComponent<EnemyUnit>() is not { CurrentHealth: > 0 }) continue;
            _lanes[laneCount++] = Math.Clamp(at.X, Lanes[0], Lanes[^1]);
        }
        return laneCount;
    }

    private const int MaxBullets = 64;
    private readonly Vector2[] _bulletCross = new Vector2[MaxBullets]; // x where it crosses, seconds until then
    private int _bulletCount;

    // Where each enemy bullet in flight will cross the tank's line, and when: its own flight plus,
    // for a turret's, the drift with the ground.
    private void FindBullets(Vector3 tank)
    {
        _bulletCount = 0;
        float drift = Pace.Of(World)?.GroundSpeed ?? 0;
        var all = World.Entities;
        for (int k = 0; k < all.Count && _bulletCount < MaxBullets; k++)
        {
            var shot = all[k];
            if (shot.Layer != Layers.EnemyShot || shot.IsDestroying) continue;
            // Some bullets keep their own flight; others drift with the ground as well.
            if (shot.GetComponent<IDodgedBullet>() is not { } bullet) continue;
            var at = shot.Transform.Position;
            if (!Sees(at)) continue;
            var velocity = shot.GetComponent<Body>()?.Velocity ?? Vector3.Zero;
            if (bullet.DriftsWithGround) velocity.Z -= drift;
            if (velocity.Z >= -0.01f || at.Z < tank.Z - 0.8f) continue;
            float seconds = MathF.Max(0, (at.Z - tank.Z) / -velocity.Z);
            if (seconds > BulletWatch) continue;
            _bulletCross[_bulletCount++] = new Vector2(at.X + velocity.X * seconds, seconds);
        }
    }

    private float BulletDanger(float x)
    {
        float danger = 0;
        for (int k = 0; k < _bulletCount; k++)
        {
            var cross = _bulletCross[k];
            if (MathF.Abs(cross.X - x) < BulletWidth) danger += 20f * (BulletWatch - cross.Y + 0.2f);
        }
        return danger;
    }

    private float FreeAhead(Vector3 from, int mask, out bool unit)
    {
        unit = false;
        int hitCount = Physics.RaycastAll(from, Vector3.UnitZ, LookAhead, _hits, TriggerQuery.Ignore, mask);
        for (int k = 0; k < hitCount; k++)
        {
            var thing = _hits[k].Entity;
            if (thing.CompareTag(Tags.Player) || thing == SessionController.Of(World)?.Player) continue;
            if (!Sees(from + Vector3.UnitZ * _hits[k].Distance)) return LookAhead;
            unit = thing.GetComponent<EnemyUnit>() is not null;
            return _hits[k].Distance;
        }
        return LookAhead;
    }

    private bool InsideScreen(Vector2 point) => point.X >= 0 && point.Y >= 0 && point.X <= World.Screen.Width && point.Y <= World.Screen.Height;

    private Vector2 Clamp(Vector2 point) =>
        new(Math.Clamp(point.X, 0, World.Screen.Width), Math.Clamp(point.Y, 0, World.Screen.Height));

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }

    private static bool Shown(Entity? panel) => panel.IsAlive() && panel!.ActiveInWorld;

    private static bool Pressable(UiButton? button) => button.IsAlive() && button!.IsLive && button.Interactable;
}
