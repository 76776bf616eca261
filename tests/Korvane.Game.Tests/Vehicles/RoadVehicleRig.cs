/*
 * Sets one road vehicle on flat ground in a headless engine of its own and advances it in frames
 * of 1/60 s. Tests inject keys or axes through Input, call Seconds to let time pass, then read
 * Car, Body or Craft. Disposing the rig disposes the engine.
 */
using System.Numerics;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>One of the player's road vehicles on a large flat ground, driven through the input axes as a player drives it.</summary>
internal sealed class RoadVehicleRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public RoadVehicleRig(int robot, Vector3 position = default, float yaw = 0f)
    {
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = new SceneCatalog() });
        var ground = new GameObject("Ground");
        // Half of the 1 m thick box lies below this centre and half above, so the surface is at y
        // = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(6000f, 1f, 6000f));
        Vehicle = PlayerVehicle.Build(robot).Clone(position, Korvane.Platform.Mathematics.Orientation.Euler(0f, yaw, 0f));
        Car = Vehicle.GetComponent<CarController>()!;
        Body = Vehicle.GetComponent<Rigidbody>()!;
        Craft = Vehicle.GetComponent<AeroplaneController>()!;
    }

    public Engine Engine { get; }

    public GameObject Vehicle { get; }

    public CarController Car { get; }

    public Rigidbody Body { get; }

    public AeroplaneController Craft { get; }

    public InputSystem Input => Engine.GetSystem<InputSystem>();

    public Vector3 Position => Vehicle.Transform.Position;

    public void Seconds(double seconds)
    {
        // Rounds up to whole frames. The small subtraction absorbs floating-point error, so 0.1 s
        // stays at 6 frames instead of becoming 7, while 0.01 s still runs one.
        for (int i = 0; i < (int)Math.Ceiling((seconds / Frame) - 1e-9); i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>Holds an axis (or lets it go with 0) from now on.</summary>
    public void Hold(string axis, float value) => Input.InjectAxis(axis, value, value == 0f ? 0 : 100000);

    public void Dispose() => Engine.Dispose();
}
