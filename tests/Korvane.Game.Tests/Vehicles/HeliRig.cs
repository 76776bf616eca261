using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Vehicles;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>
/// The game's helicopter over flat ground on a headless engine. <see cref="Step"/> runs one frame
/// of exactly one physics step, so a test can follow the flight step by step.
/// </summary>
internal sealed class HeliRig : IDisposable
{
    public const float Dt = 0.02f;

    public HeliRig(float height = 30f, bool gravity = true)
    {
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = new SceneCatalog(), FixedDeltaTime = Dt });
        if (!gravity)
        {
            Engine.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        }

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000f, 1f, 2000f));
        Heli = HelicopterForm.Build().Clone(new Vector3(0f, height, 0f), Quaternion.Identity);
        Controller = Heli.GetComponent<HeliController1>()!;
        Body = Heli.GetComponent<Rigidbody>()!;
        Fuselage = Controller.copterBody!;
    }

    public Engine Engine { get; }

    public GameObject Heli { get; }

    public HeliController1 Controller { get; }

    public Rigidbody Body { get; }

    public Transform Fuselage { get; }

    public InputSystem Input => Engine.GetSystem<InputSystem>();

    public Vector3 Position => Heli.Transform.Position;

    /// <summary>One frame of one physics step.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(Dt);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Holds a virtual axis at <paramref name="value"/> for the next <paramref name="seconds"/>.</summary>
    public void Axis(string name, float value, float seconds = 1000f) => Input.InjectAxis(name, value, seconds);

    public void Dispose() => Engine.Dispose();
}
