using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Events;

/// <summary>Makes a warning sign pulse, so it reads as a warning and not as part of the road. The
/// pulse runs on game time: it stands still while the game is paused. With motion reduced the sign
/// stands steady at full strength.</summary>
public sealed class WarningBlink : Component
{
    public float Period = 0.4f;
    public float LowAlpha = 0.55f;

    private SpriteRenderer? _look;
    private Color4 _colour;
    private float _age;

    public override void OnStart()
    {
        _look = GetComponentInChildren<SpriteRenderer>();
        if (_look is not null) _colour = _look.Color;
    }

    public override void OnTick()
    {
        if (_look is null) return;
        _age += Time.DeltaTime;
        if (MotionSetting.IsReduced(World))
        {
            _look.Color = _colour;
            return;
        }
        float phase = Period > 0 ? _age % Period / Period : 0;
        _look.Color = _colour with { A = _colour.A * (phase < 0.6f ? 1f : LowAlpha) };
    }
}
