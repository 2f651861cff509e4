using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// Creating a shot: a copy of the projectile template at the muzzle, pushed once along the muzzle's
/// pointing direction and then left to the physics.
/// </summary>
public static class Shots
{
    /// <summary>
    /// A shot's sprite points "up" along its own z axis (z is up the screen in this game), so the one
    /// push goes along the projectile's local z: it flies where the muzzle points.
    /// </summary>
    public static Entity Launch(World world, Entity template, Transform muzzle, float speed)
    {
        var shot = world.Instantiate(template, muzzle.Position, muzzle.Rotation);
        shot.GetComponent<Body>()?.AddRelativeForce(new Vector3(0f, 0f, speed), ForceMode.Impulse);
        return shot;
    }
}
