/*
 * Builds the templates for soldiers, the turret gunner, pedestrians, the clown, animals and the
 * menu display. People come from Humanoid.Build and four-legged animals from Quadruped.Build,
 * while the turret and the hen are put together here from their own meshes. Lazily made meshes and
 * controllers are shared between the objects built from them. Child names are part of the
 * contract, since clips and callers reach parts by path or name, for example "Gfx" and "Muzzle".
 * Gameplay behaviour is not attached here; callers such as CityPeople add it to the returned
 * object.
 */
using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Robots;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;
using static Korvane.Game.Content.PoseClip;

namespace Korvane.Game.Content.People;

/// <summary>
/// The people and creatures of the city: enemy soldiers (tag "Enemy", a rifle with a "Muzzle"),
/// the enemy gunner (a soldier at a yawing turret with "Turret/Head/Muzzle" and a world-space
/// "HealthBar/Fill"), three pedestrians (tag "Human"), the clown ("React"), the dog and the cow
/// (wanderers with a "Hit" reaction), the running hen (its figure "Gfx" hidden until it runs), and
/// the menu's interactive display with the states "InterectiveAnim" and "LionInteractible".
/// </summary>
public static class PeopleModels
{
    /// <summary>
    /// Modelled along +Z with the origin near the grip. The barrel is centred at 0.7 and 0.4 long,
    /// so it ends at 0.9, and the "Muzzle" child sits 0.05 beyond. Slots 0, 1 and 2 follow the
    /// material order given in EnemySoldier.
    /// </summary>
    private static readonly Lazy<Mesh> RifleMesh = Cached("rifle", b =>
    {
        b.Block(0, new(0, 0, 0.2f), new(0.07f, 0.12f, 0.7f), 0.02f);
        b.CylinderZ(0, new(0, 0.02f, 0.7f), 0.025f, 0.4f, 6);
        b.Block(1, new(0, -0.1f, 0.15f), new(0.05f, 0.16f, 0.08f), 0.01f);
        b.Block(1, new(0, -0.03f, -0.2f), new(0.06f, 0.14f, 0.25f), 0.02f);
        b.Block(2, new(0, 0.09f, 0.25f), new(0.04f, 0.05f, 0.16f), 0.01f);
    });

    private static readonly Lazy<Mesh> TurretBase = Cached("gunner turret base", b =>
    {
        b.Slot(0, new(0, 0.3f, 0));
        b.Cylinder(0.7f, 0.6f, 10);
        b.Slot(1, new(0, 0.65f, 0));
        b.Cylinder(0.45f, 0.15f, 10);
        for (int k = 0; k < 4; k++)
        {
            // The same rotation places the foot and turns it, so each of the four points outwards,
            // at 45, 135, 225 and 315 degrees.
            var r = Rot(0, 45 + (k * 90), 0);
            b.Block(0, Vector3.Transform(new Vector3(0, 0.1f, 0.75f), r), new Vector3(0.25f, 0.2f, 0.6f), 0.04f, r);
        }
    });

    /// <summary>
    /// The origin is the yaw axis, so turning the object swings both barrels around the base. Their
    /// end rings reach z = 1.51, just short of the shared "Muzzle" at 1.55, which lies midway
    /// between them.
    /// </summary>
    private static readonly Lazy<Mesh> TurretHead = Cached("gunner turret head", b =>
    {
        b.Block(0, new(0, 0.25f, 0), new(0.9f, 0.5f, 0.9f), 0.1f);
        b.Block(1, new(0, 0.25f, -0.1f), new(1.2f, 0.3f, 0.5f), 0.05f);
        foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
        {
            b.CylinderZ(1, new(x, 0.3f, 0.9f), 0.07f, 1.1f, 8);
            b.CylinderZ(2, new(x, 0.3f, 1.45f), 0.09f, 0.12f, 8);
        }

        b.Block(2, new(0, 0.52f, 0.3f), new(0.3f, 0.06f, 0.1f), 0.01f);
    });

    private static readonly Lazy<Mesh> BarBack = Cached("health bar back", b => b.Block(0, Vector3.Zero, new(1.6f, 0.22f, 0.06f), 0.03f));

    /// <summary>
    /// Extends from x = 0 to 1.5 instead of being centred, so scaling X shortens the bar towards
    /// its left end. At 0.5 it covers 0 to 0.75 and its left edge stays put.
    /// </summary>
    private static readonly Lazy<Mesh> BarFill = Cached("health bar fill", b => b.Block(0, new(0.75f, 0, 0), new(1.5f, 0.14f, 0.08f), 0.02f));

    /// <summary>
    /// Tail, head, comb, beak, wings and eyes are one mesh with the trunk, so they move together
    /// when "Gfx/Body" tilts. Slots 0 to 3 match the array in Hen: feathers, comb, beak, black.
    /// </summary>
    private static readonly Lazy<Mesh> HenBody = Cached("hen body", b =>
    {
        b.Slot(0, new(0, 0.32f, 0));
        b.Sphere(0.2f, 10, 6);
        b.Block(0, new(0, 0.4f, -0.18f), new(0.16f, 0.2f, 0.12f), 0.04f, Rot(-30, 0, 0));
        b.Slot(0, new(0, 0.55f, 0.14f));
        b.Sphere(0.1f, 8, 5);
        b.Slot(1, new(0, 0.64f, 0.14f));
        b.Block(1, new(0, 0.66f, 0.13f), new(0.03f, 0.07f, 0.12f), 0.01f);
        b.ConeZ(2, new(0, 0.54f, 0.26f), 0.035f, 0.08f, 6);
        b.Block(1, new(0, 0.47f, 0.22f), new(0.03f, 0.06f, 0.03f), 0.005f);
        b.Block(0, new(-0.2f, 0.33f, 0), new(0.05f, 0.14f, 0.25f), 0.02f);
        b.Block(0, new(0.2f, 0.33f, 0), new(0.05f, 0.14f, 0.25f), 0.02f);
        b.Block(3, new(-0.08f, 0.58f, 0.22f), new(0.02f, 0.025f, 0.01f), 0.002f);
        b.Block(3, new(0.08f, 0.58f, 0.22f), new(0.02f, 0.025f, 0.01f), 0.002f);
    });

    /// <summary>
    /// Hangs from its origin so that a rotation swings it at the hip. The foot's underside is about
    /// 0.148 below, and Hen sets the hip at 0.16, which leaves the foot just above the ground.
    /// </summary>
    private static readonly Lazy<Mesh> HenLeg = Cached("hen leg", b =>
    {
        b.Slot(2, new(0, -0.07f, 0));
        b.Cylinder(0.015f, 0.14f, 4);
        b.Block(2, new(0, -0.14f, 0.03f), new(0.06f, 0.015f, 0.08f), 0.004f);
    });

    /// <summary>
    /// Variant 0 is the olive soldier; any other number gives the dark one, named "EnemySoldier1"
    /// whatever the value.
    /// </summary>
    public static GameObject EnemySoldier(int variant = 0)
    {
        Material[] outfit = variant == 0
            ? Humanoid.Outfit("soldier", Palette.Olive, Palette.Khaki, Palette.Skin, Palette.Charcoal, Color.FromHex("#4A5A28"), Palette.GlowRed)
            : Humanoid.Outfit("soldier dark", Color.FromHex("#3B3F4A"), Palette.Gunmetal, Palette.SkinDark, Palette.Charcoal, Palette.Charcoal, Palette.GlowRed);
        GameObject s = Humanoid.Build(variant == 0 ? "EnemySoldier" : "EnemySoldier1", outfit, Humanoid.Style.Helmet, Humanoid.Stander);
        s.Tag = "Enemy";
        // Parented to the right forearm, so the rifle follows the arm through every clip. The
        // lookup relies on Build having made the ForearmR path; the materials are in the rifle
        // mesh's slot order.
        GameObject rifle = Part(s.Transform.Find(Humanoid.ForearmR)!.GameObject, "Rifle", new Vector3(0, -0.3f, 0.05f), RifleMesh.Value, Palette.DarkMetal, Palette.Solid("rifle wood", Palette.Brown), Palette.Black);
        // Turns the barrel from +Z to -Y, along the hanging forearm. When the Shoot clip raises
        // the arm by 90 degrees in all, the barrel points forward.
        rifle.Transform.LocalRotation = Rot(90, 0, 0);
        Child(rifle, "Muzzle", new Vector3(0, 0.02f, 0.95f));
        return s;
    }

    public static GameObject EnemyGunner()
    {
        var root = GameObject.NewTemplate("EnemyGunner");
        root.Tag = "Enemy";
        GameObject turret = Part(root, "Turret", Vector3.Zero, TurretBase.Value, Palette.Solid("gunner armour", Palette.Olive), Palette.DarkMetal);
        // Yaw belongs to this object: the base under it stays still, while muzzle and soldier are
        // its children and turn with it.
        GameObject head = Part(turret, "Head", new Vector3(0, 0.72f, 0), TurretHead.Value, Palette.Solid("gunner armour", Palette.Olive), Palette.DarkMetal, Palette.Glow("gunner lamp", Palette.GlowRed, 1.5f));
        Child(head, "Muzzle", new Vector3(0, 0.3f, 1.55f));
        // This soldier brings his own rifle, so the gunner holds two objects named "Muzzle". Reach
        // the turret's by its path "Turret/Head/Muzzle"; a search by name alone may find the
        // other.
        GameObject soldier = EnemySoldier();
        soldier.Name = "Soldier";
        soldier.Transform.SetParent(head.Transform, worldPositionStays: false);
        // The -0.72 cancels the height of the turret head, so he stands at ground level, 0.9
        // behind the axis, and circles it as the head turns.
        soldier.Transform.LocalPosition = new Vector3(0, -0.72f, -0.9f);
        // Hangs on the root and not on the turret head, so it does not swing round with the guns.
        GameObject bar = Part(root, "HealthBar", new Vector3(0, 3.1f, 0), BarBack.Value, Palette.Black);
        // Placed at -0.75 because the fill mesh grows to the right from its origin: at full scale
        // it spans -0.75 to 0.75 and leaves a 0.05 rim of the 1.6 wide back on either side.
        GameObject fill = Part(bar, "Fill", new Vector3(-0.75f, 0, 0.03f), BarFill.Value, Palette.Glow("health fill", Palette.GlowRed, 1.1f));
        fill.Transform.LocalScale = Vector3.One;
        // Covers the turret body from the ground to 1.4. The barrels reach beyond its front face
        // at z = 0.8 and are left out.
        Box(root, new Vector3(1.6f, 1.4f, 1.6f), new Vector3(0, 0.7f, 0));
        return root;
    }

    /// <summary>
    /// Variants 0 and 1 have their own looks and every other number takes the third. The name still
    /// carries the number passed in, so 7 gives "Pedestrian7" in yellow with a cap.
    /// </summary>
    public static GameObject Pedestrian(int variant)
    {
        (Material[] outfit, Humanoid.Style style) = variant switch
        {
            0 => (Humanoid.Outfit("pedestrian0", Palette.Blue, Color.FromHex("#2E3F66"), Palette.Skin, Palette.DarkBrown, Palette.White, Palette.GlowWhite), Humanoid.Style.Plain),
            1 => (Humanoid.Outfit("pedestrian1", Palette.Pink, Palette.Charcoal, Palette.SkinDark, Palette.Charcoal, Palette.Gold, Palette.GlowWhite), Humanoid.Style.LongHair),
            _ => (Humanoid.Outfit("pedestrian2", Palette.BusYellow, Palette.Steel, Palette.Skin, Palette.Brown, Palette.Red, Palette.GlowWhite), Humanoid.Style.Cap),
        };
        GameObject p = Humanoid.Build($"Pedestrian{variant}", outfit, style, Humanoid.Walker);
        p.Tag = "Human";
        return p;
    }

    public static GameObject Clown()
    {
        Material[] outfit = Humanoid.Outfit("clown", Palette.Purple, Palette.GlowGreen, Palette.White, Palette.Orange, Palette.Red, Palette.GlowYellow);
        // Shares the standing controller with the soldiers, so he idles until "React" is
        // triggered. Scale 1.05 makes his capsule 1.89 high.
        return Humanoid.Build("Clown", outfit, Humanoid.Style.Clown, Humanoid.Stander, 1.05f);
    }

    /// <summary>
    /// The shapes must stay above the mesh and controller fields that use them: static fields are
    /// initialised in textual order, and the Meshes constructors receive these values at once.
    /// </summary>
    public static readonly QuadrupedShape DogShape = new("dog", 0.8f, 0.32f, 0.34f, 0.45f, 0.11f, 0.3f, 0.45f, Paws: true);

    /// <summary>
    /// CowHorns and CowSpots read CowShape themselves, so they may run only after this field is
    /// assigned; passing them as delegates does not call them yet.
    /// </summary>
    public static readonly QuadrupedShape CowShape = new("cow", 2.0f, 0.9f, 0.95f, 0.9f, 0.22f, 0.55f, 0.9f, HeadExtras: CowHorns, BodyExtras: CowSpots, Paws: false);

    private static readonly Quadruped.Meshes DogMeshes = new(DogShape);
    private static readonly Quadruped.Meshes CowMeshes = new(CowShape);
    /// <summary>
    /// The last argument is the walking cycle, and Wanderer derives the running one as 0.6 of it:
    /// 0.3 for the dog and 0.72 for the cow.
    /// </summary>
    private static readonly Lazy<AnimatorController> DogController = new(() => Wanderer("Dog", DogShape, 0.5f));
    private static readonly Lazy<AnimatorController> CowController = new(() => Wanderer("Cow", CowShape, 1.2f));

    public static GameObject Dog() => Quadruped.Build("Dog", DogShape, DogMeshes,
        [Palette.Solid("dog coat", Color.FromHex("#C98A4B")), Palette.Solid("dog belly", Palette.Cream), Palette.Black, Palette.Solid("dog eyes", Palette.Charcoal), Palette.Solid("dog tongue", Palette.Pink)],
        DogController.Value);

    /// <summary>
    /// CowHorns and CowSpots draw in slots 1 and 4, so the spots must stay second and the horn
    /// colour fifth in this list.
    /// </summary>
    public static GameObject Cow() => Quadruped.Build("Cow", CowShape, CowMeshes,
        [Palette.Solid("cow coat", Palette.White), Palette.Solid("cow spots", Palette.Charcoal), Palette.Solid("cow hooves", Palette.DarkBrown), Palette.Solid("cow eyes", Palette.Charcoal), Palette.Solid("cow horn", Palette.Cream)],
        CowController.Value);

    private static readonly Lazy<AnimatorController> HenController = new(() =>
    {
        // The legs swing in opposite phase and swap at 0.1 s; repeating key 0 at 0.2 s closes the
        // loop. Paths begin with "Gfx" because the Animator sits on the root above it.
        var run = new PoseClip("Run", true, ["Gfx/LegL", "Gfx/LegR", "Gfx/Body"])
            .Key(0f, J("Gfx/LegL", -50), J("Gfx/LegR", 40), J("Gfx/Body", 6))
            .Key(0.1f, J("Gfx/LegL", 40), J("Gfx/LegR", -50), J("Gfx/Body", 10))
            .Repeat(0.2f, 0)
            .Build();
        return AnimatorController.ForClips("Hen", run);
    });

    /// <summary>The running hen; <paramref name="hidden"/> leaves its figure "Gfx" inactive, as the game starts it.</summary>
    public static GameObject Hen(bool hidden = true)
    {
        var root = GameObject.NewTemplate("Hen");
        // Keeping the figure on its own child lets it be hidden while the root, with its collider
        // and Animator, stays active.
        GameObject gfx = Child(root, "Gfx", Vector3.Zero);
        Material[] mats = [Palette.Solid("hen feathers", Palette.White), Palette.Solid("hen comb", Palette.Red), Palette.Solid("hen beak", Palette.Gold), Palette.Black];
        Part(gfx, "Body", Vector3.Zero, HenBody.Value, mats);
        Part(gfx, "LegL", new Vector3(-0.07f, 0.16f, 0), HenLeg.Value, mats);
        Part(gfx, "LegR", new Vector3(0.07f, 0.16f, 0), HenLeg.Value, mats);
        // Runs after the parts are attached and switches them together through their parent.
        // CityPeople asks for a hidden figure for the hen an enemy leaves and a visible one for
        // the park.
        gfx.SetActive(!hidden);
        Sphere(root, 0.25f, new Vector3(0, 0.3f, 0));
        root.AddComponent<Animator>(a => a.Controller = HenController.Value);
        return root;
    }

    /// <summary>The main menu's display: the robot and the lion side by side under one controller.</summary>
    public static GameObject MenuDisplay()
    {
        var root = GameObject.NewTemplate("MenuDisplay");
        GameObject robot = Child(root, "Robot", new Vector3(-2.2f, 0, 0));
        RobotModel.AddParts(robot, 0);
        // Built without a controller because the Animator on the display's root drives both
        // figures; its joint paths therefore carry the "Robot/" or "Lion/" prefix.
        GameObject lion = Quadruped.Build("Lion", LionModel.Shape, LionModel.Meshes, LionModel.Materials, controller: null);
        lion.Transform.SetParent(root.Transform, worldPositionStays: false);
        lion.Transform.LocalPosition = new Vector3(2.2f, 0, 0);
        lion.Transform.LocalRotation = Rot(0, -30, 0);
        root.AddComponent<Animator>(a => a.Controller = MenuController.Value);
        return root;
    }

    private static readonly Lazy<AnimatorController> MenuController = new(() =>
    {
        // Both helpers turn a model's own joint path into one below the display root. They depend
        // on the child names "Robot" and "Lion" set in MenuDisplay.
        string R(string p) => "Robot/" + p;
        string L(string p) => "Lion/" + p;
        var robotJoints = new[] { RobotModel.Torso, RobotModel.Head, RobotModel.ShoulderL, RobotModel.ShoulderR, RobotModel.UpperArmL, RobotModel.UpperArmR, RobotModel.LowerArmL, RobotModel.LowerArmR }.Select(R);
        var lionJoints = new[] { Quadruped.Body, Quadruped.Head, Quadruped.Jaw, Quadruped.Tail, Quadruped.Legs[0], Quadruped.Legs[1] }.Select(L);
        // All three clips get the joints of both figures, including the one that a show does not
        // pose. A joint newly used in a show has to be added to the lists above.
        string[] joints = [.. robotJoints, .. lionJoints];
        var idle = new PoseClip("Idle", true, joints)
            .Key(0f, J(R(RobotModel.UpperArmL), 0, 0, -7), J(R(RobotModel.UpperArmR), 0, 0, 7), J(L(Quadruped.Tail), -30))
            .Key(1.5f, J(R(RobotModel.UpperArmL), 0, 0, -9), J(R(RobotModel.UpperArmR), 0, 0, 9), J(R(RobotModel.Head), 0, 15), J(L(Quadruped.Tail), -25, 15), J(L(Quadruped.Head), 0, 10))
            .Repeat(3f, 0)
            .Build();
        // Raises the right arm and waves by moving the shoulder from -160 to -150 and back between
        // 0.4 and 1.4 s. The bare keys at 0 and 2.2 s start and end it without posed joints.
        var robotShow = new PoseClip("InterectiveAnim", false, joints)
            .Key(0f)
            .Key(0.4f, J(R(RobotModel.ShoulderR), -160), J(R(RobotModel.LowerArmR), -30), J(R(RobotModel.UpperArmL), 0, 0, -40), J(R(RobotModel.LowerArmL), -100), J(R(RobotModel.Torso), -8, 15), J(R(RobotModel.Head), -10, -10))
            .Key(0.9f, J(R(RobotModel.ShoulderR), -150, 0, 0), J(R(RobotModel.UpperArmR), 0, 0, 30), J(R(RobotModel.LowerArmR), -60), J(R(RobotModel.UpperArmL), 0, 0, -40), J(R(RobotModel.LowerArmL), -100), J(R(RobotModel.Torso), -8, 15))
            .Key(1.4f, J(R(RobotModel.ShoulderR), -160), J(R(RobotModel.LowerArmR), -30), J(R(RobotModel.UpperArmL), 0, 0, -40), J(R(RobotModel.LowerArmL), -100), J(R(RobotModel.Torso), -8, 15))
            .Key(2.2f)
            .Build();
        // Rears up by 0.5 s and holds the roar, with small changes, until 1.6 s. The tail begins
        // and ends at -30, its angle in the first idle key, which keeps the change of clip smooth.
        var lionShow = new PoseClip("LionInteractible", false, joints)
            .Key(0f, J(L(Quadruped.Tail), -30))
            .Key(0.5f, J(L(Quadruped.Body), -14), J(L(Quadruped.Head), -30), J(L(Quadruped.Jaw), 40), J(L(Quadruped.Legs[0]), -50), J(L(Quadruped.Tail), 25))
            .Key(1.6f, J(L(Quadruped.Body), -14), J(L(Quadruped.Head), -34, 10), J(L(Quadruped.Jaw), 45), J(L(Quadruped.Legs[0]), -50), J(L(Quadruped.Tail), 30, 10))
            .Key(2.2f, J(L(Quadruped.Tail), -30))
            .Build();
        var c = AnimatorController.ForClips("MenuDisplay", idle, robotShow, lionShow);
        // Each show plays through once, 2.2 s, before blending back to Idle. Only these return
        // transitions are added here, so starting a show is up to the caller.
        c.BaseLayer.FindState("InterectiveAnim")!.To("Idle").AfterExitTime(1f).BlendOver(0.3f);
        c.BaseLayer.FindState("LionInteractible")!.To("Idle").AfterExitTime(1f).BlendOver(0.3f);
        return c;
    });

    private static AnimatorController Wanderer(string name, QuadrupedShape s, float cycle)
    {
        // Hit lasts 0.5 s and peaks at 0.12 s. The hop is a tenth of the leg length added to the
        // body's base height, so a larger animal jumps higher.
        var hit = new PoseClip("Hit", false, Quadruped.Joints).Moves(Quadruped.Body, new Vector3(0, s.LegLength + (s.BodyDepth * 0.12f), 0))
            .Key(0f)
            .Key(0.12f, J(Quadruped.Body, -15), J(Quadruped.Head, -25), J(Quadruped.Legs[0], -40), J(Quadruped.Legs[1], -40), J(Quadruped.Tail, 30), Off(Quadruped.Body, 0, 0.1f * s.LegLength, 0))
            .Key(0.5f)
            .Build();
        var c = AnimatorController.ForClips(name, Quadruped.Walk(s, cycle: cycle).Build(), Quadruped.Idle(s), Quadruped.Run(s, cycle * 0.6f).Build(), hit);
        c.AddTrigger("Hit");
        c.BaseLayer.DefaultState = "Walk";
        // Being hit interrupts any state, after which the animal flees: Hit plays once and leads
        // into Run.
        c.BaseLayer.FromAnyState("Hit").OnTrigger("Hit");
        c.BaseLayer.FindState("Hit")!.To("Run").AfterExitTime(1f).BlendOver(0.15f);
        // Exit time counts passes of the clip, so eight running cycles go by before walking
        // resumes: 8 x 0.3 = 2.4 s for the dog and 8 x 0.72 = 5.76 s for the cow.
        c.BaseLayer.FindState("Run")!.To("Walk").AfterExitTime(8f).BlendOver(0.3f);
        return c;
    }

    private static void CowHorns(MeshBuilder b)
    {
        // Positions and sizes are fractions of the head size, so horns, blaze and muzzle keep
        // their proportions when CowShape changes.
        float h = CowShape.HeadSize;
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Multiplying by x mirrors the horn: the right one at x = 1 rolls -55 degrees and the
            // left one 55, so both tips lean outwards.
            b.Slot(4, new Vector3(x * h * 0.45f, h * 0.45f, h * 0.2f), Rot(0, 0, -x * 55f));
            b.Cone(h * 0.07f, h * 0.3f, 6);
        }

        b.Block(1, new Vector3(0, h * 0.15f, h * 0.6f), new Vector3(h * 0.5f, h * 0.3f, h * 0.1f), h * 0.04f);
        b.Block(4, new Vector3(0, -h * 0.15f, h * 1.0f), new Vector3(h * 0.62f, h * 0.42f, h * 0.3f), h * 0.1f);
    }

    private static void CowSpots(MeshBuilder b)
    {
        float d = CowShape.BodyDepth;
        float w = CowShape.BodyWidth;
        // Patches are 0.06 thick and centred on the body's surface, so 0.03 stands out and the
        // coat does not cover them. Width and depth follow CowShape, but the offsets and lengths
        // along Z are fixed.
        b.Block(1, new Vector3(-w * 0.5f, d * 0.1f, 0.3f), new Vector3(0.06f, d * 0.45f, 0.6f), 0.02f);
        b.Block(1, new Vector3(w * 0.5f, d * 0.05f, -0.4f), new Vector3(0.06f, d * 0.5f, 0.5f), 0.02f);
        b.Block(1, new Vector3(0, d * 0.5f, -0.2f), new Vector3(w * 0.5f, 0.06f, 0.5f), 0.02f);
        // Centred on the underside at half the body depth, so the lower half of the 0.18 sphere
        // shows below the belly.
        b.Slot(4, new Vector3(0, -d * 0.5f, -0.45f));
        b.Sphere(0.18f, 8, 5);
    }
}
