using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// Marks in the log that an animation reached a given state; handy when tuning the death screen's
/// staged reveal. Attach it to an animator state with <see cref="AttachTo"/>.
/// </summary>
public sealed class AnimationStateLog
{
    /// <summary>Called by the animator when the state is entered; the state and layer are not used.</summary>
    public void OnStateEnter(Animator animator, string stateInfo, int layerIndex) => animator.Log("AnimEnd");

    /// <summary>Hooks a fresh marker to <paramref name="state"/> of <paramref name="animator"/>, keeping
    /// whatever else listens to it.</summary>
    public static AnimationStateLog AttachTo(Animator animator, string state)
    {
        var marker = new AnimationStateLog();
        var previous = animator.StateEntered;
        animator.StateEntered = name =>
        {
            previous?.Invoke(name);
            if (name == state) marker.OnStateEnter(animator, name, 0);
        };
        return marker;
    }
}
