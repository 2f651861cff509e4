using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Road;

/// <summary>
/// Carries every drifting thing of a world (<see cref="DriftingThing"/>) down the road, once a frame,
/// in one pass over their transforms. A busy road holds thousands of scorch marks; ticked one by
/// one, each mark cost a visit to three objects a frame (its component, its entity, its transform),
/// and on a crowded field that walk alone was a fifth of the frame.
/// </summary>
/// <remarks>
/// Each drifting thing moves exactly as it would on its own tick: toward (its x, its y, -100) by at
/// most the plane's speed times the frame time, in every frame tick while it is enabled on an active
/// entity, starting with the frame of its start-up; and its destruction is asked for
/// <see cref="DriftingThing.Lifetime"/> seconds after its first frame, those arriving in one frame in the
/// order they started. The pass runs at this component's place among the frame ticks, which is after
/// the session controller's (so every mark moves at the speed the controller set for the frame).
/// </remarks>
public sealed class GroundDrift : Component
{
    private const string DriftTag = "GroundDrift";
    private const int Block = 32;

    // Moving: their transforms, packed, and beside them who owns each slot (only looked at when one leaves).
    private readonly List<Transform> _moving = new();
    private readonly List<DriftingThing> _owners = new();
    // Started since the last pass, in the order they started: they move and have their end asked for.
    private readonly List<DriftingThing> _arriving = new();

    /// <summary>The world's drift, made the first time something drifts in it.</summary>
    internal static GroundDrift Of(World world)
    {
        if (world.FindWithTag(DriftTag)?.GetComponent<GroundDrift>() is { } found) return found;
        var entity = world.CreateEntity("Ground drift");
        entity.Tag = DriftTag;
        return entity.AddComponent<GroundDrift>();
    }

    // Once for each stretch of being carried: at its start-up, and again each time it is enabled
    // after a disable (which made it leave).
    internal void Join(DriftingThing thing)
    {
        if (!thing.EndAskedFor)
        {
            _arriving.Add(thing);
            return;
        }
        thing.Slot = _moving.Count;
        _moving.Add(thing.Transform);
        _owners.Add(thing);
    }

    internal void Leave(DriftingThing thing)
    {
        int slot = thing.Slot;
        if (slot < 0)
        {
            _arriving.Remove(thing);
            return;
        }
        int last = _moving.Count - 1;
        _moving[slot] = _moving[last];
        _owners[slot] = _owners[last];
        _owners[slot].Slot = slot;
        _moving.RemoveAt(last);
        _owners.RemoveAt(last);
        thing.Slot = -1;
    }

    public override void OnTick()
    {
        float step = (Pace.Of(World)?.GroundSpeed ?? 0f) * Time.DeltaTime;
        Span<Vector3> at = stackalloc Vector3[Block];
        for (int start = 0; start < _moving.Count; start += Block)
            MoveBlock(start, Math.Min(Block, _moving.Count - start), step, at);
        if (_arriving.Count == 0) return;
        // Index, not foreach: asking for an end never makes anything start.
        for (int i = 0; i < _arriving.Count; i++)
        {
            var thing = _arriving[i];
            Move(thing.Transform, step);
            Destroy(thing.Entity, DriftingThing.Lifetime);
            thing.EndAskedFor = true;
            thing.Slot = _moving.Count;
            _moving.Add(thing.Transform);
            _owners.Add(thing);
        }
        _arriving.Clear();
    }

    // A block's positions are all read before any is written. The marks lie all over the heap; read
    // in a row with nothing waiting on them, they are fetched side by side (7,000 marks: about half
    // the time of moving them one by one). Only marks lying loose on the road are read ahead: a block
    // with one that hangs under something is moved one by one, as where that one is may depend on
    // one moved before it.
    private void MoveBlock(int start, int count, float step, Span<Vector3> at)
    {
        for (int j = 0; j < count; j++)
        {
            var moved = _moving[start + j];
            if (moved.Parent is not null)
            {
                for (int k = 0; k < count; k++) Move(_moving[start + k], step);
                return;
            }
            at[j] = moved.LocalPosition;
        }
        for (int j = 0; j < count; j++) _moving[start + j].LocalPosition = Drifted(at[j], step);
    }

    private static void Move(Transform moved, float step) => moved.Position = Drifted(moved.Position, step);

    // Toward (its x, its y, -100), by at most the step.
    private static Vector3 Drifted(Vector3 p, float step) => MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), step);
}
