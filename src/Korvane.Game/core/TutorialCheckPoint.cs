using System.Numerics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>A tutorial objective trigger that also stops a vehicle dead when it drives in.</summary>
public sealed class TutorialCheckPoint : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        // A vehicle (a body that is not the walking robot) stops dead.
        // TODO(car-kit): also set the car controller's speed to 0.
        Rigidbody? body = other.AttachedRigidbody;
        if (body is not null && body.GetComponent<ThirdPersonController>() is null)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = false;
        }

        if (GameManager.instance.Exists())
        {
            GameManager.instance.UpdateObjective();
        }
    }
}
