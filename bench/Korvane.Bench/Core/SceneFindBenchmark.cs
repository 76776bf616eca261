/*
 * Times tag lookups through the engine's scene lookup against a hand-written recursive search, and
 * reports both per query along with their ratio. Run builds the scene, places the tags, steps one
 * frame and requires both methods to return the same object for each tag before any timing.
 * Indexed and Walked then issue the same sequence of queries, so their batch times can be compared
 * directly.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Bench.Core;

/// <summary>
/// FindWithTag in a scene of 5,000 objects (500 roots of 9 children each), answered from the
/// scene's index, against the best a walk can do: depth-first over the active objects, stopping at
/// the first match. Four tags sit on one object each at seeded places; the queries take them in
/// turn, so the walk goes half the scene on average.
/// </summary>
public sealed class SceneFindBenchmark : IBenchmark
{
    private const int Roots = 500;
    private const int ChildrenPerRoot = 9;
    private const int QueriesPerBatch = 400;
    /// <summary>
    /// The query loops pick a tag with i &amp; 3, which cycles through exactly four entries; a
    /// different number of tags needs a different index. With 400 queries, each tag is asked for
    /// 100 times per batch.
    /// </summary>
    private static readonly string[] Tags = ["Player", "Respawn", "Finish", "GameController"];

    public string Name => "scene.find_ratio";

    public void Run(Report report)
    {
        using Engine engine = CoreFixtures.NewEngine();
        var all = new List<GameObject>();
        for (int r = 0; r < Roots; r++)
        {
            var root = new GameObject("Block");
            all.Add(root);
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                var child = new GameObject("Part", root);
                child.AddComponent<RigBody>();
                all.Add(child);
            }
        }

        // The fixed seed puts the tags on the same objects in each run, so the walk's length does
        // not vary between runs.
        var rng = new Random(12);
        foreach (string tag in Tags)
        {
            all[rng.Next(all.Count)].Tag = tag;
        }

        engine.RunFrame(CoreFixtures.Frame);
        foreach (string tag in Tags)
        {
            // The null test is needed besides the comparison. If two tags landed on one object,
            // the later would replace the earlier, and both searches would then agree on null for
            // the lost tag.
            if (!ReferenceEquals(engine.Scenes.FindWithTag(tag), Walk(engine, tag)) || engine.Scenes.FindWithTag(tag) is null)
            {
                throw new InvalidOperationException("The index and the walk disagree.");
            }
        }

        GameObject? sink = null;
        double Indexed() => CoreFixtures.Time(() =>
        {
            for (int i = 0; i < QueriesPerBatch; i++)
            {
                sink = engine.Scenes.FindWithTag(Tags[i & 3]);
            }
        });
        double Walked() => CoreFixtures.Time(() =>
        {
            for (int i = 0; i < QueriesPerBatch; i++)
            {
                sink = Walk(engine, Tags[i & 3]);
            }
        });

        CoreFixtures.WarmUp(() =>
        {
            Indexed();
            Walked();
        });
        (double indexed, double walked) = CoreFixtures.InterleavedTimes(Indexed, Walked);
        // Uses the last result, so the lookups' results are not plainly dead values that the JIT
        // could drop.
        GC.KeepAlive(sink);
        report.Note($"{all.Count} objects, {Tags.Length} tags on one object each");
        report.Figure(Name + ".indexed", indexed / QueriesPerBatch * 1e9, "ns");
        report.Figure(Name + ".walk", walked / QueriesPerBatch * 1e9, "ns");
        // Both batches hold 400 queries, so the count cancels out and the batch times can be
        // divided directly.
        report.Figure(Name, indexed / walked, "x (goal <= 0.05)");
    }

    /// <summary>
    /// Tries the active scene's roots in order and stops at the first match; null means that no
    /// active object carries the tag.
    /// </summary>
    private static GameObject? Walk(Engine engine, string tag)
    {
        IReadOnlyList<GameObject> roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject? found = Walk(roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? Walk(GameObject o, string tag)
    {
        // Returning here skips the whole subtree, not just this object.
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.CompareTag(tag))
        {
            return o;
        }

        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? found = Walk(children[i].GameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
