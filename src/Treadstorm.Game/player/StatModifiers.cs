namespace Treadstorm.Game.Player;

/// <summary>
/// The modifiers in force on one stats record or one tower, in the order they came. The owner asks
/// it for a value each time the value is used; nothing is written back, so a modifier taken out
/// leaves nothing behind. Not copied with its owner: a buff or a difficulty belongs to the live
/// thing it was given to.
/// </summary>
public sealed class StatModifiers
{
    private readonly List<IStatModifier> _list = new();

    public void Add(IStatModifier modifier)
    {
        if (!_list.Contains(modifier)) _list.Add(modifier);
    }

    public void Remove(IStatModifier modifier) => _list.Remove(modifier);

    public bool Contains(IStatModifier modifier) => _list.Contains(modifier);

    /// <summary>
    /// <paramref name="value"/> through the modifiers in force, oldest first. Modifiers of one kind
    /// do not stack: a newer one of the same kind (a second damage buff) stands in for the older.
    /// </summary>
    public float Apply(ModifiedStat stat, float value)
    {
        for (int i = 0; i < _list.Count; i++)
            if (!HasNewerOfItsKind(i)) value = _list[i].Modify(stat, value);
        return value;
    }

    private bool HasNewerOfItsKind(int i)
    {
        var kind = _list[i].GetType();
        for (int j = i + 1; j < _list.Count; j++)
            if (_list[j].GetType() == kind) return true;
        return false;
    }
}
