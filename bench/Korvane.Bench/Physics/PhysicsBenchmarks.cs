/*
 * Measures the cost per step, the cost per ray and the bytes allocated per step of the engine's
 * physics, with a bare Jitter world as the yardstick for the first two. PhysicsCity generates one
 * scene from fixed seeds and builds it either from GameObjects or straight into a World, so both
 * sides of a ratio see the same boxes. A benchmark builds its scene, warms the code up or runs it
 * for a while, measures around RunFrame, World.Step or the ray casts, and passes figures to the
 * Report. ImpactCounter and SweepCounter add to static fields, so the measuring code zeroes them
 * before a run and reads them after it.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using PhysicsQueries = Korvane.Platform.Physics.Physics;

namespace Korvane.Bench.Physics;

/// <summary>
/// A seeded city of 2,000 static boxes (a ground slab and 1,999 blocks of varied size) and 500
/// one-metre boxes dropped over it in columns, built either through the engine or straight into a
/// bare Jitter world with the same bodies and solver settings.
/// </summary>
internal static class PhysicsCity
{
    public const int StaticCount = 2_000;
    public const int DynamicCount = 500;
    public const float Step = 0.02f;

    /// <summary>
    /// StaticCount has to stay a multiple of this, because the number of rows and the depth of the
    /// slab come from an integer division: 2,000 / 50 gives 40 rows.
    /// </summary>
    private const int Columns = 50;
    /// <summary>
    /// Blocks are at most 18 m wide, so 24 m between centres leaves streets of at least 6 m.
    /// VehicleStepBenchmark.Lane writes the same 24 as a literal and has to change along with it.
    /// </summary>
    private const float Spacing = 24f;

    public static IEnumerable<(Vector3 Position, Vector3 Size)> Blocks()
    {
        // The fixed seed makes each enumeration yield the same city, which is how EngineCity,
        // BareCity and Rays agree without sharing a list. Adding or reordering a NextDouble call
        // below changes the blocks that follow.
        var random = new Random(20_26);
        // The slab measures 1,200 by 960 m with its top face at y = 0. It counts as one of the
        // StaticCount boxes, so the loop below makes 1,999 blocks and the last grid cell (column
        // 49, row 39) stays empty.
        yield return (new Vector3(0f, -0.5f, 0f), new Vector3(Columns * Spacing, 1f, (StaticCount / Columns) * Spacing));
        int rows = StaticCount / Columns;
        for (int i = 0; i < StaticCount - 1; i++)
        {
            int cx = i % Columns;
            int cz = i / Columns;
            float height = 4f + (float)(random.NextDouble() * 36.0);
            var size = new Vector3(8f + (float)(random.NextDouble() * 10.0), height, 8f + (float)(random.NextDouble() * 10.0));
            // The half-cell offset centres the grid on the origin: column 0 lies at x = -588 and
            // column 49 at x = 588. Half the height as y rests the block's base on the slab.
            var position = new Vector3((cx - (Columns / 2f) + 0.5f) * Spacing, height / 2f, (cz - (rows / 2f) + 0.5f) * Spacing);
            yield return (position, size);
        }
    }

    /// <summary>Columns of ten boxes over the middle of the city: some land on roofs, some in the streets, all pile.</summary>
    public static IEnumerable<Vector3> Drops()
    {
        // This generator runs on across all boxes and supplies only the small sideways offsets;
        // the place of a column comes from the second generator in the loop.
        var random = new Random(7);
        for (int i = 0; i < DynamicCount; i++)
        {
            int column = i / 10;
            int level = i % 10;
            // Reseeding from the column number gives the ten boxes of a column the same x and z.
            // Boxes 20 to 29, for example, all draw from seed 62.
            var rng = new Random(column * 31);
            float x = ((float)rng.NextDouble() - 0.5f) * 240f;
            float z = ((float)rng.NextDouble() - 0.5f) * 240f;
            float jitter = ((float)random.NextDouble() - 0.5f) * 0.2f;
            // The lowest box starts at 45 m, above the tallest possible roof at 40 m, and 1.2 m
            // between levels keeps the one-metre boxes apart at first. The offset of up to 0.1 m
            // either way leaves the columns slightly out of line.
            yield return new Vector3(x + jitter, 45f + (level * 1.2f), z - jitter);
        }
    }

    /// <summary>Rays from head height to rooftop height across the city, in every direction, up to 200 m, none starting inside a block.</summary>
    public static (Vector3 Origin, Vector3 Direction)[] Rays(int count)
    {
        (Vector3 Position, Vector3 Size)[] blocks = Blocks().ToArray();
        var random = new Random(99);
        var rays = new (Vector3, Vector3)[count];
        // The index advances only when a ray is accepted, so a rejected origin is drawn again and
        // the array always ends up full.
        for (int i = 0; i < count;)
        {
            var origin = new Vector3(((float)random.NextDouble() - 0.5f) * 1000f, 1.5f + ((float)random.NextDouble() * 30f), ((float)random.NextDouble() - 0.5f) * 800f);
            // Before normalising, the vertical part runs from -0.35 to 0.15, so the rays lean
            // downwards. The unit length matters to PhysicsRaycastBenchmark, which reads Jitter's
            // lambda as a distance in metres.
            var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, ((float)random.NextDouble() - 0.7f) * 0.5f, (float)random.NextDouble() - 0.5f));
            if (!blocks.Any(b => Vector3.Abs(origin - b.Position) is var d && d.X < b.Size.X / 2f && d.Y < b.Size.Y / 2f && d.Z < b.Size.Z / 2f))
            {
                rays[i++] = (origin, direction);
            }
        }

        return rays;
    }

    /// <summary>
    /// Builds the city from GameObjects; blocks get a collider and no Rigidbody, crates get both.
    /// The constructors of the objects are handed no engine, so the engine is created before them.
    /// withEvents has no effect unless withDynamics is set too. The caller disposes the engine.
    /// </summary>
    public static Engine EngineCity(bool withDynamics, bool withEvents)
    {
        var engine = new Engine(new EngineOptions { FixedDeltaTime = Step });
        foreach ((Vector3 position, Vector3 size) in Blocks())
        {
            var block = new GameObject("block");
            block.Transform.Position = position;
            block.AddComponent<BoxCollider>(c => c.Size = size);
        }

        if (withDynamics)
        {
            foreach (Vector3 drop in Drops())
            {
                var box = new GameObject("crate");
                box.Transform.Position = drop;
                box.AddComponent<Rigidbody>();
                box.AddComponent<BoxCollider>();
                if (withEvents)
                {
                    box.AddComponent<ImpactCounter>();
                }
            }
        }

        return engine;
    }

    /// <summary>
    /// Builds the same boxes without the engine, from the same Blocks and Drops sequences.
    /// Friction, damping and solver settings are written out by hand here, so a change to the
    /// engine's own values has to be repeated for the ratios to stay comparable. The caller
    /// disposes the world.
    /// </summary>
    public static World BareCity(bool withDynamics)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 1, SolverIterations = (6, 4), AllowDeactivation = true };
        foreach ((Vector3 position, Vector3 size) in Blocks())
        {
            JRigidBody block = world.CreateRigidBody();
            block.MotionType = MotionType.Static;
            block.Friction = 0.6f;
            // Preserve skips recomputing mass and inertia from the shape, which a static body has
            // no use for.
            block.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            block.Position = position;
        }

        if (withDynamics)
        {
            foreach (Vector3 drop in Drops())
            {
                JRigidBody box = world.CreateRigidBody();
                box.Friction = 0.6f;
                // The second value is the angular damping: 0.05 scaled by the step length gives
                // 0.001, since Jitter applies damping once per step.
                box.Damping = (0f, 0.05f * Step);
                box.AddShape(new BoxShape(1f));
                // This follows AddShape because adding a shape in the default mode recomputes the
                // mass from the shapes and would overwrite the value.
                box.SetMassInertia(1f);
                box.Position = drop;
            }
        }

        return world;
    }

    /// <summary>
    /// Runs the action once and returns the wall time. Callers build their scene outside the
    /// action, so that setup and disposal are not timed.
    /// </summary>
    public static double Seconds(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Runs until the JIT has stopped compiling for a moment, so the timed runs see tiered code.</summary>
    public static void WarmUp(Action work, double seconds)
    {
        // The exit test comes after a whole call of the work, so the work runs at least once and a
        // long call can overshoot the limits.
        long start = Stopwatch.GetTimestamp();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long quietSince = start;
        while (true)
        {
            work();
            long now = Stopwatch.GetTimestamp();
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            // A changed method count restarts the quiet period. With seconds at 2 and the last
            // compilation noticed at 1.9 s, the earliest return is at 2.15 s.
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }

            double total = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            // The 20-second cap ends the loop even when the count never stays still for a quarter
            // of a second.
            if ((total >= seconds && Stopwatch.GetElapsedTime(quietSince, now).TotalSeconds >= 0.25) || total >= 20)
            {
                return;
            }
        }
    }
}

/// <summary>Counts landings, so the engine's runs deliver collision events to a handler.</summary>
internal sealed class ImpactCounter : Component
{
    /// <summary>
    /// Shared by all instances and never reset here: a reader sets it to zero before the run it
    /// wants to count. Separations add to it as well as landings.
    /// </summary>
    public static int Impacts;

    protected override void OnCollisionEnter(Collision collision) => Impacts++;

    protected override void OnCollisionExit(Collision collision) => Impacts++;
}

/// <summary>
/// 600 fixed steps of 500 boxes falling onto the city and settling: the engine's fixed step (pose
/// sync, the world step, write-back and contact events with a handler on every box) against stepping
/// the bare Jitter world with the same bodies. Runs alternate; each figure is the faster of three.
/// </summary>
public sealed class PhysicsStepRatioBenchmark : IBenchmark
{
    private const int Steps = 600;
    private const int Runs = 3;

    public string Name => "physics.step_ratio";

    public void Run(Report report)
    {
        // Tier up both paths on a short run first.
        PhysicsCity.WarmUp(() =>
        {
            RunEngine(60);
            RunBare(60);
        }, seconds: 2);

        double engineBest = double.MaxValue;
        double bareBest = double.MaxValue;
        int impacts = 0;
        for (int run = 0; run < Runs; run++)
        {
            // Zeroed for each engine run and read before the next, so the note reports the events
            // of the last run alone.
            ImpactCounter.Impacts = 0;
            engineBest = Math.Min(engineBest, RunEngine(Steps));
            impacts = ImpactCounter.Impacts;
            bareBest = Math.Min(bareBest, RunBare(Steps));
        }

        report.Note($"{PhysicsCity.DynamicCount} boxes onto {PhysicsCity.StaticCount} static boxes, {Steps} steps; {impacts} collision events per engine run");
        // The best time covers all steps, so 3 s over 600 steps would be reported as 5 ms.
        report.Figure("physics.step_ms.engine", engineBest * 1000.0 / Steps, "ms/step");
        report.Figure("physics.step_ms.jitter", bareBest * 1000.0 / Steps, "ms/step");
        report.Figure(Name, engineBest / bareBest, "x (goal <= 1.3)");
    }

    private static double RunEngine(int steps)
    {
        using Engine engine = PhysicsCity.EngineCity(withDynamics: true, withEvents: true);
        // A frame of zero length gets first-frame work done before the clock starts.
        engine.RunFrame(0.0);
        return PhysicsCity.Seconds(() =>
        {
            for (int i = 0; i < steps; i++)
            {
                // The frame time equals the FixedDeltaTime given in EngineCity, which makes a
                // frame correspond to one fixed step, matching one World.Step on the bare side.
                engine.RunFrame(PhysicsCity.Step);
            }
        });
    }

    private static double RunBare(int steps)
    {
        using World world = PhysicsCity.BareCity(withDynamics: true);
        return PhysicsCity.Seconds(() =>
        {
            for (int i = 0; i < steps; i++)
            {
                world.Step(PhysicsCity.Step, multiThread: false);
            }
        });
    }
}

/// <summary>
/// 1,000 ray casts a frame against the city through <c>Physics.Raycast</c> (default layers, nearest
/// hit) against the same rays cast straight on the bare Jitter world's tree.
/// </summary>
public sealed class PhysicsRaycastBenchmark : IBenchmark
{
    private const int RaysPerFrame = 1_000;
    /// <summary>
    /// An odd count gives the sorted times a true middle element, at index 30.
    /// </summary>
    private const int Frames = 61;
    private const float Range = 200f;

    public string Name => "physics.raycasts";

    public void Run(Report report)
    {
        (Vector3 Origin, Vector3 Direction)[] rays = PhysicsCity.Rays(RaysPerFrame);
        using Engine engine = PhysicsCity.EngineCity(withDynamics: false, withEvents: false);
        engine.RunFrame(PhysicsCity.Step);
        using World world = PhysicsCity.BareCity(withDynamics: false);
        world.Step(PhysicsCity.Step, multiThread: false);

        int ours = 0;
        int theirs = 0;
        double ourDistance = 0;
        double theirDistance = 0;
        void CastOurs()
        {
            // Totals restart with each frame, so after the loops they describe a single frame of
            // 1,000 rays and can be compared with the other side's.
            ours = 0;
            ourDistance = 0;
            foreach ((Vector3 origin, Vector3 direction) in rays)
            {
                if (PhysicsQueries.Raycast(origin, direction, out RaycastHit hit, Range))
                {
                    ours++;
                    ourDistance += hit.Distance;
                }
            }
        }

        void CastTheirs()
        {
            theirs = 0;
            theirDistance = 0;
            DynamicTree tree = world.DynamicTree;
            foreach ((Vector3 origin, Vector3 direction) in rays)
            {
                if (tree.RayCast(origin, direction, Range, null, null, out IDynamicTreeProxy? _, out JVector _, out float lambda))
                {
                    theirs++;
                    theirDistance += lambda;
                }
            }
        }

        PhysicsCity.WarmUp(() =>
        {
            CastOurs();
            CastTheirs();
        }, seconds: 1);

        var ourTimes = new double[Frames];
        var theirTimes = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            ourTimes[i] = PhysicsCity.Seconds(CastOurs);
            theirTimes[i] = PhysicsCity.Seconds(CastTheirs);
        }

        Array.Sort(ourTimes);
        Array.Sort(theirTimes);
        // The median frame, rather than the fastest, is divided by the ray count: a 2 ms frame
        // means 2 us per ray.
        double our = ourTimes[Frames / 2] / RaysPerFrame;
        double their = theirTimes[Frames / 2] / RaysPerFrame;
        // Hit counts and mean distances show whether both sides found the same surfaces; the
        // Math.Max guards against dividing by zero when nothing was hit.
        report.Note($"{RaysPerFrame} rays a frame, {ours} hits (Jitter alone: {theirs}); mean hit distance {ourDistance / Math.Max(1, ours):0.###} m vs {theirDistance / Math.Max(1, theirs):0.###} m");
        report.Figure("physics.raycasts.us_per_ray", our * 1e6, "us/ray");
        report.Figure("physics.raycasts.jitter_us_per_ray", their * 1e6, "us/ray");
        report.Figure(Name, our / their, "x (goal <= 1.5)");
    }
}

/// <summary>
/// Bytes allocated per fixed step in steady state: the settled city with a kinematic bulldozer and a
/// kinematic trigger sweeping through the piles, so contacts start and end and handlers run.
/// </summary>
public sealed class PhysicsAllocationBenchmark : IBenchmark
{
    private const int EarlySteps = 1_500;
    private const int WarmSteps = 4_000;
    private const int MeasuredSteps = 500;

    public string Name => "physics.alloc_bytes";

    public void Run(Report report)
    {
        using Engine engine = PhysicsCity.EngineCity(withDynamics: true, withEvents: true);
        AddSweeper("bulldozer", trigger: false);
        AddSweeper("scanner", trigger: true);
        Steps(engine, EarlySteps);
        double early = BytesPerStep(engine, out _);

        // Jitter grows its own pools for a while in a busy scene; the figure is the state after that.
        Steps(engine, WarmSteps - EarlySteps - MeasuredSteps);
        double steady = BytesPerStep(engine, out string activity);
        report.Note($"last {MeasuredSteps} of {WarmSteps} steps: {activity}; earlier, after {EarlySteps} steps, {early:0.###} B/step while Jitter's pools were still growing");
        report.Figure(Name, steady, "B/step (goal 0)");
    }

    /// <summary>
    /// Counts what the calling thread allocates over the measured steps; allocations on other
    /// threads are not included. A single 24-byte object in 500 steps would show as 0.048 B/step.
    /// </summary>
    private static double BytesPerStep(Engine engine, out string activity)
    {
        ImpactCounter.Impacts = 0;
        SweepCounter.Crossings = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(engine, MeasuredSteps);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The string is built after the byte count is taken, so its own allocation stays out of
        // the figure.
        activity = $"{ImpactCounter.Impacts} collision events, {SweepCounter.Crossings} sweeper events";
        return (double)bytes / MeasuredSteps;
    }

    private static void Steps(Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
        {
            engine.RunFrame(PhysicsCity.Step);
        }
    }

    private static void AddSweeper(string name, bool trigger)
    {
        var sweeper = new GameObject(name);
        sweeper.Transform.Position = new Vector3(-130f, 1.5f, trigger ? 4f : -4f);
        sweeper.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        sweeper.AddComponent<BoxCollider>(c =>
        {
            // The box reaches from the slab up to 3 m and is 260 m long in z. Even shifted by 4 m
            // either way it covers the 240 m over which the crates are dropped.
            c.Size = new Vector3(3f, 3f, 260f);
            c.IsTrigger = trigger;
        });
        sweeper.AddComponent<SweepCounter>();
        sweeper.AddComponent<PhysicsLabMover>(m =>
        {
            m.Axis = Vector3.UnitX;
            m.Amplitude = 120f;
            m.Period = 20f;
        });
    }
}

/// <summary>Counts what a sweeper meets.</summary>
internal sealed class SweepCounter : Component
{
    /// <summary>
    /// Shared by both sweepers. A crate passing right through the trigger adds two, while a contact
    /// with the solid sweeper adds one, as collision exits are not counted.
    /// </summary>
    public static int Crossings;

    protected override void OnTriggerEnter(Collider other) => Crossings++;

    protected override void OnTriggerExit(Collider other) => Crossings++;

    protected override void OnCollisionEnter(Collision collision) => Crossings++;
}
