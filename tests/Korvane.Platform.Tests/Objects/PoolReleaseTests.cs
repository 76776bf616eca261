/*
 * Checks how object pools hand out, take back and wake their objects, using a test engine that
 * moves only when a test runs frames or seconds. Every test creates its engine first, then builds
 * templates and pools in that engine's scene. Since Release takes effect with a frame, the tests
 * look at the stock counts after running one. The crowd test also measures allocated bytes, so it
 * pays for creation, lookups and list growth beforehand. Stroller supplies the walking and
 * EntryCounter the trigger count for that test.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Objects;

/// <summary>Shared pools by template, and ending a use without knowing whether the object was pooled.</summary>
public sealed class PoolReleaseTests
{
    [Fact]
    public void A_released_member_stays_out_until_the_end_of_the_frame_and_goes_back_once_however_often_released()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("walker");
        template.AddComponent<Spinner>();
        ObjectPool pool = ObjectPool.Shared(template);
        pool.Prewarm(1);
        GameObject a = pool.Take(Vector3.Zero, Quaternion.Identity);
        PoolMember member = a.GetComponent<PoolMember>()!;
        Assert.Same(pool, member.Pool);
        Assert.True(member.IsOut);
        // Use counts the times the object was handed out: 1 after this Take, 2 after the Spawn at
        // the end. Prewarming does not count.
        Assert.Equal(1, member.Use);

        // Two parts of one death both end it in the same frame: it goes back once.
        ObjectPool.Release(a);
        ObjectPool.Release(a);
        // Release only schedules the return, so the object must still be active until the frame
        // has run.
        Assert.True(a.ActiveSelf);
        engine.Frames(1);
        Assert.False(a.ActiveSelf);
        // One object was prewarmed, so the right answer is one in stock and none taken. Returning
        // it twice would spoil one of the two counts.
        Assert.Equal((1, 0), (pool.StockCount, pool.TakenCount));
        Assert.False(a.IsDestroyed);
        Assert.False(member.IsOut);

        // Spawn draws on the template's shared pool, the same one Take used, so the single stocked
        // object comes back instead of a new clone.
        Assert.Same(a, ObjectPool.Spawn(template, Vector3.One, Quaternion.Identity));
        Assert.Equal(2, member.Use);
    }

    [Fact]
    public void Release_destroys_what_no_pool_made_and_honours_a_delay()
    {
        using var engine = TestEngine.Create();
        var plain = new GameObject("plain");
        // This object came from a constructor and no pool, so Release ends in destruction, visible
        // after the next frame.
        ObjectPool.Release(plain);
        engine.Frames(1);
        Assert.True(plain.IsDestroyed);

        GameObject template = GameObject.NewTemplate("dying");
        GameObject b = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The delay runs in engine time: at 2.4 s the object is still out, at 2.6 s it is
        // inactive. Not being destroyed shows that it went back to its pool.
        ObjectPool.Release(b, 2.5f);
        engine.Seconds(2.4);
        Assert.True(b.ActiveSelf);
        engine.Seconds(0.2);
        Assert.False(b.ActiveSelf);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void Waking_the_stock_runs_each_objects_creation_once_and_leaves_it_in_stock()
    {
        using var engine = TestEngine.Create();
        var journal = new Journal();
        GameObject template = GameObject.NewTemplate("member");
        // The journal set on the template reaches the clones, so both stocked objects write into
        // one list and their order can be compared.
        template.AddComponent<StepJournal>(j => (j.Journal, j.Label) = (journal, "m"));
        var pool = new ObjectPool(template, 4);
        pool.Prewarm(2);
        engine.Frames(1);

        pool.Wake();
        pool.Wake();
        // Two objects with three steps make six lines; a second Wake that repeated the work would
        // make twelve. Start is absent because waking is not a first use.
        Assert.Equal(["m:Awake", "m:OnEnable", "m:OnDisable", "m:Awake", "m:OnEnable", "m:OnDisable"], journal.Lines);
        Assert.Equal((2, 0), (pool.StockCount, pool.TakenCount));
        journal.Lines.Clear();

        GameObject a = pool.Take(Vector3.Zero, Quaternion.Identity);
        engine.Frames(1);
        // Awake already ran during the wake, so the first real use adds only OnEnable and Start.
        Assert.Equal(["m:OnEnable", "m:Start"], journal.Lines);
        Assert.Equal(1, a.GetComponent<PoolMember>()!.Use);
    }

    [Fact]
    public void Pools_woken_together_hand_out_a_whole_crowd_for_its_first_use_without_allocating()
    {
        using var engine = TestEngine.Create();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 10f);
        // With its centre at z = 10 and a depth of 2, the trigger spans z 9 to 11. Its width of
        // 100 covers every starting x used below.
        zone.AddComponent<BoxCollider>(c => (c.Size, c.IsTrigger) = (new Vector3(100f, 4f, 2f), true));
        // The strollers have colliders but no body, so the zone brings the Rigidbody to the pair;
        // kinematic keeps it in place.
        zone.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var entries = zone.AddComponent<EntryCounter>();
        GameObject walker = GameObject.NewTemplate("Walker");
        walker.AddComponent<SphereCollider>(c => (c.Radius, c.Center) = (0.3f, new Vector3(0f, 0.5f, 0f)));
        walker.AddComponent<Stroller>();
        // The tagged part sits two levels down here and one level down in the runner, so the
        // lookups below must handle both depths.
        new GameObject("Hips", new GameObject("Body", walker)).Tag = "Part";
        GameObject runner = GameObject.NewTemplate("Runner");
        runner.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        runner.AddComponent<Stroller>();
        new GameObject("Hips", runner).Tag = "Part";
        var walkers = new ObjectPool(walker, 12);
        var runners = new ObjectPool(runner, 12);
        walkers.Prewarm(12);
        runners.Prewarm(12);
        engine.Frames(1);

        // A world that has seen walkers through the zone, and finds already made in the scene (its
        // index is kept from then on); then the wake.
        for (int i = 0; i < 2; i++)
        {
            var alone = new GameObject("Alone");
            alone.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            alone.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            alone.AddComponent<Stroller>();
            alone.Destroy(1f);
        }

        engine.Frames(60);
        Assert.Equal(2, entries.Entered);
        // Parts of stocked objects must not be found by name or tag, although 24 of them exist by
        // now.
        Assert.Null(GameObject.Find("Hips"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Part"));
        ObjectPool.WakeTogether([walkers, runners]);
        Assert.Equal((12, 0, 12, 0), (walkers.StockCount, walkers.TakenCount, runners.StockCount, runners.TakenCount));
        engine.Frames(1);

        // Every one out at once, each for the first time: they walk through the zone and back to their pools.
        var crowd = new List<GameObject>(24);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 12; i++)
        {
            crowd.Add(walkers.Take(new Vector3((i * 2f) - 12f, 0f, 0f), Quaternion.Identity));
            // Runners start 1 m beside the walkers, and with radii of 0.3 the spheres do not
            // touch.
            crowd.Add(runners.Take(new Vector3((i * 2f) - 11f, 0f, 0f), Quaternion.Identity));
        }

        engine.Frames(60);
        // The count is closed here and reopened after the Find check, so the check's own cost
        // stays out of the total.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(GameObject.Find("Hips"));
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (GameObject member in crowd)
        {
            ObjectPool.Release(member);
        }

        engine.Frames(1);
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        // Two lone strollers entered before the wake and 24 pooled ones after it, which makes 26.
        Assert.Equal(26, entries.Entered);
        Assert.Equal((12, 12), (walkers.StockCount, runners.StockCount));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Each_template_has_one_shared_pool_per_scene()
    {
        var scenes = new SceneCatalog().Add("next", _ => []);
        using var engine = TestEngine.Create(scenes);
        GameObject a = GameObject.NewTemplate("a");
        GameObject b = GameObject.NewTemplate("b");
        ObjectPool first = ObjectPool.Shared(a, capacity: 4);
        // The capacity matters only when the pool is created: a later call gets the existing pool,
        // still at 4.
        Assert.Same(first, ObjectPool.Shared(a, capacity: 100));
        Assert.Equal(4, first.Capacity);
        Assert.NotSame(first, ObjectPool.Shared(b));

        engine.Scenes.Load("next");
        engine.Frames(1);
        // Changing scene disposes the pool but leaves the template usable, so the next request
        // builds a new pool bound to the new scene.
        Assert.True(first.IsDisposed);
        ObjectPool again = ObjectPool.Shared(a);
        Assert.NotSame(first, again);
        Assert.Equal("next", again.Scene.Name);
    }
}

/// <summary>Walks forward, leaving a trail it keeps in a list sized for a walk.</summary>
internal sealed class Stroller : Component
{
    /// <summary>
    /// The crowd test runs 61 frames per use, so 64 places are enough for the list never to grow
    /// there.
    /// </summary>
    public List<Vector3> Trail = new(64);

    /// <summary>
    /// Clear keeps the list's capacity, so a reused object starts a new trail without allocating.
    /// </summary>
    protected override void OnEnable() => Trail.Clear();

    protected override void Update()
    {
        // The step is fixed per update, not per second: 60 updates cover 18 m, well past a zone
        // that ends at z = 11.
        Transform.Position += new Vector3(0f, 0f, 0.3f);
        Trail.Add(Transform.Position);
    }
}

/// <summary>Counts what enters its trigger.</summary>
internal sealed class EntryCounter : Component
{
    public int Entered { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Entered++;
}
