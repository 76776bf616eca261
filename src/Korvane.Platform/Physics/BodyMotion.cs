using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Physics;

/// <summary>
/// The motion of the bodies under an object, kept while the object is hidden. A deactivated body
/// leaves the world and comes back at rest, which is right for a pooled object and wrong for one
/// only hidden for a while (a pause): whoever hides a moving object takes its motion first and
/// gives it back once the object is active again.
/// </summary>
public sealed class BodyMotion
{
    private readonly List<Rigidbody> _found = new();
    private readonly List<(Rigidbody Body, Vector3 Velocity, Vector3 AngularVelocity)> _kept = new();

    /// <summary>Bodies whose motion is kept.</summary>
    public int Count => _kept.Count;

    /// <summary>Keeps the velocities of the active dynamic bodies under <paramref name="root"/> (forgetting any kept before).</summary>
    public void Take(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _kept.Clear();
        root.GetComponentsInChildren(_found);
        foreach (Rigidbody body in _found)
        {
            if (body.IsActiveAndEnabled && !body.IsKinematic)
            {
                _kept.Add((body, body.Velocity, body.AngularVelocity));
            }
        }

        _found.Clear();
    }

    /// <summary>Gives each kept body its motion back, if it is in the world again and still dynamic; then forgets it.</summary>
    public void Restore()
    {
        foreach ((Rigidbody body, Vector3 velocity, Vector3 angular) in _kept)
        {
            if (body.IsActiveAndEnabled && !body.IsKinematic)
            {
                body.Velocity = velocity;
                body.AngularVelocity = angular;
            }
        }

        _kept.Clear();
    }
}
