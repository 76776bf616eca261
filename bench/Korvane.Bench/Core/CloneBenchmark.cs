/*
 * Measures how long cloning a template hierarchy takes against constructing the same hierarchy
 * object by object, and reports both times and their ratio. Run builds one template, has Check
 * prove that a clone is complete and remapped, warms up both paths, then times them in alternation
 * through CoreFixtures.InterleavedTimes. Both timed paths fill the same batch array, so
 * DestroyBatch has to clear one batch before the next overwrites it. PoolBenchmark attaches the
 * same three Rig components and SceneFindBenchmark attaches RigBody, so changing their fields or
 * update changes what those measure too.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Bench.Core;

/// <summary>A component with plain configured values, and a frame update so it goes through start.</summary>
internal sealed class RigBody : Component
{
    public float Speed;
    public int Health;
    public string Label = "";
    public Vector3 Offset;
    public int Frames;

    protected override void Update() => Frames++;
}

/// <summary>References to other parts of the same hierarchy, which a clone must remap, and one outside it, which stays.</summary>
internal sealed class RigLink : Component
{
    public GameObject? Target;
    public Transform? Pivot;
    public RigBody? Body;
    public GameObject? World;
}

/// <summary>An array of inner references and an array of values.</summary>
internal sealed class RigHolder : Component
{
    public Transform[] Points = [];
    public int[] Values = [];
    public float Range;
}

/// <summary>
/// Cloning a 50-object template with 3 configured components per object into the live scene,
/// against building the same hierarchy by hand (objects, components, field sets).
/// </summary>
public sealed class CloneBenchmark : IBenchmark
{
    private const int Branches = 7;
    private const int Leaves = 6;
    /// <summary>
    /// One root, 7 branches and 7 * 6 = 42 leaves make 50. Build fills arrays of exactly this
    /// length, so its loops and this sum must change together.
    /// </summary>
    private const int ObjectCount = 1 + Branches + (Branches * Leaves);
    private const int PerBatch = 20;
    private const int Samples = 41;

    /// <summary>
    /// Made once, so the hand-built timing holds no string formatting.
    /// </summary>
    private static readonly string[] Names = MakeNames();

    public string Name => "clone.ratio";

    public void Run(Report report)
    {
        using Engine engine = CoreFixtures.NewEngine();
        var world = new GameObject("World");
        GameObject template = Build(live: false, world, Vector3.Zero, Quaternion.Identity);
        var pos = new Vector3(3f, 0f, -2f);
        Quaternion rot = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var batch = new GameObject[PerBatch];

        // Runs before any timing, so a bad clone throws instead of yielding a figure. Check only
        // requests the destruction of its clone; the frames that follow carry it out.
        Check(template.Clone(pos, rot), template, world);
        CoreFixtures.Frames(engine, 2);

        // Each sample times a batch, then destroys it (untimed) so the scene and the heap stay flat.
        double CloneBatch()
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < PerBatch; i++)
            {
                batch[i] = template.Clone(pos, rot);
            }

            // Read before DestroyBatch, which runs a whole engine frame that would otherwise count
            // as cloning time.
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            DestroyBatch();
            return seconds;
        }

        double HandBatch()
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < PerBatch; i++)
            {
                batch[i] = Build(live: true, world, pos, rot);
            }

            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            DestroyBatch();
            return seconds;
        }

        void DestroyBatch()
        {
            foreach (GameObject o in batch)
            {
                o.Destroy();
            }

            // Destruction happens at the end of the frame.
            engine.RunFrame(CoreFixtures.Frame);
        }

        CoreFixtures.WarmUp(() =>
        {
            CloneBatch();
            HandBatch();
        });
        // Taken after the warm-up, so the difference from liveAfter covers just the measured
        // samples: 41 * 20 * 2 = 1640 hierarchies.
        long liveBefore = GC.GetTotalMemory(forceFullCollection: true);
        (double cloneBatch, double handBatch) = CoreFixtures.InterleavedTimes(CloneBatch, HandBatch, Samples);
        long liveAfter = GC.GetTotalMemory(forceFullCollection: true);

        double cloneEach = cloneBatch / PerBatch;
        double handEach = handBatch / PerBatch;
        report.Note($"{ObjectCount} objects x 3 components; live heap {liveBefore / 1024} KiB before, {liveAfter / 1024} KiB after {Samples * PerBatch * 2} hierarchies made and destroyed");
        report.Figure(Name + ".clone", cloneEach * 1e6, "us");
        report.Figure(Name + ".by_hand", handEach * 1e6, "us");
        report.Figure(Name, cloneEach / handEach, "x (goal <= 3)");
    }

    /// <summary>Builds the hierarchy by hand: live in the active scene, or as a template.</summary>
    private static GameObject Build(bool live, GameObject world, Vector3 pos, Quaternion rot)
    {
        // Only the root differs between the two modes. Everything below hangs from it through the
        // parent argument, so the rest of the method serves both.
        GameObject root = live ? new GameObject(Names[0]) : GameObject.NewTemplate(Names[0]);
        root.Transform.Position = pos;
        root.Transform.Rotation = rot;
        var objects = new GameObject[ObjectCount];
        // Holds, for each object, the index of its parent in objects. Branch b sits at 1 + 7 * b
        // with its leaves in the six slots after it, so branch 2 is 15 and its leaf 3 is 19. The
        // root's entry stays 0, which makes the root its own Target.
        var parents = new int[ObjectCount];
        objects[0] = root;
        int n = 1;
        for (int b = 0; b < Branches; b++)
        {
            // Saved because n moves on with each leaf, while the leaves still need their branch's
            // index.
            int branch = n;
            objects[n] = new GameObject(Names[n], root);
            objects[n].Transform.LocalPosition = new Vector3(b, 0f, 0f);
            parents[n++] = 0;
            for (int l = 0; l < Leaves; l++)
            {
                objects[n] = new GameObject(Names[n], objects[branch]);
                objects[n].Transform.LocalPosition = new Vector3(0f, l, 0f);
                parents[n++] = branch;
            }
        }

        RigBody? rootBody = null;
        // Needs the finished hierarchy: each holder copies its object's child list, which is
        // complete only once the loops above are done.
        for (int k = 0; k < ObjectCount; k++)
        {
            GameObject o = objects[k];
            RigBody body = o.AddComponent<RigBody>();
            body.Speed = 1.5f * k;
            body.Health = 100 + k;
            body.Label = Names[k];
            body.Offset = new Vector3(k, 1f, 2f);
            // Index 0 comes first, so this keeps the root's RigBody, and every link in the
            // hierarchy refers to that one.
            rootBody ??= body;

            RigLink link = o.AddComponent<RigLink>();
            link.Target = objects[parents[k]];
            link.Pivot = root.Transform;
            link.Body = rootBody;
            link.World = world;

            RigHolder holder = o.AddComponent<RigHolder>();
            IReadOnlyList<Transform> children = o.Transform.Children;
            // A leaf has no children but still gets one slot, which the ??= below fills with its
            // own transform. The root gets 7 slots and a branch 6, and there slot 0 already holds
            // the first child.
            var points = new Transform[children.Count == 0 ? 1 : children.Count];
            for (int i = 0; i < children.Count; i++)
            {
                points[i] = children[i];
            }

            points[0] ??= o.Transform;
            holder.Points = points;
            holder.Values = [k, k + 1, k + 2];
            holder.Range = 10f;
        }

        return root;
    }

    private static void Check(GameObject clone, GameObject template, GameObject world)
    {
        // This is index 19 in Build. Its Target must be the clone's own branch, its Pivot and Body
        // must belong to the clone's root, and its World must be the same outside object the
        // template refers to.
        GameObject leaf = clone.Transform.Children[2].Children[3].GameObject;
        RigLink link = leaf.GetComponent<RigLink>()!;
        RigHolder holder = clone.GetComponent<RigHolder>()!;
        // References are compared, not contents, because a link still pointing into the template
        // would look equal by value. Values must be a separate array, or a write through the clone
        // would reach the template.
        bool ok = ObjectCountOf(clone) == ObjectCount
            && ReferenceEquals(link.Target, clone.Transform.Children[2].GameObject)
            && ReferenceEquals(link.Pivot, clone.Transform)
            && ReferenceEquals(link.Body, clone.GetComponent<RigBody>())
            && ReferenceEquals(link.World, world)
            && ReferenceEquals(holder.Points[0], clone.Transform.Children[0])
            && !ReferenceEquals(holder.Values, template.GetComponent<RigHolder>()!.Values)
            && clone.ActiveInHierarchy;
        if (!ok)
        {
            throw new InvalidOperationException("The clone is not a faithful, remapped copy of the template.");
        }

        clone.Destroy();
    }

    /// <summary>
    /// Counts the object itself plus all its descendants; one without children gives 1.
    /// </summary>
    private static int ObjectCountOf(GameObject o)
    {
        int n = 1;
        foreach (Transform child in o.Transform.Children)
        {
            n += ObjectCountOf(child.GameObject);
        }

        return n;
    }

    private static string[] MakeNames()
    {
        var names = new string[ObjectCount];
        for (int i = 0; i < ObjectCount; i++)
        {
            names[i] = i == 0 ? "Rig" : "Part" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }
}
