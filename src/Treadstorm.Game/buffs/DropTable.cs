using Treadstorm.Host;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// What a unit leaves behind when it goes: a percent draw decides whether anything drops, and a
/// weighted draw over the table decides what. A weight is a chance: weights 3 and 1 drop the first
/// entry three times as often as the second.
/// </summary>
public sealed class DropTable : Component
{
    /// <summary>One entry: what drops and its weight.</summary>
    public sealed class Entry
    {
        public Entity? Loot;
        public int Weight;
    }

    public List<Entry> LootTable = new();

    /// <summary>Chance in percent that anything drops.</summary>
    public float ChanceDrop;

    // The result of the last roll: a template, or null for nothing.
    private Entity? _drop;

    /// <summary>The result of the last roll: a template, or null for nothing.</summary>
    public Entity? Drop => _drop;
    private int _percentDraw;

    /// <summary>Rolls the table into <see cref="Drop"/>.</summary>
    public void ChanceRoll()
    {
        _percentDraw = Random.Range(0, 99);
        bool? rolls = Outcome(ChanceDrop, _percentDraw);
        if (rolls == false) _drop = null;
        if (rolls != true) return;
        int sum = 0;
        foreach (var entry in LootTable) sum += Math.Max(0, entry.Weight);
        int k = Pick(LootTable, sum > 0 ? Random.Range(0, sum) : 0);
        // A table with nothing in it keeps the last roll's result.
        if (k >= 0) _drop = LootTable[k].Loot;
    }

    /// <summary>Whether a percent draw rolls the table (true), gives nothing (false), or, drawn equal
    /// to the chance, keeps the last result (null).</summary>
    public static bool? Outcome(float chanceDrop, int draw) =>
        chanceDrop > draw ? true : chanceDrop < draw ? false : null;

    /// <summary>The entry a draw of 0 to the weights' sum - 1 lands on, walking the table in order;
    /// -1 when the walk runs past the end.</summary>
    public static int Pick(List<Entry> table, int draw)
    {
        for (int k = 0; k < table.Count; k++)
        {
            int w = Math.Max(0, table[k].Weight);
            if (draw < w) return k;
            draw -= w;
        }
        return -1;
    }

    /// <summary>Draws the percent alone; nothing in the game needs it.</summary>
    public void RollRandom() => _percentDraw = Random.Range(0, 99);

    /// <summary>Rolls and, when something drops, creates it at <paramref name="at"/> with the dropped
    /// template's own rotation.</summary>
    public Entity? RollAndDrop(System.Numerics.Vector3 at)
    {
        ChanceRoll();
        if (!_drop.IsAlive()) return null;
        return Instantiate(_drop!, at, _drop!.Transform.Rotation);
    }
}
