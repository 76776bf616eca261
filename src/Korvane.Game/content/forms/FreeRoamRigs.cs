/*
 * Sets up two transformation rigs through the shared rig code, each from a list of target parts
 * and a controller. The controllers are lazy, so each is made when its first rig is built and then
 * shared by later ones. Car parts come from the vehicle model, while bull parts are laid out here
 * from the bull's own shape and meshes.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The free-roam transformation rigs: robot ↔ car ("RobotToCar", "CarToRobot") and robot ↔ bull
/// ("RobotToBull", "BullToRobot"), each forward state 2.5 s (the free-roam switch waits 2.5 s).
/// </summary>
public static class FreeRoamRigs
{
    public const int CarRobot = 2;

    /// <summary>
    /// The targets, state names, durations and fold given here are repeated in the rig's build
    /// method; change both together, or controller and rig describe different transformations.
    /// </summary>
    private static readonly Lazy<AnimatorController> CarController = new(() => TransformRig.MakeController("RobotToQuad", TransformationModel.VehicleTargets(CarRobot), "RobotToCar", 2.5f, "CarToRobot", 2f, TransformationModel.ShapeFold(CarRobot)));
    private static readonly Lazy<AnimatorController> BullController = new(() => TransformRig.MakeController("RobotToGoat", BullTargets(), "RobotToBull", 2.5f, "BullToRobot", 2f, 1.3f));

    /// <summary>The robot ↔ car rig (robot 2 and its pickup).</summary>
    public static GameObject BuildCarRig() => TransformRig.Build("RobotToQuad", CarRobot, TransformationModel.VehicleTargets(CarRobot), "RobotToCar", 2.5f, "CarToRobot", 2f, TransformationModel.ShapeFold(CarRobot), CarController.Value);

    /// <summary>The robot ↔ bull rig.</summary>
    public static GameObject BuildBullRig() => TransformRig.Build("RobotToGoat", 0, BullTargets(), "RobotToBull", 2.5f, "BullToRobot", 2f, 1.3f, BullController.Value);

    private static RigTarget[] BullTargets()
    {
        QuadrupedShape s = BullModel.Shape;
        Quadruped.Meshes m = BullModel.Meshes;
        Material[] mats = BullModel.Materials;
        // The 0.12 of body depth added here is taken off again at the hip, so each hip sits
        // exactly one leg length up and the lower leg starts at half that.
        float bodyY = s.LegLength + (s.BodyDepth * 0.12f);
        var body = new Vector3(0, bodyY, 0);
        var list = new List<RigTarget>
        {
            new("Body", m.BodyMesh.Value, mats, body, new Vector3(0, 2.3f, 0)),
            new("Head", m.HeadMesh.Value, mats, body + new Vector3(0, s.BodyDepth * 0.45f, s.BodyLength * 0.5f), new Vector3(0, 3.3f, 0.2f)),
        };
        string[] names = ["FL", "FR", "BL", "BR"];
        for (int i = 0; i < 4; i++)
        {
            // Follows the order of the names: even indices are left (-x) and the first two are
            // front (+z), so 0 is FL and 3 is BR.
            float x = (i % 2 == 0 ? -1f : 1f) * (s.BodyWidth * 0.32f);
            float z = (i < 2 ? 1f : -1f) * (s.BodyLength * 0.33f);
            Vector3 hip = body + new Vector3(x, -s.BodyDepth * 0.12f, z);
            // Front legs start wide and high, at 2.5 times the hip offset and 1.3 up; hind legs
            // start at 0.3, which puts their paws at 0.
            Vector3 from = i < 2 ? new Vector3(x * 2.5f, 1.3f, 0.2f) : new Vector3(x, 0.3f, 0f);
            list.Add(new RigTarget("Leg" + names[i], m.UpperLeg.Value, mats, hip, from));
            list.Add(new RigTarget("Paw" + names[i], m.LowerLeg.Value, mats, hip - new Vector3(0, s.LegLength * 0.5f, 0), from - new Vector3(0, 0.3f, 0)));
        }

        return list.ToArray();
    }
}
