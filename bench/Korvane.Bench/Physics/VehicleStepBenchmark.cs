/*
 * Compares the step cost of the kit's cars with that of plain Jitter bodies doing similar work in
 * the same static city. Run warms both paths up, alternates RunEngine and RunBare, and divides the
 * fastest time of one by the fastest of the other. Both sides take their start positions from Lane
 * and their dimensions from the constants, so chassis, mass and wheel geometry stay matched.
 * RunEngine drives its cars through Throttle and also returns allocation and speed; RunBare
 * imitates the wheel rays with its own casts before stepping the world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Bench.Physics;

/// <summary>
/// vehicle.step_ratio: 32 kit cars driving down the streets of the benchmark city (2,000 static
/// blocks), a frame and a fixed step at a time through the engine (wheel rays, suspension, tyres,
/// the world step, poses back, wheel models), against 32 bare Jitter bodies of the same shape and
/// mass moving at the same speed, each casting the same four wheel rays on the tree before the bare
/// world steps. The cars' throttle comes and goes, so they speed up, coast and brake. Runs alternate;
/// each figure is the fastest of five. Also the bytes allocated per step once driving has settled.
/// </summary>
public sealed class VehicleStepBenchmark : IBenchmark
{
    private const int Cars = 32;
    private const int Steps = 600;
    private const int Runs = 5;
    private const float Step = PhysicsCity.Step;
    private const float HalfTrack = 0.9f;
    private const float FrontZ = 1.45f;
    /// <summary>
    /// Mirrors FrontZ about the car's origin; the two, with HalfTrack, place the wheels on both
    /// sides.
    /// </summary>
    private const float RearZ = -1.45f;
    private const float WheelRadius = 0.36f;
    private const float RestLength = 0.4f;
    private const float Travel = 0.15f;
    private const float Mass = 1200f;
    private static readonly Vector3 Chassis = new(2f, 1.2f, 4.6f);
    private static readonly Vector3 ChassisCentre = new(0f, 0.75f, 0f);

    public string Name => "vehicle.step_ratio";

    public void Run(Report report)
    {
        PhysicsCity.WarmUp(() =>
        {
            RunEngine(120, out _, out _);
            RunBare(120);
        }, seconds: 2);

        double engineBest = double.MaxValue;
        double bareBest = double.MaxValue;
        double bytes = 0;
        float meanSpeed = 0f;
        for (int run = 0; run < Runs; run++)
        {
            // Only the time keeps its best value. The two out values are overwritten by each run,
            // so the report shows those of the last one.
            engineBest = Math.Min(engineBest, RunEngine(Steps, out bytes, out meanSpeed));
            bareBest = Math.Min(bareBest, RunBare(Steps));
        }

        report.Note($"{Cars} cars of {Mass:0} kg on 4 wheels in the streets of {PhysicsCity.StaticCount} static blocks, {Steps} steps; mean speed at the end {meanSpeed:0} km/h");
        report.Figure("vehicle.step_us.kit", engineBest * 1e6 / Steps, "us/step");
        report.Figure("vehicle.step_us.jitter", bareBest * 1e6 / Steps, "us/step");
        report.Figure("vehicle.alloc_bytes", bytes, "B/step (goal 0)");
        report.Figure(Name, engineBest / bareBest, "x (goal <= 1.5)");
    }

    /// <summary>Lanes down the middle of the streets between the city's columns of blocks.</summary>
    private static float Lane(int i) => (i - (Cars / 2) + 0.5f) * 24f - 12f;

    /// <summary>Full throttle, then coasting, then braking, then full throttle again: a few seconds each.</summary>
    private static float Throttle(int step) => (step / 150 % 4) switch
    {
        0 => 1f,
        1 => 0f,
        2 => -0.6f,
        _ => 1f,
    };

    /// <summary>
    /// Builds the city and the cars untimed, then times the driving loop. It needs at least one
    /// step, because the allocation figure divides by the number of steps in the second half.
    /// </summary>
    private static double RunEngine(int steps, out double bytesPerStep, out float meanSpeed)
    {
        using Engine engine = PhysicsCity.EngineCity(withDynamics: false, withEvents: false);
        var cars = new CarController[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var root = new GameObject("car");
            // Lane simplifies to (i - 16) * 24, so car 0 starts at x = -384 and car 31 at x = 360.
            // Block centres lie 12 m to either side and blocks reach at most 9 m from their
            // centre, which leaves at least 3 m clear on each side of the lane's middle.
            root.Transform.Position = new Vector3(Lane(i), 0.02f, -300f);
            root.AddComponent<Rigidbody>(b => b.Mass = Mass);
            root.AddComponent<BoxCollider>(c =>
            {
                c.Size = Chassis;
                c.Center = ChassisCentre;
            });
            CarWheel[] wheels = CarController.FourWheels(HalfTrack, FrontZ, RearZ, WheelRadius, WheelRadius, RestLength, Travel);
            foreach (CarWheel w in wheels)
            {
                var model = new GameObject("wheel", root);
                model.Transform.LocalPosition = w.Position;
                // Each wheel gets a child object to pose, so moving the wheel models is part of
                // the measured cost.
                w.Visual = model.Transform;
            }

            cars[i] = root.AddComponent<CarController>(c =>
            {
                c.Wheels = wheels;
                // The loop below writes ThrottleInput itself, so player input is switched off.
                c.UserInput = false;
            });
        }

        engine.RunFrame(0.0);
        // Allocations count from the halfway step on: with 600 steps, the last 300 are measured
        // and the settling at the start is left out.
        int measureFrom = steps / 2;
        long allocatedBefore = 0;
        double seconds = PhysicsCity.Seconds(() =>
        {
            for (int s = 0; s < steps; s++)
            {
                if (s == measureFrom)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                }

                // The phase changes every 150 steps, or 3 s of simulated time. In a run of 600
                // steps the cars accelerate, coast from step 150, brake from 300 and accelerate
                // again from 450.
                float throttle = Throttle(s);
                for (int i = 0; i < Cars; i++)
                {
                    cars[i].ThrottleInput = throttle;
                }

                engine.RunFrame(Step);
            }
        });
        bytesPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (steps - measureFrom);
        float total = 0f;
        foreach (CarController car in cars)
        {
            total += car.speed;
        }

        meanSpeed = total / Cars;
        return seconds;
    }

    private static double RunBare(int steps)
    {
        using World world = PhysicsCity.BareCity(withDynamics: false);
        var bodies = new JRigidBody[Cars];
        for (int i = 0; i < Cars; i++)
        {
            JRigidBody body = world.CreateRigidBody();
            body.Friction = 0.6f;
            // With gravity off, nothing has to hold the body up in place of a suspension. Its box
            // starts 0.17 m above the slab: 0.02 + 0.75 - 0.6.
            body.AffectedByGravity = false;
            body.AddShape(new TransformedShape(new BoxShape(Chassis.X, Chassis.Y, Chassis.Z), ChassisCentre.ToJitter()));
            // Set after the shape for the same reason as in BareCity: adding the shape recomputes
            // the mass.
            body.SetMassInertia(Mass);
            body.Position = new JVector(Lane(i), 0.02f, -300f);
            body.Velocity = new JVector(0f, 0f, 30f);
            bodies[i] = body;
        }

        // Read by the filter below through its closure, which lets one delegate serve all bodies.
        // It has to be set before a body's rays are cast.
        JRigidBody? casting = null;
        // A wheel ray starts 0.76 m up, inside the car's own chassis box, so shapes belonging to
        // the casting body have to be skipped.
        DynamicTree.RayCastFilterPre notSelf = proxy => proxy is not RigidBodyShape shape || !ReferenceEquals(shape.RigidBody, casting);
        // Rejects hits at zero distance, where the ray's origin already touches or lies in a
        // shape.
        DynamicTree.RayCastFilterPost ahead = result => result.Lambda > 0f;
        var wheelTops = new JVector[4];
        for (int w = 0; w < 4; w++)
        {
            // Even indices are at negative x and the first two at the front: index 0 is (-0.9,
            // 0.76, 1.45) and index 3 is (0.9, 0.76, -1.45).
            wheelTops[w] = new JVector(w % 2 == 0 ? -HalfTrack : HalfTrack, WheelRadius + RestLength, w < 2 ? FrontZ : RearZ);
        }

        // Comes to 0.91 m. At the start the slab is 0.78 m below the ray's origin, so it lies
        // within reach.
        float reach = RestLength + Travel + WheelRadius;
        float hits = 0f;
        double seconds = PhysicsCity.Seconds(() =>
        {
            for (int s = 0; s < steps; s++)
            {
                foreach (JRigidBody body in bodies)
                {
                    casting = body;
                    JQuaternion turn = body.Orientation;
                    // Down follows the body's orientation, so the rays tilt with the car as a
                    // suspension would.
                    JVector down = JVector.Transform(-JVector.UnitY, turn);
                    foreach (JVector top in wheelTops)
                    {
                        JVector origin = body.Position + JVector.Transform(top, turn);
                        if (world.DynamicTree.RayCast(origin, down, reach, notSelf, ahead, out IDynamicTreeProxy? _, out JVector _, out float lambda))
                        {
                            // Adds up hit distances, not a number of hits. The sum exists only to
                            // give the casts a result that is used.
                            hits += lambda;
                        }
                    }
                }

                world.Step(Step, multiThread: false);
            }
        });
        // Uses the sum after timing has ended, so the ray results count as needed and the casts
        // cannot be dropped as dead work.
        GC.KeepAlive(hits);
        return seconds;
    }
}

internal static class JitterVectors
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
}
