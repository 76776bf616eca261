/*
 * Assembles every person from shared low-polygon meshes and supplies the two animation controllers
 * that move them. Build parents hips, spine, head, arms and legs under a fresh root, hands each
 * part the whole outfit, and finishes with a capsule and an Animator. MakeController writes poses
 * against the same joint paths, so the object names in Build, the path constants and the clips
 * must agree. Meshes and controllers are created on first use and then shared, while each call to
 * Build makes its own objects.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;
using static Korvane.Game.Content.PoseClip;

namespace Korvane.Game.Content.People;

/// <summary>
/// People (about 1.8 m): the same joints for everyone — "Hips", "Hips/Spine", "Hips/Spine/Head",
/// arms "Hips/Spine/ArmL/ForearmL" …, legs "Hips/LegL/ShinL" … — and one controller: "Idle",
/// "Walk", "Run" (float "Forward"; a wanderer's default is "Walk"), "Shoot" (flag "Shoot"),
/// "Death" (trigger "Dead"), "React" (trigger "React"), "Hit" (trigger "Hit"), "Melee" (trigger
/// "Melee": a lunging blow with the right arm). Material slots: 0
/// top, 1 trousers, 2 skin, 3 hair and shoes, 4 accent, 5 glow.
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// Paths start below the root, where the Animator sits, and each is spelled from the part names
    /// Build uses. Renaming a part there without its constant breaks lookups such as the soldier's
    /// search for ForearmR.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Head = "Hips/Spine/Head";
    public const string ArmL = "Hips/Spine/ArmL";
    public const string ArmR = "Hips/Spine/ArmR";
    public const string ForearmL = ArmL + "/ForearmL";
    public const string ForearmR = ArmR + "/ForearmR";
    public const string LegL = "Hips/LegL";
    public const string LegR = "Hips/LegR";
    public const string ShinL = LegL + "/ShinL";
    public const string ShinR = LegR + "/ShinR";

    /// <summary>
    /// Clip hands this list to each PoseClip it starts, so a new part that is to be posed belongs
    /// here as well as in Build.
    /// </summary>
    public static readonly string[] Joints = [Hips, Spine, Head, ArmL, ArmR, ForearmL, ForearmR, LegL, LegR, ShinL, ShinR];

    /// <summary>
    /// Repeats, in the same order, the names MakeController gives its states. The strings are
    /// written out separately there, so a renamed or added state needs both places changed.
    /// </summary>
    public static readonly string[] States = ["Idle", "Walk", "Run", "Shoot", "Death", "React", "Hit", "Melee"];

    /// <summary>
    /// Rest position of the hips, used by Build for placement and by Clip as the base for hip
    /// movement. The height follows from the legs: 0.95 - 0.06 - 0.44 - 0.465 puts the soles at
    /// about -0.015, practically level with the root.
    /// </summary>
    internal static readonly Vector3 HipsPos = new(0, 0.95f, 0);

    /// <summary>Body style: hair, hat and extras on the head and torso.</summary>
    public enum Style
    {
        Plain,
        Cap,
        LongHair,
        Helmet,
        Clown,
    }

    private static readonly Lazy<Mesh> Pelvis = Cached("person pelvis", b => b.Block(1, new(0, 0, 0), new(0.38f, 0.2f, 0.24f), 0.05f));

    /// <summary>
    /// The origin is the waist, so a spine rotation bends the body there. The neck cylinder ends at
    /// 0.64, exactly where Build sets the head.
    /// </summary>
    private static readonly Lazy<Mesh> Torso = Cached("person torso", b =>
    {
        b.Block(0, new(0, 0.28f, 0), new(0.42f, 0.5f, 0.25f), 0.07f);
        b.Block(0, new(0, 0.5f, 0), new(0.48f, 0.12f, 0.26f), 0.05f);
        b.Block(4, new(0, 0.06f, 0), new(0.4f, 0.06f, 0.26f), 0.01f);
        b.Slot(2, new(0, 0.6f, 0));
        b.Cylinder(0.06f, 0.08f, 6);
    });

    /// <summary>
    /// Limb meshes hang down from their origin, which makes the joint the pivot. This block runs
    /// from 0.02 to -0.28, and Build places the elbow at -0.28; change the length and that offset
    /// together.
    /// </summary>
    private static readonly Lazy<Mesh> Arm = Cached("person arm", b =>
    {
        b.Block(0, new(0, -0.13f, 0), new(0.12f, 0.3f, 0.13f), 0.04f);
    });

    private static readonly Lazy<Mesh> Forearm = Cached("person forearm", b =>
    {
        b.Block(2, new(0, -0.12f, 0), new(0.1f, 0.26f, 0.1f), 0.03f);
        b.Block(2, new(0, -0.29f, 0.01f), new(0.09f, 0.1f, 0.11f), 0.03f);
    });

    private static readonly Lazy<Mesh> Leg = Cached("person leg", b => b.Block(1, new(0, -0.22f, 0), new(0.16f, 0.46f, 0.17f), 0.05f));

    /// <summary>
    /// The shoe is pushed 0.05 towards +Z, the direction a person faces, so it reaches 0.18 in
    /// front of the ankle line and 0.08 behind it.
    /// </summary>
    private static readonly Lazy<Mesh> Shin = Cached("person shin", b =>
    {
        b.Block(1, new(0, -0.2f, 0), new(0.14f, 0.4f, 0.15f), 0.04f);
        b.Block(3, new(0, -0.42f, 0.05f), new(0.15f, 0.09f, 0.26f), 0.03f);
    });

    /// <summary>
    /// Build indexes this table directly, so each Style value needs an entry; a missing one throws
    /// KeyNotFoundException when such a person is built.
    /// </summary>
    private static readonly Dictionary<Style, Lazy<Mesh>> Heads = new()
    {
        [Style.Plain] = Cached("person head plain", b => HeadBase(b, b2 => b2.Block(3, new(0, 0.25f, -0.02f), new(0.27f, 0.08f, 0.27f), 0.03f))),
        [Style.Cap] = Cached("person head cap", b => HeadBase(b, b2 =>
        {
            b2.Block(4, new(0, 0.26f, -0.01f), new(0.28f, 0.09f, 0.28f), 0.04f);
            b2.Block(4, new(0, 0.23f, 0.17f), new(0.24f, 0.03f, 0.14f), 0.01f);
        })),
        [Style.LongHair] = Cached("person head long hair", b => HeadBase(b, b2 =>
        {
            b2.Block(3, new(0, 0.25f, -0.02f), new(0.29f, 0.09f, 0.29f), 0.04f);
            b2.Block(3, new(0, 0.08f, -0.12f), new(0.29f, 0.32f, 0.08f), 0.03f);
        })),
        [Style.Helmet] = Cached("person head helmet", b => HeadBase(b, b2 =>
        {
            b2.Slot(4, new(0, 0.2f, 0));
            b2.Sphere(0.19f, 10, 5);
            b2.Block(4, new(0, 0.17f, 0), new(0.4f, 0.03f, 0.4f), 0.01f);
            // The visor strip draws in slot 5, so the outfit's glow colour shows on a helmeted
            // head; soldiers pass red.
            b2.Block(5, new(0, 0.14f, 0.14f), new(0.22f, 0.05f, 0.04f), 0.01f);
        })),
        [Style.Clown] = Cached("person head clown", b => HeadBase(b, b2 =>
        {
            b2.Slot(2, new(0, 0.12f, 0.15f));
            b2.Sphere(0.045f, 8, 5);
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b2.Slot(3, new(x * 0.16f, 0.2f, -0.02f));
                b2.Sphere(0.1f, 8, 5);
            }

            b2.Slot(4, new(0, 0.3f, 0));
            b2.Cone(0.1f, 0.25f, 8);
        })),
    };

    /// <summary>
    /// The position in this array is the slot number the meshes draw with, so reordering the
    /// entries recolours every person: a block in slot 2 takes the third entry, skin.
    /// </summary>
    public static Material[] Outfit(string name, Color top, Color trousers, Color skin, Color hair, Color accent, Color glow) =>
    [
        Palette.Solid(name + " top", top),
        Palette.Solid(name + " trousers", trousers),
        Palette.Solid(name + " skin", skin),
        Palette.Solid(name + " hair", hair),
        Palette.Solid(name + " accent", accent),
        Palette.Glow(name + " glow", glow, 1.3f),
    ];

    /// <summary>
    /// One controller serves all people of its kind. Lazy delays MakeController until the first
    /// person asks for it, and later requests get the same instance.
    /// </summary>
    private static readonly Lazy<AnimatorController> Shared = new(() => MakeController("Person", "Walk"));
    private static readonly Lazy<AnimatorController> SharedIdle = new(() => MakeController("Standing person", "Idle"));

    /// <summary>The controller of wanderers (starts walking).</summary>
    public static AnimatorController Walker => Shared.Value;

    /// <summary>The controller of people who stand (soldiers, gunners, the clown).</summary>
    public static AnimatorController Stander => SharedIdle.Value;

    /// <summary>A person named <paramref name="name"/> in <paramref name="outfit"/>; returns the root with its parts, collider and animator.</summary>
    public static GameObject Build(string name, Material[] outfit, Style style, AnimatorController controller, float scale = 1f)
    {
        var root = GameObject.NewTemplate(name);
        GameObject figure = root;
        // The root itself carries no mesh; the figure starts at the hips, which leaves the root
        // free for collider, Animator and the components callers add.
        GameObject hips = Part(figure, "Hips", HipsPos, Pelvis.Value, outfit);
        GameObject spine = Part(hips, "Spine", new Vector3(0, 0.05f, 0), Torso.Value, outfit);
        Part(spine, "Head", new Vector3(0, 0.64f, 0), Heads[style].Value, outfit);
        // Side -1 is left at negative X and 1 is right. Multiplying offsets by it mirrors the
        // limb: the shoulders land at x = -0.29 and 0.29.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0 ? "L" : "R";
            GameObject arm = Part(spine, "Arm" + s, new Vector3(side * 0.29f, 0.5f, 0), Arm.Value, outfit);
            // The arms rest 6 degrees away from the body, -6 on the left and 6 on the right, the
            // same roll the idle and walking poses start from.
            arm.Transform.LocalRotation = Rot(0, 0, side * 6f);
            GameObject fore = Part(arm, "Forearm" + s, new Vector3(0, -0.28f, 0), Forearm.Value, outfit);
            // An empty attachment point near the end of the right forearm; the left arm gets none.
            if (side > 0)
            {
                Child(fore, "Hand", new Vector3(0, -0.3f, 0.04f));
            }

            GameObject leg = Part(hips, "Leg" + s, new Vector3(side * 0.1f, -0.06f, 0), Leg.Value, outfit);
            Part(leg, "Shin" + s, new Vector3(0, -0.44f, 0), Shin.Value, outfit);
        }

        // Scale goes on the hips and leaves the root at 1, so the rest height has to be multiplied
        // too or the feet would leave the ground in the built pose. For 1.05 the hips rise from
        // 0.95 to 0.9975.
        if (scale != 1f)
        {
            hips.Transform.LocalScale = new Vector3(scale);
            hips.Transform.LocalPosition = HipsPos * scale;
        }

        // Sits outside the scaled hips, so its sizes are scaled by hand. With its centre at half
        // its height it stands on the root's origin: 0 to 1.8 m at scale 1.
        Capsule(root, 0.3f * scale, 1.8f * scale, new Vector3(0, 0.9f * scale, 0));
        root.AddComponent<Animator>(a => a.Controller = controller);
        return root;
    }

    /// <summary>
    /// Draws the skull and two eyes common to all styles, then lets extras add hair or hat to the
    /// same builder, so a head stays one mesh. The eyes are centred on the front face at z = 0.13
    /// and stand out by 0.01.
    /// </summary>
    private static void HeadBase(MeshBuilder b, Action<MeshBuilder> extras)
    {
        b.Block(2, new(0, 0.1f, 0), new(0.25f, 0.28f, 0.26f), 0.07f);
        b.Block(3, new(-0.06f, 0.12f, 0.13f), new(0.04f, 0.04f, 0.02f), 0.005f);
        b.Block(3, new(0.06f, 0.12f, 0.13f), new(0.04f, 0.04f, 0.02f), 0.005f);
        extras(b);
    }

    /// <summary>
    /// Registers HipsPos as the base of the hip track, so the hip offsets in the poses are small
    /// shifts from standing height: 0.03 in Walk means 0.98 above the root.
    /// </summary>
    private static PoseClip Clip(string name, bool loop) => new PoseClip(name, loop, Joints).Moves(Hips, HipsPos);

    /// <summary>
    /// The start state decides three things: the default state, the first value of "Forward", and
    /// where React, Hit and Melee return to.
    /// </summary>
    private static AnimatorController MakeController(string name, string start)
    {
        var c = new AnimatorController(name);
        // 0.4 lies between the thresholds 0.1 and 0.6 used below, so a walker keeps walking until
        // something sets "Forward"; 0 keeps a stander in Idle.
        c.AddFloat("Forward", start == "Walk" ? 0.4f : 0f).AddBool("Shoot").AddTrigger("Dead").AddTrigger("React").AddTrigger("Hit").AddTrigger("Melee");
        AnimatorLayer l = c.BaseLayer;
        (string, Vector3)[] stride(float leg, float arm, float knee, float lean) =>
        [
            J(LegL, -leg), J(ShinL, knee * 0.3f), J(LegR, leg), J(ShinR, knee), J(ArmL, arm, 0, -6), J(ArmR, -arm, 0, 6), J(ForearmL, -20), J(ForearmR, -20), J(Spine, lean),
        ];
        (string, Vector3)[] Mirror((string J, Vector3 V)[] p) => p.Select(x => (PoseClip.MirrorPath(x.J), x.J.EndsWith('@') ? x.V with { X = -x.V.X } : x.V with { Y = -x.V.Y, Z = -x.V.Z })).ToArray();
        // Negative X angles swing a limb forward. Here the left leg goes to -28 and the right arm
        // to -24, so opposite limbs lead together. Mirror gives the other step by swapping sides
        // and negating Y and Z: ArmL (24, 0, -6) becomes ArmR (24, 0, 6).
        var walkA = stride(28, 24, 20, 3);
        var runA = stride(50, 55, 70, 14);
        l.AddState("Idle", Clip("Idle", true).Key(0f, J(ArmL, 0, 0, -6), J(ArmR, 0, 0, 6)).Key(1.2f, J(ArmL, 0, 0, -8), J(ArmR, 0, 0, 8), J(Spine, 2), J(Head, 0, 10), Off(Hips, 0, -0.01f, 0)).Repeat(2.4f, 0).Build());
        // Full strides fall at 0 and 0.5 s; between them the legs pass and the hips rise 0.03.
        // Repeating key 0 at 1 s closes the loop without a jump.
        l.AddState("Walk", Clip("Walk", true).Key(0f, walkA).Key(0.25f, J(ShinL, 40), J(ShinR, 5), J(ArmL, 0, 0, -6), J(ArmR, 0, 0, 6), Off(Hips, 0, 0.03f, 0)).Key(0.5f, Mirror(walkA)).Key(0.75f, J(ShinR, 40), J(ShinL, 5), J(ArmL, 0, 0, -6), J(ArmR, 0, 0, 6), Off(Hips, 0, 0.03f, 0)).Repeat(1f, 0).Build());
        // runA already holds both forearms at -20, so the -80 entries are placed after it to bend
        // the elbows for running; keep that order.
        l.AddState("Run", Clip("Run", true).Key(0f, [.. runA, J(ForearmL, -80), J(ForearmR, -80)]).Key(0.15f, J(ShinL, 90), J(ShinR, 20), J(Spine, 14), J(ForearmL, -80), J(ForearmR, -80), Off(Hips, 0, 0.07f, 0)).Key(0.3f, [.. Mirror(runA), J(ForearmL, -80), J(ForearmR, -80)]).Key(0.45f, J(ShinR, 90), J(ShinL, 20), J(Spine, 14), J(ForearmL, -80), J(ForearmR, -80), Off(Hips, 0, 0.07f, 0)).Repeat(0.6f, 0).Build());
        // Arm -85 plus forearm -5 makes -90, which levels the right arm, and the kick at 0.06 s
        // lifts it. First and last keys are equal, so the 0.25 s loop closes by itself.
        l.AddState("Shoot", Clip("Shoot", true).Key(0f, J(ArmR, -85), J(ForearmR, -5), J(ArmL, -70, 0, 25), J(ForearmL, -40), J(Spine, 0, -20), J(Head, 0, 18), J(LegL, -12), J(LegR, 10)).Key(0.06f, J(ArmR, -95), J(ForearmR, -10), J(ArmL, -76, 0, 25), J(ForearmL, -40), J(Spine, -3, -20), J(Head, 0, 18), J(LegL, -12), J(LegR, 10)).Key(0.25f, J(ArmR, -85), J(ForearmR, -5), J(ArmL, -70, 0, 25), J(ForearmL, -40), J(Spine, 0, -20), J(Head, 0, 18), J(LegL, -12), J(LegR, 10)).Build());
        // Ends with the body on its back, hips at 0.95 - 0.8 = 0.15. No transition of its own
        // leaves this state, so the pose holds unless another any-state trigger fires.
        l.AddState("Death", Clip("Death", false).Key(0f).Key(0.25f, J(Spine, -20), J(Head, -25), J(ArmL, -40, 0, -50), J(ArmR, -40, 0, 50), Off(Hips, 0, -0.05f, -0.1f)).Key(0.6f, J(Hips, -30), J(LegL, -70), J(LegR, -60), J(ShinL, 90), J(ShinR, 80), J(ArmL, -90, 0, -40), J(ArmR, -90, 0, 40), Off(Hips, 0, -0.5f, -0.2f)).Key(1.1f, J(Hips, -88), J(LegL, 10), J(LegR, 20), J(ArmL, -150, 0, -30), J(ArmR, -160, 0, 30), J(Head, -10), Off(Hips, 0, -0.8f, -0.5f)).Build());
        l.AddState("React", Clip("React", false).Key(0f).Key(0.15f, J(Spine, -18), J(Head, -20), J(ArmL, -150, 0, -30), J(ArmR, -150, 0, 30), Off(Hips, 0, 0.15f, 0)).Key(0.45f, J(Spine, 10), J(Head, 15), J(ArmL, -30, 0, -60), J(ArmR, -30, 0, 60), J(LegL, -30), J(ShinL, 50)).Key(0.8f, J(Spine, -10), J(ArmL, -160, 0, -20), J(ArmR, -160, 0, 20), Off(Hips, 0, 0.1f, 0)).Key(1.2f).Build());
        l.AddState("Hit", Clip("Hit", false).Key(0f).Key(0.1f, J(Spine, -25), J(Head, -20), J(ArmL, -40, 0, -30), J(ArmR, -40, 0, 30), Off(Hips, 0, 0, -0.1f)).Key(0.5f).Build());
        // Winds up until 0.18 s with the elbow at -110 and the spine turned 25, then strikes at
        // 0.32 s as the spine swings to -20 and the hips move 0.12 forward.
        l.AddState("Melee", Clip("Melee", false).Key(0f).Key(0.18f, J(ArmR, -40, 0, 20), J(ForearmR, -110), J(Spine, 8, 25), J(LegL, -20), J(LegR, 15)).Key(0.32f, J(ArmR, -100, 0, 5), J(ForearmR, -10), J(Spine, -6, -20), J(LegL, -35), J(LegR, 20), J(ShinR, 30), Off(Hips, 0, -0.04f, 0.12f)).Key(0.6f).Build());
        l.DefaultState = start;
        // Speed changes pass through Walk: "Forward" at 0.8 takes a person from Idle to Walk and
        // then to Run. Comparisons are strict, so a value exactly on a threshold keeps the current
        // state.
        l.FindState("Idle")!.To("Walk").When("Forward", ConditionMode.Greater, 0.1f).BlendOver(0.2f);
        l.FindState("Walk")!.To("Idle").When("Forward", ConditionMode.Less, 0.1f).BlendOver(0.2f);
        l.FindState("Walk")!.To("Run").When("Forward", ConditionMode.Greater, 0.6f).BlendOver(0.2f);
        l.FindState("Run")!.To("Walk").When("Forward", ConditionMode.Less, 0.6f).BlendOver(0.2f);
        // Shooting is entered from Idle alone, so a moving person must first drop "Forward" below
        // 0.1.
        l.FindState("Idle")!.To("Shoot").WhenBool("Shoot", true).BlendOver(0.1f);
        l.FindState("Shoot")!.To("Idle").WhenBool("Shoot", false).BlendOver(0.2f);
        l.FromAnyState("Death").OnTrigger("Dead").BlendOver(0.1f);
        l.FromAnyState("React").OnTrigger("React").BlendOver(0.05f);
        l.FromAnyState("Hit").OnTrigger("Hit").BlendOver(0.05f);
        // Exit time 1 lets the clip play through once. The return goes to the start state, not the
        // interrupted one; a stander hit while running passes Idle and Walk before running again.
        l.FindState("React")!.To(start).AfterExitTime(1f).BlendOver(0.2f);
        l.FindState("Hit")!.To(start).AfterExitTime(1f).BlendOver(0.2f);
        l.FromAnyState("Melee").OnTrigger("Melee").BlendOver(0.05f);
        l.FindState("Melee")!.To(start).AfterExitTime(1f).BlendOver(0.15f);
        return c;
    }
}
