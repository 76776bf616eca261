using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

/// <summary>The launch the game's own projectiles share: a lifetime, and one push of momentum along the forward.</summary>
internal static class ProjectileLaunch
{
    /// <summary>
    /// Schedules the end of <paramref name="projectile"/>'s object after <paramref name="lifetime"/>
    /// seconds and pushes its body with an impulse of forward × <paramref name="speed"/> (so it
    /// gains <paramref name="speed"/> / mass, on top of any push from its launcher).
    /// </summary>
    public static void Push(Component projectile, float lifetime, float speed)
    {
        Component.Destroy(projectile.GameObject, lifetime);
        projectile.GetComponent<Rigidbody>()?.AddForce(projectile.Transform.Forward * speed, ForceMode.Impulse);
    }
}
