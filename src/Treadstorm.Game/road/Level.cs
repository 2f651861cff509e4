using Treadstorm.Host;

namespace Treadstorm.Game.Road;

/// <summary>One level: for each game tile it lays, in order, the pool the tile is drawn from.</summary>
public sealed class Level : Component
{
    /// <summary>Pool indices, one per game tile; the same index picks the difficulty setting.</summary>
    public List<int> Pools = new();

    /// <summary>When true, entering the level lets game tiles be drawn from the pools.</summary>
    public bool MeadowsSetting;

    public override void OnStart()
    {
        MeadowsSetting = true;
    }
}
