using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>The death screen's line that says what ended the life, in words and with the picture of
/// what did it ("Destroyed by a laser tank" beside the laser tank).</summary>
public sealed class DeathCauseCaption : Component
{
    public UiText? Text;

    /// <summary>The killer's picture; hidden for the rear line, which has none of its own.</summary>
    public UiImage? Picture;

    /// <summary>What the picture stands on; shown and hidden with it.</summary>
    public Entity? PictureFrame;

    public override void OnTick()
    {
        var lives = LivesAndContinues.Of(World);
        if (Text is null || lives is null) return;
        var (words, picture) = DeathCauses.Told(lives.LastKiller);
        if (!ReferenceEquals(Text.Text, words)) Text.Text = words;
        if (Picture is null) return;
        if (!ReferenceEquals(Picture.Texture, picture)) Picture.Texture = picture;
        bool shown = picture.Length > 0;
        if (Picture.Entity.ActiveSelf != shown) Picture.Entity.SetActive(shown);
        if (PictureFrame.IsAlive() && PictureFrame!.ActiveSelf != shown) PictureFrame.SetActive(shown);
    }
}
