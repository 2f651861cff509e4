using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// A coin from a destroyed unit: it scatters for two seconds, then homes in on the tank. The tank
/// collects it on reaching it, which adds its value to the score; a coin left behind goes after
/// <see cref="Lifetime"/> seconds, so coins never pile up on the road.
/// </summary>
public sealed class Coin : Component
{
    public const float ScatterTime = 2f;

    private float _scatterTimeLeft;

    /// <summary>Homing rate: the share of the remaining distance closed per second.</summary>
    public float Speed;

    /// <summary>Score a collected coin is worth, paid out with the kills.</summary>
    public float Value;

    /// <summary>How near the tank's centre a coin is collected.</summary>
    public float CollectDistance = 0.6f;

    /// <summary>Seconds a coin lives when nobody collects it (content/tuning.txt's coins line).</summary>
    public float Lifetime;

    /// <summary>Played (as a copy) when the coin is collected.</summary>
    public AudioSource? SoundCollect;

    /// <summary>A floating label that shows the value where the coin was collected.</summary>
    public Entity? ValueLabel;

    private Entity? _player;

    /// <summary>True once the tank has taken the coin.</summary>
    public bool Collected { get; private set; }

    public override void OnCreate() => _scatterTimeLeft = ScatterTime;

    public override void OnTick()
    {
        _scatterTimeLeft -= Time.DeltaTime;
        Destroy(Entity, Lifetime);
        var player = Player();
        if (player is null || Collected) return;
        var d = player.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() <= CollectDistance * CollectDistance) Collect();
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (_scatterTimeLeft >= 0)
        {
            int rx = Random.Range(-5, 5), rz = Random.Range(-5, 5);
            Transform.Position = Vector3.Lerp(p, new Vector3(p.X + rx, p.Y, p.Z + rz), MathX.Clamp01(dt * 0.5f));
            return;
        }
        var player = Player();
        if (player is null) return;
        Transform.Position = Vector3.Lerp(p, player.Transform.Position, MathX.Clamp01(Speed * dt));
    }

    private void Collect()
    {
        Collected = true;
        var sup = SessionController.Of(World);
        if (sup is not null && sup.GameIsStart && !LivesAndContinues.Of(World)!.IsPlayerDie)
        {
            if (ScoreKeeper.Of(World) is { } score) score.PendingDeathScore += Value;
            sup.Stats?.CoinCollected();
        }
        PickupKit.Play(World, SoundCollect);
        if (ValueLabel.IsAlive())
        {
            var label = Instantiate(ValueLabel!, Transform.Position, ValueLabel!.Transform.Rotation);
            if (label.GetComponent<TextLabel>() is { } t) t.Text = "+" + ScoreKeeper.FloatText(Value);
        }
        Destroy(Entity);
    }

    private Entity? Player()
    {
        if (!_player.IsAlive() || !_player!.ActiveInWorld) _player = World.FindWithTag(Tags.Player);
        return _player;
    }
}
