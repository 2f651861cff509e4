using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Player;

/// <summary>
/// A blast of the dying tank: the disc swells from a spark to its full size, drifts back with the
/// road and is gone after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class ExplosionPuff : Component
{
    public float Lifetime = 0.9f;
    public float StartScale = 0.3f;

    /// <summary>Colour of the chips the blast flings; transparent flings none.</summary>
    public Color4 DebrisColor = Color4.FromHex("#5E5A55");

    /// <summary>Blasts at least this many units across shake the view.</summary>
    public const float BigBlast = 1.5f;

    private float _age;

    public override void OnStart()
    {
        Transform.LocalScale = new Vector3(StartScale);
        Destroy(Entity, Lifetime);
        var sprite = GetComponent<SpriteRenderer>();
        float across = sprite is not null ? MathF.Max(sprite.Size.X, sprite.Size.Y) : 1f;
        if (DebrisColor.A > 0) ChipBurst.At(World, Transform.Position, across, DebrisColor);
        if (across >= BigBlast) ScreenShake.Kick(World, MathF.Min(0.5f, 0.3f + (across - BigBlast) * 0.2f));
    }

    public override void OnTick()
    {
        _age += Time.DeltaTime;
        float s = MathX.Lerp(StartScale, 1f, Lifetime > 0 ? _age / Lifetime * 2f : 1f);
        Transform.LocalScale = new Vector3(s);
        var pace = Pace.Of(World);
        if (pace is null) return;
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), pace.GroundSpeed * Time.DeltaTime);
    }
}
