namespace Treadstorm.Host;

/// <summary>
/// An entity's components in order, held in the entity itself: an array and a count, with no list
/// object of its own between the entity and its components. A crowded road holds tens of thousands
/// of entities, and every component lookup goes through this.
/// </summary>
/// <remarks>
/// It is a struct kept in a field of <see cref="Entity"/>: only that field is ever changed. Code that
/// calls hooks while it walks the components (and a hook may add one) reads the field at every step,
/// so it sees what was added, as it would with a list.
/// </remarks>
internal struct ComponentList
{
    private Component[] _items;
    private int _count;

    public ComponentList(int capacity) => _items = capacity == 0 ? Array.Empty<Component>() : new Component[capacity];

    public readonly int Count => _count;

    public readonly Component this[int index] =>
        (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public readonly ReadOnlySpan<Component> AsSpan() => new(_items, 0, _count);

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length == 0 ? 4 : _items.Length * 2);
        _items[_count++] = c;
    }

    /// <summary>Takes out the first occurrence, keeping the order of the rest.</summary>
    public void Remove(Component c)
    {
        int i = Array.IndexOf(_items, c, 0, _count);
        if (i < 0) return;
        _count--;
        Array.Copy(_items, i + 1, _items, i, _count - i);
        _items[_count] = null!;
    }
}
