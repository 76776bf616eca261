using Korvane.Platform.Kits.CarPhysics;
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

        // A car stops dead: no speed, and its body made kinematic and straight back (which clears its motion).
        Rigidbody? body = other.AttachedRigidbody;
        CarController? car = body?.GetComponent<CarController>() ?? other.GetComponent<CarController>();
        if (car is not null)
        {
            car.speed = 0f;
            if (car.Body is { } carBody)
            {
                carBody.IsKinematic = true;
                carBody.IsKinematic = false;
            }
        }

        if (GameManager.instance.Exists())
        {
            GameManager.instance.UpdateObjective();
        }
    }
}
