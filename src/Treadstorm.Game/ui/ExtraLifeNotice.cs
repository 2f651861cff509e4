using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Pops up the extra-life label when a continue is gained and takes it away after a while.</summary>
public sealed class ExtraLifeNotice : Component
{
    /// <summary>The label template.</summary>
    public Entity? LabelTemplate;
    private Entity? _notification;

    /// <summary>Where the label appears.</summary>
    public Entity? LabelPoint;

    /// <summary>Seconds the label stays.</summary>
    public float LabelSeconds;
    private float _secondsLeft;

    /// <summary>The label on screen now, if any.</summary>
    public Entity? Current => _notification;

    /// <summary>Called right after a continue was added. At exactly three continues the player is at the
    /// cap already, so there is nothing to celebrate.</summary>
    public void Show()
    {
        var sup = SessionController.Of(World);
        if (sup is null || LivesAndContinues.Of(World)!.LivesLeft == 3) return;
        if (!LabelTemplate.IsAlive() || !LabelPoint.IsAlive()) return;
        _notification = Instantiate(LabelTemplate!, LabelPoint!.Transform.Position, LabelTemplate!.Transform.Rotation);
        _secondsLeft = LabelSeconds;
    }

    public override void OnTick()
    {
        if (!_notification.IsAlive()) return;
        _secondsLeft -= Time.DeltaTime;
        if (_secondsLeft <= 0) Destroy(_notification);
    }
}
