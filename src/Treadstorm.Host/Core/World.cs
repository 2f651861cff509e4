/*
 * Holds the entities and subsystems of one game and drives them frame by frame. Entities enter by
 * being built or cloned and then registered, which numbers them, lists their components by the
 * hooks they have, and runs creation hooks; start-up hooks wait in a queue that is emptied before
 * each tick phase. Destruction is only requested during a frame and carried out at its end, when
 * hooks hear of it. Destroyed entries stay in the shared lists until a later compaction, so code
 * walking those lists must skip them. Exceptions from component hooks all go through one reporter,
 * which logs them and may rethrow.
 */
using System.Numerics;

namespace Treadstorm.Host;

/// <summary>
/// One game instance: its entities, clock, physics, input, random source, stores and services.
/// The front end (or the headless host) calls <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<Entity> _entities = new();
    /// <summary>
    /// Entities by tag, each list in the order its members took the tag. "Untagged" entities are
    /// never entered, so looking up that name finds nothing.
    /// </summary>
    private readonly Dictionary<string, List<Entity>> _byTag = new();
    private readonly List<Component> _physicsTickers = new();
    private readonly List<Component> _tickers = new();
    private readonly List<Component> _lateTickers = new();
    /// <summary>
    /// Components that have become live but have not started. RunStartups empties it before each
    /// physics step, the frame ticks and the late ticks.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<Entity> _destroyQueue = new();
    private readonly List<Entity> _delayed = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _dying = new();
    private readonly List<Entity> _dyingEntities = new();
    /// <summary>
    /// One copy context and one pair list serve all cloning. That works because CloneTree finishes
    /// with both before any creation hook runs, so a hook may itself instantiate something.
    /// </summary>
    private readonly CopyContext _copy = new();
    private readonly List<(Component, Component)> _copyPairs = new();
    /// <summary>
    /// One counter numbers entities and components alike, so the two kinds share a single order.
    /// </summary>
    private long _sequence;
    /// <summary>
    /// How many entries of _entities are marked destroyed but not yet removed. CollectDying raises
    /// it and Compact resets it; EntityCount is wrong if either gets out of step.
    /// </summary>
    private int _destroyedSinceCompact;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        // App is set before the subsystems that receive this world or its Log method, because Log
        // writes through App.
        App = Options.App ?? new HeadlessAppServices();
        Random = new GameRandom(Options.Seed);
        Templates = new TemplateRegistry(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Render = new RenderList();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Settings = new SettingsStore(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "settings.json"), Log);
        Services = new LocalGameServices(this, Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "services.json"))
        {
            Offline = Options.Offline,
        };
    }

    public WorldOptions Options { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public RenderList Render { get; }
    public ScreenInfo Screen { get; }
    public TemplateRegistry Templates { get; }
    public SettingsStore Settings { get; }
    public LocalGameServices Services { get; }
    public IAppServices App { get; }

    /// <summary>The camera the front end draws through: the first one created, unless set.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Faults caught in hooks since the world began (each is logged with its stack).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Live entities, in creation order.</summary>
    public IReadOnlyList<Entity> Entities => _entities;
    /// <summary>
    /// With 100 entries in the list, 3 of them destroyed and awaiting compaction, this gives 97.
    /// </summary>
    public int EntityCount => _entities.Count - _destroyedSinceCompact;

    public void Log(string line) => App.Log(line);

    // ---------------------------------------------------------------- creation

    /// <summary>A new, empty live entity at the world origin (or under <paramref name="parent"/>).</summary>
    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(this, name, isTemplate: false);
        // The parent is attached before registration, because registration takes the starting
        // active state from the parent.
        if (parent is not null) e.Transform.SetParent(parent, keepWorld: false);
        RegisterTree(e, runCreate: true);
        return e;
    }

    /// <summary>Copies a template or live entity to a new root at a world position and rotation.</summary>
    public Entity Instantiate(Entity source, Vector3 position, Quaternion rotation)
    {
        var root = CloneTree(source, null);
        // Placement is set between cloning and registration, so creation hooks already see the
        // final position. The copy has no parent, so local and world placement are the same.
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        return FinishCopy(root);
    }

    /// <summary>Copies under a parent, keeping the source's own local placement.</summary>
    public Entity Instantiate(Entity source, Transform parent)
    {
        if (parent.Entity.IsTemplate) throw new InvalidOperationException("copies are made into the world, not into templates");
        var root = CloneTree(source, parent);
        return FinishCopy(root);
    }

    /// <summary>Copies to a new root where the source stands.</summary>
    public Entity Instantiate(Entity source)
    {
        var root = CloneTree(source, null);
        if (!source.IsTemplate)
        {
            // A live source may hang under a parent, so its world placement is taken over in place
            // of the local one cloned. A template copy keeps the template's local placement.
            root.Transform.LocalPosition = source.Transform.Position;
            root.Transform.LocalRotation = source.Transform.Rotation;
        }
        return FinishCopy(root);
    }

    /// <summary>Copies the entity of <paramref name="source"/> and returns the copy's counterpart component.</summary>
    public T Instantiate<T>(T source, Vector3 position, Quaternion rotation) where T : Component
    {
        // Components are cloned in the order of the source's list, so the source's index there
        // also finds its counterpart in the copy.
        var index = source.Entity._components.IndexOf(source);
        return (T)Instantiate(source.Entity, position, rotation)._components[index];
    }

    /// <summary>
    /// Copies in two passes. CloneEntity first builds the whole tree with fresh components and
    /// records each old-to-new pair in the map; only then are fields copied. A field can therefore
    /// refer to any entity or component of the tree, even one cloned later than its owner.
    /// </summary>
    private Entity CloneTree(Entity source, Transform? parent)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed entity '{source.Name}'");
        // Cleared on entry as well as in the finally block, because CloneEntity runs before the
        // try and can throw with the map half filled.
        _copy.Map.Clear();
        _copyPairs.Clear();
        var root = CloneEntity(source, parent);
        try
        {
            foreach (var (src, dst) in _copyPairs)
            {
                var plan = Copier.For(src.GetType());
                if (plan.Error is not null) throw new TemplateCopyException(plan.Error);
                plan.CopyFields!(src, dst, _copy);
                dst.Enabled = src.Enabled;
                dst.CopyHostState(src);
            }
        }
        finally
        {
            _copyPairs.Clear();
            _copy.Map.Clear();
        }
        return root;
    }

    /// <summary>
    /// Builds one entity and, recursively, its children, without registering anything or running
    /// component hooks. Destroyed components and children are left out, and component fields stay
    /// at their defaults until CloneTree's second pass.
    /// </summary>
    private Entity CloneEntity(Entity source, Transform? parent)
    {
        var e = new Entity(this, source.Name, isTemplate: false) { Layer = source.Layer };
        e.Tag = source.Tag;
        if (!source.ActiveSelf) e.SetActive(false);
        var st = source.Transform;
        e.Transform.LocalPosition = st.LocalPosition;
        e.Transform.LocalRotation = st.LocalRotation;
        e.Transform.LocalScale = st.LocalScale;
        if (parent is not null) e.Transform.SetParent(parent, keepWorld: false);
        _copy.Map[source] = e;
        _copy.Map[st] = e.Transform;
        foreach (var sc in source._components)
        {
            if (sc.Destroyed) continue;
            var plan = Copier.For(sc.GetType());
            if (plan.Error is not null) throw new TemplateCopyException(plan.Error);
            var dc = (Component)plan.Factory!();
            dc.Entity = e;
            dc.Hooks = HookTable.For(dc.GetType());
            e._components.Add(dc);
            _copy.Map[sc] = dc;
            _copyPairs.Add((sc, dc));
        }
        foreach (var child in st._children)
            if (!child.Entity.Destroyed)
                CloneEntity(child.Entity, e.Transform);
        return e;
    }

    private Entity FinishCopy(Entity root)
    {
        // Registration comes last so that OnCreate sees the copied field values and the final
        // place in the tree.
        RegisterTree(root, runCreate: true);
        return root;
    }

    /// <summary>Brings a tree of fresh entities into the world: order numbers first, then creation hooks,
    /// parents before children, components in order.</summary>
    internal void RegisterTree(Entity root, bool runCreate)
    {
        // The whole tree is listed before the first creation hook runs, so a hook on the root can
        // already find its children through the world's lookups.
        AssignRecursive(root, root.Parent?.ActiveInWorld ?? true);
        if (runCreate) CreateRecursive(root);
    }

    private void AssignRecursive(Entity e, bool parentActive)
    {
        e.InWorld = true;
        // Numbers go depth first: the entity, its components, then its children. In a new world a
        // root with two components takes 1, 2 and 3, and its first child takes 4.
        e.Sequence = ++_sequence;
        e.ActiveCache = parentActive && e.ActiveSelf;
        _entities.Add(e);
        if (e.Tag != "Untagged") IndexTag(e);
        foreach (var c in e._components) Enlist(c);
        foreach (var child in e.Transform._children) AssignRecursive(child.Entity, e.ActiveCache);
    }

    private void CreateRecursive(Entity e)
    {
        if (!e.ActiveCache) return; // created when first activated
        // Copy the list: a creation hook may add components.
        for (int i = 0; i < e._components.Count; i++) RunCreate(e._components[i]);
        for (int i = 0; i < e.Transform._children.Count; i++) CreateRecursive(e.Transform._children[i].Entity);
    }

    /// <summary>
    /// For a component added to an entity already in the world. If the entity is inactive, the
    /// creation hook waits until Refresh first activates it.
    /// </summary>
    internal void RegisterComponent(Component c, bool runCreate)
    {
        Enlist(c);
        if (runCreate && c.Entity.ActiveCache) RunCreate(c);
    }

    /// <summary>
    /// Puts the component only in the tick lists its hook mask calls for, so one without tick hooks
    /// costs nothing per frame. Being listed is not enough to be ticked: RunTicks also wants it
    /// started and live.
    /// </summary>
    private void Enlist(Component c)
    {
        c.Sequence = ++_sequence;
        c.WasLive = false;
        if ((c.Hooks & HookMask.PhysicsTick) != 0) _physicsTickers.Add(c);
        if ((c.Hooks & HookMask.Tick) != 0) _tickers.Add(c);
        if ((c.Hooks & HookMask.LateTick) != 0) _lateTickers.Add(c);
        c.AttachToWorld(this);
    }

    private void RunCreate(Component c)
    {
        if (c.Created || c.Destroyed) return;
        // Set before the hook runs, so an activation change made inside OnCreate cannot create the
        // component a second time. A hook that throws also counts as created.
        c.Created = true;
        try { c.OnCreate(); }
        catch (Exception ex) { Report(ex, c, "creation"); }
        if (c.IsLive && !c.Destroyed) BecameLive(c);
    }

    /// <summary>
    /// Runs OnEnabled on every change from idle to live, but queues the start-up only while the
    /// component has not started. The queued flag keeps one switched off and on again before its
    /// turn from being listed twice.
    /// </summary>
    private void BecameLive(Component c)
    {
        c.WasLive = true;
        try { c.OnEnabled(); }
        catch (Exception ex) { Report(ex, c, "enable"); }
        if (!c.Started && !c.QueuedForStart && !c.Destroyed)
        {
            c.QueuedForStart = true;
            _startQueue.Add(c);
        }
    }

    private void BecameIdle(Component c)
    {
        c.WasLive = false;
        try { c.OnDisabled(); }
        catch (Exception ex) { Report(ex, c, "disable"); }
    }

    internal void OnComponentLivenessChanged(Component c, bool wasLive)
    {
        if (c.Entity is null || c.Entity.IsTemplate || !c.Entity.InWorld || !c.Created) return;
        // The real state is compared with the one last announced in WasLive, so a repeated
        // notification changes nothing and OnEnabled and OnDisabled alternate.
        bool live = c.IsLive;
        if (live && !c.WasLive) BecameLive(c);
        else if (!live && c.WasLive) BecameIdle(c);
    }

    internal void RefreshActive(Entity e)
    {
        bool parentActive = e.Parent?.ActiveCache ?? true;
        Refresh(e, parentActive);
    }

    private void Refresh(Entity e, bool parentActive)
    {
        // An entity is active only if it and all its ancestors are. Switching on a parent leaves a
        // child alone that is itself switched off, since true and false give false.
        bool now = parentActive && e.ActiveSelf;
        if (now != e.ActiveCache)
        {
            e.ActiveCache = now;
            for (int i = 0; i < e._components.Count; i++)
            {
                var c = e._components[i];
                if (c.Destroyed) continue;
                // First activation of an entity that entered the world inactive: RunCreate does
                // the creation skipped at registration and then announces the component live
                // itself.
                if (now && !c.Created) RunCreate(c);
                else if (c.Created) OnComponentLivenessChanged(c, !now);
            }
        }
        for (int i = 0; i < e.Transform._children.Count; i++) Refresh(e.Transform._children[i].Entity, now);
    }

    // ---------------------------------------------------------------- lookup

    private void IndexTag(Entity e)
    {
        if (!_byTag.TryGetValue(e.Tag, out var list)) _byTag[e.Tag] = list = new List<Entity>();
        list.Add(e);
    }

    internal void OnTagChanged(Entity e, string oldTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(e);
        if (e.Tag != "Untagged") IndexTag(e);
    }

    /// <summary>An active entity carrying <paramref name="tag"/> (the oldest), or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        // The first match is the entity that took the tag earliest, so one retagged late comes
        // last even if it was created first. An entity whose destruction is only pending is still
        // found.
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var e in list)
            if (!e.Destroyed && e.ActiveCache) return e;
        return null;
    }

    public List<Entity> FindAllWithTag(string tag)
    {
        // A fresh list each time, so the caller may destroy or retag what it finds while walking
        // the result.
        var result = new List<Entity>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var e in list)
                if (!e.Destroyed && e.ActiveCache) result.Add(e);
        return result;
    }

    /// <summary>The first live component of a type on any active entity, oldest first.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var e in _entities)
        {
            if (e.Destroyed || !e.ActiveCache) continue;
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Removes the entity and its children at the end of this frame, or after
    /// <paramref name="delay"/> seconds of scaled time. The earliest request wins.</summary>
    public void Destroy(Entity? entity, float delay = 0f)
    {
        if (entity is null || entity.Destroyed) return;
        if (entity.IsTemplate) throw new InvalidOperationException($"template '{entity.Name}' cannot be destroyed; it is not in the world");
        if (delay <= 0f)
        {
            // Marking covers the children too, so destroying a child after its parent in the same
            // frame ends here and queues nothing more.
            if (entity.PendingDestroy) return;
            MarkPending(entity);
            _destroyQueue.Add(entity);
            return;
        }
        float due = (float)(Time.TimeSinceStart + delay);
        if (!entity.HasDelayedDestroy)
        {
            entity.HasDelayedDestroy = true;
            entity.DestroyAt = due;
            _delayed.Add(entity);
        }
        else if (due < entity.DestroyAt)
        {
            // Only an earlier time replaces the one set. MoveObjDown asks for 15 seconds on every
            // tick: asked at 2 s the entity is due at 17, and the request at 3 s, for 18, is
            // ignored.
            entity.DestroyAt = due;
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    private static void MarkPending(Entity e)
    {
        e.PendingDestroy = true;
        foreach (var child in e.Transform._children) MarkPending(child.Entity);
    }

    /// <summary>
    /// Carries out the frame's requests in stages: due delays join the queue, doomed trees are
    /// gathered, all of it is taken out of the world, and only then do hooks run. A hook may create
    /// entities or request more destruction; the queues are already cleared, so such requests wait
    /// for the next frame.
    /// </summary>
    private void ProcessDestruction()
    {
        if (_delayed.Count > 0)
        {
            double now = Time.TimeSinceStart;
            // Walks backwards because entries are removed on the way. An entity that reached its
            // end by another route is simply dropped.
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                var e = _delayed[i];
                if (e.Destroyed) { _delayed.RemoveAt(i); continue; }
                if (e.DestroyAt <= now + 1e-6)
                {
                    _delayed.RemoveAt(i);
                    e.HasDelayedDestroy = false;
                    // Without a delay this joins _destroyQueue, which is processed further down in
                    // this same call.
                    Destroy(e);
                }
            }
        }
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) return;

        _dying.Clear();
        _dyingEntities.Clear();
        foreach (var e in _destroyQueue) CollectDying(e);
        _destroyQueue.Clear();
        foreach (var c in _componentDestroyQueue)
        {
            if (c.Destroyed) continue;
            c.Entity._components.Remove(c);
            _dying.Add(c);
        }
        _componentDestroyQueue.Clear();

        // First take everything out of the world, then let the destroyed hooks run.
        foreach (var e in _dyingEntities)
        {
            // Only the top of a dying tree is detached, from a parent that lives on. Entities
            // below it keep their links, so a destroyed hook can still look up its own tree.
            if (e.Parent is { Destroyed: false }) e.Transform.DetachFromParentSilently();
            if (_byTag.TryGetValue(e.Tag, out var list)) list.Remove(e);
        }
        foreach (var c in _dying)
        {
            // Every dying component is flagged before any hook runs, so no hook mistakes a
            // neighbour that goes in the same frame for a living one.
            c.Destroyed = true;
            c.DetachFromWorld(this);
        }
        foreach (var c in _dying)
        {
            // A component that was never created, such as one on an entity never activated, gets
            // neither hook. One still live is told it is disabled before it is told it is
            // destroyed.
            if (!c.Created) continue;
            if (c.WasLive)
            {
                c.WasLive = false;
                try { c.OnDisabled(); } catch (Exception ex) { Report(ex, c, "disable"); }
            }
            try { c.OnDestroyed(); } catch (Exception ex) { Report(ex, c, "destroyed"); }
        }
        _dying.Clear();
        _dyingEntities.Clear();
    }

    private void CollectDying(Entity e)
    {
        // A child queued before its parent is reached twice, once by itself and once through the
        // parent; the second visit stops here, so it is counted and collected once.
        if (e.Destroyed) return;
        e.Destroyed = true;
        e.PendingDestroy = true;
        _destroyedSinceCompact++;
        _dyingEntities.Add(e);
        foreach (var c in e._components) _dying.Add(c);
        foreach (var child in e.Transform._children) CollectDying(child.Entity);
    }

    /// <summary>
    /// RemoveAll keeps the remaining order, so creation order and tick order survive. It must run
    /// outside the tick loops, which walk these lists by index; RunFrame calls it after
    /// destruction.
    /// </summary>
    private void Compact()
    {
        if (_destroyedSinceCompact == 0) return;
        _entities.RemoveAll(static e => e.Destroyed);
        _physicsTickers.RemoveAll(static c => c.Destroyed);
        _tickers.RemoveAll(static c => c.Destroyed);
        _lateTickers.RemoveAll(static c => c.Destroyed);
        _destroyedSinceCompact = 0;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time, in the fixed order:
    /// input, time, physics steps, frame ticks, late ticks, destruction.</summary>
    public void RunFrame(float realDelta)
    {
        // 1. input for this frame, and the UI's share of it
        Input.Latch();
        Ui.ProcessPointer();
        Services.Pump();

        // 2. time
        Time.Advance(realDelta);

        // 3. physics steps
        while (Time.TakePhysicsStep())
        {
            // A frame may take no physics step or several. The flag is cleared in a finally block
            // so that a rethrown hook exception cannot leave the clock in physics mode.
            Time.InPhysicsStep = true;
            try
            {
                RunStartups();
                RunTicks(_physicsTickers, HookMask.PhysicsTick);
                Physics.Step(GameTime.FixedStep);
            }
            finally { Time.InPhysicsStep = false; }
        }

        // 4. frame ticks, then animation
        RunStartups();
        RunTicks(_tickers, HookMask.Tick);
        Animators.Advance(this);

        // 5. late ticks
        RunStartups();
        RunTicks(_lateTickers, HookMask.LateTick);

        // 6. destruction, then the housekeeping of the frame
        ProcessDestruction();
        // More than 64 destroyed entities are compacted at once; fewer wait for a frame number
        // divisible by 30, which spares small clean-ups a full pass over four lists.
        if (_destroyedSinceCompact > 64 || (_destroyedSinceCompact > 0 && Time.FrameCount % 30 == 0)) Compact();
        Audio.Advance(Time.UnscaledDeltaTime);
        Settings.FlushIfDirty();
        Services.FlushIfDirty();
    }

    internal AnimatorSystem Animators { get; } = new();

    private void RunStartups()
    {
        if (_startQueue.Count == 0) return;
        // The count is read afresh on each turn, so a component that becomes live inside another's
        // OnStart is started in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            // One switched off before its turn is dropped without starting. Its queued flag is
            // already cleared, so BecameLive can queue it again.
            if (c.Started || c.Destroyed || !c.IsLive) continue;
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception ex) { Report(ex, c, "start-up"); }
        }
        _startQueue.Clear();
    }

    private void RunTicks(List<Component> list, HookMask phase)
    {
        int n = list.Count; // what is created during the phase waits for its start-up
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Checked at each component's turn, so one disabled by an earlier component in this
            // phase is passed over.
            if (!c.Started || !c.IsLive) continue;
            try
            {
                switch (phase)
                {
                    case HookMask.PhysicsTick: c.OnPhysicsTick(); break;
                    case HookMask.Tick: c.OnTick(); break;
                    default: c.OnLateTick(); break;
                }
            }
            catch (Exception ex) { Report(ex, c, phase.ToString()); }
        }
    }

    // ---------------------------------------------------------------- physics callbacks

    /// <summary>Delivers a trigger or collision event to every component of <paramref name="self"/>'s entity.</summary>
    internal void Dispatch(Collider self, Collider other, PhysicsEvent kind)
    {
        var e = self.Entity;
        // An entity already on its way out hears no further events, so a shot that hits two things
        // in one step cannot act again after destroying itself.
        if (e.IsDestroying) return;
        var mask = kind is PhysicsEvent.TriggerEnter or PhysicsEvent.TriggerExit ? HookMask.Trigger : HookMask.Collision;
        var list = e._components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Being created is enough here; a component can receive an event before its OnStart,
            // so handlers must not rely on start-up work.
            if ((c.Hooks & mask) == 0 || c.Destroyed || !c.Created) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEvent.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEvent.TriggerExit: c.OnTriggerExit(other); break;
                    case PhysicsEvent.CollisionEnter: c.OnCollisionEnter(other); break;
                    default: c.OnCollisionExit(other); break;
                }
            }
            catch (Exception ex) { Report(ex, c, kind.ToString()); }
            // If a handler destroys its own entity, the components after it in the list do not get
            // this event.
            if (e.IsDestroying) return;
        }
    }

    internal void Report(Exception ex, Component? c, string where)
    {
        // Normally the fault is counted and logged and the caller carries on with the next
        // component. With RethrowExceptions set, the exception leaves through RunFrame and the
        // rest of that frame does not run.
        ExceptionCount++;
        Log($"exception in {where} of {c}: {ex}");
        if (Options.RethrowExceptions) throw new HookException($"{where} of {c} failed: {ex.Message}", ex);
    }

    /// <summary>Writes pending saves and closes files; call once at exit.</summary>
    public void Dispose()
    {
        // A second call does nothing. Entities are not destroyed here, so no OnDisabled or
        // OnDestroyed hook runs at exit.
        if (_disposed) return;
        _disposed = true;
        Settings.Flush();
        Services.FlushIfDirty(force: true);
    }
}

/// <summary>A game hook failed while the world was set to rethrow (tests).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// Dispatch maps the two trigger kinds to the trigger hook mask and the two collision kinds to the
/// collision mask; its last case takes whatever is not named, so a new kind needs a case of its
/// own.
/// </summary>
internal enum PhysicsEvent { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
