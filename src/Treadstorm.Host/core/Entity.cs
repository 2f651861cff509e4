namespace Treadstorm.Host;

/// <summary>
/// A thing in the world (or in a template): a name, a tag, a layer, an active flag, one transform
/// and an ordered list of components.
/// </summary>
public sealed class Entity
{
    /// <summary>The tag of an entity nobody tagged; it is not indexed for <see cref="World.FindWithTag"/>.</summary>
    public const string Untagged = "Untagged";

    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;
    // Never copied out to be changed: see ComponentList.
    internal ComponentList ComponentStore;
    // The kind bits of every component it was given (see KindBits).
    internal ulong Kinds;
    internal bool PendingDestroy;
    internal bool Destroyed;
    internal bool InWorld;
    internal bool ActiveCache;
    internal double DestroyAt = double.PositiveInfinity;
    internal bool HasDelayedDestroy;

    /// <summary>When its first delayed destroy was asked for, among all of them: those falling due
    /// together go in this order.</summary>
    internal long DelayedOrder;
    internal long Sequence;

    // While a tree is copied: the copy made of this entity (valid only when CopyEpoch is the current copy's).
    internal int CopyEpoch;
    internal Entity? CopyTwin;

    internal Entity(World world, string name, bool isTemplate, int componentCapacity = 4)
    {
        ComponentStore = new ComponentList(componentCapacity);
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>True for prototype trees kept out of the world: never ticked, never seen by physics.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed => Destroyed;

    /// <summary>Marked for destruction at the end of this frame (or already gone), itself or through
    /// an ancestor; from then on it hears no trigger or collision.</summary>
    public bool IsDestroying
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.Entity.PendingDestroy || t.Entity.Destroyed) return true;
            return false;
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (InWorld) World.OnTagChanged(this, old);
        }
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Its own flag and every ancestor's.</summary>
    public bool ActiveInWorld => IsTemplate ? false : ActiveCache;

    /// <summary>Its components in order, as they are now (the view is not to be kept across a change).</summary>
    public ReadOnlySpan<Component> Components => ComponentStore.AsSpan();
    public Entity? Parent => Transform.Parent?.Entity;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (IsTemplate || !InWorld) return;
        World.Physics.HierarchyChanged(this);
        World.RefreshActive(this);
    }

    /// <summary>Adds a component. On a live entity its creation hook runs before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (Destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed entity '{Name}'");
        c.Entity = this;
        c.TypeInfo = ComponentType.For(c.GetType());
        c.Hooks = c.TypeInfo.Hooks;
        ComponentStore.Add(c);
        Kinds |= c.TypeInfo.Kinds;
        if (!IsTemplate && InWorld) World.RegisterComponent(c, runCreate: true);
    }

    /// <summary>A new child entity, live or template like this one.</summary>
    public Entity CreateChild(string name)
    {
        var child = new Entity(World, name, IsTemplate);
        child.Transform.SetParent(Transform, keepWorld: false);
        if (!IsTemplate && InWorld) World.RegisterTree(child, runCreate: true);
        return child;
    }

    /// <summary>The first component of type T (derived types match), in component order.</summary>
    public T? GetComponent<T>() where T : class
    {
        if ((Kinds & KindBit<T>.Bit) == 0) return null;
        var list = ComponentStore.AsSpan();
        for (int i = 0; i < list.Length; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = ComponentStore.AsSpan();
        for (int i = 0; i < list.Length; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].Destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        if ((Kinds & KindBit<T>.Bit) == 0) return result;
        foreach (var c in ComponentStore.AsSpan())
            if (c is T t && !c.Destroyed) result.Add(t);
        return result;
    }

    /// <summary>Depth first from this entity; inactive children are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsTemplate && !ActiveInWorld) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsTemplate && !ActiveInWorld) return;
        foreach (var c in ComponentStore.AsSpan())
            if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.ChildList)
            child.Entity.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => _tag == tag;

    internal void OnParentChanged()
    {
        if (IsTemplate || !InWorld) return;
        World.Physics.HierarchyChanged(this);
        World.RefreshActive(this);
    }

    public override string ToString() => $"Entity '{Name}'";
}
