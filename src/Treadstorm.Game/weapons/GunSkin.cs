using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// The look of a loot tower: the sprite of the chosen skin and the hit flash it shares with the hull.
/// </summary>
public sealed class GunSkin
{
    private const float FlashFactor = 10f;
    private Entity? _player;
    private PlayerDamage? _intake;

    public static Color4 ColourOf(Entity? e) =>
        e.IsAlive() && e!.GetComponent<SpriteRenderer>() is { } r ? r.Color : Color4.White;

    /// <summary>The premium sprite if the premium skin option is on, else the standard one.</summary>
    public void ChooseSprite(Entity? towerSkin, string standard, string premium)
    {
        if (!towerSkin.IsAlive()) return;
        var renderer = towerSkin!.GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        var sup = SessionController.Of(towerSkin.World);
        renderer.Sprite = sup is not null && sup.IsPremiumSkinOn ? premium : standard;
    }

    /// <summary>Sets the skin to ten times its colour while the player's hit flash runs, back otherwise.</summary>
    public void Flash(World world, Entity? skin, Color4 standard)
    {
        if (!skin.IsAlive()) return;
        var renderer = skin!.GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        if (!_player.IsAlive() || !_player!.ActiveInWorld || !_intake.IsAlive())
        {
            _player = world.FindWithTag(Tags.Player);
            _intake = _player?.GetComponent<PlayerDamage>();
        }
        bool flashing = _intake.IsAlive() && _intake!.FlashLeft > 0;
        renderer.Color = flashing ? standard * MotionSetting.Flash(world, FlashFactor) : standard;
    }
}
