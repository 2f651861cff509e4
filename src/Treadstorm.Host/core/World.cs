using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Treadstorm.Host;

/// <summary>
/// One game instance: its entities, clock, physics, input, random source, stores and services.
/// The front end (or the headless host) calls <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed class World : IDisposable
{
    // Destruction rounds per frame: a destroyed hook may destroy more, and those go in the same
    // frame, but a hook that keeps destroying new things every round cannot hang the frame.
    private const int MaxDestructionRounds = 16;

    private readonly List<Entity> _entities = new();
    private readonly Dictionary<string, List<Entity>> _byTag = new();
    private readonly List<Component> _physicsTickers = new();
    private readonly List<Component> _tickers = new();
    private readonly List<Component> _lateTickers = new();
    private readonly List<Component> _startQueue = new();
    // Frame tickers that asked for rest in this frame's tick phase; they leave the tick list when
    // the phase is over. While the phase runs, a woken ticker that goes back into the list shifts
    // the walk's place (_tickShiftBehind: put in before it) and its end (_tickShiftTotal).
    private readonly List<Component> _resting = new();
    private readonly List<int> _restingAt = new();
    private bool _inFrameTicks;
    private int _tickWalkAt;
    private int _tickShiftBehind, _tickShiftTotal;
    private readonly List<Entity> _destroyQueue = new();
    // Delayed destroys by when they fall due, each entry naming its entity by the order its first
    // request came in (those due together are taken in that order); an entry is left behind (and
    // skipped when it comes up) once an earlier request replaces it or its entity goes by other
    // means. The entities waiting are found by their order in the table beside it, which lets go of
    // one as soon as it goes, so an entry left behind holds nothing alive.
    private readonly PriorityQueue<long, double> _delayed = new();
    private readonly Dictionary<long, Entity> _waiting = new();
    private readonly List<Entity> _dueNow = new();
    private readonly List<(long, double)> _stillDelayed = new();
    private long _delayedRequests;
    private int _staleDelayed;
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _dying = new();
    private readonly List<Entity> _dyingEntities = new();
    private readonly List<List<Entity>> _dirtyTagLists = new();
    private readonly Stack<List<Entity>> _activityLists = new();
    private readonly CopyContext _copy = new();
    private readonly List<(Component, Component)> _copyPairs = new();
    private readonly List<Entity> _copySources = new();
    private long _sequence;

    // The entities destroyed since the list was last closed up, to take out of it by their order
    // numbers (the list is in creation order, which is theirs).
    private readonly List<Entity> _destroyedEntities = new();
    private readonly List<int> _removalScratch = new();
    private static readonly Func<Entity, long> EntityOrder = static e => e.Sequence;

    // Destroyed components still listed among the tickers. The tick loops pass over them (they are
    // no longer live), so the lists are swept only once a good share of them is dead, not in every
    // frame that destroys a shell.
    private int _deadTickers;
    private bool _disposed;
    private readonly DataFolderLock? _folderLock;
    private readonly SaveWorker _saves;
    private readonly Dictionary<string, SaveSlot> _files = new(StringComparer.Ordinal);

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        _saves = new SaveWorker(Options.SaveWriter ?? AtomicFile.Write);
        App = Options.App ?? new HeadlessAppServices();
        Random = new GameRandom(Options.Seed);
        Templates = new TemplateRegistry(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Render = new RenderList();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        // One game per data folder: a second one would silently replace the first one's progress.
        if (Options.DataDirectory is not null) _folderLock = Options.FolderLock ?? DataFolderLock.Acquire(Options.DataDirectory);
        Settings = new SettingsStore(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "settings.json"), Log, _saves);
        Services = new LocalGameServices(this, Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "services.json"), _saves)
        {
            Offline = Options.Offline,
        };
        // Reachability means "the game-services backend answers", so it follows the offline switch.
        if (App is SystemAppServices system) system.Backend = Services;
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

    /// <summary>What this world's components look each other up by, one object of each type.</summary>
    public WorldParts Parts { get; } = new();

    /// <summary>The camera the front end draws through: the first one created, unless set.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Faults caught in hooks since the world began (each is logged with its stack).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Entities in the world, in creation order. Outside the destruction step at the end of
    /// a frame it holds live entities only; during a frame, ones destroyed this frame may still be
    /// listed (they read as missing through <see cref="Presence.IsAlive(Entity?)"/>).</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    /// <summary>Ticks once for every change of any transform's local placement or parent (see
    /// <see cref="Transform.UntouchedSince"/>).</summary>
    internal long PoseClock;
    public int EntityCount => _entities.Count - _destroyedEntities.Count;

    public void Log(string line) => App.Log(line);

    // ---------------------------------------------------------------- creation

    /// <summary>A new, empty live entity at the world origin (or under <paramref name="parent"/>).</summary>
    public Entity CreateEntity(string name, Transform? parent = null)
    {
        if (parent is not null && parent.Entity.IsTemplate)
            throw new InvalidOperationException("live entities cannot be created inside a template; use CreateChild on the template");
        var e = new Entity(this, name, isTemplate: false);
        if (parent is not null) e.Transform.SetParent(parent, keepWorld: false);
        RegisterTree(e, runCreate: true);
        return e;
    }

    /// <summary>Copies a template or live entity to a new root at a world position and rotation.</summary>
    public Entity Instantiate(Entity source, Vector3 position, Quaternion rotation)
    {
        var root = CloneTree(source, null, null, out _);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        return FinishCopy(root);
    }

    /// <summary>Copies under a parent, keeping the source's own local placement.</summary>
    public Entity Instantiate(Entity source, Transform parent)
    {
        if (parent.Entity.IsTemplate) throw new InvalidOperationException("copies are made into the world, not into templates");
        var root = CloneTree(source, parent, null, out _);
        return FinishCopy(root);
    }

    /// <summary>Copies to a new root where the source stands.</summary>
    public Entity Instantiate(Entity source)
    {
        var root = CloneTree(source, null, null, out _);
        if (!source.IsTemplate)
        {
            root.Transform.LocalPosition = source.Transform.Position;
            root.Transform.LocalRotation = source.Transform.Rotation;
        }
        return FinishCopy(root);
    }

    /// <summary>Copies the entity of <paramref name="source"/> and returns the copy's counterpart component.</summary>
    public T Instantiate<T>(T source, Vector3 position, Quaternion rotation) where T : Component
    {
        if (source.Destroyed) throw new InvalidOperationException($"cannot copy destroyed {source.GetType().Name}");
        var root = CloneTree(source.Entity, null, source, out var twin);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        FinishCopy(root);
        return (T)twin!;
    }

    private Entity CloneTree(Entity source, Transform? parent, Component? wanted, out Component? wantedTwin)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed entity '{source.Name}'");
        wantedTwin = null;
        _copy.Begin();
        _copyPairs.Clear();
        _copySources.Clear();
        try
        {
            var root = CloneEntity(source, parent);
            for (int i = 0; i < _copyPairs.Count; i++)
            {
                var (src, dst) = _copyPairs[i];
                src.TypeInfo.Plan.CopyFields!(src, dst, _copy);
                dst.Enabled = src.Enabled;
                dst.CopyHostState(src);
            }
            if (wanted is not null) wantedTwin = _copy.RemapComponent(wanted);
            return root;
        }
        finally
        {
            // Drop the links from the sources to their copies so a template does not keep its last copy alive.
            foreach (var (src, _) in _copyPairs) src.CopyTwin = null;
            foreach (var e in _copySources)
            {
                e.CopyTwin = null;
                e.Transform.CopyTwin = null;
            }
            _copyPairs.Clear();
            _copySources.Clear();
            _copy.End();
        }
    }

    private Entity CloneEntity(Entity source, Transform? parent)
    {
        // Sized to the source, so a five-part bullet never grows its list.
        var e = new Entity(this, source.Name, isTemplate: false, source.ComponentStore.Count) { Layer = source.Layer };
        e.Tag = source.Tag;
        if (!source.ActiveSelf) e.SetActive(false);
        var st = source.Transform;
        e.Transform.LocalPosition = st.LocalPosition;
        e.Transform.LocalRotation = st.LocalRotation;
        e.Transform.LocalScale = st.LocalScale;
        if (parent is not null) e.Transform.SetParent(parent, keepWorld: false);
        int epoch = _copy.Epoch;
        source.CopyEpoch = epoch;
        source.CopyTwin = e;
        st.CopyEpoch = epoch;
        st.CopyTwin = e.Transform;
        _copySources.Add(source);
        var comps = source.ComponentStore.AsSpan();
        for (int i = 0; i < comps.Length; i++)
        {
            var sc = comps[i];
            if (sc.Destroyed) continue;
            var info = sc.TypeInfo;
            var plan = info.Plan;
            if (plan.Error is not null) throw new TemplateCopyException(plan.Error);
            var dc = (Component)plan.Factory!();
            dc.Entity = e;
            dc.TypeInfo = info;
            dc.Hooks = info.Hooks;
            e.ComponentStore.Add(dc);
            e.Kinds |= info.Kinds;
            sc.CopyEpoch = epoch;
            sc.CopyTwin = dc;
            _copyPairs.Add((sc, dc));
        }
        var children = st.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].Entity.Destroyed)
                CloneEntity(children[i].Entity, e.Transform);
        return e;
    }

    private Entity FinishCopy(Entity root)
    {
        RegisterTree(root, runCreate: true);
        return root;
    }

    /// <summary>Brings a tree of fresh entities into the world: order numbers first, then creation hooks,
    /// parents before children, components in order.</summary>
    internal void RegisterTree(Entity root, bool runCreate)
    {
        AssignRecursive(root, root.Parent?.ActiveInWorld ?? true);
        if (runCreate) CreateRecursive(root);
    }

    private void AssignRecursive(Entity e, bool parentActive)
    {
        e.InWorld = true;
        e.Sequence = ++_sequence;
        e.ActiveCache = parentActive && e.ActiveSelf;
        _entities.Add(e);
        if (e.Tag != Entity.Untagged) IndexTag(e);
        var comps = e.ComponentStore.AsSpan();
        for (int i = 0; i < comps.Length; i++) Enlist(comps[i]);
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) AssignRecursive(children[i].Entity, e.ActiveCache);
    }

    private void CreateRecursive(Entity e)
    {
        if (!e.ActiveCache || e.Destroyed) return; // created when first activated
        // Index, not foreach: a creation hook may add components or children.
        for (int i = 0; i < e.ComponentStore.Count; i++) RunCreate(e.ComponentStore[i]);
        for (int i = 0; i < e.Transform.ChildList.Count; i++) CreateRecursive(e.Transform.ChildList[i].Entity);
    }

    internal void RegisterComponent(Component c, bool runCreate)
    {
        Enlist(c);
        if (runCreate && c.Entity.ActiveCache) RunCreate(c);
    }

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
        c.Created = true;
        try { c.OnCreate(); }
        catch (Exception ex) { Report(ex, c, "creation"); }
        if (c.IsLive && !c.Destroyed) BecameLive(c);
    }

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
        if (c.Entity is null || c.Entity.IsTemplate || !c.Entity.InWorld || !c.Created || c.Destroyed) return;
        bool live = c.IsLive;
        if (live && !c.WasLive) BecameLive(c);
        else if (!live && c.WasLive) BecameIdle(c);
    }

    /// <summary>Brings the active-in-world flags of a subtree up to date, then runs the hooks: every
    /// flag is settled before the first hook runs, so a hook sees the whole tree as it now is.</summary>
    internal void RefreshActive(Entity e)
    {
        if (e.Destroyed) return;
        var changed = _activityLists.Count > 0 ? _activityLists.Pop() : new List<Entity>();
        SettleActivity(e, e.Parent?.ActiveCache ?? true, changed);
        try
        {
            for (int n = 0; n < changed.Count; n++)
            {
                var x = changed[n];
                if (x.Destroyed) continue;
                // The field itself at every step: a hook may add a component, and that one is seen too.
                for (int i = 0; i < x.ComponentStore.Count; i++)
                {
                    var c = x.ComponentStore[i];
                    if (c.Destroyed) continue;
                    // Judge by the state now: an earlier hook may have switched this entity again.
                    if (x.ActiveCache && !c.Created) RunCreate(c);
                    else if (c.Created) OnComponentLivenessChanged(c, c.WasLive);
                }
            }
        }
        finally
        {
            changed.Clear();
            _activityLists.Push(changed);
        }
    }

    private static void SettleActivity(Entity e, bool parentActive, List<Entity> changed)
    {
        bool now = parentActive && e.ActiveSelf;
        if (now != e.ActiveCache)
        {
            e.ActiveCache = now;
            changed.Add(e);
        }
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SettleActivity(children[i].Entity, now, changed);
    }

    // ---------------------------------------------------------------- lookup

    private void IndexTag(Entity e)
    {
        if (!_byTag.TryGetValue(e.Tag, out var list)) _byTag[e.Tag] = list = new List<Entity>();
        list.Add(e);
    }

    internal void OnTagChanged(Entity e, string oldTag)
    {
        if (e.Destroyed) return;
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(e);
        if (e.Tag != Entity.Untagged) IndexTag(e);
    }

    /// <summary>An active entity carrying <paramref name="tag"/> (the oldest), or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Destroyed && e.ActiveCache) return e;
        }
        return null;
    }

    public List<Entity> FindAllWithTag(string tag)
    {
        var result = new List<Entity>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var e in list)
                if (!e.Destroyed && e.ActiveCache) result.Add(e);
        return result;
    }

    /// <summary>The first live component of a type on any active entity, oldest first.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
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
        if (float.IsNaN(delay)) delay = 0f;
        if (delay <= 0f)
        {
            if (entity.PendingDestroy) return;
            MarkPending(entity);
            _destroyQueue.Add(entity);
            return;
        }
        if (entity.PendingDestroy) return; // already goes at the end of this frame
        double due = Time.TimeSinceStart + delay;
        if (!entity.HasDelayedDestroy)
        {
            entity.HasDelayedDestroy = true;
            entity.DestroyAt = due;
            entity.DelayedOrder = ++_delayedRequests;
            _waiting.Add(entity.DelayedOrder, entity);
            _delayed.Enqueue(entity.DelayedOrder, due);
        }
        else if (due < entity.DestroyAt)
        {
            entity.DestroyAt = due;
            _delayed.Enqueue(entity.DelayedOrder, due);
            _staleDelayed++;
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component.PendingDestroy) return;
        if (component.Entity.IsTemplate) throw new InvalidOperationException($"{component} is part of a template; templates are not destroyed");
        component.PendingDestroy = true;
        _componentDestroyQueue.Add(component);
    }

    private static void MarkPending(Entity e)
    {
        e.PendingDestroy = true;
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkPending(children[i].Entity);
    }

    private void ProcessDestruction()
    {
        if (_delayed.Count > 0)
        {
            CollectDueDelayed();
            DropStaleDelayed();
        }
        bool any = false;
        for (int round = 0; round < MaxDestructionRounds; round++)
        {
            if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) break;
            any = true;
            DestroyQueued();
        }
        if (any) Compact();
    }

    // Those due by now, in the order their first requests came in. Only what falls due is looked
    // at, so a road strewn with marks waiting out their time costs nothing until they go.
    private void CollectDueDelayed()
    {
        double now = Time.TimeSinceStart + 1e-6;
        while (_delayed.TryPeek(out var order, out var due) && due <= now)
        {
            _delayed.Dequeue();
            if (!Waiting(order, due, out var e)) { _staleDelayed--; continue; }
            e.HasDelayedDestroy = false;
            _waiting.Remove(order);
            _dueNow.Add(e);
        }
        if (_dueNow.Count > 1) CollectionsMarshal.AsSpan(_dueNow).Sort(FirstRequestFirst);
        for (int i = 0; i < _dueNow.Count; i++)
        {
            var e = _dueNow[i];
            if (e.PendingDestroy) continue;
            MarkPending(e);
            _destroyQueue.Add(e);
        }
        _dueNow.Clear();
    }

    /// <summary>Whether an entry due at <paramref name="due"/> is its entity's request still standing:
    /// not replaced by an earlier one, and the entity not gone by other means (which takes it out of
    /// the table, as collecting it does; an entity asks again only before either).</summary>
    private bool Waiting(long order, double due, [NotNullWhen(true)] out Entity? e) =>
        _waiting.TryGetValue(order, out e) && e.DestroyAt == due;

    /// <summary>Entries left behind are dropped once they outnumber the standing ones, to keep the
    /// queue short.</summary>
    private void DropStaleDelayed()
    {
        if (_staleDelayed < 64 || _staleDelayed * 2 < _delayed.Count) return;
        foreach (var (order, due) in _delayed.UnorderedItems)
            if (Waiting(order, due, out _)) _stillDelayed.Add((order, due));
        _delayed.Clear();
        _delayed.EnqueueRange(_stillDelayed);
        _stillDelayed.Clear();
        _staleDelayed = 0;
    }

    private static readonly Comparison<Entity> FirstRequestFirst = (a, b) => a.DelayedOrder.CompareTo(b.DelayedOrder);

    private void DestroyQueued()
    {
        _dying.Clear();
        _dyingEntities.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) CollectDying(_destroyQueue[i]);
        _destroyQueue.Clear();
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.Destroyed) continue;
            c.Entity.ComponentStore.Remove(c);
            _dying.Add(c);
        }
        _componentDestroyQueue.Clear();

        // First take everything out of the world, then let the destroyed hooks run.
        for (int i = 0; i < _dyingEntities.Count; i++)
        {
            var e = _dyingEntities[i];
            if (e.Parent is { Destroyed: false }) e.Transform.DetachFromParentSilently();
            if (e.Tag != Entity.Untagged && _byTag.TryGetValue(e.Tag, out var list) && !_dirtyTagLists.Contains(list))
                _dirtyTagLists.Add(list);
        }
        for (int i = 0; i < _dying.Count; i++)
        {
            var c = _dying[i];
            c.Destroyed = true;
            if ((c.Hooks & (HookMask.PhysicsTick | HookMask.Tick | HookMask.LateTick)) != 0) _deadTickers++;
            c.DetachFromWorld(this);
        }
        // Hooks may destroy or create more; they land in fresh queues, so walk a stable copy by index.
        int count = _dying.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _dying[i];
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
        if (e.Destroyed) return;
        e.Destroyed = true;
        e.PendingDestroy = true;
        if (e.HasDelayedDestroy)
        {
            e.HasDelayedDestroy = false;
            _waiting.Remove(e.DelayedOrder);
            _staleDelayed++;
        }
        _destroyedEntities.Add(e);
        _dyingEntities.Add(e);
        var comps = e.ComponentStore.AsSpan();
        for (int i = 0; i < comps.Length; i++)
            if (!comps[i].Destroyed) _dying.Add(comps[i]);
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectDying(children[i].Entity);
    }

    // One linear pass per list (no per-entity List.Remove), keeping creation order.
    private void Compact()
    {
        SortedRemoval.Compact(_entities, _destroyedEntities, EntityOrder, static e => e.Destroyed, _removalScratch);
        if (_deadTickers * 4 > _physicsTickers.Count + _tickers.Count + _lateTickers.Count)
        {
            _physicsTickers.RemoveAll(static c => c.Destroyed);
            _tickers.RemoveAll(static c => c.Destroyed);
            _lateTickers.RemoveAll(static c => c.Destroyed);
            _deadTickers = 0;
        }
        for (int i = 0; i < _dirtyTagLists.Count; i++) _dirtyTagLists[i].RemoveAll(static e => e.Destroyed);
        _dirtyTagLists.Clear();
        Render.Compact();
        Audio.Compact();
        Animators.Compact();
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

        // 2. time; sounds run on real time, the game's own held while its clock stands still
        Time.Advance(realDelta);
        Audio.Advance(Time.UnscaledDeltaTime);

        // 3. physics steps
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                RunStartups();
                RunPhysicsTicks();
                Physics.Step(GameTime.FixedStep);
            }
            finally { Time.InPhysicsStep = false; }
        }

        // 4. frame ticks, then animation
        RunStartups();
        RunTicks();
        Animators.Advance(this);

        // 5. late ticks
        RunStartups();
        RunLateTicks();

        // 6. destruction, then the saves asked for during the frame: handed over to be written off
        // the game thread, so the frame never waits for the disk (the settings at most every
        // quarter second of real time: counters saved at each kill would otherwise go every frame)
        ProcessDestruction();
        Settings.EndOfFrame(Time.UnscaledTime);
        Services.FlushIfDirty();
        if (_files.Count > 0) ReportFileFailures();
    }

    /// <summary>Writes a whole file off the game thread, the way the store files are written (a new
    /// file, flushed, renamed over the old one; coalesced while a write is in flight; waited for at
    /// exit). For the front end's own small files, so that saving them never holds up a frame. A
    /// write that fails is logged at the end of a later frame.</summary>
    public void SaveFileInBackground(string path, ReadOnlySpan<byte> contents)
    {
        var full = Path.GetFullPath(path);
        if (!_files.TryGetValue(full, out var slot)) _files[full] = slot = _saves.Slot(full);
        slot.Submit(contents);
    }

    private void ReportFileFailures()
    {
        foreach (var (path, slot) in _files)
            if (slot.TakeFailure() is { } failure) Log($"{Path.GetFileName(path)} could not be saved to {path}: {failure}");
    }

    internal AnimatorSystem Animators { get; } = new();

    private void RunStartups()
    {
        if (_startQueue.Count == 0) return;
        // Start-ups go in creation order; a component created inside another's creation hook is
        // queued before its creator, so put the batch back in order (it is nearly sorted already).
        SortBySequence(_startQueue);
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.Started || c.Destroyed || !c.IsLive) continue;
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception ex) { Report(ex, c, "start-up"); }
        }
        _startQueue.Clear();
    }

    private static void SortBySequence(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            if (list[j].Sequence <= x.Sequence) continue;
            while (j >= 0 && list[j].Sequence > x.Sequence)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    // One loop per phase keeps the tick loop tight: the phase is a type argument, so each loop is
    // compiled on its own with the hook call inlined and no phase switch per component; no look at
    // the entity (WasLive already says "enabled, created, on an active entity, not destroyed"); the
    // fault handler outside the loop. What is created during a phase waits for its start-up, so
    // each loop stops at the count it began with.
    private interface ITickPhase
    {
        static abstract string Name { get; }
        static abstract void Tick(Component c);

        /// <summary>Whether a ticker may rest from this phase (only the frame tick's).</summary>
        static abstract bool Rests { get; }
    }

    private readonly struct PhysicsPhase : ITickPhase
    {
        public static bool Rests => false;
        public static string Name => "physics tick";
        public static void Tick(Component c) => c.OnPhysicsTick();
    }

    private readonly struct FramePhase : ITickPhase
    {
        public static bool Rests => true;
        public static string Name => "tick";
        public static void Tick(Component c) => c.OnTick();
    }

    private readonly struct LatePhase : ITickPhase
    {
        public static bool Rests => false;
        public static string Name => "late tick";
        public static void Tick(Component c) => c.OnLateTick();
    }

    private void RunPhysicsTicks() => RunPhase<PhysicsPhase>(_physicsTickers);
    private void RunLateTicks() => RunPhase<LatePhase>(_lateTickers);

    private void RunTicks()
    {
        _inFrameTicks = true;
        try { RunPhase<FramePhase>(_tickers); }
        finally
        {
            _inFrameTicks = false;
            _tickShiftBehind = _tickShiftTotal = 0;
        }
        if (_resting.Count > 0) TakeOutResting();
    }

    private void RunPhase<TPhase>(List<Component> list) where TPhase : struct, ITickPhase
    {
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var c = list[i];
                    if (c.WasLive & c.Started && (!TPhase.Rests || c.Rest == TickRest.Ticking))
                    {
                        _tickWalkAt = i;
                        TPhase.Tick(c);
                        // A ticker woken by this one went back into the list: keep the walk on its place.
                        if (_tickShiftTotal != 0)
                        {
                            i += _tickShiftBehind;
                            n += _tickShiftTotal;
                            _tickShiftBehind = _tickShiftTotal = 0;
                        }
                    }
                }
            }
            catch (Exception ex)
            {
                if (_tickShiftTotal != 0)
                {
                    i += _tickShiftBehind;
                    n += _tickShiftTotal;
                    _tickShiftBehind = _tickShiftTotal = 0;
                }
                Report(ex, list[i], TPhase.Name);
                i++;
            }
        }
    }

    internal void RestTicks(Component c)
    {
        if (c.Rest != TickRest.Ticking || c.Destroyed || (c.Hooks & HookMask.Tick) == 0 || !_inFrameTicks) return;
        c.Rest = TickRest.Resting;
        _resting.Add(c);
    }

    internal void WakeTicks(Component c)
    {
        if (c.Rest == TickRest.Resting) { c.Rest = TickRest.Ticking; return; }
        if (c.Rest != TickRest.Out || c.Destroyed) return;
        c.Rest = TickRest.Ticking;
        int at = TickerPlace(c.Sequence);
        _tickers.Insert(~at, c);
        if (!_inFrameTicks) return;
        if (~at <= _tickWalkAt + _tickShiftBehind) _tickShiftBehind++;
        _tickShiftTotal++;
    }

    /// <summary>The ticker's index in the frame tick list (which is in creation order), or the
    /// complement of where it goes.</summary>
    private int TickerPlace(long sequence)
    {
        int lo = 0, hi = _tickers.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = _tickers[mid].Sequence;
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    // Those that asked for rest and were not woken again in the same phase leave the list, in one
    // pass that looks only at the list's slots, not at the tickers.
    private void TakeOutResting()
    {
        _restingAt.Clear();
        for (int i = 0; i < _resting.Count; i++)
        {
            var c = _resting[i];
            if (c.Rest != TickRest.Resting) continue;
            c.Rest = TickRest.Out;
            int at = TickerPlace(c.Sequence);
            if (at >= 0) _restingAt.Add(at);
        }
        _resting.Clear();
        if (_restingAt.Count == 0) return;
        _restingAt.Sort();
        var span = CollectionsMarshal.AsSpan(_tickers);
        int kept = _restingAt[0], next = 0;
        for (int i = _restingAt[0]; i < span.Length; i++)
        {
            if (next < _restingAt.Count && _restingAt[next] == i) { next++; continue; }
            span[kept++] = span[i];
        }
        _tickers.RemoveRange(kept, _tickers.Count - kept);
    }

    // ---------------------------------------------------------------- physics callbacks

    /// <summary>Delivers a trigger or collision event to every component of <paramref name="self"/>'s entity.</summary>
    internal void Dispatch(Collider self, Collider other, PhysicsEvent kind)
    {
        var e = self.Entity;
        if (e.IsDestroying) return;
        var mask = kind is PhysicsEvent.TriggerEnter or PhysicsEvent.TriggerExit ? HookMask.Trigger : HookMask.Collision;
        // The field itself at every step: a hook may add a component to its own entity.
        for (int i = 0; i < e.ComponentStore.Count; i++)
        {
            var c = e.ComponentStore[i];
            if ((c.Hooks & mask) == 0 || c.Destroyed || c.PendingDestroy || !c.Created) continue;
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
            if (e.IsDestroying) return;
        }
    }

    internal void Report(Exception ex, Component? c, string where)
    {
        ExceptionCount++;
        Log($"exception in {where} of {c}: {ex}");
        if (Options.RethrowExceptions) throw new HookException($"{where} of {c} failed: {ex.Message}", ex);
    }

    /// <summary>Blocks until every save handed over so far is on disk (or has failed). The game never
    /// needs it; tests and tools that look at the files do.</summary>
    public void WaitForSaves() => _saves.WaitIdle();

    /// <summary>How long the exit waits for the last saves: a write that never finishes (a stuck
    /// disk, a pipe put in a file's place) must not keep the game from closing.</summary>
    public static readonly TimeSpan ExitSaveWait = TimeSpan.FromSeconds(1.5);

    /// <summary>After <see cref="Dispose"/>: whether everything the game asked to save is on disk.
    /// When it is not, one line said so.</summary>
    public bool SavedAtExit { get; private set; } = true;

    /// <summary>Writes pending saves, waits (at most <see cref="ExitSaveWait"/>) until they are on disk,
    /// and closes files; call once at exit.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        long deadline = Environment.TickCount64 + (long)ExitSaveWait.TotalMilliseconds;
        TimeSpan Left() => TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64));
        bool settings = Settings.Flush(Left());
        bool services = Services.Flush(Left());
        _saves.Dispose(Left());
        bool files = _files.Values.All(_saves.Settled);
        ReportFileFailures();
        _folderLock?.Dispose();
        SavedAtExit = settings && services && files;
        if (!SavedAtExit)
        {
            var lost = string.Join(", ", new[]
            {
                settings ? null : "settings and scores",
                services ? null : "achievements and leaderboards",
                files ? null : "preferences",
            }.OfType<string>());
            Log($"progress not saved: the {lost} of this session could not be written to {Options.DataDirectory}; the files there keep what they held before");
        }
    }
}

/// <summary>A game hook failed while the world was set to rethrow (tests).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);

internal enum PhysicsEvent { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
