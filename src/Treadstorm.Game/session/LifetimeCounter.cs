namespace Treadstorm.Game.Session;

/// <summary>
/// The lifetime counters a kill raises once, however long its dying lasts, each saved under its own key
/// and looked at for its achievements by <see cref="AchievementProgress"/>. What is killed names
/// its own (a unit kind, an obstacle), and so does the tower that killed it, so the counting walks
/// no list of kinds or towers.
/// </summary>
public enum LifetimeCounter
{
    None,
    Units,
    Turrets,
    Trees,
    Houses,
    DoubleCannonKills,
    MinigunKills,
    SonicGunKills,
    BeamCannonKills,
}
