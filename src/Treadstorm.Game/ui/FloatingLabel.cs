using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// A floating label (pickup names, combo praise): drifts toward the middle of the road and down to
/// the ground, then removes itself. Its creator fills all four fields.
/// </summary>
public sealed class FloatingLabel : Component
{
    /// <summary>Seconds left.</summary>
    public float DeadTimer;

    /// <summary>Units per second.</summary>
    public float Speed;
    public float VectorPointZ;
    public float VectorPointX;

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        DeadTimer -= dt;
        var position = Transform.Position;
        var target = position.X > 0
            ? new Vector3(position.X - VectorPointX, 0, position.Z + VectorPointZ)
            : new Vector3(position.X + VectorPointX, 0, position.Z + VectorPointZ);
        Transform.Position = MathX.MoveTowards(position, target, Speed * dt);
        if (DeadTimer <= 0) Destroy(Entity);
    }
}
