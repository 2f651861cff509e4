using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Balance;

/// <summary>
/// Drives the tank as a person at a phone does, for the balance report: it knows only what the screen
/// shows (where things are drawn, how they have moved over the last looks, the warnings on the road),
/// acts on what it saw a reaction time ago, now and then looks away for a moment, and slides its
/// finger at the speed of a hand. The menus and buttons stay with the game's own pilot; this one only
/// steers while a life is being played. docs/balance.md describes the model and its figures.
/// </summary>
public sealed class HumanPilot : Component
{
    /// <summary>Seconds from seeing to acting, drawn afresh for every decision between the two.</summary>
    public float ReactionMin = 0.35f, ReactionMax = 0.5f;

    /// <summary>Seconds between two looks at the road, and between two decisions on where to go.</summary>
    public float LookEvery = 0.1f, DecideEvery = 0.25f;

    /// <summary>Mean seconds between two lapses of attention, and how long one lasts.</summary>
    public float LapseEvery = 12f, LapseMin = 0.5f, LapseMax = 1.5f;

    /// <summary>The finger's top speed (screen widths a second: a thumb crosses a phone in about a
    /// third of a second), and how quickly it closes on where it is going (a share of the gap a
    /// second: most of a move is done in a tenth of a second, the last of it eased in).</summary>
    public float FingerSpeed = 3f, FingerGain = 10f;

    /// <summary>Seconds the finger stays down before it lifts and takes a fresh hold on the tank, as a
    /// thumb does when the tank has been shoved away from under it.</summary>
    public float RegripMin = 2.5f, RegripMax = 5.5f;

    /// <summary>How far (road units) the pilot misjudges the lane it means to steer into.</summary>
    public float AimError = 0.3f;

    /// <summary>Lanes it weighs across the road, how far ahead it reads the road, and the row it keeps to.</summary>
    public float[] Lanes = { -3.2f, -2.4f, -1.6f, -0.8f, 0f, 0.8f, 1.6f, 2.4f, 3.2f };
    public float LookAhead = 9f;
    public float CruiseZ = -3.8f;

    /// <summary>What it has done, for the tests.</summary>
    public int Lapses { get; private set; }
    public int Decisions { get; private set; }

    private const int Remembered = 16;
    private const int MaxBullets = 48;
    private const int MaxThreats = 16;
    private const int MaxUnits = 8;

    // One look at the road: what every lane held, the bullets with the motion seen, the warnings.
    private sealed class Look
    {
        public float At;
        public float TankX, TankZ;
        public float GroundSpeed;
        public float[] Free = [], Hazard = [], Goody = [];
        public bool[] UnitInLane = [];
        public readonly Vector3[] BulletAt = new Vector3[MaxBullets];
        public readonly Vector3[] BulletMotion = new Vector3[MaxBullets];
        public int Bullets;
        public readonly float[] ThreatX = new float[MaxThreats];
        public readonly float[] ThreatWeight = new float[MaxThreats];
        public int Threats;
        public readonly float[] UnitX = new float[MaxUnits];
        public readonly float[] UnitFree = new float[MaxUnits];
        public bool[] UnitFreeOk = new bool[MaxUnits];
        public int Units;
        public float BeamRow = float.MaxValue;
    }

    private readonly Look[] _looks = new Look[Remembered];
    private int _lookHead = -1, _lookCount;

    // Where things were at the last looks: motion is what changed between two sightings.
    private readonly Dictionary<Entity, (Vector3 At, float When)> _seen = new();
    private readonly Dictionary<Entity, (Vector3 At, float When)> _seenNow = new();
    private readonly List<RayHit> _hits = new();
    private readonly List<float> _groundSamples = new();

    private uint _rng;
    private float _clock, _nextLook, _nextDecision, _nextLapse, _lapseLeft;
    private bool _down;
    private float _holdLeft;
    private Vector2 _finger;
    private Vector3 _anchorGround, _anchorTank;
    private float _planX = 0, _planZ;
    private float _seenGround = 4f;

    /// <summary>Changes figures of the model by name, "ReactionMin=0.3,LapseEvery=20", to see how
    /// much the curve hangs on each (the report's --human option).</summary>
    public void Set(string? settings)
    {
        foreach (var pair in (settings ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = pair.Split('=', 2);
            var field = typeof(HumanPilot).GetField(parts[0]);
            if (parts.Length != 2 || field is null || field.FieldType != typeof(float))
                throw new ArgumentException($"no figure of the pilot's model is called '{parts[0]}'");
            field.SetValue(this, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public override void OnCreate()
    {
        for (int k = 0; k < Remembered; k++) _looks[k] = new Look();
        // Its own numbers, from the world's seed: the game's random draws stay the game's.
        _rng = 0x9E3779B9u ^ (uint)(World.Options.Seed * 2654435761u);
        if (_rng == 0) _rng = 1;
        _planZ = CruiseZ;
        _nextLapse = NextLapseGap();
    }

    public override void OnTick()
    {
        var next = World.Input.Next;
        float dt = Time.UnscaledDeltaTime;
        var sup = SessionController.Of(World);
        var lives = LivesAndContinues.Of(World);
        var cam = World.MainCamera;
        var hud = SessionScreens.Of(World)?.Hud;
        bool playing = sup is not null && lives is not null && cam is not null && sup.GameIsStart && !lives.IsPlayerDie
            && World.Time.TimeScale > 0 && hud.IsAlive() && hud!.ActiveInWorld && sup.Player.IsAlive();
        if (!playing)
        {
            if (_down) Lift(next);
            _lookCount = 0;
            _seen.Clear();
            return;
        }

        var tank = sup!.Player!.Transform.Position;
        _clock += dt;
        if (_clock >= _nextLook)
        {
            _nextLook = _clock + LookEvery;
            TakeLook(tank, cam!);
        }
        if (_lapseLeft > 0) _lapseLeft -= dt;
        else if (_clock >= _nextLapse)
        {
            _lapseLeft = LapseMin + (LapseMax - LapseMin) * Next01();
            _nextLapse = _clock + _lapseLeft + NextLapseGap();
            Lapses++;
        }
        else if (_clock >= _nextDecision)
        {
            _nextDecision = _clock + DecideEvery * (0.8f + 0.4f * Next01());
            Decide(tank);
        }

        if (!_down)
        {
            PutFingerOnTank(cam!, tank, next);
            return;
        }
        _holdLeft -= dt;
        if (_holdLeft <= 0) { Lift(next); return; }
        MoveFinger(cam!, next, dt);
    }

    // ------------------------------------------------------------------ seeing

    private void TakeLook(Vector3 tank, Camera cam)
    {
        _lookHead = (_lookHead + 1) % Remembered;
        if (_lookCount < Remembered) _lookCount++;
        var look = _looks[_lookHead];
        look.At = _clock;
        look.TankX = tank.X;
        look.TankZ = tank.Z;
        if (look.Free.Length != Lanes.Length)
        {
            look.Free = new float[Lanes.Length];
            look.Hazard = new float[Lanes.Length];
            look.Goody = new float[Lanes.Length];
            look.UnitInLane = new bool[Lanes.Length];
        }
        look.Bullets = look.Threats = look.Units = 0;
        look.BeamRow = float.MaxValue;

        _seenNow.Clear();
        _groundSamples.Clear();
        var all = World.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var thing = all[i];
            if (thing.IsDestroyed || thing.IsTemplate || !thing.ActiveInWorld) continue;
            int layer = thing.Layer;
            if (layer == Layers.EnemyShot)
            {
                if (thing.IsDestroying || thing.GetComponent<IDodgedBullet>() is null) continue;
                var at = thing.Transform.Position;
                if (!OnScreen(cam, at)) continue;
                _seenNow[thing] = (at, _clock);
                // A bullet seen for the first time has no motion yet: it takes a second sighting.
                if (!_seen.TryGetValue(thing, out var before) || _clock - before.When < 1e-4f) continue;
                var motion = (at - before.At) / (_clock - before.When);
                if (look.Bullets < MaxBullets)
                {
                    look.BulletAt[look.Bullets] = at;
                    look.BulletMotion[look.Bullets] = motion;
                    look.Bullets++;
                }
            }
            else if (layer == Layers.Obstacle && _groundSamples.Count < 24 && !thing.IsDestroying)
            {
                // Bricks, houses and trees sit on the ground: how they slide down the screen is the
                // speed of the road.
                var at = thing.Transform.Position;
                if (!OnScreen(cam, at)) continue;
                _seenNow[thing] = (at, _clock);
                if (_seen.TryGetValue(thing, out var before) && _clock - before.When > 1e-4f)
                    _groundSamples.Add(-(at.Z - before.At.Z) / (_clock - before.When));
            }
            else if (layer == Layers.Enemy && look.Units < MaxUnits && !thing.IsDestroying && thing.GetComponent<EnemyUnit>() is not null)
            {
                var at = thing.Transform.Position;
                if (!OnScreen(cam, at) || at.Z < tank.Z + 2.5f || at.Z > tank.Z + LookAhead) continue;
                look.UnitX[look.Units++] = Math.Clamp(at.X, Lanes[0], Lanes[^1]);
            }
            if (thing.GetComponent<IRoadThreat>() is { } source && source.Threatens(tank, out var threat)
                && threat.WarningShown && OnScreen(cam, threat.SeenAt))
            {
                if (threat.IsRow)
                {
                    if (threat.At > tank.Z - 0.8f) look.BeamRow = MathF.Min(look.BeamRow, threat.At);
                }
                else if (look.Threats < MaxThreats)
                {
                    look.ThreatX[look.Threats] = threat.At;
                    look.ThreatWeight[look.Threats] = threat.Danger;
                    look.Threats++;
                }
            }
        }
        _seen.Clear();
        foreach (var (k, v) in _seenNow) _seen[k] = v;
        if (_groundSamples.Count >= 3)
        {
            _groundSamples.Sort();
            _seenGround = _groundSamples[_groundSamples.Count / 2];
        }
        look.GroundSpeed = _seenGround;

        int mask = (1 << Layers.Obstacle) | (1 << Layers.Enemy) | (1 << Layers.Default);
        float z = tank.Z - 0.5f;
        for (int l = 0; l < Lanes.Length; l++)
        {
            float x = Lanes[l];
            float free = FreeAhead(cam, new Vector3(x, 0.3f, z), mask, out bool unit);
            free = MathF.Min(free, FreeAhead(cam, new Vector3(x - 0.4f, 0.3f, z), mask, out _));
            free = MathF.Min(free, FreeAhead(cam, new Vector3(x + 0.4f, 0.3f, z), mask, out _));
            look.Free[l] = free;
            look.UnitInLane[l] = unit;
            var (hazard, goody) = PickupsAhead(cam, new Vector3(x, 0.3f, z));
            look.Hazard[l] = hazard;
            look.Goody[l] = goody;
        }
        for (int u = 0; u < look.Units; u++)
        {
            float x = look.UnitX[u];
            look.UnitFree[u] = MathF.Min(FreeAhead(cam, new Vector3(x - 0.4f, 0.3f, z), mask, out _),
                FreeAhead(cam, new Vector3(x + 0.4f, 0.3f, z), mask, out _));
            look.UnitFreeOk[u] = look.UnitFree[u] > 2.5f;
        }
    }

    private float FreeAhead(Camera cam, Vector3 from, int mask, out bool unit)
    {
        unit = false;
        int hitCount = Physics.RaycastAll(from, Vector3.UnitZ, LookAhead, _hits, TriggerQuery.Ignore, mask);
        for (int k = 0; k < hitCount; k++)
        {
            var thing = _hits[k].Entity;
            if (thing.CompareTag(Tags.Player) || thing == SessionController.Of(World)?.Player) continue;
            if (!OnScreen(cam, from + Vector3.UnitZ * _hits[k].Distance)) return LookAhead;
            unit = thing.GetComponent<EnemyUnit>() is not null;
            return _hits[k].Distance;
        }
        return LookAhead;
    }

    private (float Hazard, float Goody) PickupsAhead(Camera cam, Vector3 from)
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
                if (!OnScreen(cam, origin + Vector3.UnitZ * distance)) continue;
                if (thing.GetComponent<IRoadHazard>() is not null) hazard = MathF.Min(hazard, distance);
                else if (side == 0 && thing.GetComponent<IWorthPickingUp>() is not null) goody = MathF.Max(goody, 4f - distance * 0.3f);
            }
        }
        return (hazard, goody);
    }

    // ------------------------------------------------------------------ deciding

    /// <summary>Picks the lane to make for from the look of a reaction time ago, moved on by the
    /// motion it saw then: the road by its speed, each bullet along its own flight.</summary>
    private void Decide(Vector3 tank)
    {
        float reaction = ReactionMin + (ReactionMax - ReactionMin) * Next01();
        Look? look = null;
        for (int k = 0; k < _lookCount; k++)
        {
            var candidate = _looks[(_lookHead - k + Remembered) % Remembered];
            if (_clock - candidate.At >= reaction - 1e-4f) { look = candidate; break; }
        }
        if (look is null) return;
        Decisions++;
        float age = _clock - look.At;
        float slid = look.GroundSpeed * age;
        bool shoved = tank.Z < CruiseZ - 1.5f;

        float best = _planX, bestScore = float.NegativeInfinity;
        for (int l = 0; l < Lanes.Length + look.Units; l++)
        {
            bool unitLane = l >= Lanes.Length;
            float x = unitLane ? look.UnitX[l - Lanes.Length] : Lanes[l];
            float free = unitLane ? look.UnitFree[l - Lanes.Length] : MathF.Min(look.Free[l], look.Hazard[l]);
            free = MathF.Max(0, free - slid);
            float away = MathF.Abs(x - tank.X);
            float score = free - (shoved ? -0.2f : 0.35f) * away + 0.2f * Next01();
            // A person keeps to the line they chose unless another is clearly better, and does not
            // steer across something standing right at the tank's nose to reach a lane.
            if (MathF.Abs(x - _planX) < 0.5f) score += Commitment;
            score -= PathBlocked(look, tank.X, x, slid);
            if (!unitLane) score += look.Goody[l];
            if ((unitLane && look.UnitFreeOk[l - Lanes.Length]) || (!unitLane && look.UnitInLane[l] && free > 2.5f)) score += 5f;
            score -= BulletDanger(look, age, x, tank.Z) + Threat(look, x);
            if (shoved && away < 0.8f) score -= 3f;
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        // A hand does not land exactly where the eye meant.
        _planX = Math.Clamp(best + AimError * (Next01() + Next01() - 1f), Lanes[0], Lanes[^1]);
        float beam = look.BeamRow - slid;
        _planZ = beam < CruiseZ + 1f ? MathF.Max(beam - 1.8f, CruiseZ - 3f) : CruiseZ;
    }

    /// <summary>How much a person prefers the line already chosen over a new one.</summary>
    public float Commitment = 1.5f;

    // Lanes between the tank and the one it would make for, blocked right at the tank's nose.
    private float PathBlocked(Look look, float fromX, float toX, float slid)
    {
        float lo = MathF.Min(fromX, toX) + 0.4f, hi = MathF.Max(fromX, toX) - 0.4f;
        float cost = 0;
        for (int l = 0; l < Lanes.Length; l++)
            if (Lanes[l] > lo && Lanes[l] < hi && look.Free[l] - slid < 1.2f) cost += 4f;
        return cost;
    }

    private static float BulletDanger(Look look, float age, float x, float tankZ)
    {
        float danger = 0;
        for (int k = 0; k < look.Bullets; k++)
        {
            var at = look.BulletAt[k] + look.BulletMotion[k] * age;
            var v = look.BulletMotion[k];
            if (v.Z >= -0.01f || at.Z < tankZ - 0.8f) continue;
            float seconds = MathF.Max(0, (at.Z - tankZ) / -v.Z);
            if (seconds > 1.2f) continue;
            float crossX = at.X + v.X * seconds;
            if (MathF.Abs(crossX - x) < 0.9f) danger += 20f * (1.4f - seconds);
        }
        return danger;
    }

    private static float Threat(Look look, float x)
    {
        float sum = 0;
        for (int k = 0; k < look.Threats; k++)
        {
            float gap = MathF.Abs(x - look.ThreatX[k]);
            if (gap < 1.6f) sum += look.ThreatWeight[k] * (gap < 0.9f ? 1f : (1.6f - gap) / 0.7f);
        }
        return sum;
    }

    // ------------------------------------------------------------------ the hand

    private void PutFingerOnTank(Camera cam, Vector3 tank, InputFrame next)
    {
        var at = cam.GroundToScreen(tank);
        if (!Inside(at)) at = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.75f);
        _finger = at;
        next.PointerPosition = at;
        next.PointerDown = true;
        next.PointerHeld = true;
        next.PointerUp = false;
        _anchorGround = cam.ScreenToGround(at);
        _anchorTank = tank;
        _down = true;
        _holdLeft = RegripMin + (RegripMax - RegripMin) * Next01();
    }

    // The finger slides toward where the tank should go, no faster than a hand moves.
    private void MoveFinger(Camera cam, InputFrame next, float dt)
    {
        var goal = Clamp(cam.GroundToScreen(_anchorGround + (new Vector3(_planX, 0, _planZ) - _anchorTank)));
        var gap = goal - _finger;
        float length = gap.Length();
        if (length > 1e-3f)
        {
            float step = MathF.Min(MathF.Min(length, FingerSpeed * World.Screen.Width * dt), MathF.Max(length * FingerGain * dt, 1f));
            _finger += gap / length * step;
        }
        next.PointerPosition = _finger;
        next.PointerDown = false;
        next.PointerHeld = true;
        next.PointerUp = false;
    }

    private void Lift(InputFrame next)
    {
        next.PointerUp = true;
        next.PointerHeld = false;
        next.PointerDown = false;
        _down = false;
    }

    private bool OnScreen(Camera cam, Vector3 p) => Inside(cam.GroundToScreen(p));

    private bool Inside(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= World.Screen.Width && p.Y <= World.Screen.Height;

    private Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 0, World.Screen.Width), Math.Clamp(p.Y, 0, World.Screen.Height));

    // Gaps between lapses are spread as a person's are: mostly near the mean, now and then long.
    private float NextLapseGap() => LapseEvery * (0.3f - 0.7f * MathF.Log(MathF.Max(1e-6f, Next01())));

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }
}
