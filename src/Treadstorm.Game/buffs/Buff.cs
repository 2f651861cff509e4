using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// Base of every timed buff. A buff kind sits alone on a small template entity; the tank's
/// <see cref="BuffRunner"/> makes a running copy of it, which applies its effect, counts its own time
/// down and ends itself.
/// </summary>
/// <remarks>
/// However a buff stops (its time runs out, the runner clears it at a continue or on the way to the
/// menu, or something destroys its entity) its effect is undone exactly once, so the tank never keeps
/// a speed, a shield or a fire rate that no running buff accounts for.
/// </remarks>
public abstract class Buff : Component, ILooseThing
{
    /// <summary>The tank the buff acts on; written into the template just before activation, so it
    /// stays public: the running copy takes it from the template.</summary>
    public PlayerTankStats? Tank;

    /// <summary>Seconds left; the buff ends at 0 or less. The template holds the full length, which the
    /// running copy takes over and counts down.</summary>
    public float TimeOfBuff;

    /// <summary>The full length of the slot's timer bar.</summary>
    public float MaxTimeOfBuffGUI;

    /// <summary>The slot icon (a texture name).</summary>
    public string Icon = "";

    /// <summary>Two buffs with the same name count as the same kind for the slots.</summary>
    public string KindName = "";

    /// <summary>The slot shows this buff's icon and timer only while this is set. Public because a copy
    /// starts with the template's value (the content can build a buff that shows at once).</summary>
    public bool ShowBuff;

    private bool _ended;
    private BuffRunner? _runner;

    /// <summary>Left on the tank by a hazard (a mine, debris, rubble) rather than taken by the
    /// player, so it does not count among the buffs taken.</summary>
    public virtual bool LeftByHazard => false;

    /// <summary>It sits on the mounted tower: while it is shown in a slot the runner's slot walk rests
    /// on it and hands it to the tower mounted now (<see cref="AttachBuff"/>), so it follows a tower
    /// mounted while it runs.</summary>
    public virtual bool FollowsMountedTower => false;

    /// <summary>What it does to the tank's two speeds while it runs.</summary>
    public virtual SpeedChange SpeedChange => SpeedChange.None;

    /// <summary>The effect is on: the buff has not ended yet.</summary>
    public bool IsRunning => !_ended && !IsDestroyed;

    /// <summary>Kinds replace this with their own creation step, which attaches the buff; an instance
    /// then starts with the template's <see cref="ShowBuff"/>.</summary>
    public override void OnCreate() => ShowBuff = false;

    /// <summary>Applies (or applies again) the buff's effect to <paramref name="stat"/>.</summary>
    public virtual void AttachBuff(PlayerTankStats stat) { }

    /// <summary>Undoes the kind's effect; called once, when the buff ends.</summary>
    protected virtual void EndEffect() { }

    /// <summary>Ends the buff now: the effect is undone and the entity goes at the end of the frame.</summary>
    public void EndBuff()
    {
        TimeOfBuff = 0;
        Finish();
        Destroy(Entity);
    }

    /// <summary>The common creation step of the kinds: the runner learns of the buff, then it attaches.</summary>
    protected void Begin()
    {
        _runner = Runner;
        _runner?.Track(this);
        AttachBuff(Tank!);
    }

    /// <summary>Counts <paramref name="dt"/> off the time left; true when that ended the buff.</summary>
    protected bool CountDown(float dt)
    {
        TimeOfBuff -= dt;
        if (TimeOfBuff > 0) return false;
        EndBuff();
        return true;
    }

    // A buff swept away from outside still takes its effect with it.
    public override void OnDestroyed() => Finish();

    private void Finish()
    {
        if (_ended) return;
        _ended = true;
        _runner?.Forget(this);
        EndEffect();
    }

    /// <summary>The session controller, or null in a world that has none.</summary>
    protected SessionController? Sup => SessionController.Of(World);

    /// <summary>The tank's buff runner, which knows every buff still running.</summary>
    protected BuffRunner? Runner
    {
        get
        {
            if (Tank.IsAlive() && Tank!.GetComponent<BuffRunner>() is { } own) return own;
            var sup = Sup;
            return sup is not null && sup.Player.IsAlive() ? sup.Player!.GetComponent<BuffRunner>() : null;
        }
    }
}
