/*
 * Supplies the world and the vehicles for the car tests. CarShape holds the dimensions of the two
 * vehicles, and CarRig creates a test engine with a flat ground box, then builds complete cars
 * from a shape: body, collider, wheels with models, and controller. Time moves only when a test
 * calls Seconds or steps Engine itself. Disposing the rig disposes its engine.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Kits.CarPhysics;

/// <summary>The vehicles the kit serves, as the game lays them out: a bus and a sports car.</summary>
internal sealed record CarShape(string Name, Vector3 Size, float Radius, float HalfTrack, float FrontZ, float RearZ)
{
    public static readonly CarShape Bus = new("bus", new Vector3(2.5f, 2.8f, 8f), 0.6f, 1.08f, 2.3f, -2.6f);

    public static readonly CarShape Sports = new("sports car", new Vector3(2f, 1.2f, 4.6f), 0.36f, 0.9f, 1.45f, -1.45f);

    /// <summary>
    /// Names must match exactly; an unknown one throws, so a mistyped test row fails at once.
    /// </summary>
    public static CarShape Named(string name) => name == Bus.Name ? Bus : name == Sports.Name ? Sports : throw new ArgumentException(name);
}

/// <summary>A flat world and cars on it, on a headless engine at 60 frames and 50 physics steps a second.</summary>
internal sealed class CarRig : IDisposable
{
    public const float Step = 0.02f;

    public CarRig(float groundSize = 4000f)
    {
        Engine = TestEngine.Create(fixedDelta: Step);
        var ground = new GameObject("Ground");
        // The box is 1 m thick, so with its centre at -0.5 the top face lies at Y 0, the height
        // that car positions refer to.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(groundSize, 1f, groundSize));
    }

    public Engine Engine { get; }

    public InputSystem Input => Engine.GetSystem<InputSystem>();

    /// <summary>A car standing on its wheels at <paramref name="position"/> (its wheels' contact height), facing +Z.</summary>
    public CarController Car(CarShape shape, float mass, Vector3 position = default, float yaw = 0f, bool userInput = true)
    {
        var root = new GameObject(shape.Name);
        // Starts the car 5 cm up, so it drops onto its springs and needs a moment to settle before
        // a test measures it.
        root.Transform.Position = position + new Vector3(0f, 0.05f, 0f);
        root.Transform.Rotation = Korvane.Platform.Mathematics.Orientation.Euler(0f, yaw, 0f);
        root.AddComponent<Rigidbody>(b => b.Mass = mass);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = shape.Size;
            // Puts the underside of the box 0.15 m above the car's origin whatever its height: for
            // the bus, 1.4 + 0.15 = 1.55 m to the centre.
            c.Center = new Vector3(0f, (shape.Size.Y * 0.5f) + 0.15f, 0f);
        });
        CarWheel[] wheels = CarController.FourWheels(shape.HalfTrack, shape.FrontZ, shape.RearZ, shape.Radius, shape.Radius, restLength: 0.4f, travel: 0.15f);
        foreach (CarWheel w in wheels)
        {
            var visual = new GameObject("Wheel", root);
            visual.Transform.LocalPosition = w.Position;
            w.Visual = visual.Transform;
        }

        return root.AddComponent<CarController>(c =>
        {
            c.Wheels = wheels;
            c.UserInput = userInput;
        });
    }

    public void Seconds(double seconds) => Engine.Seconds(seconds);

    public void Dispose() => Engine.Dispose();
}
