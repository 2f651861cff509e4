using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Road;

/// <summary>A background tile: open road that streams behind the menus and at the start of a run.</summary>
public sealed class BackgroundTile : Component
{
    /// <summary>Kept for the tile layouts; nothing reads it.</summary>
    public bool ChangeLevel;

    public override void OnStart()
    {
        GroundTile.MakeSensorShape(Entity);
        float speed = Pace.Of(World)?.GroundSpeed ?? 0f;
        Transform.Translate(new Vector3(0, -1, 0) * (speed * Time.DeltaTime));
    }

    public override void OnLateTick() => GroundTile.Advance(Transform, Time.DeltaTime);
}
