using System.Numerics;

namespace Treadstorm.Host;

/// <summary>
/// Collision detection for the world: a broad phase over every enabled collider, exact overlap
/// tests, trigger and collision enter/leave bookkeeping, the push-out of dynamic bodies, a layer
/// matrix and ray casts.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;
    public const int AllLayers = ~0;

    private readonly World _world;
    private readonly uint[] _layerMatrix = new uint[LayerCount];

    internal PhysicsWorld(World world)
    {
        _world = world;
        for (int i = 0; i < LayerCount; i++) _layerMatrix[i] = uint.MaxValue;
        InitBackend();
    }

    /// <summary>Whether colliders on layers a and b may meet.</summary>
    public bool LayersMeet(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersMeet(int a, int b, bool meet)
    {
        a &= 31; b &= 31;
        if (meet)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>A mask of every layer that a collider on <paramref name="layer"/> meets.</summary>
    public int MaskFor(int layer) => (int)_layerMatrix[layer & 31];

    partial void InitBackend();
}
