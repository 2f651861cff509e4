using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Treadstorm.Host;

// The step, the pair bookkeeping and the queries, on Jitter's dynamic tree and narrow phase.
public sealed partial class PhysicsWorld
{
    // Contacts deeper than this are refined by EPA, which finds the shortest way out but costs
    // several times as much. A step of driving into a wall is far shallower, and there the normal
    // MPR finds is already the face normal.
    private const float EpaThreshold = 0.25f;
    private const int PushPasses = 4;

    // A pushed body is left this deep in what pushed it, so the contact stays a touching pair from
    // step to step instead of flickering between enter and exit.
    private const float ContactSlop = 0.002f;

    // A shape left alone for this many steps rests in the tree: the tree stops tracking it and drops
    // its pairs with other resting shapes, whose records stand as long as neither changes.
    private const int StepsBeforeRest = 8;

    // With at most one in this many shapes changed, the changed ones look for their pairs
    // themselves rather than walking the tree's whole pair table.
    private const int FewChanged = 8;

    private readonly List<ColliderProxy> _proxies = new();
    private readonly List<ColliderProxy> _pending = new();
    private readonly List<Body> _bodies = new();
    private readonly List<ColliderProxy> _changed = new();
    private readonly StepClock _clock = new();
    private readonly Dictionary<PairKey, PairRecord> _pairs = new();
    private readonly List<PairKey> _ended = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<CandidatePair> _candidatePairs = new();
    private readonly List<PushContact> _pushes = new();
    private readonly List<PushOrder> _pushOrder = new();
    private readonly Dictionary<PairKey, SettledContact> _settled = new();
    private readonly List<PairKey> _unsettled = new();

    // Proxies of colliders taken out of the world. The step after one was taken out drops its pairs
    // and contact records; once a step has run through without a fault since, nothing refers to it
    // any more and a new collider takes it over, so a shell that flies a second costs no new proxy.
    private readonly List<ColliderProxy> _retired = new();
    private readonly Stack<ColliderProxy> _spare = new();
    private int _pushStep;
    private DynamicTree _tree = null!;
    private Action<IDynamicTreeProxy, IDynamicTreeProxy> _onTreePair = null!;
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _treeFilter = null!;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPostFirst = null!;
    private DynamicTree.RayCastFilterPost _rayPostAll = null!;
    private int _stamp;
    private int _inTree;
    private bool _stepping;

    // Set when something every pair depends on changed (the layer matrix, a failed step): the next
    // step takes nothing as settled.
    private bool _allChanged;

    // Parameters of the query in progress (queries do not nest).
    private int _queryMask;
    private bool _queryTriggers;
    private JVector _queryOrigin;
    private JVector _queryDirection;
    private List<RayHit>? _queryResults;

    // Sorted through spans with cached comparisons: List.Sort with a comparer allocates on every call.
    private static readonly Comparison<PendingEvent> EventOrder = CompareEvents;
    private static readonly Comparison<RayHit> NearestFirst = CompareHits;
    private static readonly Comparison<Collider> ColliderBySequence = CompareColliders;

    /// <summary>Colliders the physics knows about, enabled or not.</summary>
    public int ColliderCount => _proxies.Count;

    /// <summary>Trigger and collision pairs touching as of the last step.</summary>
    public int PairCount => _pairs.Count;

    partial void InitBackend()
    {
        // Colliders on one entity never pair with each other, whatever happens to them later. The
        // tree asks this when a pair would join its table, so pairs that could never make an event
        // (layers that do not meet, two solids without a body) stay out of it: a road strewn with
        // scorch marks costs no more than their own boxes. A collider whose layer, trigger switch or
        // body changes goes back into the tree to be asked again.
        _treeFilter = (a, b) =>
        {
            var pa = (ColliderProxy)a;
            var pb = (ColliderProxy)b;
            return pa.Collider.Entity != pb.Collider.Entity && CanMeet(pa, pb);
        };
        _tree = new DynamicTree(_treeFilter);
        _onTreePair = OnTreePair;
        _rayPre = RayPre;
        _rayPostFirst = RayPostFirst;
        _rayPostAll = RayPostAll;
    }

    // ---------------------------------------------------------------- registration

    internal void Add(Collider c)
    {
        if (c.Entity.IsTemplate || c.Proxy is not null) return;
        var p = _spare.Count > 0 ? _spare.Pop().Reuse(c) : new ColliderProxy(c, _clock);
        p.ListIndex = _proxies.Count;
        c.Proxy = p;
        _proxies.Add(p);
        _pending.Add(p);
    }

    internal void Remove(Collider c)
    {
        if (c.Proxy is not { } p) return;
        c.Proxy = null;
        p.Removed = true;
        if (p.InTree) { _tree.RemoveProxy(p); p.InTree = false; _inTree--; }
        int last = _proxies.Count - 1;
        var moved = _proxies[last];
        _proxies[p.ListIndex] = moved;
        moved.ListIndex = p.ListIndex;
        _proxies.RemoveAt(last);
        // A removed proxy may still sit in the pending list; syncing skips it.
        // Its pairs are dropped without an exit at the next step (see Step).
        _retired.Add(p);
    }

    internal void AddBody(Body b)
    {
        if (b.Entity.IsTemplate || b.ListIndex >= 0) return;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        OwnersChanged(b.Entity);
    }

    // Bodies move on their own, never against each other, so their order in the list does not matter.
    internal void RemoveBody(Body b)
    {
        if (b.ListIndex < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.ListIndex] = moved;
        moved.ListIndex = b.ListIndex;
        _bodies.RemoveAt(last);
        b.ListIndex = -1;
        OwnersChanged(b.Entity);
    }

    /// <summary>An entity changed parent (or was switched on or off): which body each collider under
    /// it moves with may have changed.</summary>
    internal void HierarchyChanged(Entity e) => OwnersChanged(e);

    /// <summary>
    /// The colliders of <paramref name="e"/> and everything under it look their body and owner up
    /// again at their next sync. Only a body coming or going there, or the subtree moving, can change
    /// what they find, so the rest of the world is left alone: a shell that comes and goes every
    /// frame does not send every scorch mark on the road looking for a body.
    /// </summary>
    private static void OwnersChanged(Entity e)
    {
        var comps = e.ComponentStore.AsSpan();
        for (int k = 0; k < comps.Length; k++)
            if (comps[k] is Collider { Proxy: { } p }) p.OwnersKnown = false;
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) OwnersChanged(children[i].Entity);
    }

    // ---------------------------------------------------------------- the step

    /// <summary>
    /// One fixed step: dynamic bodies move by their velocity, are pushed out of other entities' solid
    /// colliders, then every overlapping pair is found and its enter or exit is delivered.
    /// </summary>
    /// <remarks>
    /// The tree is walked once per step: its pairs feed both the push-out and the overlap tests, the
    /// latter run after the pushes, on the shapes where the pushes left them.
    /// A pair ends silently when either side is gone or marked for destruction: the destroyed side
    /// hears nothing more, and the survivor gets no exit either, so a bullet that hits and is
    /// destroyed never reads as "left" to what it hit. Events are delivered after every pair is
    /// known, exits before enters, each group ordered by the colliders' creation order, so a run
    /// repeats exactly.
    /// </remarks>
    internal void Step(float dt)
    {
        if (_stepping) throw new InvalidOperationException("physics step re-entered from one of its own events");
        _stepping = true;
        _clock.Now++;
        int retired = _retired.Count;
        try
        {
            MoveBodies(dt);
            SyncProxies(dt, stepping: true);
            _tree.Update(false, dt);
            _candidatePairs.Clear();
            _pushes.Clear();
            _pushOrder.Clear();
            // The tree walks its whole pair table even when it holds nothing or only resting shapes;
            // when few shapes changed they ask the tree for their neighbours instead, and with fewer
            // than two colliders in play there is nothing to find, so a bare world steps for free.
            if (_inTree >= 2)
            {
                if (_changed.Count * FewChanged <= _inTree) PairsOfChanged();
                else _tree.EnumerateOverlaps(_onTreePair, false);
            }
            PushBodiesOut(dt);
            SweepMovers(dt);
            FindPairs();
            NoteSweepStarts();
            Recycle(retired);
        }
        catch (Exception ex)
        {
            // A fault in here must not take the game down with it; the next step starts afresh.
            _events.Clear();
            _allChanged = true;
            _world.Report(ex, null, "physics step");
        }
        finally
        {
            _changed.Clear();
            _clock.Now++;
            _stepping = false;
        }
        Deliver();
    }

    /// <summary>The first <paramref name="count"/> retired proxies, all taken out before this step
    /// began, become spares.</summary>
    private void Recycle(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _retired[i].LetGo();
            _spare.Push(_retired[i]);
        }
        _retired.RemoveRange(0, count);
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.IsLive) continue;
            var v = b.Velocity / (1f + b.Drag * dt);
            b.Velocity = v;
            var step = v * dt;
            if (b.FreezeY) step.Y = 0f;
            if (step != Vector3.Zero) b.Transform.Position += step;
        }
    }

    /// <summary>Brings the tree in line with the colliders: in while colliding, out otherwise, shapes
    /// rebuilt from the transforms.</summary>
    private void SyncProxies(float dt, bool stepping)
    {
        _pending.Clear();
        bool all = _allChanged;
        _allChanged = false;
        // The layer matrix changed: the tree's table is built again under it, once the layers are read.
        bool refilter = all && _inTree > 0;
        if (stepping) _sweptNow.Clear();
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            SyncProxy(p, dt, stepping, all);
            // The swept ones are picked out here, while the collider is at hand, for the sweep after
            // the pushes (which change neither the switch nor what is in the tree).
            if (!stepping) continue;
            if (p.Collider.Swept && p.InTree) _sweptNow.Add(p);
            else p.HasSweepFrom = false;
        }
        if (refilter) _tree.Filter = _treeFilter;
    }

    /// <summary>Rebuilds one proxy from its collider. In a step it also notes whether the proxy changed
    /// and lets the tree rest it once it has been left alone for a while.</summary>
    private void SyncProxy(ColliderProxy p, float dt, bool stepping, bool changeAll = false)
    {
        if (p.Removed) return;
        var c = p.Collider;
        p.StampBeforeStep = p.MoveStamp;
        bool live = c.IsColliding && p.Refresh(dt, keepMotion: false);
        if (!live)
        {
            if (p.InTree)
            {
                _tree.RemoveProxy(p);
                p.InTree = false;
                _inTree--;
            }
            return;
        }
        var e = c.Entity;
        if (!p.OwnersKnown) FindOwners(p, e);
        FollowPairSwitches(p, c.IsTrigger, e.Layer, changeAll);
        if (!p.InTree) AddToTree(p);
        RestOrWake(p, stepping);
    }

    /// <summary>The body the proxy moves with, on its own entity or the nearest above it.</summary>
    private void FindOwners(ColliderProxy p, Entity e)
    {
        var body = e.GetComponent<Body>();
        var owner = body is not null ? e : OwnerAbove(e);
        if (body != p.Body || owner != p.Owner)
        {
            p.Body = body;
            p.Owner = owner;
            _clock.Mark(p);
            Reinsert(p);
        }
        p.OwnersKnown = true;
    }

    /// <summary>Takes in what decides the proxy's pairs: the trigger switch, the layer, the body it pushes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FollowPairSwitches(ColliderProxy p, bool trigger, int layer, bool changeAll)
    {
        var b = p.Body;
        var pushed = !trigger && b is { IsKinematic: false } && b.IsLive ? b : null;
        bool freezeY = pushed is { FreezeY: true };
        if (trigger != p.IsTrigger || pushed != p.Pushed || freezeY != p.FreezeY || layer != p.Layer || changeAll)
        {
            if (trigger != p.IsTrigger || layer != p.Layer) Reinsert(p);
            p.IsTrigger = trigger;
            p.Pushed = pushed;
            p.FreezeY = freezeY;
            p.Layer = layer;
            _clock.Mark(p);
        }
    }

    private void AddToTree(ColliderProxy p)
    {
        _tree.AddProxy(p, true);
        p.InTree = true;
        p.TreeActive = true;
        p.QuietSteps = 0;
        _inTree++;
        _clock.Mark(p);
    }

    /// <summary>A proxy that changed since the last step's pair tests (in this step or by a query's
    /// sync before it) is woken and noted; one left alone for a while is rested.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RestOrWake(ColliderProxy p, bool stepping)
    {
        if (!_clock.Settled(p))
        {
            p.QuietSteps = 0;
            if (!p.TreeActive) { _tree.ActivateProxy(p); p.TreeActive = true; }
            if (stepping) _changed.Add(p);
        }
        else if (stepping && p.TreeActive && ++p.QuietSteps >= StepsBeforeRest)
        {
            _tree.DeactivateProxy(p);
            p.TreeActive = false;
        }
    }

    /// <summary>Takes a proxy out of the tree, to be put back in by the sync under its new state, so
    /// the tree's filter looks at its pairs again.</summary>
    private void Reinsert(ColliderProxy p)
    {
        if (!p.InTree) return;
        _tree.RemoveProxy(p);
        p.InTree = false;
        _inTree--;
    }

    /// <summary>The nearest ancestor carrying a body: a child without a body of its own moves as part
    /// of that one.</summary>
    private static Entity? OwnerAbove(Entity e)
    {
        for (var x = e.Parent; x is not null; x = x.Parent)
            if (x.GetComponent<Body>() is not null) return x;
        return null;
    }

    /// <summary>Colliders created since the last step join the tree before a query looks at it.</summary>
    private void SyncPending()
    {
        if (_pending.Count == 0 || _stepping) return;
        for (int i = 0; i < _pending.Count; i++) SyncProxy(_pending[i], 0f, stepping: false);
        _pending.Clear();
    }

    /// <summary>Sorts the tree's pairs: those that can make an event are kept for the overlap test,
    /// and a dynamic body's solid against another entity's solid is also kept for the push-out.</summary>
    private void OnTreePair(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        var a = (ColliderProxy)pa;
        var b = (ColliderProxy)pb;
        if (!CanMeet(a, b)) return;
        if (!a.IsTrigger && !b.IsTrigger)
        {
            int index = _candidatePairs.Count;
            var ea = a.Collider.Entity;
            var eb = b.Collider.Entity;
            if (a.Pushed is not null && !IsInside(eb, ea)) AddPush(a, b, index);
            if (b.Pushed is not null && !IsInside(ea, eb)) AddPush(b, a, index);
        }
        _candidatePairs.Add(new CandidatePair(a, b));
    }

    private void AddPush(ColliderProxy own, ColliderProxy other, int candidate)
    {
        _pushes.Add(new PushContact(own, other, candidate));
        _pushOrder.Add(new PushOrder(own.Pushed!.Sequence, own.Collider.Sequence, other.Collider.Sequence, _pushes.Count - 1));
    }

    /// <summary>
    /// The pairs of the shapes that changed in this step, found by asking the tree around each one's
    /// swept box: every pair the tree's own table would have given that has a changed side. A pair
    /// whose sides both changed is taken from the side with the lower order number whenever that
    /// side's look finds it, so it is counted once.
    /// </summary>
    private void PairsOfChanged()
    {
        for (int i = 0; i < _changed.Count; i++)
        {
            var p = _changed[i];
            var reach = _tree.Nodes[p.NodePtr].ExpandedBox.AsJBoundingBox();
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            _tree.Query(ref sink, reach);
            var self = p.Collider.Entity;
            for (int k = 0; k < _candidates.Count; k++)
            {
                var q = (ColliderProxy)_candidates[k];
                if (q == p || q.Collider.Entity == self) continue;
                if (!_clock.Settled(q) && q.Collider.Sequence < p.Collider.Sequence &&
                    !_tree.Nodes[q.NodePtr].ExpandedBox.Disjoint(p.Bounds)) continue;
                OnTreePair(p, q);
            }
        }
        _candidates.Clear();
    }

    /// <summary>Whether a touch between the two would be an event at all.</summary>
    private bool CanMeet(ColliderProxy a, ColliderProxy b)
    {
        if (!LayersMeet(a.Layer, b.Layer)) return false;
        // The parts of one body (its entity and children without bodies of their own) never meet.
        if (a.Owner is not null && a.Owner == b.Owner) return false;
        // Nor do the parts of one thing without a body: a sensor never sees the entity it hangs under.
        if (a.Owner is null && b.Owner is null && (IsInside(a.Collider.Entity, b.Collider.Entity) || IsInside(b.Collider.Entity, a.Collider.Entity)))
            return false;
        // Two solids without a body between them make nothing.
        return a.IsTrigger || b.IsTrigger || a.Body is not null || b.Body is not null;
    }

    /// <summary>Whether <paramref name="e"/> hangs somewhere under <paramref name="ancestor"/> (a
    /// body is never pushed out of its own children, which move with it).</summary>
    private static bool IsInside(Entity e, Entity ancestor)
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private void PushBodiesOut(float dt)
    {
        _pushStep++;
        if (_pushes.Count == 0)
        {
            if (_settled.Count > 0) _settled.Clear();
            return;
        }
        // The order is sorted rather than the contacts themselves: it holds no references, so moving
        // it about costs the collector nothing.
        var order = CollectionsMarshal.AsSpan(_pushOrder);
        if (order.Length > 1) order.Sort();
        var pushes = CollectionsMarshal.AsSpan(_pushes);
        PushEachBody(order, pushes, dt);
        RememberWhatPushesLearnt(pushes);
        ForgetUnsettled();
    }

    private void PushEachBody(Span<PushOrder> order, Span<PushContact> pushes, float dt)
    {
        int start = 0;
        while (start < pushes.Length)
        {
            // One body's contacts sit together. Each pass looks again only at the contacts something
            // moved since they were last looked at, so a body touching one thing settles at once and
            // one caught between several gets a few passes to find its way out.
            var body = pushes[order[start].Index].Own.Pushed!;
            int end = start + 1;
            while (end < order.Length && order[end].Body == order[start].Body) end++;
            bool movedAtAll = false;
            for (int pass = 0; pass < PushPasses; pass++)
            {
                bool moved = false;
                for (int i = start; i < end; i++) moved |= PushOut(body, ref pushes[order[i].Index]);
                movedAtAll |= moved;
                if (!moved) break;
            }
            if (movedAtAll)
            {
                FollowBody(body, dt);
                CatchUp(body.Entity);
            }
            start = end;
        }
    }

    /// <summary>What the push-out learnt about a pair still holds if neither side moved since.</summary>
    private void RememberWhatPushesLearnt(Span<PushContact> pushes)
    {
        var cands = CollectionsMarshal.AsSpan(_candidatePairs);
        for (int i = 0; i < pushes.Length; i++)
        {
            ref var c = ref pushes[i];
            if (c.OwnStamp != c.Own.MoveStamp || c.OtherStamp != c.Other.MoveStamp) continue;
            cands[c.Candidate].Known = c.Touching ? PairKnowledge.Touching : PairKnowledge.Apart;
            // Neither side moved in this whole step, so the look it had was at where both still
            // stand, and it pushed nothing: the next step gets the same answer while they stay put.
            if (Unmoved(c.Own) && Unmoved(c.Other))
            {
                ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_settled, SettledKey(c.Own, c.Other), out _);
                rec = new SettledContact
                {
                    Own = c.Own,
                    Other = c.Other,
                    OwnStamp = c.OwnStamp,
                    OtherStamp = c.OtherStamp,
                    FreezeY = c.Own.Pushed!.FreezeY,
                    Touching = c.Touching,
                    Step = _pushStep,
                };
            }
        }
    }

    /// <summary>A settled contact that was not met again in this step no longer stands.</summary>
    private void ForgetUnsettled()
    {
        if (_settled.Count == 0) return;
        _unsettled.Clear();
        foreach (var kv in _settled)
            if (kv.Value.Step != _pushStep) _unsettled.Add(kv.Key);
        for (int i = 0; i < _unsettled.Count; i++) _settled.Remove(_unsettled[i]);
    }

    private static bool Unmoved(ColliderProxy p) => p.MoveStamp == p.StampBeforeStep;

    private static PairKey SettledKey(ColliderProxy own, ColliderProxy other) => new(own.Collider.Sequence, other.Collider.Sequence);

    /// <summary>A contact left as it was in the last step, where neither side has moved since: the
    /// answer found then stands without asking the narrow phase again.</summary>
    private bool Settled(Body body, ref PushContact contact)
    {
        var own = contact.Own;
        var other = contact.Other;
        if (_settled.Count == 0 || !Unmoved(own) || !Unmoved(other)) return false;
        ref var rec = ref CollectionsMarshal.GetValueRefOrNullRef(_settled, SettledKey(own, other));
        if (Unsafe.IsNullRef(ref rec) || rec.Own != own || rec.Other != other || rec.OwnStamp != own.MoveStamp ||
            rec.OtherStamp != other.MoveStamp || rec.FreezeY != body.FreezeY) return false;
        contact.Touching = rec.Touching;
        contact.OwnStamp = own.MoveStamp;
        contact.OtherStamp = other.MoveStamp;
        return true;
    }

    /// <summary>Pushes <paramref name="body"/> out of the contact's other shape if its collider sinks
    /// into it, along the contact normal from the narrow phase. True when it moved.</summary>
    private bool PushOut(Body body, ref PushContact contact)
    {
        var own = contact.Own;
        var other = contact.Other;
        if (contact.OwnStamp == own.MoveStamp && contact.OtherStamp == other.MoveStamp) return false;
        if (contact.OwnStamp == -1 && Settled(body, ref contact)) return false;
        contact.Touching = false;
        contact.OwnStamp = own.MoveStamp;
        contact.OtherStamp = other.MoveStamp;
        if (ColliderProxy.Apart(own, other)) return false;
        if (!ShapeTests.Penetration(own, other, EpaThreshold, out var n, out float depth)) return false;
        contact.Touching = true;
        if (!float.IsFinite(depth)) return false;
        depth -= ContactSlop;
        if (!(depth > 0f)) return false;

        // The normal points from us into the other shape: we leave the opposite way.
        var normal = new Vector3(n.X, n.Y, n.Z);
        Vector3 push;
        if (body.FreezeY)
        {
            var flat = new Vector3(normal.X, 0f, normal.Z);
            float len = flat.Length();
            // Pressed mostly from above or below: nothing a body held at its height can do about it,
            // and a sideways shove many times the depth would only throw it across the field.
            if (len < 0.3f) return false;
            push = -flat / len * (depth / len);
        }
        else push = -normal * depth;
        if (!float.IsFinite(push.X) || !float.IsFinite(push.Y) || !float.IsFinite(push.Z)) return false;

        var from = body.Transform.Position;
        body.Transform.Position = from + push;
        // A push too small to change the position in floats moved nothing; the body stays where it is
        // (and keeps counting as standing still) rather than its shapes drifting off its transform.
        bool moved = body.Transform.Position != from;
        if (moved)
        {
            var comps = body.Entity.ComponentStore.AsSpan();
            for (int k = 0; k < comps.Length; k++)
                if (comps[k] is Collider { Proxy: { InTree: true } p }) p.Shift(push);
            // Left at the contact, still touching: this contact needs no second look for the move it made.
            contact.OwnStamp = own.MoveStamp;
        }

        // A body leaning on a wall stops going into it but keeps sliding along it.
        float pl = push.Length();
        if (pl > 0f)
        {
            var dir = push / pl;
            float into = Vector3.Dot(body.Velocity, dir);
            if (into < 0f) body.Velocity -= dir * into;
        }
        return moved;
    }

    /// <summary>
    /// A pushed collider still inside the box the tree keeps for it can only meet what the tree
    /// already paired it with. One pushed beyond that box looks for newcomers itself, so what it was
    /// pushed into counts in this step rather than the next.
    /// </summary>
    private void CatchUp(Entity e)
    {
        var comps = e.ComponentStore.AsSpan();
        for (int k = 0; k < comps.Length; k++)
            if (comps[k] is Collider { Proxy: { InTree: true } p } && !InsideTreeBox(p)) AddCandidatesOf(p);
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CatchUp(children[i].Entity);
    }

    private bool InsideTreeBox(ColliderProxy p)
    {
        ref readonly var box = ref _tree.Nodes[p.NodePtr].ExpandedBox;
        var b = p.Bounds;
        return box.Min.X <= b.Min.X && box.Min.Y <= b.Min.Y && box.Min.Z <= b.Min.Z &&
               box.Max.X >= b.Max.X && box.Max.Y >= b.Max.Y && box.Max.Z >= b.Max.Z;
    }

    private void AddCandidatesOf(ColliderProxy p)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _tree.Query(ref sink, p.Bounds);
        var self = p.Collider.Entity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var q = (ColliderProxy)_candidates[i];
            // A pair already known from the tree is simply tested twice; the second finds it recorded.
            if (q.Collider.Entity != self && CanMeet(p, q)) _candidatePairs.Add(new CandidatePair(p, q));
        }
        _candidates.Clear();
    }

    /// <summary>Colliders on a pushed body's children moved with it.</summary>
    private static void FollowBody(Body body, float dt)
    {
        var children = body.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) FollowSubtree(children[i].Entity, dt);
    }

    private static void FollowSubtree(Entity e, float dt)
    {
        var comps = e.ComponentStore.AsSpan();
        for (int k = 0; k < comps.Length; k++)
            if (comps[k] is Collider { Proxy: { InTree: true } p }) p.Refresh(dt, keepMotion: true);
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) FollowSubtree(children[i].Entity, dt);
    }

    private void FindPairs()
    {
        _stamp++;
        _events.Clear();
        var cands = CollectionsMarshal.AsSpan(_candidatePairs);
        for (int i = 0; i < cands.Length; i++) TestPair(cands[i].A, cands[i].B, cands[i].Known);
        _candidatePairs.Clear();

        _ended.Clear();
        // A pair not found in this step, between two shapes that have not changed since it was last
        // found touching (the tree no longer lists it because both rest), still touches; its record
        // stands as it is.
        foreach (var kv in _pairs)
            if (kv.Value.Stamp != _stamp && !StillStands(kv.Value)) _ended.Add(kv.Key);
        for (int i = 0; i < _ended.Count; i++)
        {
            _pairs.Remove(_ended[i], out var rec);
            if (Gone(rec.Lo) || Gone(rec.Hi)) continue;
            _events.Add(new PendingEvent(rec.Lo.Collider, rec.Hi.Collider, ExitOf(rec.Kind)));
        }
    }

    private bool StillStands(in PairRecord rec) =>
        !Gone(rec.Lo) && !Gone(rec.Hi) && rec.Lo.InTree && rec.Hi.InTree && _clock.Settled(rec.Lo) && _clock.Settled(rec.Hi);

    private static bool Gone(ColliderProxy p) => p.Removed || p.Collider.Destroyed || p.Collider.Entity.IsDestroying;

    private void TestPair(ColliderProxy a, ColliderProxy b, PairKnowledge known)
    {
        if (known == PairKnowledge.Apart) return;
        if (a.Collider.Sequence > b.Collider.Sequence) (a, b) = (b, a);
        var key = new PairKey(a.Collider.Sequence, b.Collider.Sequence);
        if (known == PairKnowledge.Unknown)
        {
            if (_clock.Settled(a) && _clock.Settled(b))
            {
                // Both were tested where they stand at the end of the last step: the answer stands.
                ref var last = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                if (Unsafe.IsNullRef(ref last) || last.Lo != a || last.Hi != b) return;
            }
            else if (!StillTouching(key, a, b))
            {
                if (ColliderProxy.Apart(a, b)) return;
                var verdict = ShapeTests.Decide(a, b);
                if (verdict == Verdict.Apart || (verdict == Verdict.Unsure && !ShapeTests.Overlap(a, b))) return;
            }
        }

        var kind = a.IsTrigger || b.IsTrigger ? PairKind.Trigger : PairKind.Collision;
        ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists)
        {
            rec = new PairRecord { Lo = a, Hi = b, Kind = kind, Stamp = _stamp, LoStamp = a.MoveStamp, HiStamp = b.MoveStamp };
            _events.Add(new PendingEvent(a.Collider, b.Collider, EnterOf(kind)));
            return;
        }
        rec.Stamp = _stamp;
        rec.LoStamp = a.MoveStamp;
        rec.HiStamp = b.MoveStamp;
        if (rec.Kind != kind)
        {
            // A collider switched to or from trigger while touching: the old kind of contact ends
            // and the new one begins.
            _events.Add(new PendingEvent(a.Collider, b.Collider, ExitOf(rec.Kind)));
            _events.Add(new PendingEvent(a.Collider, b.Collider, EnterOf(kind)));
            rec.Kind = kind;
        }
    }

    /// <summary>A pair found touching before, neither of whose shapes has changed since, still touches.
    /// Only looked up when both stood still in this step, which is the common case for walls and
    /// pick-ups and costs nothing for pairs that moved.</summary>
    private bool StillTouching(PairKey key, ColliderProxy lo, ColliderProxy hi)
    {
        if (lo.MoveStamp != lo.StampBeforeStep || hi.MoveStamp != hi.StampBeforeStep) return false;
        ref var rec = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        return !Unsafe.IsNullRef(ref rec) && rec.Lo == lo && rec.Hi == hi && rec.LoStamp == lo.MoveStamp && rec.HiStamp == hi.MoveStamp;
    }

    private void Deliver()
    {
        if (_events.Count == 0) return;
        CollectionsMarshal.AsSpan(_events).Sort(EventOrder);
        try
        {
            // Handlers may create colliders, but never run a step, so the list stays as it is.
            for (int i = 0; i < _events.Count; i++)
            {
                var ev = _events[i];
                _world.Dispatch(ev.A, ev.B, ev.Kind);
                _world.Dispatch(ev.B, ev.A, ev.Kind);
            }
        }
        finally { _events.Clear(); }
    }

    private static PhysicsEvent EnterOf(PairKind k) => k == PairKind.Trigger ? PhysicsEvent.TriggerEnter : PhysicsEvent.CollisionEnter;
    private static PhysicsEvent ExitOf(PairKind k) => k == PairKind.Trigger ? PhysicsEvent.TriggerExit : PhysicsEvent.CollisionExit;

    // ---------------------------------------------------------------- queries

    // Queries see shapes where the last physics step left them, and colliders that appeared since
    // then where they stand now. A collider disabled or deactivated since then is skipped at once.

    /// <summary>Brings every collider's shape up to its transform now, for a query that must see
    /// what moved since the last physics step. Sends no events; the next step does that.</summary>
    public void SyncTransforms()
    {
        if (_stepping) return;
        SyncProxies(0f, stepping: false);
        _tree.Update(false, 0f);
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/> along <paramref name="direction"/>.
    /// A ray that starts inside a collider does not report that collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        TriggerQuery triggers = TriggerQuery.Include, int layerMask = AllLayers)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, triggers, layerMask, out var dir)) return false;
        if (!_tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostFirst, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RayHit
        {
            Collider = ((ColliderProxy)proxy!).Collider,
            Point = origin + (Vector3)dir * lambda,
            Normal = normal,
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/>
    /// (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results,
        TriggerQuery triggers = TriggerQuery.Include, int layerMask = AllLayers)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, triggers, layerMask, out var dir)) return 0;
        _queryResults = results;
        try
        {
            // The post filter takes every hit and refuses it, so the tree goes on to the next one.
            _tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostAll, out _, out _, out _);
        }
        finally { _queryResults = null; }
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(NearestFirst);
        return results.Count;
    }

    /// <summary>Every enabled collider overlapping a sphere, into <paramref name="results"/> (cleared first),
    /// in creation order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        TriggerQuery triggers = TriggerQuery.Include, int layerMask = AllLayers)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            return 0;
        SyncPending();
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _tree.Query(ref sink, box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        JVector c = center;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = (ColliderProxy)_candidates[i];
            if (!Queryable(p, layerMask, triggers == TriggerQuery.Include)) continue;
            if (JBoundingBox.Disjoint(box, p.Bounds)) continue;
            float reach = radius + p.BoundRadius;
            if (Vector3.DistanceSquared(center, p.BoundCentre) > reach * reach) continue;
            if (ShapeTests.Overlap(sphere, identity, c, p)) results.Add(p.Collider);
        }
        _candidates.Clear();
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(ColliderBySequence);
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, TriggerQuery triggers, int layerMask, out JVector dir)
    {
        dir = JVector.Zero;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        SyncPending();
        dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = triggers == TriggerQuery.Include;
        _queryOrigin = origin;
        _queryDirection = dir;
        return true;
    }

    /// <summary>Hit by queries: enabled, on an active entity, on a layer of the mask.</summary>
    private static bool Queryable(ColliderProxy p, int mask, bool triggers)
    {
        var c = p.Collider;
        if (p.Removed || !c.Enabled || c.Destroyed) return false;
        var e = c.Entity;
        if (!e.ActiveInWorld || (mask & (1 << (e.Layer & 31))) == 0) return false;
        return triggers || !c.IsTrigger;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Queryable((ColliderProxy)proxy, _queryMask, _queryTriggers);

    // Lambda zero means the ray starts inside the shape, which does not count as a hit.
    private static bool RayPostFirst(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f)
        {
            var d = (Vector3)_queryDirection;
            _queryResults!.Add(new RayHit
            {
                Collider = ((ColliderProxy)r.Entity!).Collider,
                Point = (Vector3)_queryOrigin + d * r.Lambda,
                Normal = r.Normal,
                Distance = r.Lambda,
            });
        }
        return false;
    }

    // ---------------------------------------------------------------- bookkeeping types

    private enum PairKind : byte { Trigger, Collision }

    private readonly record struct PairKey(long Lo, long Hi);

    private enum PairKnowledge : byte { Unknown, Touching, Apart }

    private struct CandidatePair(ColliderProxy a, ColliderProxy b)
    {
        public readonly ColliderProxy A = a;
        public readonly ColliderProxy B = b;
        public PairKnowledge Known;
    }

    /// <summary>A dynamic body's solid <see cref="Own"/> that may have to leave <see cref="Other"/>,
    /// with what was found the last time, and how far both had moved by then.</summary>
    private struct PushContact(ColliderProxy own, ColliderProxy other, int candidate)
    {
        public readonly ColliderProxy Own = own;
        public readonly ColliderProxy Other = other;
        public readonly int Candidate = candidate;
        public int OwnStamp = -1;
        public int OtherStamp = -1;
        public bool Touching;
    }

    /// <summary>The order push contacts are taken in: one body's together, then by its collider and
    /// the other one; <see cref="Index"/> is the contact's place in the list.</summary>
    private readonly record struct PushOrder(long Body, long Own, long Other, int Index) : IComparable<PushOrder>
    {
        public int CompareTo(PushOrder o)
        {
            int c = Body.CompareTo(o.Body);
            if (c != 0) return c;
            c = Own.CompareTo(o.Own);
            return c != 0 ? c : Other.CompareTo(o.Other);
        }
    }

    /// <summary>How a push contact ended a step in which neither side moved.</summary>
    private struct SettledContact
    {
        public ColliderProxy Own, Other;
        public int OwnStamp, OtherStamp;
        public bool FreezeY, Touching;
        public int Step;
    }

    private struct PairRecord
    {
        public ColliderProxy Lo, Hi;
        public PairKind Kind;
        public int Stamp;

        /// <summary>The two shapes' stamps when the pair was last seen touching.</summary>
        public int LoStamp, HiStamp;
    }

    private readonly struct PendingEvent(Collider a, Collider b, PhysicsEvent kind)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly PhysicsEvent Kind = kind;
        public bool IsExit => Kind is PhysicsEvent.TriggerExit or PhysicsEvent.CollisionExit;
    }

    private static int CompareEvents(PendingEvent x, PendingEvent y)
    {
        int c = y.IsExit.CompareTo(x.IsExit);
        if (c != 0) return c;
        c = x.A.Sequence.CompareTo(y.A.Sequence);
        if (c != 0) return c;
        c = x.B.Sequence.CompareTo(y.B.Sequence);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    }

    private static int CompareHits(RayHit x, RayHit y)
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider.Sequence.CompareTo(y.Collider.Sequence);
    }

    private static int CompareColliders(Collider x, Collider y) => x.Sequence.CompareTo(y.Sequence);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
