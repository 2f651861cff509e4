namespace Treadstorm.Game;

/// <summary>Something that fires in bursts: the gun towers and the plain tank records.</summary>
internal interface IBurstShooter
{
    /// <summary>One shot of the burst leaves now.</summary>
    void BurstShot();
}

/// <summary>
/// The one burst cadence every gun shares: bursts of <c>quantityBullets</c> shots spaced
/// <c>timeBulletTurn</c> apart, then a pause of <c>fireTick</c>. The three counters belong to the gun;
/// all zero, it fires on its first frame.
/// </summary>
internal static class Burst
{
    public static void Step<T>(T shooter, float dt, float quantityBullets, float timeBulletTurn, float fireTick,
        ref float timeFireTick, ref float localTimeBulletTurn, ref float localQuantity) where T : IBurstShooter
    {
        localTimeBulletTurn -= dt;
        timeFireTick -= dt;
        if (timeFireTick > 0) return;

        if (localTimeBulletTurn <= 0 && localQuantity < quantityBullets)
        {
            shooter.BurstShot();
            localQuantity += 1;
            localTimeBulletTurn = timeBulletTurn;
        }
        if (localQuantity == quantityBullets)
        {
            localQuantity = 0;
            timeFireTick = fireTick;
        }
    }
}
