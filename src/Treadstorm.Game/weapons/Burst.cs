namespace Treadstorm.Game.Weapons;

/// <summary>Something that fires in bursts: the gun towers and the plain tank records.</summary>
internal interface IBurstShooter
{
    /// <summary>One shot of the burst leaves now.</summary>
    void BurstShot();
}

/// <summary>
/// The one burst cadence every gun shares: bursts of <c>quantityBullets</c> shots spaced
/// <c>timeBulletTurn</c> apart, then a pause of <c>fireTick</c>. The three counters belong to the gun;
/// all zero, it fires on its first frame. A shot's lateness inside a frame is carried into the next
/// wait, so a gun fires as often at 30 frames a second as at 144.
/// </summary>
internal static class Burst
{
    public static void Step<T>(T shooter, float dt, float quantityBullets, float timeBulletTurn, float fireTick,
        ref float untilBurst, ref float untilShot, ref float shotsInBurst) where T : IBurstShooter
    {
        untilShot -= dt;
        untilBurst -= dt;
        if (untilBurst > 0) return;

        if (untilShot <= 0 && shotsInBurst < quantityBullets)
        {
            // The shot fell due when the later of the two timers ran out, somewhere inside this
            // frame: the next wait counts from then, so the fire rate does not depend on the frame
            // rate. Never more than a frame or a spacing late, so a long stall does not bring a
            // volley of shots owed.
            float late = Math.Clamp(MathF.Min(-untilBurst, -untilShot), 0f, MathF.Min(dt, timeBulletTurn));
            shooter.BurstShot();
            shotsInBurst += 1;
            untilShot = timeBulletTurn - late;
            if (shotsInBurst == quantityBullets)
            {
                shotsInBurst = 0;
                untilBurst = fireTick - late;
            }
        }
        else if (shotsInBurst == quantityBullets)
        {
            shotsInBurst = 0;
            untilBurst = fireTick;
        }
    }
}
