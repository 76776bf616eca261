using System.Numerics;
using Korvane.Platform.Objects;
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
        Assert.Equal(1, member.Use);

        // Two parts of one death both end it in the same frame: it goes back once.
        ObjectPool.Release(a);
        ObjectPool.Release(a);
        Assert.True(a.ActiveSelf);
        engine.Frames(1);
        Assert.False(a.ActiveSelf);
        Assert.Equal((1, 0), (pool.StockCount, pool.TakenCount));
        Assert.False(a.IsDestroyed);
        Assert.False(member.IsOut);

        Assert.Same(a, ObjectPool.Spawn(template, Vector3.One, Quaternion.Identity));
        Assert.Equal(2, member.Use);
    }

    [Fact]
    public void Release_destroys_what_no_pool_made_and_honours_a_delay()
    {
        using var engine = TestEngine.Create();
        var plain = new GameObject("plain");
        ObjectPool.Release(plain);
        engine.Frames(1);
        Assert.True(plain.IsDestroyed);

        GameObject template = GameObject.NewTemplate("dying");
        GameObject b = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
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
        template.AddComponent<StepJournal>(j => (j.Journal, j.Label) = (journal, "m"));
        var pool = new ObjectPool(template, 4);
        pool.Prewarm(2);
        engine.Frames(1);

        pool.Wake();
        pool.Wake();
        Assert.Equal(["m:Awake", "m:OnEnable", "m:OnDisable", "m:Awake", "m:OnEnable", "m:OnDisable"], journal.Lines);
        Assert.Equal((2, 0), (pool.StockCount, pool.TakenCount));
        journal.Lines.Clear();

        GameObject a = pool.Take(Vector3.Zero, Quaternion.Identity);
        engine.Frames(1);
        Assert.Equal(["m:OnEnable", "m:Start"], journal.Lines);
        Assert.Equal(1, a.GetComponent<PoolMember>()!.Use);
    }

    [Fact]
    public void Each_template_has_one_shared_pool_per_scene()
    {
        var scenes = new SceneCatalog().Add("next", _ => []);
        using var engine = TestEngine.Create(scenes);
        GameObject a = GameObject.NewTemplate("a");
        GameObject b = GameObject.NewTemplate("b");
        ObjectPool first = ObjectPool.Shared(a, capacity: 4);
        Assert.Same(first, ObjectPool.Shared(a, capacity: 100));
        Assert.Equal(4, first.Capacity);
        Assert.NotSame(first, ObjectPool.Shared(b));

        engine.Scenes.Load("next");
        engine.Frames(1);
        Assert.True(first.IsDisposed);
        ObjectPool again = ObjectPool.Shared(a);
        Assert.NotSame(first, again);
        Assert.Equal("next", again.Scene.Name);
    }
}
