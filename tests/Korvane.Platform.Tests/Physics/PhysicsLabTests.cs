/*
 * Runs the whole PhysicsLab scene as an end-to-end check of stability, event counting,
 * repeatability and allocation. Each test gets its own loaded engine from LabEngine, advances it
 * by simulated seconds and then reads scene objects by name or type. The object names and the
 * counts taken from PhysicsLab must therefore stay in step with the scene's builder.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

public class PhysicsLabTests
{
    /// <summary>
    /// Runs frames until the scene load is done, checking on the way that progress does not go
    /// backwards. The caller owns the returned engine and must dispose it.
    /// </summary>
    private static Engine LabEngine()
    {
        Engine engine = TestEngine.Create(new SceneCatalog().Add("PhysicsLab", PhysicsLab.Build));
        SceneLoad load = engine.Scenes.LoadAsync("PhysicsLab");
        float progress = 0f;
        while (!load.IsDone)
        {
            engine.Frames(1);
            Assert.True(load.Progress >= progress);
            progress = load.Progress;
        }

        return engine;
    }

    [Fact]
    public void The_lab_settles_its_heaps_counts_its_zones_and_carries_its_rider()
    {
        using Engine engine = LabEngine();
        Vector3 riderStart = GameObject.Find("Rider")!.Transform.Position;

        // Three quarters of the platform's round trip: it is at the far end of its travel.
        engine.Seconds(6);

        Assert.Equal(0, engine.ComponentErrorCount);
        foreach (Rigidbody body in GameObject.FindObjectsOfType<Rigidbody>())
        {
            Vector3 p = body.Position;
            // A NaN or infinity in one coordinate makes the sum non-finite too, so a single test
            // covers all three. The height limits catch bodies that sank through the floor or were
            // flung upwards.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && p.Y > 0.1f && p.Y < 12f, $"{body.Name} at {p}");
        }

        // The bottom box of each stack is still in place.
        for (int s = 0; s < PhysicsLab.StackCount; s++)
        {
            Vector3 bottom = GameObject.Find($"Box {s}.0")!.Transform.Position;
            Assert.Equal(0.5f, bottom.Y, 0.1f);
        }

        PhysicsLabZone zone = GameObject.Find("Zone")!.GetComponent<PhysicsLabZone>()!;
        Assert.True(zone.Entries >= PhysicsLab.SphereCount, $"the heap fell into the zone: {zone.Entries}");
        // Entries less exits must equal those still inside, so a lost or doubled exit event shows
        // up here.
        Assert.Equal(zone.Entries - zone.Exits, zone.Occupants);

        PhysicsLabZone sweeper = GameObject.Find("MovingZone")!.GetComponent<PhysicsLabZone>()!;
        Assert.True(sweeper.Entries >= PhysicsLab.StackCount, $"the moving zone met the stacks: {sweeper.Entries}");
        Assert.Equal(sweeper.Entries - sweeper.Exits, sweeper.Occupants);

        Vector3 rider = GameObject.Find("Rider")!.Transform.Position;
        Assert.True(Vector3.Distance(rider, riderStart) > 3f, $"the platform carried its rider: {riderStart} -> {rider}");
        Assert.True(rider.Y > 0.9f, "and it is still on top");
    }

    [Fact]
    public void A_run_of_the_lab_repeats_exactly()
    {
        static double Outcome()
        {
            using Engine engine = LabEngine();
            engine.Seconds(5);
            double hash = 0;
            int k = 0;
            foreach (Rigidbody body in GameObject.FindObjectsOfType<Rigidbody>())
            {
                Vector3 p = body.Position;
                // The axis weights and the running index make the sum depend on which body is
                // where: x = 1 adds 1.1 for the first body but 2.2 for the second. The order of
                // the found bodies must repeat as well.
                hash += ((p.X * 1.1) + (p.Y * 2.3) + (p.Z * 3.7)) * ++k;
            }

            return hash;
        }

        // Compared without tolerance: two fresh engines, run one after the other, must agree to
        // the last bit.
        Assert.Equal(Outcome(), Outcome());
    }

    [Fact]
    public void A_step_with_contact_events_allocates_nothing_once_warm()
    {
        using Engine engine = LabEngine();

        // Jitter fills its own pools over the first seconds of a new scene.
        engine.Seconds(30);

        // The counter covers the current thread only, so allocations made on other threads are not
        // seen here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Seconds(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
