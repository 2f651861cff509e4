using Treadstorm.Host;

namespace Treadstorm.Game.Road;

/// <summary>A pool of game tile templates. Draws never give the same tile twice in a row, so a pool
/// needs at least two.</summary>
public sealed class TilePool : Component
{
    /// <summary>The game tile templates the pool draws from.</summary>
    public List<Entity> Tiles = new();

    private Entity? _drawnTile;
    private int _lastIndex;
    private int _drawIndex;

    /// <summary>The template drawn last; the spawner lays it.</summary>
    public Entity? DrawnTile => _drawnTile;

    /// <summary>Takes <paramref name="index"/> as the tile drawn last, so the next draw avoids it;
    /// -1 lets any tile open the pool.</summary>
    public void StartAfter(int index) => _lastIndex = index;

    public void Draw()
    {
        _drawIndex = World.Random.Range(0, Tiles.Count);
        RedrawRepeat();
        TakeDraw();
    }

    /// <summary>Redraws until the tile differs from the last one. A pool of one tile cannot differ,
    /// so it keeps its only tile rather than drawing forever.</summary>
    private void RedrawRepeat()
    {
        if (Tiles.Count < 2) return;
        while (_drawIndex == _lastIndex)
            _drawIndex = World.Random.Range(0, Tiles.Count);
    }

    private void TakeDraw()
    {
        if (_drawIndex < 0 || _drawIndex >= Tiles.Count) return;
        _drawnTile = Tiles[_drawIndex];
        _lastIndex = _drawIndex;
    }
}
