using System.Numerics;

namespace Treadstorm.Host;

/// <summary>
/// A piece of behaviour or data on an entity. Override only the hooks you need: the world ticks a
/// component only in the phases whose hook its type overrides, so idle components cost nothing.
/// A derived type that overrides a hook replaces the base's hook unless it calls base.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>Creation order in the world; ticks run in this order so runs repeat exactly.</summary>
    internal long Sequence;
    internal bool Created, Started, Destroyed, WasLive, QueuedForStart, PendingDestroy;
    internal TickRest Rest;
    internal HookMask Hooks;
    internal ComponentType TypeInfo = null!;

    // While a tree is copied: the copy made of this component (valid only when CopyEpoch is the current copy's).
    internal int CopyEpoch;
    internal Component? CopyTwin;

    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public World World => Entity.World;

    // Shortcuts to the world's services, so game code reads like the rules it implements.
    protected GameTime Time => Entity.World.Time;
    protected InputState Input => Entity.World.Input;
    protected GameRandom Random => Entity.World.Random;
    protected PhysicsWorld Physics => Entity.World.Physics;

    public string Name => Entity.Name;
    public string Tag => Entity.Tag;

    /// <summary>True once the component or its entity has been destroyed; see <see cref="Presence.IsAlive(Component?)"/>.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Enabled components on active entities tick and hear enable/disable hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsLive;
            _enabled = value;
            Entity?.World?.OnComponentLivenessChanged(this, wasLive);
        }
    }

    /// <summary>Enabled and on an entity that is active in the world.</summary>
    public bool IsLive => _enabled && !Destroyed && Entity is not null && !Entity.IsTemplate && Entity.ActiveInWorld;

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Entity.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();

    public void Log(string line) => Entity.World.Log(line);

    /// <summary>Creates a copy of a template or a live entity; see <see cref="World.Instantiate(Entity, Vector3, Quaternion)"/>.</summary>
    protected Entity Instantiate(Entity source, Vector3 position, Quaternion rotation) => World.Instantiate(source, position, rotation);
    protected Entity Instantiate(Entity source, Transform parent) => World.Instantiate(source, parent);
    protected Entity Instantiate(Entity source) => World.Instantiate(source);
    protected void Destroy(Entity? entity, float delay = 0f) => World.Destroy(entity, delay);
    protected void Destroy(Component? component) => World.Destroy(component);

    /// <summary>From its own frame tick: the component has nothing to do until something wakes it
    /// (<see cref="WakeTicks"/>), so the frame ticks stop calling it and pass it by without a look.
    /// It still hears every other hook.</summary>
    protected void RestTicks() => Entity.World.RestTicks(this);

    /// <summary>Frame ticks reach the component again, in its place in creation order, from the tick
    /// phase it is woken in if its turn has not come yet.</summary>
    protected void WakeTicks() => Entity.World.WakeTicks(this);

    // Hooks, in the order the world can call them.
    public virtual void OnCreate() { }
    public virtual void OnEnabled() { }
    public virtual void OnStart() { }
    public virtual void OnPhysicsTick() { }
    public virtual void OnTick() { }
    public virtual void OnLateTick() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collider other) { }
    public virtual void OnCollisionExit(Collider other) { }
    public virtual void OnDisabled() { }
    public virtual void OnDestroyed() { }

    /// <summary>Lets host components copy private state they own (not game components: their private
    /// fields start fresh in every copy).</summary>
    internal virtual void CopyHostState(Component source) { }

    /// <summary>Host components join their system here (physics, drawing, audio) when they enter the world.</summary>
    internal virtual void AttachToWorld(World world) { }

    /// <summary>...and leave it here when they are destroyed.</summary>
    internal virtual void DetachFromWorld(World world) { }

    public override string ToString() => $"{GetType().Name} on '{Entity?.Name}'";
}

/// <summary>Where a component stands with its frame ticks: ticking, resting from the end of the
/// tick phase it asked in, or resting and out of the tick list.</summary>
internal enum TickRest : byte { Ticking, Resting, Out }
