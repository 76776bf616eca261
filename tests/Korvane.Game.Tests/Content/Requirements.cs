/*
 * Supplies the rows for the theory that checks templates against what game code looks up in them.
 * Rows for robots, vehicles and transformations take some of their names from the model classes,
 * while the rest are spelled out as literals. A template missing from this table is not checked by
 * that theory.
 */
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Vehicles;

namespace Korvane.Game.Tests.Content;

/// <summary>What the game's components look for in each template: parts (by name or path; "#n" means at least n + 1 children), states, parameters.</summary>
public static class Requirements
{
    /// <summary>
    /// The columns are template name, parts, states and parameters, in the order of the theory's
    /// arguments. An empty array means that nothing of that kind is required.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Table()
    {
        var data = new TheoryData<string, string[], string[], string[]>();
        for (int i = 0; i < 4; i++)
        {
            // The spread copies the shared triggers into a new array and adds two more names that
            // robots must declare. Changing the model's own lists therefore changes this
            // requirement as well.
            data.Add($"Robot{i}", RobotModel.PartPaths, RobotAnimations.States, [.. RobotAnimations.Triggers, "Shoot", "Forward"]);
        }

        for (int i = 0; i < 4; i++)
        {
            // The wheel paths fix the nesting too: Spin must sit under Steer, and Steer under the
            // wheel.
            data.Add($"Vehicle{i}", ["Body", "Wheels/WheelFL/Steer/Spin", "Wheels/WheelFR/Steer/Spin", "Wheels/WheelRL/Steer/Spin", "Wheels/WheelRR/Steer/Spin", "WingL", "WingR", "Thrusters", "GunMount"], RoadVehicle.States, []);
        }

        for (int i = 0; i < 4; i++)
        {
            // "#1" asks for at least two root children, which the test reading FormSpot by child
            // index 1 also depends on.
            data.Add($"Transformation{i}", ["#1", "Rig/Robot/Hips/Torso", "Rig/Form/Body", "Rig/Form/WheelFL", "FormSpot"], [TransformationModel.RoboToCar, TransformationModel.CarToRobot], []);
        }

        data.Add("RobotToQuad", ["#1", "Rig/Robot/Hips", "Rig/Form/Body"], ["RobotToCar", "CarToRobot"], []);
        data.Add("RobotToGoat", ["#1", "Rig/Robot/Hips", "Rig/Form/Body", "Rig/Form/Head"], ["RobotToBull", "BullToRobot"], []);
        data.Add("Lion", ["Body/Head/Jaw", "Body/LegFL/Paw", "Body/LegBR/Paw", "Body/Tail/Tip"], ["Idle", "Walk", "Run", "Jump", "Land", "attack1", "attack2"], ["attack1", "attack2", "Jump", "Land"]);
        data.Add("Bull", ["Body/Head", "Body/LegFL/Paw"], ["Idle", "Walk", "Run"], []);
        data.Add("Helicopter", ["HeliPivot", "Body", "Body/MainRotor/Blades", "Body/TailRotor/Blades"], [], []);
        data.Add("Plane", ["Airframe", "Airframe/Propeller", "MissileSpawn"], [], []);
        // This body skeleton is shared by the soldier, pedestrian and clown rows; the soldier adds
        // a Muzzle found by name.
        string[] person = ["Hips/Spine/Head", "Hips/Spine/ArmR/ForearmR/Hand", "Hips/LegL/ShinL"];
        data.Add("EnemySoldier", [.. person, "Muzzle"], ["Idle", "Shoot", "Death"], ["Shoot", "Dead"]);
        data.Add("EnemyGunner", ["Turret/Head/Muzzle", "HealthBar/Fill", "Turret/Head/Soldier"], ["Shoot", "Death"], ["Shoot", "Dead"]);
        for (int i = 0; i < 3; i++)
        {
            data.Add($"Pedestrian{i}", person, ["Walk", "Run", "Death"], ["Dead"]);
        }

        data.Add("Clown", person, ["React"], ["React"]);
        data.Add("Dog", ["Body/Head", "Body/Tail"], ["Walk", "Hit"], ["Hit"]);
        data.Add("Cow", ["Body/Head", "Body/Tail"], ["Walk", "Hit"], ["Hit"]);
        data.Add("Hen", ["Gfx", "Gfx/LegL"], ["Run"], []);
        // State names are compared exactly as spelled, so the template and this row must change
        // together.
        data.Add("MenuDisplay", ["Robot/Hips", "Lion/Body/Head"], ["InterectiveAnim", "LionInteractible"], []);
        data.Add("EnemyJeep", ["Turret/Muzzle", "Wheels/WheelFL/Steer/Spin"], [], []);
        data.Add("EnemyTruck", ["Turret/Muzzle", "Wheels/WheelRR/Steer/Spin"], [], []);
        data.Add("CivilianCar0", ["Body", "Wheels/WheelFR/Steer/Spin"], [], []);
        data.Add("VehicleGun1", ["Turret/Barrels", "Turret/Muzzle"], [], []);
        data.Add("VehicleGun0", ["Turret/Muzzle"], [], []);
        data.Add("RobotGun2", ["Muzzle"], [], []);
        data.Add("Checkpoint", ["Ring"], [], []);
        data.Add("MissionArrow", ["Arrow"], [], []);
        return data;
    }
}
