/*
 * Builds an animated four-legged figure from a set of proportions. Meshes holds the part meshes
 * for one shape, each made when first asked for; Build hangs them on a tree of joints, adds a box
 * collider and, if given a controller, an animator. Idle, Walk and Run pose the same joints by
 * path, so they fit any figure Build makes. Joint names, leg order and the body's rest height are
 * shared between Build and the clips and must stay in step.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;
using static Korvane.Game.Content.PoseClip;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// Proportions and looks of a four-legged figure. Material slots of every part: 0 coat, 1 second coat
/// (mane, spots, belly), 2 dark (hooves, nose, claws), 3 glow (eyes), 4 horn.
/// </summary>
public sealed record QuadrupedShape(
    string Name,
    float BodyLength,
    float BodyWidth,
    float BodyDepth,
    float LegLength,
    float LegThickness,
    float HeadSize,
    float TailLength,
    Action<MeshBuilder>? HeadExtras = null,
    Action<MeshBuilder>? BodyExtras = null,
    bool Paws = true);

/// <summary>
/// Builds four-legged figures (lion, bull, dog, cow) with the same joint names, so their clips share
/// one authoring: "Body", "Body/Head", "Body/Head/Jaw", "Body/LegFL" … "Body/LegBR" with a lower leg
/// "Paw" each, and "Body/Tail" with "Tip". The origin is on the ground under the body; +Z forward.
/// </summary>
public static class Quadruped
{
    /// <summary>
    /// These paths must match the part names used in Build, since the clips address joints by path.
    /// </summary>
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string Jaw = "Body/Head/Jaw";
    public const string Tail = "Body/Tail";
    public const string TailTip = "Body/Tail/Tip";
    /// <summary>
    /// The order front left, front right, back left, back right is relied on by index in the clips,
    /// here and in LionModel, and matches the names in Build.
    /// </summary>
    public static readonly string[] Legs = ["Body/LegFL", "Body/LegFR", "Body/LegBL", "Body/LegBR"];
    public static readonly string[] Paws = ["Body/LegFL/Paw", "Body/LegFR/Paw", "Body/LegBL/Paw", "Body/LegBR/Paw"];

    /// <summary>
    /// Must come after Legs and Paws, which it spreads: static fields are set in written order, and
    /// both would still be null above them.
    /// </summary>
    public static readonly string[] Joints = [Body, Head, Jaw, Tail, TailTip, .. Legs, .. Paws];

    /// <summary>
    /// Make one set per shape and pass it to each Build, so that figures of that shape share their
    /// meshes.
    /// </summary>
    public sealed class Meshes(QuadrupedShape s)
    {
        public readonly Lazy<Mesh> BodyMesh = Cached(s.Name + " body", b =>
        {
            // Turns the capsule's long axis from Y to Z, so the trunk lies along the figure.
            b.Slot(0, Vector3.Zero, Rot(90, 0, 0));
            b.Capsule(s.BodyDepth * 0.5f, s.BodyLength, 10, 3);
            b.Block(0, new Vector3(0, 0.05f * s.BodyDepth, s.BodyLength * 0.25f), new Vector3(s.BodyWidth, s.BodyDepth * 1.05f, s.BodyLength * 0.45f), s.BodyDepth * 0.25f);
            // The belly hangs a little lower than the trunk, so the second coat shows: at the
            // lion's depth of 0.95 it reaches -0.504, the capsule -0.475.
            b.Block(1, new Vector3(0, -s.BodyDepth * 0.28f, 0), new Vector3(s.BodyWidth * 0.8f, s.BodyDepth * 0.5f, s.BodyLength * 0.6f), s.BodyDepth * 0.2f);
            s.BodyExtras?.Invoke(b);
        });

        public readonly Lazy<Mesh> HeadMesh = Cached(s.Name + " head", b =>
        {
            float h = s.HeadSize;
            // Skull, muzzle and nose overlap in a row along +Z: the skull ends at 0.8 h, the
            // muzzle at 1.15 h and the nose at 1.19 h.
            b.Block(0, new Vector3(0, 0, h * 0.3f), new Vector3(h * 0.9f, h * 0.85f, h), h * 0.22f);
            b.Block(0, new Vector3(0, -h * 0.12f, h * 0.9f), new Vector3(h * 0.6f, h * 0.45f, h * 0.5f), h * 0.12f);
            b.Block(2, new Vector3(0, -h * 0.02f, h * 1.16f), new Vector3(h * 0.26f, h * 0.14f, h * 0.06f), h * 0.03f);
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Block(3, new Vector3(x * h * 0.24f, h * 0.16f, h * 0.78f), new Vector3(h * 0.14f, h * 0.08f, h * 0.04f), h * 0.01f);
                // The tilt follows the side, so both ears lean outward: x = 1 gives -20 degrees,
                // toward +X.
                b.Slot(0, new Vector3(x * h * 0.32f, h * 0.48f, h * 0.15f), Rot(0, 0, -x * 20f));
                b.Cone(h * 0.13f, h * 0.25f, 6);
            }

            // Runs last, on the same builder; extras should choose their own slot first, as the
            // lion's mane does, because the ears have left theirs set.
            s.HeadExtras?.Invoke(b);
        });

        public readonly Lazy<Mesh> JawMesh = Cached(s.Name + " jaw", b =>
        {
            float h = s.HeadSize;
            // The jaw lies wholly in front of its origin, which is the hinge, so turning the joint
            // swings the front end open.
            b.Block(1, new Vector3(0, -h * 0.05f, h * 0.3f), new Vector3(h * 0.5f, h * 0.14f, h * 0.55f), h * 0.05f);
            b.Block(4, new Vector3(0, h * 0.04f, h * 0.5f), new Vector3(h * 0.4f, h * 0.05f, h * 0.1f), h * 0.01f);
        });

        public readonly Lazy<Mesh> UpperLeg = Cached(s.Name + " upper leg", b =>
        {
            float l = s.LegLength * 0.5f;
            float t = s.LegThickness;
            // Reaches from 0.125 l above the hip to just past the knee at -l, so no gap opens at
            // either joint when the leg swings.
            b.Block(0, new Vector3(0, -l * 0.45f, 0), new Vector3(t * 1.1f, l * 1.15f, t * 1.3f), t * 0.3f);
        });

        public readonly Lazy<Mesh> LowerLeg = Cached(s.Name + " lower leg", b =>
        {
            float l = s.LegLength * 0.5f;
            float t = s.LegThickness;
            b.Block(0, new Vector3(0, -l * 0.45f, 0), new Vector3(t * 0.85f, l * 0.95f, t * 0.9f), t * 0.25f);
            // A paw is a second-coat pad with three dark claws side by side; without paws the foot
            // is a single dark hoof.
            if (s.Paws)
            {
                b.Block(1, new Vector3(0, -l * 0.92f, t * 0.2f), new Vector3(t * 1.15f, t * 0.35f, t * 1.4f), t * 0.15f);
                for (int k = -1; k <= 1; k++)
                {
                    b.Block(2, new Vector3(k * t * 0.32f, -l * 0.95f, t * 0.92f), new Vector3(t * 0.16f, t * 0.14f, t * 0.22f), t * 0.04f);
                }
            }
            else
            {
                b.Block(2, new Vector3(0, -l * 0.92f, t * 0.05f), new Vector3(t * 0.95f, t * 0.4f, t * 1.05f), t * 0.1f);
            }
        });

        public readonly Lazy<Mesh> TailMesh = Cached(s.Name + " tail", b =>
        {
            // The tail runs back from its joint for half of TailLength, ending where Build places
            // the tip joint.
            b.Slot(0, new Vector3(0, 0, -s.TailLength * 0.25f), Rot(90, 0, 0));
            b.Cylinder(s.LegThickness * 0.18f, s.TailLength * 0.5f, 6);
        });

        public readonly Lazy<Mesh> TipMesh = Cached(s.Name + " tail tip", b =>
        {
            b.Slot(0, new Vector3(0, 0, -s.TailLength * 0.22f), Rot(90, 0, 0));
            b.Cylinder(s.LegThickness * 0.15f, s.TailLength * 0.45f, 6);
            b.Slot(1, new Vector3(0, 0, -s.TailLength * 0.48f));
            b.Sphere(s.LegThickness * 0.32f, 8, 5);
        });
    }

    /// <summary>Builds the figure under a new template root named <paramref name="name"/>.</summary>
    public static GameObject Build(string name, QuadrupedShape s, Meshes m, Material[] mats, AnimatorController? controller)
    {
        var root = GameObject.NewTemplate(name);
        // The legs hang 0.12 of the body depth below the body joint, so adding that here puts the
        // hips at exactly LegLength and the soles at about ground level. Both Clip helpers, here
        // and in LionModel, repeat this formula.
        float bodyY = s.LegLength + (s.BodyDepth * 0.12f);
        GameObject body = Part(root, "Body", new Vector3(0, bodyY, 0), m.BodyMesh.Value, mats);
        GameObject head = Part(body, "Head", new Vector3(0, s.BodyDepth * 0.45f, s.BodyLength * 0.5f), m.HeadMesh.Value, mats);
        Part(head, "Jaw", new Vector3(0, -s.HeadSize * 0.3f, s.HeadSize * 0.45f), m.JawMesh.Value, mats);
        GameObject tail = Part(body, "Tail", new Vector3(0, s.BodyDepth * 0.25f, -s.BodyLength * 0.5f), m.TailMesh.Value, mats);
        // Hangs the tail 30 degrees below level. Clips that want this rest pose must name -30
        // themselves.
        tail.Transform.LocalRotation = Rot(-30, 0, 0);
        Part(tail, "Tip", new Vector3(0, 0, -s.TailLength * 0.5f), m.TipMesh.Value, mats);
        string[] names = ["LegFL", "LegFR", "LegBL", "LegBR"];
        for (int i = 0; i < 4; i++)
        {
            // Even indexes go left (-X) and the first two go in front. For the lion, i = 2 gives x
            // = -0.288 and z = -0.726, the back left leg.
            float x = (i % 2 == 0 ? -1f : 1f) * (s.BodyWidth * 0.32f);
            float z = (i < 2 ? 1f : -1f) * (s.BodyLength * 0.33f);
            GameObject leg = Part(body, names[i], new Vector3(x, -s.BodyDepth * 0.12f, z), m.UpperLeg.Value, mats);
            Part(leg, "Paw", new Vector3(0, -s.LegLength * 0.5f, 0), m.LowerLeg.Value, mats);
        }

        // The centre is at half the height, so the box stands on the ground and ends at the top of
        // the trunk: 1.214 + 0.475 = 1.689 for the lion. It is one head size longer than the body
        // and shifted forward toward the head.
        Box(root, new Vector3(s.BodyWidth, bodyY + (s.BodyDepth * 0.5f), s.BodyLength + s.HeadSize), new Vector3(0, (bodyY + (s.BodyDepth * 0.5f)) * 0.5f, s.HeadSize * 0.3f));
        // With no controller the figure gets no animator and keeps the pose built above.
        if (controller is not null)
        {
            root.AddComponent<Animator>(a => a.Controller = controller);
        }

        return root;
    }

    /// <summary>
    /// Lists all the joints and sets the body's rest height, from which the Off values below are
    /// measured.
    /// </summary>
    private static PoseClip Clip(string name, bool loop, QuadrupedShape s) => new PoseClip(name, loop, Joints).Moves(Body, new Vector3(0, s.LegLength + (s.BodyDepth * 0.12f), 0));

    /// <summary>
    /// Repeat brings the first pose back at 2.5 s, so the loop closes without a jump. The bob
    /// scales with leg length: 0.022 down for the lion.
    /// </summary>
    public static AnimationClip Idle(QuadrupedShape s) => Clip("Idle", true, s)
        .Key(0f, J(Tail, -30, -10), J(Head, 0, -8))
        .Key(1.25f, J(Tail, -25, 12), J(TailTip, 0, 15), J(Head, 5, 10), Off(Body, 0, -0.02f * s.LegLength, 0))
        .Repeat(2.5f, 0)
        .Build();

    /// <summary>A diagonal walk: FL and BR swing together; the front feet land at 0 (left) and half the cycle (right).</summary>
    public static PoseClip Walk(QuadrupedShape s, string name = "Walk", float cycle = 1f, float swing = 24f)
    {
        (string, Vector3)[] a =
        [
            J(Legs[0], -swing), J(Legs[3], -swing * 0.8f), J(Legs[1], swing), J(Legs[2], swing * 0.8f),
            J(Paws[1], 10), J(Paws[2], -10), J(Tail, -30, 8), J(Head, 3, 4),
        ];
        (string, Vector3)[] mid =
        [
            J(Paws[1], -45), J(Paws[2], 40), J(Legs[1], -5), J(Legs[2], 5), J(Tail, -28), J(Head, -2), Off(Body, 0, 0.03f * s.LegLength, 0),
        ];
        (string, Vector3)[] b =
        [
            J(Legs[1], -swing), J(Legs[2], -swing * 0.8f), J(Legs[0], swing), J(Legs[3], swing * 0.8f),
            J(Paws[0], 10), J(Paws[3], -10), J(Tail, -30, -8), J(Head, 3, -4),
        ];
        (string, Vector3)[] mid2 =
        [
            J(Paws[0], -45), J(Paws[3], 40), J(Legs[0], -5), J(Legs[3], 5), J(Tail, -28), J(Head, -2), Off(Body, 0, 0.03f * s.LegLength, 0),
        ];
        // The second half mirrors the first. With a swing of 24, pose a has the front left leg at
        // -24 (forward) and the back right at -19.2; half a cycle later the other pair has those
        // angles. In between, the pair moving forward bends its paws while the body is raised.
        // Another cycle length also moves the footfalls, so event times such as LionModel's must
        // follow.
        return Clip(name, true, s).Key(0f, a).Key(cycle * 0.25f, mid).Key(cycle * 0.5f, b).Key(cycle * 0.75f, mid2).Repeat(cycle, 0);
    }

    /// <summary>A gallop: front legs together, then back legs, the body rocking.</summary>
    public static PoseClip Run(QuadrupedShape s, float cycle = 0.6f)
    {
        // Two poses make the gallop: stretched out with the body raised at 0, gathered with it
        // lowered at half the cycle. Left and right legs of a pair stay 10 degrees apart, so they
        // do not move as one.
        return Clip("Run", true, s)
            .Key(0f, J(Legs[0], -50), J(Legs[1], -40), J(Legs[2], 45), J(Legs[3], 35), J(Paws[2], -20), J(Paws[3], -20), J(Body, -6), J(Head, 8), J(Tail, -10), Off(Body, 0, 0.08f * s.LegLength, 0))
            .Key(cycle * 0.5f, J(Legs[0], 40), J(Legs[1], 30), J(Legs[2], -45), J(Legs[3], -35), J(Paws[0], -60), J(Paws[1], -60), J(Body, 6), J(Head, -6), J(Tail, -20), Off(Body, 0, -0.04f * s.LegLength, 0))
            .Repeat(cycle, 0);
    }
}
