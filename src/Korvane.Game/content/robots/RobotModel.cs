/*
 * Assembles the player robot as a tree of named objects, each placed relative to its parent and
 * drawn with a mesh that is built on first use and then shared by every robot. Build makes the
 * root and calls AddParts, which walks from hips to feet and collects each part's renderer in one
 * list, then adds a collision capsule and the animator. That list and the torso's renderer go into
 * a SkinSync on the root, which is where BodyOf later finds the torso. The path constants, the
 * names given in AddParts and the offsets describe the same tree, so they have to change together.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Robots;

/// <summary>
/// The player's robot: a humanoid mech about 3.6 m tall built from 22 shaped, skinnable parts, with
/// its controller (<see cref="RobotAnimations"/>). Its origin is between the feet; +Z is forward.
/// The torso's body renderer is the one game code dresses (<see cref="BodyOf"/>); the other parts
/// follow it through <see cref="SkinSync"/>. The shoulder rocket launchers start hidden.
/// </summary>
public static class RobotModel
{
    /// <summary>
    /// Sizes only the collision capsule in Build. The visible robot gets its height from the
    /// offsets and meshes below, so changing this number alone does not scale it.
    /// </summary>
    public const float Height = 3.6f;

    // Part paths below the root, as animation tracks name them.
    public const string Hips = "Hips";
    /// <summary>
    /// The parent path is spelled out here and in the constants down to ShoulderR, so renaming the
    /// hips or torso means editing each of them as well as the name passed in AddParts.
    /// </summary>
    public const string Torso = "Hips/Torso";
    public const string Head = "Hips/Torso/Head";
    public const string Backpack = "Hips/Torso/Backpack";
    public const string RocketLauncherL = "Hips/Torso/RocketLauncherL";
    public const string RocketLauncherR = "Hips/Torso/RocketLauncherR";
    public const string ShoulderL = "Hips/Torso/ShoulderL";
    public const string ShoulderR = "Hips/Torso/ShoulderR";
    /// <summary>
    /// Built on the parent's constant, so it expands to "Hips/Torso/ShoulderL/UpperArmL". The last
    /// segment must equal "UpperArm" + "L" as AddParts composes it, or lookups by this path miss
    /// the part.
    /// </summary>
    public const string UpperArmL = ShoulderL + "/UpperArmL";
    public const string UpperArmR = ShoulderR + "/UpperArmR";
    public const string LowerArmL = UpperArmL + "/LowerArmL";
    public const string LowerArmR = UpperArmR + "/LowerArmR";
    public const string HandL = LowerArmL + "/HandL";
    public const string HandR = LowerArmR + "/HandR";
    public const string ThighL = "Hips/ThighL";
    public const string ThighR = "Hips/ThighR";
    public const string ShinL = ThighL + "/ShinL";
    public const string ShinR = ThighR + "/ShinR";
    public const string FootL = ShinL + "/FootL";
    public const string FootR = ShinR + "/FootR";

    /// <summary>Every part (and marker) path of the model.</summary>
    public static readonly string[] PartPaths =
    [
        Hips, Torso, Head, Backpack, RocketLauncherL, RocketLauncherR, ShoulderL, ShoulderR, UpperArmL, UpperArmR,
        LowerArmL, LowerArmR, HandL, HandR, ThighL, ThighR, ShinL, ShinR, FootL, FootR,
        HandR + "/GunPoint", Torso + "/ChestCore", Torso + "/SuperSonicPoint",
    ];

    /// <summary>
    /// These offsets are local to the parent part, not to the root. The torso pivot, for example,
    /// is at 1.85 + 0.15 = 2.0 above the ground, and the head pivot at 2.0 + 1.15 = 3.15.
    /// </summary>
    internal static readonly Vector3 HipsPos = new(0f, 1.85f, 0f);
    internal static readonly Vector3 TorsoPos = new(0f, 0.15f, 0f);
    internal static readonly Vector3 HeadPos = new(0f, 1.15f, 0f);
    /// <summary>
    /// Given for the right side, where x is positive; AddParts multiplies x by -1 for the left. The
    /// same holds for the upper arm, thigh and launcher offsets, while the lower arm, hand, shin
    /// and foot have x = 0 and need no mirroring.
    /// </summary>
    internal static readonly Vector3 ShoulderPos = new(0.86f, 0.88f, 0f);
    internal static readonly Vector3 UpperArmPos = new(0.06f, -0.16f, 0f);
    internal static readonly Vector3 LowerArmPos = new(0f, -0.58f, 0f);
    internal static readonly Vector3 HandPos = new(0f, -0.58f, 0f);
    internal static readonly Vector3 ThighPos = new(0.32f, -0.12f, 0f);
    internal static readonly Vector3 ShinPos = new(0f, -0.78f, 0f);
    /// <summary>
    /// The leg chain has to end on the ground: 1.85 - 0.12 - 0.78 - 0.75 puts the ankle at 0.20,
    /// and the foot mesh reaches 0.2 below its pivot, so the sole is at 0. Lengthening one leg
    /// offset means raising HipsPos by the same amount.
    /// </summary>
    internal static readonly Vector3 FootPos = new(0f, -0.75f, 0f);
    internal static readonly Vector3 BackpackPos = new(0f, 0.72f, -0.5f);
    internal static readonly Vector3 LauncherPos = new(0.5f, 1.22f, -0.42f);

    private static readonly Lazy<Mesh> PelvisMesh = Cached("robot pelvis", b =>
    {
        // The first argument is a body slot, which is an index into the material array from
        // RobotSkins.Get. The vectors are centre and full size in the part's own space, with the
        // pivot at zero.
        b.Block(RobotSkins.Mechanics, new(0, 0, 0), new(0.86f, 0.34f, 0.52f), 0.06f);
        b.Block(RobotSkins.Armour, new(0, 0.02f, 0.06f), new(0.62f, 0.3f, 0.5f), 0.06f);
        b.Block(RobotSkins.Accent, new(0, 0.06f, 0.32f), new(0.3f, 0.07f, 0.04f), 0.01f);
        b.Block(RobotSkins.Trim, new(0, -0.14f, 0.28f), new(0.24f, 0.24f, 0.1f), 0.03f);
        b.CylinderX(RobotSkins.Mechanics, new(0, -0.08f, 0), 0.15f, 0.96f, 10);
    });

    private static readonly Lazy<Mesh> ChestMesh = Cached("robot chest", b =>
    {
        b.Block(RobotSkins.Mechanics, new(0, 0.2f, 0), new(0.66f, 0.42f, 0.44f), 0.05f);
        b.Block(RobotSkins.Armour, new(0, 0.72f, 0.02f), new(1.34f, 0.72f, 0.78f), 0.1f);
        b.Block(RobotSkins.Armour, new(0, 0.36f, 0.08f), new(0.96f, 0.22f, 0.6f), 0.06f);
        // Windscreen-like chest plates: the vehicle's front worn on the chest.
        b.Block(RobotSkins.Trim, new(-0.32f, 0.8f, 0.4f), new(0.5f, 0.34f, 0.08f), 0.03f);
        b.Block(RobotSkins.Trim, new(0.32f, 0.8f, 0.4f), new(0.5f, 0.34f, 0.08f), 0.03f);
        // The ChestCore marker in AddParts shares this plate's x and y and sits at z = 0.5, just
        // ahead of its front face at 0.42 + 0.03 = 0.45. Move the two together.
        b.Block(RobotSkins.Accent, new(0, 0.54f, 0.42f), new(0.22f, 0.2f, 0.06f), 0.02f);
        b.Block(RobotSkins.Accent, new(-0.5f, 0.5f, 0.4f), new(0.14f, 0.06f, 0.04f), 0.01f);
        b.Block(RobotSkins.Accent, new(0.5f, 0.5f, 0.4f), new(0.14f, 0.06f, 0.04f), 0.01f);
        b.Block(RobotSkins.Mechanics, new(0, 1.1f, -0.02f), new(0.66f, 0.14f, 0.5f), 0.04f);
        // The shaft lies at the height of the shoulder pivots, 0.88. Its ends at x = 0.75 reach
        // past the chest armour (0.67) into the shoulder pads, whose inner faces are at 0.86 +
        // 0.08 - 0.26 = 0.68, so no gap shows between them.
        b.CylinderX(RobotSkins.Mechanics, new(0, 0.88f, 0), 0.18f, 1.5f, 10);
    });

    private static readonly Lazy<Mesh> HeadMesh = Cached("robot head", b =>
    {
        // Slot sets the material and position for the shape call after it, since Cylinder takes
        // neither. The two calls have to stay in this order.
        b.Slot(RobotSkins.Mechanics, new(0, 0.08f, 0));
        b.Cylinder(0.13f, 0.22f, 8);
        b.Block(RobotSkins.Armour, new(0, 0.36f, 0), new(0.46f, 0.42f, 0.5f), 0.09f);
        b.Block(RobotSkins.Accent, new(0, 0.4f, 0.24f), new(0.38f, 0.1f, 0.06f), 0.015f);
        b.Block(RobotSkins.Trim, new(0, 0.24f, 0.23f), new(0.28f, 0.12f, 0.08f), 0.03f);
        b.Block(RobotSkins.Trim, new(0, 0.62f, -0.03f), new(0.07f, 0.2f, 0.34f), 0.02f);
        b.CylinderX(RobotSkins.Mechanics, new(0, 0.34f, -0.02f), 0.1f, 0.56f, 8);
        // The ear shaft above is 0.56 long and ends at x = 0.28, so this 0.02 thick light centred
        // at 0.29 sits exactly on its end cap.
        b.Block(RobotSkins.Accent, new(-0.29f, 0.34f, -0.02f), new(0.02f, 0.06f, 0.06f), 0.005f);
        b.Block(RobotSkins.Accent, new(0.29f, 0.34f, -0.02f), new(0.02f, 0.06f, 0.06f), 0.005f);
    });

    private static readonly Lazy<Mesh> BackpackMesh = Cached("robot backpack", b =>
    {
        b.Block(RobotSkins.Trim, new(0, 0, 0), new(0.92f, 0.8f, 0.34f), 0.06f);
        b.Block(RobotSkins.Armour, new(0, 0.12f, -0.14f), new(0.7f, 0.42f, 0.12f), 0.04f);
        foreach (float x in (ReadOnlySpan<float>)[-0.26f, 0.26f])
        {
            b.Slot(RobotSkins.Mechanics, new(x, -0.5f, -0.04f));
            b.Cone(0.16f, 0.26f, 10, default, 0.1f);
            b.Slot(RobotSkins.Accent, new(x, -0.64f, -0.04f));
            b.Cylinder(0.1f, 0.03f, 10);
        }

        // Spare wheels on the back: the vehicle the robot folds into.
        b.CylinderX(RobotSkins.Mechanics, new(-0.5f, 0.1f, 0), 0.3f, 0.14f, 14);
        b.CylinderX(RobotSkins.Mechanics, new(0.5f, 0.1f, 0), 0.3f, 0.14f, 14);
        // The hub shares the wheel's centre but is 0.16 wide against 0.14, so it stands out 0.01
        // on each side instead of being buried in the wheel.
        b.CylinderX(RobotSkins.Trim, new(-0.5f, 0.1f, 0), 0.16f, 0.16f, 10);
        b.CylinderX(RobotSkins.Trim, new(0.5f, 0.1f, 0), 0.16f, 0.16f, 10);
    });

    private static readonly Lazy<Mesh> LauncherMesh = Cached("robot rocket launcher", b =>
    {
        b.Block(RobotSkins.Mechanics, new(0, 0, 0), new(0.36f, 0.32f, 0.64f), 0.04f);
        b.Block(RobotSkins.Armour, new(0, 0.18f, -0.04f), new(0.3f, 0.06f, 0.5f), 0.02f);
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the column and its half picks the row, giving a two by two
            // grid: i = 0 is (-0.08, -0.07), 1 is (0.08, -0.07), 2 is (-0.08, 0.07) and 3 is
            // (0.08, 0.07). The grid is symmetric in x, so one mesh serves both launchers.
            float x = (i % 2 == 0) ? -0.08f : 0.08f;
            float y = (i < 2) ? -0.07f : 0.07f;
            b.CylinderZ(RobotSkins.Trim, new(x, y, 0.3f), 0.06f, 0.1f, 8);
            b.ConeZ(RobotSkins.Accent, new(x, y, 0.38f), 0.045f, 0.08f, 8);
        }

        b.Slot(RobotSkins.Mechanics, new(0, -0.22f, -0.1f));
        b.Cylinder(0.06f, 0.14f, 6);
    });

    /// <summary>
    /// The pad has details on its outer face only, so each side needs its own mesh; Pad gets -1 for
    /// the left and 1 for the right.
    /// </summary>
    private static readonly Lazy<Mesh> PadMeshL = Cached("robot shoulder pad L", b => Pad(b, -1f));
    private static readonly Lazy<Mesh> PadMeshR = Cached("robot shoulder pad R", b => Pad(b, 1f));

    private static readonly Lazy<Mesh> UpperArmMesh = Cached("robot upper arm", b =>
    {
        b.Slot(RobotSkins.Mechanics, new(0, -0.24f, 0));
        b.Cylinder(0.13f, 0.5f, 10);
        b.Block(RobotSkins.Armour, new(0, -0.3f, 0), new(0.32f, 0.36f, 0.34f), 0.05f);
        b.Block(RobotSkins.Trim, new(0, -0.12f, 0), new(0.34f, 0.06f, 0.36f), 0.02f);
    });

    private static readonly Lazy<Mesh> LowerArmMesh = Cached("robot lower arm", b =>
    {
        // The default position is the pivot itself. A ball centred there keeps its outline however
        // the elbow turns, and with its 0.15 radius it overlaps the end of the upper arm's
        // cylinder, so the joint stays closed.
        b.Slot(RobotSkins.Mechanics, default);
        b.Sphere(0.15f, 10, 6);
        b.Block(RobotSkins.Armour, new(0, -0.3f, 0.02f), new(0.36f, 0.46f, 0.4f), 0.06f);
        b.Block(RobotSkins.Accent, new(0, -0.3f, 0.225f), new(0.06f, 0.3f, 0.02f), 0.005f);
        b.Block(RobotSkins.Trim, new(0, -0.5f, 0.02f), new(0.4f, 0.1f, 0.44f), 0.03f);
    });

    private static readonly Lazy<Mesh> HandMesh = Cached("robot hand", b =>
    {
        b.Block(RobotSkins.Mechanics, new(0, -0.1f, 0.02f), new(0.24f, 0.2f, 0.28f), 0.04f);
        b.Block(RobotSkins.Mechanics, new(0, -0.25f, 0.05f), new(0.22f, 0.14f, 0.24f), 0.04f);
        b.Block(RobotSkins.Trim, new(0, -0.06f, 0.02f), new(0.27f, 0.08f, 0.3f), 0.02f);
    });

    private static readonly Lazy<Mesh> ThighMesh = Cached("robot thigh", b =>
    {
        b.Slot(RobotSkins.Mechanics, default);
        b.Sphere(0.18f, 10, 6);
        b.Block(RobotSkins.Armour, new(0, -0.4f, 0), new(0.4f, 0.64f, 0.46f), 0.06f);
        b.Block(RobotSkins.Trim, new(0, -0.36f, 0.24f), new(0.26f, 0.4f, 0.04f), 0.02f);
    });

    private static readonly Lazy<Mesh> ShinMeshL = Cached("robot shin L", b => Shin(b, -1f));
    private static readonly Lazy<Mesh> ShinMeshR = Cached("robot shin R", b => Shin(b, 1f));

    private static readonly Lazy<Mesh> FootMesh = Cached("robot foot", b =>
    {
        b.Slot(RobotSkins.Mechanics, default);
        b.Sphere(0.13f, 8, 6);
        b.Block(RobotSkins.Trim, new(0, -0.1f, 0.08f), new(0.42f, 0.2f, 0.66f), 0.05f);
        b.Block(RobotSkins.Armour, new(0, -0.13f, 0.44f), new(0.4f, 0.14f, 0.18f), 0.04f);
        b.Block(RobotSkins.Accent, new(0, -0.06f, 0.41f), new(0.3f, 0.03f, 0.03f), 0.005f);
    });

    /// <summary>A robot in skin <paramref name="skin"/> (0..3), with its animation controller.</summary>
    public static GameObject Build(int skin = 0)
    {
        // The name keeps the number as given, while RobotSkins.Get wraps it into 0..3: skin 5
        // gives "Robot5" wearing the materials of skin 1.
        var root = GameObject.NewTemplate($"Robot{skin}");
        root.Tag = "Player";
        AddParts(root, skin);
        // Centring the capsule at half the height, 1.8, makes it run from the feet at 0 up to 3.6.
        Capsule(root, 0.7f, Height, new Vector3(0, Height * 0.5f, 0));
        root.AddComponent<Animator>(a => a.Controller = RobotAnimations.Controller);
        return root;
    }

    /// <summary>Adds the robot's parts ("Hips" and below) to <paramref name="root"/>, with a <see cref="SkinSync"/> on it.</summary>
    public static SkinSync AddParts(GameObject root, int skin)
    {
        // This array is shared by all robots of the skin and is handed to each part below, so
        // writing to an element here would repaint the others too.
        Material[] mats = RobotSkins.Get(skin);
        var parts = new List<BodyRenderer>();

        GameObject hips = Body(root, "Hips", HipsPos, PelvisMesh.Value, mats, parts);
        GameObject torso = Body(hips, "Torso", TorsoPos, ChestMesh.Value, mats, parts);
        // Takes the renderer that the torso's Body call has just appended. A Body call slipped in
        // between would make a different part the source that BodyOf returns.
        BodyRenderer torsoBody = parts[^1];
        Body(torso, "Head", HeadPos, HeadMesh.Value, mats, parts);
        Body(torso, "Backpack", BackpackPos, BackpackMesh.Value, mats, parts);
        // Body has already listed the renderer when the launcher is switched off, so hidden
        // launchers are still among the parts given to SkinSync.
        Body(torso, "RocketLauncherL", LauncherPos * new Vector3(-1, 1, 1), LauncherMesh.Value, mats, parts).SetActive(false);
        Body(torso, "RocketLauncherR", LauncherPos, LauncherMesh.Value, mats, parts).SetActive(false);
        // Markers are made with Child rather than Body: they get no mesh and do not enter the
        // parts list.
        Child(torso, "ChestCore", new Vector3(0, 0.54f, 0.5f));
        Child(torso, "SuperSonicPoint", new Vector3(0, 0.3f, 1.2f));

        // Side is both the sign of x and the choice of name suffix and mesh. The left pass turns
        // the shoulder offset 0.86 into -0.86; the right pass leaves it unchanged.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0 ? "L" : "R";
            GameObject shoulder = Body(torso, "Shoulder" + s, ShoulderPos * new Vector3(side, 1, 1), side < 0 ? PadMeshL.Value : PadMeshR.Value, mats, parts);
            GameObject upper = Body(shoulder, "UpperArm" + s, UpperArmPos * new Vector3(side, 1, 1), UpperArmMesh.Value, mats, parts);
            GameObject lower = Body(upper, "LowerArm" + s, LowerArmPos, LowerArmMesh.Value, mats, parts);
            GameObject hand = Body(lower, "Hand" + s, HandPos, HandMesh.Value, mats, parts);
            if (side > 0)
            {
                // Only the right hand carries the gun point, matching its entry in PartPaths. It
                // lies 0.13 ahead of the finger block, whose front face is at 0.05 + 0.12 = 0.17.
                Child(hand, "GunPoint", new Vector3(0, -0.22f, 0.3f));
            }

            GameObject thigh = Body(hips, "Thigh" + s, ThighPos * new Vector3(side, 1, 1), ThighMesh.Value, mats, parts);
            GameObject shin = Body(thigh, "Shin" + s, ShinPos, side < 0 ? ShinMeshL.Value : ShinMeshR.Value, mats, parts);
            Body(shin, "Foot" + s, FootPos, FootMesh.Value, mats, parts);
        }

        // Added last, when the list is complete, because ToArray takes a snapshot: a part appended
        // afterwards would not be in it. BodyOf throws for an object without this component.
        return root.AddComponent<SkinSync>(k =>
        {
            k.Source = torsoBody;
            k.Parts = parts.ToArray();
        });
    }

    /// <summary>The body renderer game code dresses in a skin (the torso's).</summary>
    public static BodyRenderer BodyOf(GameObject robot)
        => robot.GetComponent<SkinSync>()?.Source ?? throw new ArgumentException($"'{robot.Name}' is not a robot model.", nameof(robot));

    /// <summary>The two shoulder rocket launchers (shown when robot gun 1 is owned).</summary>
    public static GameObject[] RocketsOf(GameObject robot) =>
    [
        robot.Transform.Find(RocketLauncherL)!.GameObject,
        robot.Transform.Find(RocketLauncherR)!.GameObject,
    ];

    /// <summary>
    /// Appends exactly one renderer per call, in creation order, which AddParts relies on to pick
    /// out the torso's. It returns the object so that the next part can be hung below it.
    /// </summary>
    private static GameObject Body(GameObject parent, string name, Vector3 pos, Mesh mesh, Material[] skin, List<BodyRenderer> parts)
    {
        GameObject go = Child(parent, name, pos);
        parts.Add(ShowBody(go, mesh, skin));
        return go;
    }

    private static void Pad(MeshBuilder b, float side)
    {
        b.Block(RobotSkins.Armour, new(side * 0.08f, 0.06f, 0), new(0.52f, 0.42f, 0.64f), 0.09f);
        b.Block(RobotSkins.Trim, new(side * 0.1f, 0.3f, 0), new(0.44f, 0.08f, 0.56f), 0.03f);
        // The pad's outer face is at 0.08 + 0.26 = 0.34, so a 0.03 thick strip centred at 0.345
        // spans 0.33 to 0.36: sunk in by 0.01 and raised by 0.02. On the left all x values change
        // sign.
        b.Block(RobotSkins.Accent, new(side * 0.345f, 0.06f, 0), new(0.03f, 0.08f, 0.5f), 0.005f);
        b.Block(RobotSkins.Trim, new(side * 0.345f, -0.06f, 0.1f), new(0.03f, 0.12f, 0.22f), 0.005f);
    }

    private static void Shin(MeshBuilder b, float side)
    {
        // Knee plate over the pivot. The thigh armour stops 0.06 above the knee and the shin
        // armour starts 0.07 below it; the plate reaches 0.13 both ways and covers that gap from
        // the front.
        b.Block(RobotSkins.Trim, new(0, 0, 0.2f), new(0.3f, 0.26f, 0.16f), 0.04f);
        b.Block(RobotSkins.Armour, new(0, -0.4f, 0), new(0.42f, 0.66f, 0.5f), 0.06f);
        b.Block(RobotSkins.Accent, new(0, -0.46f, 0.255f), new(0.22f, 0.04f, 0.02f), 0.005f);
        b.Slot(RobotSkins.Mechanics, new(0, -0.7f, 0));
        b.Cylinder(0.14f, 0.1f, 8);
        // A wheel on the outside of each shin.
        b.CylinderX(RobotSkins.Mechanics, new(side * 0.28f, -0.34f, -0.06f), 0.27f, 0.14f, 14);
        b.CylinderX(RobotSkins.Trim, new(side * 0.3f, -0.34f, -0.06f), 0.13f, 0.14f, 8);
    }
}
