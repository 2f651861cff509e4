using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>The death screen's line that says what ended the life.</summary>
public sealed class DeathCauseCaption : Component
{
    public const string PushedOutText = "PUSHED BEHIND THE REAR LINE";
    public const string DestroyedText = "YOUR TANK WAS DESTROYED";

    public UiText? Text;

    public override void OnTick()
    {
        var sup = SessionController.Of(World);
        if (Text is null || sup is null) return;
        var want = LivesAndContinues.Of(World)!.LastDeathCause == DeathCause.PushedOut ? PushedOutText : DestroyedText;
        if (!ReferenceEquals(Text.Text, want)) Text.Text = want;
    }
}
