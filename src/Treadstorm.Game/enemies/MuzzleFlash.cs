using Treadstorm.Host;

namespace Treadstorm.Game.Enemies;

/// <summary>The flash at a unit's muzzles: shown by each volley for a moment of game time.</summary>
public sealed class MuzzleFlash : Component
{
    public float ShowTime = 0.06f;
    public SpriteRenderer? Sprite;
    private float _left;

    public void Show()
    {
        _left = ShowTime;
        if (Sprite.IsAlive()) Sprite!.Enabled = true;
    }

    public override void OnStart()
    {
        if (Sprite.IsAlive()) Sprite!.Enabled = false;
    }

    public override void OnTick()
    {
        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        if (_left <= 0 && Sprite.IsAlive()) Sprite!.Enabled = false;
    }
}
