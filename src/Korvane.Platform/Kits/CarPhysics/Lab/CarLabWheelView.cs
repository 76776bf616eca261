using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Kits.CarPhysics.Lab;

/// <summary>
/// The car lab's second view: a camera riding beside the car's front wheels, low down, so the
/// suspension and steering can be watched. C switches between it and the follow camera.
/// </summary>
public sealed class CarLabWheelView : Component
{
    public CarController? Car;

    /// <summary>The camera object this view moves; it takes over from the follow camera while active.</summary>
    public GameObject? View;

    /// <summary>Where the view sits and what it looks at, in the car's local space.</summary>
    public Vector3 Offset = new(-3.6f, 0.7f, 3.2f);

    public Vector3 LookAt = new(0f, 0.35f, 0.4f);

    protected override void Update()
    {
        if (View is not null && Input.Input.GetKeyDown(Key.C))
        {
            View.SetActive(!View.ActiveSelf);
        }
    }

    protected override void LateUpdate()
    {
        if (!Car.Exists() || View is null || !View.ActiveSelf)
        {
            return;
        }

        Engine.Current.GetSystem<PhysicsWorld>().TryGetInterpolatedPose(Car.Transform, out Vector3 position, out Quaternion rotation);
        View.Transform.Position = position + Vector3.Transform(Offset, rotation);
        View.Transform.LookAt(position + Vector3.Transform(LookAt, rotation));
    }
}
