using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Pops up the extra-life label when a continue is gained and takes it away after a while.</summary>
public sealed class ExtraLifeNotice : Component
{
    /// <summary>The label template.</summary>
    public Entity? Noti1up;
    private Entity? _notification;

    /// <summary>Where the label appears.</summary>
    public Entity? Poit;

    /// <summary>Seconds the label stays.</summary>
    public float TimetoDestroy;
    private float _timedestroy;

    /// <summary>The label on screen now, if any.</summary>
    public Entity? Current => _notification;

    /// <summary>Called right after a continue was added. At exactly three continues the player is at the
    /// cap already, so there is nothing to celebrate.</summary>
    public void StartNot()
    {
        var sup = SessionController.Of(World);
        if (sup is null || LivesAndContinues.Of(World)!.LivesLeft == 3) return;
        if (!Noti1up.IsAlive() || !Poit.IsAlive()) return;
        _notification = Instantiate(Noti1up!, Poit!.Transform.Position, Noti1up!.Transform.Rotation);
        _timedestroy = TimetoDestroy;
    }

    public override void OnTick()
    {
        if (!_notification.IsAlive()) return;
        _timedestroy -= Time.DeltaTime;
        if (_timedestroy <= 0) Destroy(_notification);
    }
}
