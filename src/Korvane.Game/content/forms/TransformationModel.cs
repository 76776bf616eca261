using System.Collections.Concurrent;
using System.Numerics;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// Robot n's transformation model: "RoboToCar" (3 s, the robot folds into its road vehicle) and
/// "CarToRobot" (1.5 s, the reverse). Its second child ("FormSpot") marks where the vehicle stands
/// when "RoboToCar" ends.
/// </summary>
public static class TransformationModel
{
    public const string RoboToCar = "RoboToCar";
    public const string CarToRobot = "CarToRobot";
    public const float RoboToCarSeconds = 3f;
    public const float CarToRobotSeconds = 1.5f;

    private static readonly ConcurrentDictionary<int, AnimatorController> Controllers = new();

    public static GameObject Build(int robot)
    {
        RigTarget[] targets = VehicleTargets(robot);
        AnimatorController c = Controllers.GetOrAdd(robot, _ => TransformRig.MakeController($"Transformation{robot}", targets, RoboToCar, RoboToCarSeconds, CarToRobot, CarToRobotSeconds, ShapeFold(robot)));
        return TransformRig.Build($"Transformation{robot}", robot, targets, RoboToCar, RoboToCarSeconds, CarToRobot, CarToRobotSeconds, ShapeFold(robot), c);
    }

    internal static float ShapeFold(int robot) => MathF.Max(0.75f, RoadVehicle.ShapeOf(robot).Size.Y * 0.45f);

    /// <summary>The vehicle's body and wheels: the body grows out of the chest, the front wheels come from the hands, the rear ones from the feet.</summary>
    internal static RigTarget[] VehicleTargets(int robot)
    {
        VehicleShape s = RoadVehicle.ShapeOf(robot);
        var body = RoadVehicle.Build(robot).Transform.Find("Body")!.GameObject.GetComponent<Korvane.Platform.Rendering.MeshRenderer>()!;
        var wheel = RoadVehicle.WheelMesh(s.WheelRadius, s.WheelWidth);
        var wheelMats = new[] { Palette.Tyre, Palette.Rim, Palette.DarkMetal };
        return
        [
            new RigTarget("Body", body.Mesh!, body.Materials, Vector3.Zero, new Vector3(0, 2.4f, 0.3f)),
            new RigTarget("WheelFL", wheel, wheelMats, new Vector3(-s.WheelX, s.WheelRadius, s.FrontZ), new Vector3(-1.0f, 1.3f, 0.2f)),
            new RigTarget("WheelFR", wheel, wheelMats, new Vector3(s.WheelX, s.WheelRadius, s.FrontZ), new Vector3(1.0f, 1.3f, 0.2f)),
            new RigTarget("WheelRL", wheel, wheelMats, new Vector3(-s.WheelX, s.WheelRadius, s.RearZ), new Vector3(-0.35f, 0.2f, 0.1f)),
            new RigTarget("WheelRR", wheel, wheelMats, new Vector3(s.WheelX, s.WheelRadius, s.RearZ), new Vector3(0.35f, 0.2f, 0.1f)),
        ];
    }
}
