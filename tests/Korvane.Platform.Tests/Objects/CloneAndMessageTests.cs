/*
 * Exercises the object model: cloning a template, sending messages by name, and the transform
 * conventions. The clone tests build a small tree, clone it and compare the copy's references with
 * the source's. Linker is the shared probe component: its fields cover the kinds of reference a
 * clone has to handle, its counters record lifecycle steps, and its public methods receive the
 * messages. Each test runs inside its own engine, created before any object is.
 */
using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Objects;

public class CloneAndMessageTests
{
    [Fact]
    public void A_clone_remaps_references_inside_the_template_and_keeps_those_outside()
    {
        using var engine = TestEngine.Create();
        var outside = new GameObject("outside");
        // Children and components added beneath a template belong to it and stay dormant as well,
        // which the zero Awakes below confirms.
        GameObject template = GameObject.NewTemplate("turret");
        var barrel = new GameObject("barrel", template);
        var muzzle = new GameObject("muzzle", barrel);
        var gun = template.AddComponent<Linker>(l =>
        {
            l.Part = barrel;
            l.Point = muzzle.Transform;
            // Mixes an inner and an outer object, so the remapping has to be decided per element
            // and not per array.
            l.Parts = new[] { barrel, outside };
            l.Targets = new List<Transform> { muzzle.Transform };
            l.Outside = outside;
            l.Numbers = new[] { 1, 2, 3 };
            l.Binding = new Binding { Target = barrel, Operation = "Fire" };
        });
        // Points from a child back up to the root's component, so the remap must work against the
        // order of the hierarchy too.
        var peer = barrel.AddComponent<Linker>(l => l.Peer = gun);

        GameObject clone = template.Clone(new Vector3(5, 0, 0), Quaternion.Identity);

        var cloneGun = clone.GetComponent<Linker>()!;
        // Children keep their order, so index 0 is the copy of barrel, and its own child 0 the
        // copy of muzzle.
        GameObject cloneBarrel = clone.Transform.GetChild(0).GameObject;
        Assert.NotSame(barrel, cloneBarrel);
        Assert.Same(cloneBarrel, cloneGun.Part);
        Assert.Same(cloneBarrel.Transform.GetChild(0), cloneGun.Point);
        Assert.Same(cloneBarrel, cloneGun.Parts![0]);
        Assert.Same(outside, cloneGun.Parts[1]);
        Assert.Same(outside, cloneGun.Outside);
        Assert.Same(cloneBarrel.Transform.GetChild(0), cloneGun.Targets![0]);
        // The containers themselves must be new; a shared list or array would let one clone change
        // the template and its siblings.
        Assert.NotSame(gun.Targets, cloneGun.Targets);
        Assert.NotSame(gun.Numbers, cloneGun.Numbers);
        Assert.Equal(gun.Numbers, cloneGun.Numbers);
        // Binding is a plain class, yet it is copied and its inner reference remapped, because it
        // carries CloneByValue.
        Assert.NotSame(gun.Binding, cloneGun.Binding);
        Assert.Same(cloneBarrel, cloneGun.Binding!.Target);
        Assert.Same(cloneGun, cloneBarrel.GetComponent<Linker>()!.Peer);
        // The template's own references must come through the cloning unchanged.
        Assert.Same(gun, peer.Peer);

        // The clone lives; the template never does.
        Assert.True(clone.ActiveInHierarchy);
        // Awake has run by the time Clone returns, whereas Start waits for the next frame.
        Assert.Equal(1, cloneGun.Awakes);
        Assert.Equal(0, gun.Awakes);
        Assert.Equal(new Vector3(5, 0, 0), clone.Transform.Position);
        engine.Frames(1);
        Assert.Equal(1, cloneGun.Starts);
    }

    [Fact]
    public void A_clone_keeps_inactive_children_inactive()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("t");
        // Only the child is switched off; the clone's root must still come up active.
        new GameObject("hidden", template).SetActive(false);
        GameObject clone = template.Clone(Vector3.Zero, Quaternion.Identity);
        Assert.False(clone.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(clone.ActiveInHierarchy);
    }

    [Fact]
    public void Messages_reach_every_receiver_and_an_object_without_one_is_fine()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("target");
        var a = go.AddComponent<Linker>();
        var b = go.AddComponent<Linker>();
        go.SendMessage("Hit", 3);
        // The float 2.0 reaches a method that takes an int, so the argument is converted: 3 + 2
        // gives the 5 expected below.
        go.SendMessage("Hit", 2.0f);
        go.SendMessage("Ping");
        // Neither an unknown message name nor an object without a receiver may throw.
        go.SendMessage("NobodyHasThis", 1);
        new GameObject("empty").SendMessage("Hit", 1);

        Assert.Equal(5, a.Damage);
        Assert.Equal(5, b.Damage);
        Assert.Equal(1, a.Pings);
    }

    /// <summary>
    /// Angles go in as any number of degrees and come back wrapped: -20 reads as 340, 370 as 10.
    /// They are compared to two decimals, since the round trip through a rotation loses some
    /// precision.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 0f, 0f, 350f, 0f)]
    [InlineData(30f, 45f, 0f, 30f, 45f, 0f)]
    [InlineData(-20f, 0f, 0f, 340f, 0f, 0f)]
    [InlineData(10f, 200f, -30f, 10f, 200f, 330f)]
    [InlineData(0f, 370f, 0f, 0f, 10f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var engine = TestEngine.Create();
        var t = new GameObject("e").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Vector3 e = t.EulerAngles;
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void Transforms_follow_the_left_handed_y_up_frame()
    {
        using var engine = TestEngine.Create();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent.GameObject).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // A positive yaw turns forward (+Z) to the right (+X).
        AssertClose(new Vector3(1, 0, 0), parent.Forward);
        // The child's local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // then moved by the parent's 10, giving x = 12.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // A positive pitch looks down.
        var pitched = new GameObject("x").Transform;
        pitched.EulerAngles = new Vector3(90, 0, 0);
        AssertClose(new Vector3(0, -1, 0), pitched.Forward);

        var looker = new GameObject("l").Transform;
        // Looks from the origin straight back along -Z, which is a yaw of 180.
        looker.LookAt(new Vector3(0, 0, -5));
        AssertClose(new Vector3(0, 0, -1), looker.Forward);
        Assert.Equal(180f, looker.EulerAngles.Y, 2);

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's local
        // scale.
        child.SetParent(null);
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(2, 2, 2), child.LocalScale);
    }

    /// <summary>
    /// Compares by distance because rotations by 90 degrees leave small rounding residues that
    /// exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The attribute makes a clone receive its own copy; without it a plain class field is shared
    /// between source and clone.
    /// </summary>
    [CloneByValue]
    internal sealed class Binding
    {
        public GameObject? Target;
        public string Operation = "";
    }

    /// <summary>
    /// One field per kind of reference: object, transform, array, list, outside object, component,
    /// plain values and a by-value class.
    /// </summary>
    internal sealed class Linker : Component
    {
        public GameObject? Part;
        public Transform? Point;
        public GameObject[]? Parts;
        public List<Transform>? Targets;
        public GameObject? Outside;
        public Linker? Peer;
        public int[]? Numbers;
        public Binding? Binding;
        public int Damage;
        public int Pings;

        /// <summary>
        /// Stays 0 on a template and reaches 1 on a live clone, which is how the tests tell the two
        /// apart.
        /// </summary>
        public int Awakes { get; private set; }

        public int Starts { get; private set; }

        public void Hit(int damage) => Damage += damage;

        public void Ping() => Pings++;

        protected override void Awake() => Awakes++;

        protected override void Start() => Starts++;
    }
}
