/*
 * Compares reusing pooled copies of a template with cloning and destroying it, and reports times,
 * their ratio and the bytes a pooled take costs. Run fills the pool up front and sends its whole
 * stock through one frame before the warm-up, so the timed takes meet objects that have already
 * been in use. PoolBatch and CloneBatch share the batch array, and each runs one engine frame
 * after its clock has stopped. A final check throws before any figure is reported if the pool had
 * to make extra copies.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Bench.Core;

/// <summary>
/// Taking a 20-object template (3 configured components per object) from an object pool and
/// returning it, against cloning the same template and destroying the clone (the clone, then the
/// destruction steps the engine runs at the end of the frame).
/// </summary>
public sealed class PoolBenchmark : IBenchmark
{
    private const int Branches = 3;
    private const int Leaves = 5;
    /// <summary>
    /// Root, 3 branches, 3 * 5 = 15 leaves and the trailing object make 20; Build must add up to
    /// the same number.
    /// </summary>
    private const int ObjectCount = 1 + Branches + (Branches * Leaves) + 1;
    private const int PerBatch = 20;
    private const int Samples = 41;

    public string Name => "pool.take_return_ns";

    public void Run(Report report)
    {
        using Engine engine = CoreFixtures.NewEngine();
        var world = new GameObject("World");
        GameObject template = Build(world);
        var pool = new ObjectPool(template, capacity: PerBatch);
        // The stock equals one batch, so 20 objects can be out at once without the pool cloning
        // more.
        pool.Prewarm(PerBatch);
        var pos = new Vector3(3f, 0f, -2f);
        Quaternion rot = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var batch = new GameObject[PerBatch];

        // Each sample times a batch; the frame after it (untimed) lets the engine settle as in play.
        double PoolBatch()
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < PerBatch; i++)
            {
                batch[i] = pool.Take(pos, rot);
            }

            // A separate loop, so the whole batch is out before anything comes back. Returning
            // each object straight after its take could let one object serve all 20 takes.
            for (int i = 0; i < PerBatch; i++)
            {
                pool.Return(batch[i]);
            }

            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            engine.RunFrame(CoreFixtures.Frame);
            return seconds;
        }

        double CloneBatch()
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < PerBatch; i++)
            {
                batch[i] = template.Clone(pos, rot);
            }

            for (int i = 0; i < PerBatch; i++)
            {
                // Destroys inside the timed region instead of leaving the work to the untimed
                // frame below, so the figure covers the full cost of a clone's life.
                Lifecycle.DestroyNow(batch[i]);
            }

            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            engine.RunFrame(CoreFixtures.Frame);
            return seconds;
        }

        // A warm pool's objects have been out for a frame: their components have started.
        for (int i = 0; i < PerBatch; i++)
        {
            batch[i] = pool.Take(pos, rot);
        }

        engine.RunFrame(CoreFixtures.Frame);
        for (int i = 0; i < PerBatch; i++)
        {
            pool.Return(batch[i]);
        }

        CoreFixtures.WarmUp(() =>
        {
            PoolBatch();
            CloneBatch();
        });
        (double pooled, double cloned) = CoreFixtures.InterleavedTimes(PoolBatch, CloneBatch, Samples);

        // Also puts pooled objects back into batch, which the last CloneBatch left holding
        // destroyed clones; the object count below relies on that. The measured action includes
        // PoolBatch's engine frame as well as the takes and returns.
        long bytes = Measure.AllocatedBytes(() => PoolBatch());
        if (pool.CreatedCount != PerBatch || ObjectCountOf(batch[0]) != ObjectCount)
        {
            throw new InvalidOperationException("The pool grew past its pre-warmed stock, or hands out a partial copy.");
        }

        double pooledEach = pooled / PerBatch;
        double clonedEach = cloned / PerBatch;
        report.Note($"{ObjectCount} objects x 3 components; {pool.CreatedCount} clones made by the pool in all");
        report.Figure(Name, pooledEach * 1e9, "ns per take and return");
        report.Figure("pool.clone_destroy_ns", clonedEach * 1e9, "ns per clone and destroy");
        // For example, 500 ns pooled against 10,000 ns cloned gives 0.05, within the goal of 0.1.
        report.Figure("pool.ratio", pooledEach / clonedEach, "x (goal <= 0.1)");
        report.Figure("pool.bytes_per_take", (double)bytes / PerBatch, "B (goal 0)");
    }

    /// <summary>
    /// Creates all objects first, then configures them in list order. The root heads the list, so
    /// rootBody is the root's RigBody and every link's Body and Target lead back to the root.
    /// </summary>
    private static GameObject Build(GameObject world)
    {
        GameObject root = GameObject.NewTemplate("Shot");
        var objects = new List<GameObject> { root };
        for (int b = 0; b < Branches; b++)
        {
            var branch = new GameObject("Branch", root);
            objects.Add(branch);
            for (int l = 0; l < Leaves; l++)
            {
                objects.Add(new GameObject("Leaf", branch));
            }
        }

        objects.Add(new GameObject("Trail", root));
        RigBody? rootBody = null;
        foreach (GameObject o in objects)
        {
            RigBody body = o.AddComponent<RigBody>();
            body.Speed = 3f;
            body.Label = o.Name;
            rootBody ??= body;
            RigLink link = o.AddComponent<RigLink>();
            link.Target = root;
            link.Body = rootBody;
            link.World = world;
            RigHolder holder = o.AddComponent<RigHolder>();
            holder.Points = [o.Transform];
            holder.Values = [1, 2, 3];
        }

        return root;
    }

    private static int ObjectCountOf(GameObject o)
    {
        int n = 1;
        foreach (Transform child in o.Transform.Children)
        {
            n += ObjectCountOf(child.GameObject);
        }

        return n;
    }
}
