/*
 * Checks ray, sphere, capsule and line casts, sphere overlaps and their buffer variants against
 * scenes whose distances can be worked out by hand. Row and Cluster build the two shared layouts,
 * and the theory tables state which colliders a query must find there. Another test compares the
 * sphere overlap with Jitter's own overlap routine over thousands of random spheres. The last ones
 * cover allocation and how queries follow moved transforms.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using static Korvane.Platform.Tests.Physics.PhysicsTestScene;

namespace Korvane.Platform.Tests.Physics;

// The test namespace hides the class behind the platform namespace of the same name.
using Physics = Korvane.Platform.Physics.Physics;

public class QueryTests
{
    /// <summary>
    /// Masks hold one bit per layer, so layer 8 is the value 256, not 8.
    /// </summary>
    private const int Layer8 = 1 << 8;

    /// <summary>Along +X: a box on layer 8 at 5, a trigger at 10, a box on "Ignore Raycast" at 15, a plain box at 20.</summary>
    private static void Row()
    {
        StaticBox("near", new Vector3(5f, 0f, 0f), Vector3.One, layer: 8);
        StaticBox("trigger", new Vector3(10f, 0f, 0f), Vector3.One, trigger: true);
        StaticBox("ignored", new Vector3(15f, 0f, 0f), Vector3.One, layer: 2);
        StaticBox("far", new Vector3(20f, 0f, 0f), Vector3.One);
    }

    /// <summary>
    /// Columns: layer mask, trigger rule, global trigger flag, maximum distance, name of the
    /// expected hit. UseGlobal follows the flag, while Ignore and Collide override it. Two rows end
    /// just short of a face: 4.4 before the near box at 4.5, and 19 before the far box at 19.5 once
    /// the others are filtered out.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, float, string?> Casts => new()
    {
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, float.PositiveInfinity, "near" },
        { Layer8, QueryTriggerInteraction.UseGlobal, true, float.PositiveInfinity, "near" },
        { Physics.DefaultRaycastLayers & ~Layer8, QueryTriggerInteraction.UseGlobal, true, float.PositiveInfinity, "trigger" },
        { Physics.DefaultRaycastLayers & ~Layer8, QueryTriggerInteraction.Ignore, true, float.PositiveInfinity, "far" },
        { Physics.DefaultRaycastLayers & ~Layer8, QueryTriggerInteraction.UseGlobal, false, float.PositiveInfinity, "far" },
        { Physics.DefaultRaycastLayers & ~Layer8, QueryTriggerInteraction.Collide, false, float.PositiveInfinity, "trigger" },
        { Physics.AllLayers & ~Layer8, QueryTriggerInteraction.Ignore, true, float.PositiveInfinity, "ignored" },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, 4.4f, null },
        { Physics.DefaultRaycastLayers & ~Layer8, QueryTriggerInteraction.Ignore, true, 19f, null },
        { LayerMask.GetMask("Default"), QueryTriggerInteraction.Ignore, true, float.PositiveInfinity, "far" },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_ray_cast_returns_the_nearest_hit_its_mask_and_trigger_rule_allow(int mask, QueryTriggerInteraction triggers, bool globalTriggers, float maxDistance, string? expected)
    {
        using var engine = TestEngine.Create();
        Row();
        Physics.QueriesHitTriggers = globalTriggers;

        // The direction has length 2 on purpose. Distances must still come out in metres: the near
        // face is at 4.5, not at 2.25 direction lengths.
        bool hitAnything = Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out RaycastHit hit, maxDistance, mask, triggers);

        Assert.Equal(expected, hitAnything ? hit.Collider!.Name : null);
        if (expected is not null)
        {
            // Turns the expected name into its box's centre and steps back half a width, so
            // "trigger" gives 9.5.
            float face = float.Parse(expected switch { "near" => "5", "trigger" => "10", "ignored" => "15", _ => "20" }, System.Globalization.CultureInfo.InvariantCulture) - 0.5f;
            Assert.Equal(face, hit.Distance, 1e-3f);
            Assert.Equal(new Vector3(face, 0f, 0f), hit.Point, new Vector3Comparer(1e-3f));
            Assert.Equal(-Vector3.UnitX, hit.Normal, new Vector3Comparer(1e-3f));
        }
    }

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_sphere_cast_follows_the_same_mask_and_trigger_rules_and_stops_a_radius_short(int mask, QueryTriggerInteraction triggers, bool globalTriggers, float maxDistance, string? expected)
    {
        using var engine = TestEngine.Create();
        Row();
        Physics.QueriesHitTriggers = globalTriggers;

        // The sweep's distance is the travel of the sphere's centre, which stops a radius before
        // the face. Shortening the limit by the same 0.25 keeps the table valid: 4.4 becomes 4.15,
        // still short of 4.25.
        bool hitAnything = Physics.SphereCast(Vector3.Zero, 0.25f, new Vector3(2f, 0f, 0f), out RaycastHit hit, maxDistance is float.PositiveInfinity ? maxDistance : maxDistance - 0.25f, mask, triggers);

        Assert.Equal(expected, hitAnything ? hit.Collider!.Name : null);
        if (expected is not null)
        {
            float face = float.Parse(expected switch { "near" => "5", "trigger" => "10", "ignored" => "15", _ => "20" }, System.Globalization.CultureInfo.InvariantCulture) - 0.5f;
            Assert.Equal(face - 0.25f, hit.Distance, 1e-3f);

            // The sweep's contact search lands within millimetres of the true point.
            Assert.Equal(new Vector3(face, 0f, 0f), hit.Point, new Vector3Comparer(1e-2f));
            Assert.Equal(-Vector3.UnitX, hit.Normal, new Vector3Comparer(1e-3f));
        }
    }

    [Fact]
    public void A_capsule_cast_meets_what_its_length_sweeps_over_and_leaves_out_the_caster_and_what_it_starts_in()
    {
        using var engine = TestEngine.Create();

        // A wall ahead only at head height: a ray at the feet passes under it, the upright capsule does not.
        StaticBox("lintel", new Vector3(0f, 3f, 6f), new Vector3(4f, 1f, 1f));
        Vector3 feet = new(0f, 0.5f, 0f);
        // With a radius of 0.5 the capsule covers y 0 to 3.5, while the lintel hangs from y 2.5 to
        // 3.5, so only the upper part can meet it.
        Vector3 head = new(0f, 3f, 0f);
        Assert.False(Physics.Raycast(feet, Vector3.UnitZ, 20f));
        Assert.True(Physics.CapsuleCast(feet, head, 0.5f, Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal("lintel", hit.Collider!.Name);
        // The lintel's front is at z 5.5 and the capsule's side is half a metre ahead of its axis,
        // hence 5 m of travel; the contact point itself lies on the front.
        Assert.Equal(5f, hit.Distance, 1e-3f);
        Assert.Equal(5.5f, hit.Point.Z, 1e-3f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));

        // Out of reach, or too short to meet it.
        Assert.False(Physics.CapsuleCast(feet, head, 0.5f, Vector3.UnitZ, out _, 4.9f));
        // This shorter capsule ends at y 2, half a metre below the lintel.
        Assert.False(Physics.CapsuleCast(feet, feet + new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out _, 20f));

        // The caster's own collider (under the ignored object) and a box the capsule starts inside are not hits.
        var caster = new GameObject("caster");
        var body = new GameObject("body", caster);
        // The box's front is at z 1.5 and the capsule reaches only z 0.5 at the start, so the body
        // is a real obstacle and not something the cast starts in.
        body.Transform.LocalPosition = new Vector3(0f, 1.75f, 2f);
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 3.5f, 1f));
        StaticBox("around", new Vector3(0f, 1.75f, 0f), new Vector3(2f, 4f, 2f));
        // The ignored transform is the parent's, yet the collider sits on its child, so the
        // exclusion must reach down the hierarchy.
        Assert.True(Physics.CapsuleCast(feet, head, 0.5f, Vector3.UnitZ, out hit, 20f, ignore: caster.Transform));
        Assert.Equal("lintel", hit.Collider!.Name);
        // Without the exclusion the body is the first hit. The surrounding box is still left out,
        // which shows that the two rules work separately.
        Assert.True(Physics.CapsuleCast(feet, head, 0.5f, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("body", hit.Collider!.Name);
    }

    [Fact]
    public void A_hit_on_a_body_names_the_body_and_a_ray_from_inside_skips_its_collider()
    {
        using var engine = TestEngine.Create();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        Rigidbody body = car.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var door = new GameObject("door", car);
        door.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        BoxCollider doorCollider = door.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 0.2f));
        BoxCollider wall = StaticBox("wall", new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 1f));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(doorCollider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        // The hit names two levels: its collider and object are the door's, while its body and
        // transform belong to the car that carries the door.
        Assert.Same(car.Transform, hit.Transform);
        Assert.Same(door, hit.GameObject);
        // The door's centre is at z 9 (10 - 1) and it is 0.2 thick, so its near face is at 8.9.
        Assert.Equal(8.9f, hit.Distance, 1e-3f);

        // This ray starts at the door's centre, so the door is skipped and the wall behind it is
        // the first hit.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 9f), Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first_and_the_buffer_variant_keeps_the_nearest()
    {
        using var engine = TestEngine.Create();
        Row();

        RaycastHit[] all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "near", "trigger", "ignored", "far" }, all.Select(h => h.Collider!.Name));
        // Rounding to three decimals lets the exact list comparison pass over float noise.
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f, 19.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        Assert.Equal(new[] { "near", "far" }, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Select(h => h.Collider!.Name));

        var buffer = new RaycastHit[2];
        // Four colliders lie on the ray but the buffer holds two, so the count stops at two and
        // the farther hits are the ones dropped.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f, Physics.AllLayers));
        Assert.Equal(new[] { "near", "trigger" }, buffer.Select(h => h.Collider!.Name));
        // Within 6 m only the face at 4.5 is reached. The buffer is reused, so the returned count,
        // not its length, tells how many slots belong to this query.
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 6f, Physics.AllLayers));
    }

    /// <summary>
    /// The near box begins at x 4.5, so 4.4 stops short and 4.6 just enters. A line to 30 passes
    /// several boxes but must name the first, and -5 points away from the row.
    /// </summary>
    public static TheoryData<float, string?> Lines => new()
    {
        { 4.4f, null },
        { 4.6f, "near" },
        { 30f, "near" },
        { -5f, null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_cast_finds_the_first_collider_between_its_ends(float endX, string? expected)
    {
        using var engine = TestEngine.Create();
        Row();
        bool any = Physics.Linecast(Vector3.Zero, new Vector3(endX, 0f, 0f), out RaycastHit hit);
        Assert.Equal(expected is not null, any);
        // The overload without hit details must give the same answer as the one above.
        Assert.Equal(expected is not null, Physics.Linecast(Vector3.Zero, new Vector3(endX, 0f, 0f)));
        Assert.Equal(expected, any ? hit.Collider!.Name : null);
    }

    /// <summary>A ball at the origin, a box at x 3, a capsule along Z from z 1.5 to 4.5, a trigger at x -3, a box turned 45° at x 6.</summary>
    private static void Cluster()
    {
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        StaticBox("box", new Vector3(3f, 0f, 0f), Vector3.One, layer: 8);
        var capsule = new GameObject("capsule");
        capsule.Transform.Position = new Vector3(0f, 0f, 3f);
        capsule.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.5f;
            c.Height = 3f;
            // Direction 2 lays the capsule along Z. The height includes the round ends, so 3 m
            // around z 3 runs from 1.5 to 4.5.
            c.Direction = 2;
        });
        StaticBox("trigger", new Vector3(-3f, 0f, 0f), Vector3.One, trigger: true);
        BoxCollider turned = StaticBox("turned", new Vector3(6f, 0f, 0f), new Vector3(2f, 2f, 2f));
        turned.Transform.Rotation = Orientation.Euler(0f, 45f, 0f);
        // The last box was turned after its collider was added and no frame runs before the
        // queries, so the new pose is brought over here.
        Physics.SyncTransforms();
    }

    /// <summary>
    /// Many rows sit just either side of a surface. From x 1.5 the ball and the box are both 1 m
    /// away, so radius 1.1 finds both and 0.9 neither. The point (0.45, 0, 4.45) lies beside the
    /// capsule's round end and would only be caught if the end were square. The turned box's corner
    /// reaches x 4.59, so the sphere at 4.4 touches it, while the one at z 0.8 overlaps only its
    /// bounding box.
    /// </summary>
    public static TheoryData<Vector3, float, int, QueryTriggerInteraction, string[]> Overlaps => new()
    {
        { Vector3.Zero, 0.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["ball"] },
        { new Vector3(1.5f, 0f, 0f), 1.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["ball", "box"] },
        { new Vector3(1.5f, 0f, 0f), 0.9f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, [] },
        { new Vector3(1.5f, 0f, 0f), 1.1f, ~Layer8, QueryTriggerInteraction.UseGlobal, ["ball"] },
        { new Vector3(0f, 0f, 1.2f), 0.25f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, [] },
        { new Vector3(0f, 0f, 1.2f), 0.35f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["capsule"] },
        { new Vector3(0f, 0.3f, 4.4f), 0.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["capsule"] },
        { new Vector3(0.45f, 0f, 4.45f), 0.05f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, [] },
        { new Vector3(-1.5f, 0f, 0f), 1.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["ball", "trigger"] },
        { new Vector3(-1.5f, 0f, 0f), 1.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore, ["ball"] },
        { new Vector3(4.4f, 0f, 0f), 0.25f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["turned"] },
        { new Vector3(4.4f, 0f, 0.8f), 0.25f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, [] },
        { new Vector3(1.5f, 0f, 1.5f), 2.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore, ["ball", "box", "capsule"] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_sphere_overlap_finds_exactly_the_colliders_it_touches(Vector3 centre, float radius, int mask, QueryTriggerInteraction triggers, string[] expected)
    {
        using var engine = TestEngine.Create();
        Cluster();
        // The comparison is ordered: names must come in the order in which Cluster creates the
        // colliders.
        Assert.Equal(expected, Physics.OverlapSphere(centre, radius, mask, triggers).Select(c => c.Name));
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(centre, radius, mask, triggers));

        var buffer = new Collider[1];
        // With room for one collider, the count is capped at one even where three overlap.
        Assert.Equal(Math.Min(1, expected.Length), Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask, triggers));
    }

    [Fact]
    public void The_exact_sphere_test_agrees_with_the_generic_overlap_for_every_primitive_placed_any_way()
    {
        using var engine = TestEngine.Create();
        // The fixed seed gives the same shapes and the same query spheres on each run, so a
        // failure can be repeated.
        var random = new Random(5);
        var colliders = new List<Collider>();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("shape" + i);
            // Places the shapes on a grid 6 m apart, six to a row: shape 13 stands at x 6, z 12,
            // since 13 / 6 is cut to 2.
            go.Transform.SetPositionAndRotation(new Vector3(i % 6 * 6f, 0f, i / 6 * 6f), Orientation.Euler(random.Next(360), random.Next(360), random.Next(360)));
            // Odd shapes get a kinematic body and even ones stay static, so both ways of placing a
            // collider are compared.
            if (i % 2 == 1)
            {
                go.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            }

            var centre = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            colliders.Add((i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(c => (c.Size, c.Center) = (new Vector3(1f + i % 4, 0.5f + i % 3, 2f), i % 4 == 0 ? Vector3.Zero : centre)),
                1 => go.AddComponent<SphereCollider>(c => (c.Radius, c.Center) = (0.5f + i % 3 * 0.4f, i % 4 == 1 ? Vector3.Zero : centre)),
                _ => go.AddComponent<CapsuleCollider>(c => (c.Radius, c.Height, c.Direction, c.Center) = (0.4f, 2.5f, i % 3, centre)),
            });
        }

        engine.Frames(2);
        var found = new List<Collider>();
        int disagreements = 0;
        int touching = 0;
        for (int q = 0; q < 3000; q++)
        {
            // The ranges reach 2 m beyond the grid in x and z and 3 m above and below it, so
            // queries hit, graze and miss.
            var at = new Vector3((float)random.NextDouble() * 34f - 2f, (float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 22f - 2f);
            float radius = 0.05f + ((float)random.NextDouble() * 2f);
            // The list is refilled by each query, so it holds only this sphere's colliders when it
            // is searched below.
            touching += Physics.OverlapSphere(at, radius, found);
            foreach (Collider c in colliders)
            {
                // The generic test: Jitter's support-map overlap of a sphere with the collider's shape.
                Jitter2.Dynamics.RigidBody body = c.Shape!.RigidBody;
                var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(radius);
                Jitter2.LinearMath.JQuaternion none = Jitter2.LinearMath.JQuaternion.Identity;
                Jitter2.LinearMath.JQuaternion turn = body.Orientation;
                Jitter2.LinearMath.JVector from = at.ToJ();
                Jitter2.LinearMath.JVector pos = body.Position;
                // Both poses are passed in the same space: the sphere has no rotation and sits at
                // the query point, while the shape takes its body's orientation and position.
                bool generic = Jitter2.Collision.NarrowPhase.Overlap(in sphere, in c.Shape, in none, in turn, in from, in pos);
                if (generic != found.Contains(c))
                {
                    // Support-map searches stop within a small tolerance; only grazing contacts may differ.
                    Vector3 nearest = c.ClosestPoint(at);
                    // The distance from the sphere's surface to the collider. A collider 0.5004 m
                    // away from a 0.5 m sphere has a gap of 0.0004, close enough for the two tests
                    // to differ.
                    float gap = Vector3.Distance(nearest, at) - radius;
                    Assert.True(MathF.Abs(gap) < 1e-3f, $"{c.Name} at {at} r {radius}: generic {generic}, gap {gap}");
                    disagreements++;
                }
            }
        }

        // At most four differences are allowed among the 72,000 pairs compared (3000 spheres, 24
        // shapes), even when each one is a grazing contact.
        Assert.True(disagreements < 5, $"{disagreements} grazing disagreements");
        // Guards against an empty proof: if hardly any sphere touched something, or far too many
        // did, agreement would say little. The upper limit works out at 18,000.
        Assert.InRange(touching, 400, 3000 * colliders.Count / 4);
    }

    [Fact]
    public void A_sphere_overlap_into_a_list_leaves_none_out_and_allocates_nothing_once_grown()
    {
        using var engine = TestEngine.Create();
        for (int i = 0; i < 100; i++)
        {
            StaticBox("box" + i, new Vector3(i % 10 * 2f, 0f, i / 10 * 2f), Vector3.One);
        }

        Physics.SyncTransforms();
        // The list starts with a stray null entry. Unless the query clears old contents first,
        // reading the names below would fail.
        var results = new List<Collider> { null! };
        var centre = new Vector3(9f, 0f, 9f);
        // The boxes stand from 0 to 18 on both axes, and the farthest centre is about 12.7 m from
        // the middle, so a radius of 20 takes in all hundred.
        Assert.Equal(100, Physics.OverlapSphere(centre, 20f, results));
        Assert.Equal(Physics.OverlapSphere(centre, 20f).Select(c => c.Name), results.Select(c => c.Name));

        // A small result after a large one must replace it, not follow it.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.2f, results));
        Assert.Equal("box0", results[0].Name);

        // Fills the list once more so that it has its full capacity before the bytes are counted.
        Physics.OverlapSphere(centre, 20f, results);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = Physics.OverlapSphere(centre, 20f, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, count);
    }

    [Fact]
    public void Queries_follow_a_static_collider_moved_by_its_transform()
    {
        using var engine = TestEngine.Create();
        BoxCollider door = StaticBox("door", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        // The first ray already found the door in its old place, so this checks that an existing
        // collider is moved, both for rays and for its reported bounds.
        door.Transform.Position = new Vector3(0f, 10f, 5f);
        engine.Frames(2);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.Equal(new Vector3(0f, 10f, 5f), door.Bounds.Center, new Vector3Comparer(1e-4f));

        door.Transform.Position = new Vector3(0f, 0f, 5f);
        // Stands in for the frames used above: the moved pose must be visible to the very next
        // query.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }
}
