namespace Treadstorm.Host;

/// <summary>
/// Collision detection for the world: a broad phase over every enabled collider, exact overlap
/// tests, trigger and collision enter/leave bookkeeping, the push-out of dynamic bodies, a layer
/// matrix and ray casts.
/// </summary>
/// <remarks>
/// <para>Pairs: two colliders on different entities whose layers meet. With a trigger on either side
/// they are a trigger pair; two solids are a collision pair when at least one of the two entities
/// has a <see cref="Body"/>, and nothing otherwise. The parts of one body (its entity and children
/// without a body of their own) never pair with each other. Both sides hear the enter when a pair
/// starts and the exit when it ends, also when a collider is disabled, its entity deactivated, its
/// layer changed or its trigger switch flipped (the old kind of pair ends, the new one starts).</para>
/// <para>Destruction: an entity marked for destruction hears nothing more, and a pair that ends
/// because either side was destroyed (or marked for it) ends without an exit on either side.</para>
/// <para>Push-out: a dynamic body is held back only by its own entity's solid colliders; a collider
/// on a child entity moves with it but does not stop it.</para>
/// <para>Queries see shapes where the last physics step left them (and colliders created since then
/// where they stand); <see cref="SyncTransforms"/> brings them up to date at once.</para>
/// <para>Rest: a pair whose two shapes (and trigger switches, layers and bodies) have not changed
/// since the last step keeps the answer that step found, touching or apart, without the narrow phase;
/// shapes left alone for a few steps rest in the tree, and when only a few shapes changed, those look
/// for their own neighbours. Pairs whose layers do not meet, or two solids without a body, never
/// enter the tree's pair table at all. None of this changes which events are heard, or when.</para>
/// </remarks>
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
        // Pairs found under the old matrix may no longer hold: nothing counts as settled next step.
        _allChanged = true;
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
