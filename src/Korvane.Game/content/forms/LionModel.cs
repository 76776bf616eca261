/*
 * Makes the lion from the shared four-legged figure: Shape's proportions go into a mesh set, and
 * Build hands both to Quadruped.Build with the colours and the animator. Meshes and animator are
 * made on first use and then shared by the lions built here. MakeController takes the gaits from
 * Quadruped and the leap and attack clips from this class, puts the events of EventTimes on them
 * and wires the states. Attacks run on a layer of their own, over the movement states.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;
using static Korvane.Game.Content.PoseClip;
using static Korvane.Game.Content.Forms.Quadruped;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The lion form: a golden mech lion with a spiked mane, glowing eyes, four legs and a tufted tail.
/// Base layer: "Idle", "Walk", "Run" (float "Forward"), with footfall events "FL" and "FR", and a
/// leap: "Jump" (trigger "Jump", held while in the air) then "Land" (trigger "Land"). Layer 1
/// ("Attack", weight 0 until an attack sets it) holds "attack1" (claw strike, 2.2 s) and "attack2"
/// (roaring strike, 2.5 s, roaring with "DragonRoar" as the jaw opens), entered on the triggers of the same names.
/// </summary>
public static class LionModel
{
    /// <summary>
    /// Must stay above M: static fields are set in written order, and M's constructor reads the
    /// shape's name at once. Leg length 1.1 and body depth 0.95 put the body joint at 1.1 + 0.95 *
    /// 0.12 = 1.214.
    /// </summary>
    public static readonly QuadrupedShape Shape = new("lion", 2.2f, 0.9f, 0.95f, 1.1f, 0.26f, 0.62f, 1.3f, HeadExtras: Mane, Paws: true);

    /// <summary>
    /// Each State must be a key of the clips in MakeController, or the lookup there throws. The
    /// times follow the poses: the walk's front feet land at 0 and 0.5, and Roar has the jaw open
    /// at 0.4, so new cycle or key times need new times here.
    /// </summary>
    public static readonly (string State, float Time, string Operation)[] EventTimes =
    [
        ("Walk", 0.02f, "FL"), ("Walk", 0.52f, "FR"),
        ("Run", 0.02f, "FL"), ("Run", 0.08f, "FR"),
        ("attack2", 0.4f, "DragonRoar"),
    ];

    private static readonly Quadruped.Meshes M = new(Shape);
    private static readonly Lazy<AnimatorController> SharedController = new(MakeController);

    /// <summary>
    /// The first read runs MakeController; later reads return the same object, so a change made to
    /// it reaches the other lions too.
    /// </summary>
    public static AnimatorController Controller => SharedController.Value;

    internal static Quadruped.Meshes Meshes => M;

    /// <summary>
    /// The order is the slot order given at QuadrupedShape: index 1 colours the mane and 3 the
    /// eyes, while 4, the horn slot, colours the block of teeth in the jaw mesh.
    /// </summary>
    public static Material[] Materials =>
    [
        Palette.Solid("lion coat", Color.FromHex("#E8A838")),
        Palette.Solid("lion mane", Color.FromHex("#A8521E")),
        Palette.Solid("lion dark", Palette.Charcoal),
        Palette.Glow("lion eyes", Palette.GlowCyan, 1.6f),
        Palette.Solid("lion teeth", Palette.Cream),
    ];

    public static GameObject Build()
    {
        GameObject lion = Quadruped.Build("Lion", Shape, M, Materials, Controller);
        lion.Tag = "Player";
        return lion;
    }

    /// <summary>
    /// Runs as HeadExtras at the end of the head mesh, in the head's own space, so the mane scales
    /// with HeadSize and turns with the head joint.
    /// </summary>
    private static void Mane(MeshBuilder b)
    {
        float h = Shape.HeadSize;
        b.Slot(1, new Vector3(0, 0.02f, 0.02f), Rot(90, 0, 0));
        b.Cylinder(h * 0.78f, h * 0.55f, 10);
        // Ten cones stand 36 degrees apart around the Z axis, pointing outward. None points
        // straight down (270 degrees would need k = 7.5), where the turn from +Y would have no
        // single axis.
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.PI * 2f / 10f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            b.Slot(1, (dir * h * 0.8f) + new Vector3(0, 0, -0.05f), Orientation(dir));
            b.Cone(h * 0.2f, h * 0.45f, 5);
        }
    }

    /// <summary>
    /// The type is written with its namespace because plain Orientation means this method inside
    /// the class.
    /// </summary>
    private static Quaternion Orientation(Vector3 dir) => Korvane.Platform.Mathematics.Orientation.FromToRotation(Vector3.UnitY, dir);

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Lion");
        c.AddFloat("Forward").AddTrigger("attack1").AddTrigger("attack2").AddTrigger("Jump").AddTrigger("Land");
        AnimatorLayer baseLayer = c.BaseLayer;
        var clips = new Dictionary<string, AnimationClip>
        {
            ["Idle"] = Quadruped.Idle(Shape),
            ["Walk"] = Walk(Shape).Build(),
            ["Run"] = Run(Shape).Build(),
            ["Jump"] = Leap(),
            ["Land"] = Landing(),
            ["attack1"] = Claw(),
            ["attack2"] = Roar(),
        };
        foreach (var (state, time, op) in EventTimes)
        {
            clips[state].Event(time, op);
        }

        baseLayer.AddState("Idle", clips["Idle"]);
        baseLayer.AddState("Walk", clips["Walk"]);
        baseLayer.AddState("Run", clips["Run"]);
        baseLayer.DefaultState = "Idle";
        // Idle has no direct way to Run: when Forward leaps from 0 to 1, the lion passes through
        // Walk first. The limits 0.1 and 0.6 are the same in both directions, so change them in
        // pairs.
        baseLayer.FindState("Idle")!.To("Walk").When("Forward", ConditionMode.Greater, 0.1f).BlendOver(0.2f);
        baseLayer.FindState("Walk")!.To("Idle").When("Forward", ConditionMode.Less, 0.1f).BlendOver(0.2f);
        baseLayer.FindState("Walk")!.To("Run").When("Forward", ConditionMode.Greater, 0.6f).BlendOver(0.2f);
        baseLayer.FindState("Run")!.To("Walk").When("Forward", ConditionMode.Less, 0.6f).BlendOver(0.2f);
        baseLayer.AddState("Jump", clips["Jump"]);
        baseLayer.AddState("Land", clips["Land"]);
        baseLayer.FromAnyState("Jump").OnTrigger("Jump").BlendOver(0.08f);
        baseLayer.FindState("Jump")!.To("Land").OnTrigger("Land").BlendOver(0.05f);
        // A way out when no "Land" trigger comes, so the lion does not hang in the leap pose for
        // good.
        baseLayer.FindState("Jump")!.To("Land").AfterExitTime(3f).BlendOver(0.1f);
        baseLayer.FindState("Land")!.To("Idle").AfterExitTime(1f).BlendOver(0.15f);

        AnimatorLayer attack = c.AddLayer("Attack", 0f);
        // "Empty" has no clip and is the default, so the layer has no pose of its own between
        // attacks; both attacks return to it.
        attack.AddState("Empty");
        attack.AddState("attack1", clips["attack1"]);
        attack.AddState("attack2", clips["attack2"]);
        attack.DefaultState = "Empty";
        attack.FromAnyState("attack1").OnTrigger("attack1").BlendOver(0.1f);
        attack.FromAnyState("attack2").OnTrigger("attack2").BlendOver(0.1f);
        attack.FindState("attack1")!.To("Empty").AfterExitTime(1f);
        attack.FindState("attack2")!.To("Empty").AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The height repeats bodyY of Quadruped.Build. The Off values in the clips below are measured
    /// from it, so the two formulas must change together.
    /// </summary>
    private static PoseClip Clip(string name) => new PoseClip(name, false, Joints).Moves(Body, new Vector3(0, Shape.LegLength + (Shape.BodyDepth * 0.12f), 0));

    /// <summary>Springs off the back legs, front paws reaching forward, and holds the stretch in the air.</summary>
    private static AnimationClip Leap() => Clip("Jump")
        .Key(0f, J(Body, 6), J(Legs[0], -10), J(Legs[1], -10), J(Legs[2], 20), J(Legs[3], 20), J(Tail, -30), Off(Body, 0, -0.12f, 0))
        .Key(0.18f, J(Body, -18), J(Legs[0], -65), J(Legs[1], -60), J(Paws[0], -25), J(Paws[1], -25), J(Legs[2], 45), J(Legs[3], 40), J(Paws[2], 20), J(Paws[3], 20), J(Head, 10), J(Tail, 5), Off(Body, 0, 0.1f, 0))
        .Key(0.6f, J(Body, -6), J(Legs[0], -75), J(Legs[1], -70), J(Paws[0], -35), J(Paws[1], -35), J(Legs[2], 55), J(Legs[3], 50), J(Paws[2], 25), J(Paws[3], 25), J(Head, 4), J(Tail, 15), Off(Body, 0, 0.05f, 0))
        .Build();

    /// <summary>Front paws down first, the body sinking into the landing and rising again.</summary>
    private static AnimationClip Landing() => Clip("Land")
        .Key(0f, J(Body, 10), J(Legs[0], -20), J(Legs[1], -20), J(Legs[2], 35), J(Legs[3], 35), J(Paws[0], 15), J(Paws[1], 15), J(Head, -8), J(Tail, -10), Off(Body, 0, -0.22f, 0.1f))
        .Key(0.35f, J(Tail, -30))
        .Build();

    /// <summary>
    /// Rears up by 0.4 s with the left foreleg leading (-80), then drops forward by 1.0 s with the
    /// right one out (-85), which gives two blows. The tail is named at both ends because its rest
    /// pitch is -30, not 0.
    /// </summary>
    private static AnimationClip Claw() => Clip("attack1")
        .Key(0f, J(Tail, -30))
        .Key(0.4f, J(Body, -28), J(Legs[0], -80), J(Legs[1], -40), J(Paws[0], -60), J(Paws[1], -30), J(Legs[2], 25), J(Legs[3], 25), J(Head, 10), J(Jaw, 25), J(Tail, 10), Off(Body, 0, 0.35f, -0.2f))
        .Key(1.0f, J(Body, 8), J(Legs[0], -30), J(Legs[1], -85), J(Paws[0], 0), J(Paws[1], -40), J(Head, -5), J(Jaw, 30), J(Tail, -10), Off(Body, 0, -0.1f, 0.25f))
        .Key(1.5f, J(Body, 6), J(Legs[0], -20), J(Legs[1], -25), J(Head, -5), J(Jaw, 10), J(Tail, -20), Off(Body, 0, -0.08f, 0.2f))
        .Key(2.2f, J(Tail, -30))
        .Build();

    /// <summary>
    /// The head is up and the jaw open from 0.4 s to 1.6 s; the small sideways turn of head and
    /// tail at 1.6 s keeps that hold from freezing.
    /// </summary>
    private static AnimationClip Roar() => Clip("attack2")
        .Key(0f, J(Tail, -30))
        .Key(0.4f, J(Body, -10), J(Head, -30), J(Jaw, 40), J(Legs[0], -15), J(Legs[1], -15), J(Legs[2], 10), J(Legs[3], 10), J(Tail, 20), Off(Body, 0, 0.05f, 0))
        .Key(1.6f, J(Body, -12), J(Head, -35, 8), J(Jaw, 45), J(Legs[0], -15), J(Legs[1], -15), J(Legs[2], 10), J(Legs[3], 10), J(Tail, 30, 10), Off(Body, 0, 0.05f, 0))
        .Key(2.5f, J(Tail, -30))
        .Build();
}
