namespace Treadstorm.Host;

/// <summary>Prototype entity trees, kept out of the world, looked up by name.</summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Entity> _byName = new();

    internal TemplateRegistry(World world) => _world = world;

    public IEnumerable<Entity> All => _byName.Values;

    /// <summary>A new template root; fill it with components and children, then <see cref="Register"/> it.</summary>
    public Entity Create(string name) => new(_world, name, isTemplate: true);

    /// <summary>Checks that every component in the tree can be copied (naming the type and field
    /// that cannot) and files the template under its name.</summary>
    public Entity Register(Entity root)
    {
        if (!root.IsTemplate) throw new ArgumentException($"'{root.Name}' is a live entity, not a template");
        if (root.Parent is not null) throw new ArgumentException($"template '{root.Name}' must be a root");
        Validate(root, root);
        if (_byName.TryGetValue(root.Name, out var existing) && existing != root)
            throw new ArgumentException($"a template named '{root.Name}' is already registered");
        _byName[root.Name] = root;
        return root;
    }

    /// <summary>Creates, fills and registers in one go.</summary>
    public Entity Define(string name, Action<Entity> build)
    {
        var root = Create(name);
        build(root);
        return Register(root);
    }

    private static void Validate(Entity root, Entity e)
    {
        foreach (var c in e.ComponentStore.AsSpan())
        {
            try { Copier.Validate(c.GetType()); }
            catch (TemplateCopyException ex)
            {
                var where = e == root ? $"template '{root.Name}'" : $"template '{root.Name}', entity '{e.Name}'";
                throw new TemplateCopyException($"{where}: {ex.Message}");
            }
        }
        foreach (var child in e.Transform.ChildList) Validate(root, child.Entity);
    }

    public Entity Get(string name) =>
        _byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");

    public bool TryGet(string name, out Entity template) => _byName.TryGetValue(name, out template!);
}
