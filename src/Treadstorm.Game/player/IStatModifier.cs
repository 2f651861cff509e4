namespace Treadstorm.Game.Player;

/// <summary>The values of a stats record that buffs, boosts and the difficulty change while they last.</summary>
public enum ModifiedStat
{
    /// <summary>The damage of a hit, before armour.</summary>
    Damage,

    /// <summary>The pause between bursts (a tower's) or reloads (a unit's).</summary>
    FirePause,

    /// <summary>The push a shot leaves the muzzle with.</summary>
    BulletSpeed,

    /// <summary>The health a full record holds.</summary>
    MaxHealth,
}

/// <summary>
/// Something that changes a record's values while it is in force: a buff, the stat boost, the
/// difficulty a unit met. It never writes the record; the record asks every modifier it carries each
/// time a value is used, so when the modifier goes nothing is left to put back.
/// </summary>
public interface IStatModifier
{
    /// <summary><paramref name="value"/> as this modifier leaves it; values it does not touch pass unchanged.</summary>
    float Modify(ModifiedStat stat, float value);
}

