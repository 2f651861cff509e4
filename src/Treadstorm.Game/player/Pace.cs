using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Player;

/// <summary>
/// How fast things move: the ground streaming toward the rear, the tank's speed limits and the
/// steering speed the tank has now, and the debris drag that carries the tank back with the ground.
/// It sits beside the session controller on the session's entity and has no hooks of its own: the
/// controller calls it at its places in the frame, and any component finds it with <see cref="Of"/>.
/// </summary>
public sealed class Pace : Component
{
    // The ground speed as the launch found it, which the end of a death sequence puts back. Nothing
    // in play changes the ground speed but a death, so a "stopped" switch would do as well; it stays
    // a copy because a rig that sets the speed by hand mid-run still gets the launch's back.
    private float _runGroundSpeed;

    // The tank's speed limits as the content tuned them, put back should a limit ever read 0.
    private float _tunedMinTankSpeed;
    private float _tunedMaxTankSpeed;

    // The steering speed a new life starts with, as the run's start left it. The controller's next
    // frame step sets the steering speed from the slowest limit anyway, but the components that steer
    // after a death or a continue in the same frame move the tank at this one, so the copy stays.
    private float _lifeTankSpeed;

    /// <summary>The pace of <paramref name="world"/>, or null when it has none.</summary>
    public static Pace? Of(World world) => world.Parts.Get<Pace>();

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>How fast the ground streams toward the rear, in units per second of game time: the
    /// content tunes it, a death stops it.</summary>
    public float GroundSpeed { get; set; }

    /// <summary>The tank's slowest steering speed with the speed buffs running.</summary>
    public float MinTankSpeed { get; private set; }

    /// <summary>The tank's fastest steering speed with the speed buffs running. Nothing in play reads
    /// it yet (the steering caps at its own limit), but the buffs keep it true.</summary>
    public float MaxTankSpeed { get; private set; }

    /// <summary>The limits the speed buffs start from: the tuned ones with the launch bonus.</summary>
    public float BaseMinTankSpeed { get; private set; }
    public float BaseMaxTankSpeed { get; private set; }

    /// <summary>The steering speed now. The session controller sets it back to
    /// <see cref="MinTankSpeed"/> at the start of its every frame step, so what scales it in place
    /// (the debris slow, the steering's own cap) lasts until then.</summary>
    public float TankSpeed { get; set; }

    /// <summary>While on, the tank cannot be steered and is carried backward with the ground.</summary>
    public bool DebrisActive { get; set; }

    /// <summary>The tank's limits as the content tunes them; the steering starts at the slowest.</summary>
    public void TuneTank(float min, float max)
    {
        MinTankSpeed = min;
        MaxTankSpeed = max;
        TankSpeed = min;
    }

    /// <summary>The launch: the limits as they stand become the base the buffs start from, and the
    /// tuned ones a limit that reads 0 falls back to; the ground speed is kept for after a death.</summary>
    public void Start()
    {
        KeepLimitsAsBase();
        _runGroundSpeed = GroundSpeed;
        _tunedMinTankSpeed = MinTankSpeed;
        _tunedMaxTankSpeed = MaxTankSpeed;
    }

    /// <summary>The limits as they stand become the base the speed buffs start from.</summary>
    public void KeepLimitsAsBase()
    {
        BaseMinTankSpeed = MinTankSpeed;
        BaseMaxTankSpeed = MaxTankSpeed;
    }

    /// <summary>The speed buffs' limits, written by the buff runner when a speed buff starts or ends
    /// (<c>BuffRunner.RefreshSpeeds</c>). They stay a copy rather than being worked out from the
    /// running buffs at each read, for identical play: a limit that reads 0 is mended in place
    /// (<see cref="MendZeroLimits"/>) and keeps the mended value until the next buff change.</summary>
    public void SetTankLimits(float min, float max)
    {
        MinTankSpeed = min;
        MaxTankSpeed = max;
    }

    /// <summary>The launch bonus: the slowest limit rises, and the base with it.</summary>
    public void RaiseMinTankSpeed(float by)
    {
        MinTankSpeed += by;
        BaseMinTankSpeed = MinTankSpeed;
    }

    /// <summary>A limit that reads 0 goes back to its tuned value.</summary>
    public void MendZeroLimits()
    {
        if (MinTankSpeed == 0) MinTankSpeed = _tunedMinTankSpeed;
        if (MaxTankSpeed == 0) MaxTankSpeed = _tunedMaxTankSpeed;
    }

    /// <summary>The frame step's start: the steering speed back at the slowest limit.</summary>
    public void ResetTankSpeed() => TankSpeed = MinTankSpeed;

    /// <summary>The steering speed now is the one each new life starts with.</summary>
    public void KeepLifeTankSpeed() => _lifeTankSpeed = TankSpeed;

    /// <summary>A new life starts at the steering speed the run's start kept.</summary>
    public void RestoreLifeTankSpeed() => TankSpeed = _lifeTankSpeed;

    /// <summary>The tank dies: the ground stops under the wreck.</summary>
    public void StopGround() => GroundSpeed = 0;

    /// <summary>The death is over: the ground moves again at the run's speed.</summary>
    public void ResumeGround() => GroundSpeed = _runGroundSpeed;

    /// <summary>While the debris drag is on, <paramref name="tank"/> is carried backward with the ground.</summary>
    public void CarryWithDebris(Entity? tank, float dt)
    {
        if (!DebrisActive || !tank.IsAlive()) return;
        var t = tank!.Transform;
        var p = t.Position;
        t.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -20), GroundSpeed * dt);
    }
}
