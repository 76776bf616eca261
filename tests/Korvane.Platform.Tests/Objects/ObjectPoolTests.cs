/*
 * Tests ObjectPool: what a take and a return do to an object, the counts and capacity, refused
 * returns, delayed and static release, scene changes and allocation. A pool clones a template,
 * hands objects out active and takes them back inactive, so the probe components here record what
 * happens on enabling and disabling. StepJournal writes to a journal shared by the clones, Shot
 * leaves work running that a return has to cancel, and Spinner takes part in the frame steps.
 */
using System.Collections;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Objects;

/// <summary>A pooled effect: counts its uses, runs a sequence and a scheduled call while out.</summary>
internal sealed class Shot : Component
{
    public int Uses;
    public int Ticks;
    public int Fired;

    public void Fire() => Fired++;

    /// <summary>
    /// Runs on each take, so each use begins its own sequence and its own 5 s call. Anything left
    /// from an earlier use would show as extra ticks or shots.
    /// </summary>
    protected override void OnEnable()
    {
        Uses++;
        StartSequence(Tick());
        Schedule(nameof(Fire), 5f);
    }

    private IEnumerator Tick()
    {
        // Never finishes by itself; Ticks stops growing only when the sequence is stopped from
        // outside.
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}

/// <summary>A log that clones share (a plain class field is shared; a list field would be copied).</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = new();
}

/// <summary>Writes its lifecycle steps, except the per-frame ones, into a shared journal.</summary>
internal sealed class StepJournal : Component
{
    public Journal Journal = new();
    public string Label = "";

    protected override void Awake() => Journal.Lines.Add(Label + ":Awake");

    protected override void OnEnable() => Journal.Lines.Add(Label + ":OnEnable");

    protected override void Start() => Journal.Lines.Add(Label + ":Start");

    protected override void OnDisable() => Journal.Lines.Add(Label + ":OnDisable");
}

/// <summary>Takes a frame step, so pooling it goes through the frame lists.</summary>
internal sealed class Spinner : Component
{
    public int Frames;

    protected override void Update() => Frames++;
}

public sealed class ObjectPoolTests
{
    [Fact]
    public void Pooled_objects_wake_once_and_are_enabled_by_each_take_and_disabled_by_each_return()
    {
        using var engine = TestEngine.Create();
        var journal = new Journal();
        List<string> log = journal.Lines;
        GameObject template = Template(journal);
        var pool = new ObjectPool(template, capacity: 4);
        pool.Prewarm(2);
        engine.Frames(1);
        // Stocked clones are made inactive, so not even Awake has run for them.
        Assert.Empty(log);
        Assert.Equal((2, 2), (pool.StockCount, pool.CreatedCount));

        GameObject a = pool.Take(new Vector3(1, 2, 3), Quaternion.Identity);
        engine.Frames(1);
        // Each object wakes and is enabled before its child does; both Starts follow in the frame.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "leaf:Awake", "leaf:OnEnable", "root:Start", "leaf:Start" }, log);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(a.ActiveInHierarchy);
        log.Clear();

        pool.Return(a);
        Assert.Equal(new[] { "root:OnDisable", "leaf:OnDisable" }, log);
        Assert.False(a.ActiveSelf);
        log.Clear();

        GameObject again = pool.Take(Vector3.Zero, Quaternion.Identity);
        engine.Frames(1);
        // Another object was in stock as well, so getting this one shows that the latest return is
        // taken first.
        Assert.Same(a, again);
        Assert.Equal(new[] { "root:OnEnable", "leaf:OnEnable" }, log);
        Assert.Equal(2, pool.CreatedCount);
    }

    [Fact]
    public void A_returned_object_keeps_its_fields_but_not_its_sequences_calls_delayed_destruction_or_parent()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("shot");
        template.AddComponent<Shot>();
        var pool = new ObjectPool(template);
        var gun = new GameObject("gun");
        gun.Transform.Position = new Vector3(10, 0, 0);

        Shot shot = pool.Take<Shot>(new Vector3(10, 1, 0), Quaternion.Identity, gun.Transform);
        // Leaves a destruction pending at 3 s, next to the call that Shot schedules at 5 s.
        shot.GameObject.Destroy(3f);
        engine.Frames(5);
        int ticks = shot.Ticks;
        Assert.Same(gun.Transform, shot.Transform.Parent);

        pool.Return(shot.GameObject);
        // Six seconds pass both deadlines, so either one would have gone off had the return not
        // cancelled it.
        engine.Seconds(6);

        Assert.Equal(ticks, shot.Ticks);
        Assert.Equal(0, shot.Fired);
        Assert.False(shot.GameObject.IsDestroyed);
        Assert.Null(shot.Transform.Parent);
        // The world position outlives the detachment from the gun.
        Assert.Equal(new Vector3(10, 1, 0), shot.Transform.Position);
        // An object in stock cannot be found by name.
        Assert.Null(GameObject.Find("shot"));
        Assert.Equal(1, shot.Uses);

        pool.Take(Vector3.Zero, Quaternion.Identity);
        engine.Seconds(5.1);
        // Uses goes on from 1 to 2, as fields are not reset. Fired is 1, from the new use's call
        // alone.
        Assert.Equal((2, 1), (shot.Uses, shot.Fired));
    }

    [Fact]
    public void Takes_beyond_the_stock_clone_and_returns_beyond_the_capacity_destroy()
    {
        using var engine = TestEngine.Create();
        var pool = new ObjectPool(Template(new Journal()), capacity: 2);
        // Prewarming stops at the capacity, so asking for 5 gives 2.
        pool.Prewarm(5);
        Assert.Equal(2, pool.StockCount);

        GameObject[] out4 = [.. Enumerable.Range(0, 4).Select(_ => pool.Take(Vector3.Zero, Quaternion.Identity))];
        // Two come from stock and two are cloned on demand: the capacity limits what is kept, not
        // what can be out.
        Assert.Equal((4, 4, 0), (pool.CreatedCount, pool.TakenCount, pool.StockCount));

        foreach (GameObject o in out4)
        {
            pool.Return(o);
        }

        // The surplus objects are destroyed at the end of the frame, so IsDestroyed can only be
        // read after one.
        engine.Frames(1);
        Assert.Equal(2, pool.StockCount);
        // The first two returns fill the stock; the third and fourth find it full.
        Assert.Equal(new[] { false, false, true, true }, out4.Select(o => o.IsDestroyed));
        Assert.Equal(0, pool.TakenCount);
    }

    [Fact]
    public void Bad_returns_are_refused_clearly_and_a_destroyed_object_is_forgotten()
    {
        using var engine = TestEngine.Create();
        var pool = new ObjectPool(Template(new Journal()));
        GameObject a = pool.Take(Vector3.Zero, Quaternion.Identity);
        GameObject b = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Return(a);

        Assert.Contains("already returned", Assert.Throws<InvalidOperationException>(() => pool.Return(a)).Message);
        Assert.Contains("not taken", Assert.Throws<InvalidOperationException>(() => pool.Return(new GameObject("stranger"))).Message);

        // Destroying an object that is out removes it from the taken count without adding it to
        // the stock.
        b.Destroy();
        engine.Frames(1);
        Assert.Equal(0, pool.TakenCount);
        Assert.Equal(1, pool.StockCount);
    }

    [Fact]
    public void A_delayed_return_takes_back_only_the_use_it_was_asked_for()
    {
        using var engine = TestEngine.Create();
        var pool = new ObjectPool(Template(new Journal()));
        GameObject a = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Return(a, 1f);
        engine.Seconds(0.9);
        Assert.True(pool.IsTaken(a));
        engine.Seconds(0.2);
        Assert.False(pool.IsTaken(a));

        // Returned early and taken again: the old delay must not take back the new use.
        GameObject b = pool.Take(Vector3.Zero, Quaternion.Identity);
        // The delayed return belongs to this use. The immediate one ends the use, and the next
        // take starts another on the same object, so when the second is up nothing may happen.
        pool.Return(b, 1f);
        pool.Return(b);
        Assert.Same(b, pool.Take(Vector3.Zero, Quaternion.Identity));
        engine.Seconds(1.5);
        Assert.True(pool.IsTaken(b));
    }

    [Fact]
    public void Release_returns_what_a_pool_handed_out_and_destroys_anything_else()
    {
        using var engine = TestEngine.Create();
        var pool = new ObjectPool(Template(new Journal()));
        GameObject taken = pool.Take(Vector3.Zero, Quaternion.Identity);
        GameObject later = pool.Take(Vector3.Zero, Quaternion.Identity);
        var plain = new GameObject("plain");
        var plainLater = new GameObject("plain later");

        // The static call finds the owning pool from the object itself, so the caller need not
        // know whether it was pooled.
        ObjectPool.Release(taken);
        ObjectPool.Release(later, 1f);
        ObjectPool.Release(plain);
        ObjectPool.Release(plainLater, 1f);
        engine.Frames(1);
        Assert.False(pool.IsTaken(taken));
        Assert.False(taken.IsDestroyed);
        Assert.True(pool.IsTaken(later));
        Assert.True(plain.IsDestroyed);
        Assert.False(plainLater.IsDestroyed);

        engine.Seconds(1.1);
        Assert.Equal((2, 0), (pool.StockCount, pool.TakenCount));
        Assert.True(plainLater.IsDestroyed);

        // Released again once back in stock, it stays there: neither destroyed nor counted twice.
        ObjectPool.Release(taken);
        engine.Frames(1);
        Assert.False(taken.IsDestroyed);
        Assert.Equal((2, 0), (pool.StockCount, pool.TakenCount));
    }

    [Fact]
    public void A_pool_goes_with_its_scene_unless_persistent()
    {
        var scenes = new SceneCatalog().Add("next", _ => []);
        using var engine = TestEngine.Create(scenes);
        var journal = new Journal();
        List<string> log = journal.Lines;
        GameObject template = Template(journal);
        var local = new ObjectPool(template);
        var persistent = new ObjectPool(template, persistent: true);
        local.Prewarm(2);
        persistent.Prewarm(2);
        // One object goes back to stock and the other stays out, since a scene change treats the
        // two differently.
        GameObject kept = persistent.Take(Vector3.Zero, Quaternion.Identity);
        GameObject lost = persistent.Take(Vector3.Zero, Quaternion.Identity);
        persistent.Return(kept);
        GameObject localOut = local.Take(Vector3.Zero, Quaternion.Identity);
        // A live object belongs to its scene and would go with it, so a persistent pool accepts
        // only a template.
        Assert.Contains("needs a template", Assert.Throws<ArgumentException>(() => new ObjectPool(localOut, persistent: true)).Message);

        engine.Scenes.Load("next");
        engine.Frames(1);

        Assert.True(local.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => local.Take(Vector3.Zero, Quaternion.Identity));
        Assert.True(localOut.IsDestroyed && lost.IsDestroyed);
        // The stocked object survives the load. The one still out was destroyed with the old scene
        // and dropped from the taken count.
        Assert.Equal((1, 0), (persistent.StockCount, persistent.TakenCount));
        Assert.Equal("next", persistent.Scene.Name);
        log.Clear();

        Assert.Same(kept, persistent.Take(Vector3.Zero, Quaternion.Identity));
        Assert.Equal("next", kept.Scene!.Name);
        // No Awake or Start: the object already went through both in the old scene and only
        // changed scenes.
        Assert.Equal(new[] { "root:OnEnable", "leaf:OnEnable" }, log);
    }

    [Fact]
    public void Taking_and_returning_allocate_nothing_once_warm()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("shot");
        template.AddComponent<Spinner>();
        new GameObject("trail", template).AddComponent<Spinner>();
        var pool = new ObjectPool(template, capacity: 8);
        pool.Prewarm(8);
        var taken = new GameObject[8];
        // Takes and returns exactly the capacity of 8, so a round neither clones nor destroys.
        void Round()
        {
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i] = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
            }

            for (int i = 0; i < taken.Length; i++)
            {
                pool.Return(taken[i]);
            }
        }

        // The warm-up rounds let one-time costs fall outside the measurement, such as the first
        // Awake and Start and the growth of internal lists.
        for (int r = 0; r < 3; r++)
        {
            Round();
            engine.Frames(1);
        }

        // Counts only this thread's allocations, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(8, pool.CreatedCount);
    }

    /// <summary>
    /// Builds a root with one child, both writing to the given journal. The clones hold the same
    /// Journal reference, so a test can read their steps from one list.
    /// </summary>
    private static GameObject Template(Journal journal)
    {
        GameObject root = GameObject.NewTemplate("fx");
        root.AddComponent<StepJournal>(r => (r.Journal, r.Label) = (journal, "root"));
        root.AddComponent<Spinner>();
        new GameObject("leaf", root).AddComponent<StepJournal>(r => (r.Journal, r.Label) = (journal, "leaf"));
        return root;
    }
}
