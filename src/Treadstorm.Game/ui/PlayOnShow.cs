using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Replays an animation every time its entity is shown (a panel sliding in, a figure flying in).</summary>
public sealed class PlayOnShow : Component
{
    public Animator? Animator;
    public string Clip = "";

    public override void OnEnabled()
    {
        var animator = Animator.IsAlive() ? Animator : GetComponent<Animator>();
        if (animator is not null && Clip.Length > 0) animator.Play(Clip);
    }
}
