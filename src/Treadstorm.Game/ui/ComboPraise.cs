using Treadstorm.Host;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Ui;

/// <summary>
/// When a combo window has run out, floats a label up from just ahead of the tank that praises the
/// combo by its tier. The tier search moves one tier per call, so a long combo is announced a few
/// frames later. While the tank is dying or its death screen is up the praise waits, so it never
/// talks over a death; it comes once the tank is back.
/// </summary>
public sealed class ComboPraise : Component
{
    /// <summary>The combo label template: world text with a <see cref="FloatingLabel"/>.</summary>
    public Entity? LabelTemplate;
    private Entity? _notification;

    /// <summary>Tiers in ascending order of <see cref="ComboTier.XCombo"/>.</summary>
    public List<ComboTier> Tiers = new();

    /// <summary>The tier examined next; the score keeper puts it back to 0 on every kill.</summary>
    public int TierIndex;

    /// <summary>The last label created.</summary>
    public Entity? LastLabel => _notification;

    /// <summary>How far ahead of the tank the label starts, in units: clear of the hull, which is
    /// 1.1 long, and of its shield.</summary>
    public const float AheadOfTank = 1.6f;

    public void CheckNotice()
    {
        var score = ScoreKeeper.Of(World);
        if (score is null) return;
        if (LivesAndContinues.Of(World) is { } lives && (lives.IsPlayerDie || lives.DeathScreenUp)) return;
        float combo = score.ComboScore;
        int count = Tiers.Count;
        // Without tiers there is nothing to praise, but the combo must still end with its window, or the
        // multiplier would carry over into the next combo.
        if (count == 0 || combo < Tiers[0].XCombo)
        {
            score.ComboScore = 0;
            return;
        }
        if (combo >= Tiers[count - 1].XCombo)
        {
            ShowLabel(score, Tiers[count - 1]);
            return;
        }
        // Tiers are ascending and the top tier was handled above, so TierIndex + 1 stays in range while
        // the search is below the top tier; guard anyway against a list edited behind our back.
        if (TierIndex < 0 || TierIndex >= count - 1)
        {
            TierIndex = 0;
            return;
        }
        if (combo < Tiers[TierIndex].XCombo || combo >= Tiers[TierIndex + 1].XCombo)
        {
            TierIndex += 1;
            return;
        }
        ShowLabel(score, Tiers[TierIndex]);
    }

    private void ShowLabel(ScoreKeeper score, ComboTier tier)
    {
        var player = World.FindWithTag(Tags.Player);
        if (LabelTemplate.IsAlive() && player is not null)
        {
            var at = player.Transform.Position + new System.Numerics.Vector3(0, 0, AheadOfTank);
            _notification = Instantiate(LabelTemplate!, at, LabelTemplate!.Transform.Rotation);
            var label = _notification.GetComponent<FloatingLabel>();
            if (label is not null)
            {
                label.DeadTimer = tier.NotificationTimer;
                label.Speed = tier.NotificationMoveSpeed;
                label.VectorPointX = tier.VectorPointX;
                label.VectorPointZ = tier.VectorPointZ;
            }
            var text = _notification.GetComponentInChildren<TextLabel>();
            if (text is not null) text.Text = tier.NotificationText;
        }
        score.ComboScore = 0;
    }
}
