/*
 * Times how long static colliders take to join an engine's world, to go through the first step and
 * to leave again, beside the time a bare Jitter world takes to accept comparable shapes. Run makes
 * one cold pass, warms both paths up, then alternates RunEngine and RunBare and reports medians
 * per collider. Both sides take positions and the mix of shapes from Place, and each pass builds a
 * fresh world and disposes it after its timings are taken.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Bench.Physics;

/// <summary>
/// physics.static_register_us: microseconds per static collider to join the world and to leave it,
/// for a city-like mix under one root (offset boxes, scaled and turned trunk boxes, trigger spheres),
/// with the first fixed step after joining counted in. The baseline is a bare Jitter world given the
/// same shapes one static body each, posed before the shape goes in. Each figure is the median of
/// several fresh worlds once the JIT has settled; the first run in the process is reported as a note.
/// </summary>
public sealed class StaticRegistrationBenchmark : IBenchmark
{
    /// <summary>
    /// Also sets the side of the grid in Place and the divisor of the reported figures.
    /// </summary>
    private const int Count = 4_000;
    private const int Runs = 7;
    private const float Step = 0.02f;

    public string Name => "physics.static_register_us";

    /// <summary>
    /// The cold pass has to come before WarmUp, since afterwards the code is already compiled and
    /// its first-run cost can no longer be seen.
    /// </summary>
    public void Run(Report report)
    {
        (double coldJoin, double coldStep, double coldLeave) = RunEngine();
        PhysicsCity.WarmUp(() =>
        {
            RunEngine();
            RunBare();
        }, seconds: 2);
        var join = new double[Runs];
        var step = new double[Runs];
        var leave = new double[Runs];
        var bare = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            (join[i], step[i], leave[i]) = RunEngine();
            bare[i] = RunBare();
        }

        // Turns seconds for the whole batch into microseconds per collider: 1e6 / 4,000 is 250, so
        // a join of 0.02 s reads as 5 us.
        double us = 1e6 / Count;
        report.Note($"{Count} static colliders (a third each offset boxes, scaled turned boxes, trigger spheres) under one root; cold run: join {coldJoin * us:0.##}, first step {coldStep * us:0.##}, leave {coldLeave * us:0.##} us each");
        report.Figure(Name + ".join", Median(join) * us, "us/collider");
        report.Figure(Name + ".first_step", Median(step) * us, "us/collider");
        report.Figure(Name + ".leave", Median(leave) * us, "us/collider");
        report.Figure(Name + ".jitter_join", Median(bare) * us, "us/collider");
        // The headline adds two separate medians, which may come from different runs.
        report.Figure(Name, (Median(join) + Median(step)) * us, "us/collider (join and first step)");
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its run order. With seven runs the result is the
    /// fourth smallest value.
    /// </summary>
    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Lays the colliders out row by row on a square grid with 6 m between centres. The side is 63
    /// + 1 = 64, enough for 4,096 places. Index 130 gives x = 12, z = 12 and kind 1.
    /// </summary>
    private static (Vector3 Position, int Kind) Place(int i)
    {
        int side = (int)MathF.Sqrt(Count) + 1;
        return (new Vector3((i % side) * 6f, 0f, (i / side) * 6f), i % 3);
    }

    private static (double Join, double Step, double Leave) RunEngine()
    {
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = Step });
        var root = new GameObject("City");
        var objects = new GameObject[Count];
        for (int i = 0; i < Count; i++)
        {
            (Vector3 position, int kind) = Place(i);
            var go = new GameObject("Static", root);
            go.Transform.LocalPosition = position;
            if (kind == 1)
            {
                // The scale is part of the test: the 0.4 by 3 m trunk box added later becomes 0.52
                // by 4.5 m, the size RunBare writes out directly.
                go.Transform.LocalScale = new Vector3(1.3f, 1.5f, 1.3f);
                go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            }

            objects[i] = go;
        }

        // The bare GameObjects go through a frame before the clock starts, so creating them is not
        // charged to joining.
        engine.RunFrame(Step);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Count; i++)
        {
            // Repeats the i % 3 rule of Place; the two have to agree, or the scaled and turned
            // objects would receive the wrong shape.
            switch (i % 3)
            {
                case 0:
                    objects[i].AddComponent<BoxCollider>(c =>
                    {
                        c.Size = new Vector3(4f, 10f, 4f);
                        c.Center = new Vector3(0f, 5f, 0f);
                    });
                    break;
                case 1:
                    objects[i].AddComponent<BoxCollider>(c =>
                    {
                        c.Size = new Vector3(0.4f, 3f, 0.4f);
                        c.Center = new Vector3(0f, 1.5f, 0f);
                    });
                    break;
                default:
                    objects[i].AddComponent<SphereCollider>(c =>
                    {
                        c.Radius = 1f;
                        c.IsTrigger = true;
                    });
                    break;
            }
        }

        double join = Stopwatch.GetElapsedTime(start).TotalSeconds;
        start = Stopwatch.GetTimestamp();
        // Timed separately because work put off until the step after joining would otherwise go
        // unseen.
        engine.RunFrame(Step);
        double step = Stopwatch.GetElapsedTime(start).TotalSeconds;
        start = Stopwatch.GetTimestamp();
        // One call on the root takes the whole hierarchy out, so the leaving time includes walking
        // the children.
        root.SetActive(false);
        double leave = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return (join, step, leave);
    }

    /// <summary>
    /// Covers only creating the bodies and adding their shapes; this world is never stepped. Solver
    /// settings match those of PhysicsCity.BareCity.
    /// </summary>
    private static double RunBare()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 1, SolverIterations = (6, 4), AllowDeactivation = true };
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Count; i++)
        {
            (Vector3 position, int kind) = Place(i);
            JRigidBody body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
            // With the position set first, the shape enters the tree at its final place and does
            // not have to be moved there afterwards.
            body.Position = position;
            RigidBodyShape shape = kind switch
            {
                0 => new TransformedShape(new BoxShape(4f, 10f, 4f), new Vector3(0f, 5f, 0f)),
                1 => new TransformedShape(new BoxShape(0.52f, 4.5f, 0.52f), new Vector3(0f, 2.25f, 0f)),
                _ => new SphereShape(1f),
            };
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
