using System.Numerics;
using Korvane.Game.Content.Robots;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;
using static Korvane.Game.Content.PoseClip;

namespace Korvane.Game.Content.Forms;

/// <summary>A part of the form a robot turns into: where it rests at the end and where it flies in from.</summary>
public sealed record RigTarget(string Name, Mesh Mesh, Material[] Materials, Vector3 Rest, Vector3 Start);

/// <summary>
/// A transformation model: the robot's parts ("Rig/Robot/…") and the parts of the form it becomes
/// ("Rig/Form/…") under child 0, and a marker as child 1 ("FormSpot") where the new form stands when
/// the forward state ends. The forward state folds the robot down (crouch, lie forward, limbs
/// tucked) while the form's parts fly in from the robot's hands, feet and chest and grow to full size
/// around it, then the robot shrinks away inside; the backward state plays it in reverse.
/// </summary>
public static class TransformRig
{
    public const string RobotPath = "Rig/Robot";
    public const string FormPath = "Rig/Form";

    private static readonly string[] RobotJoints =
    [
        RobotModel.Hips, RobotModel.Torso, RobotModel.Head, RobotModel.ShoulderL, RobotModel.ShoulderR, RobotModel.UpperArmL, RobotModel.UpperArmR,
        RobotModel.LowerArmL, RobotModel.LowerArmR, RobotModel.ThighL, RobotModel.ThighR, RobotModel.ShinL, RobotModel.ShinR, RobotModel.FootL, RobotModel.FootR,
    ];

    /// <summary>
    /// Builds a rig named <paramref name="name"/>: the robot in <paramref name="skin"/> becoming
    /// <paramref name="targets"/>; <paramref name="forward"/> lasts <paramref name="forwardSeconds"/>,
    /// <paramref name="backward"/> <paramref name="backwardSeconds"/>. <paramref name="foldHeight"/> is
    /// the height at which the folded robot's hips lie.
    /// </summary>
    public static GameObject Build(string name, int skin, IReadOnlyList<RigTarget> targets, string forward, float forwardSeconds, string backward, float backwardSeconds, float foldHeight, AnimatorController? shared = null)
    {
        var root = GameObject.NewTemplate(name);
        GameObject rig = Child(root, "Rig", Vector3.Zero);
        Child(root, "FormSpot", Vector3.Zero);
        GameObject robot = Child(rig, "Robot", Vector3.Zero);
        RobotModel.AddParts(robot, skin);
        GameObject form = Child(rig, "Form", Vector3.Zero);
        foreach (var t in targets)
        {
            GameObject part = Part(form, t.Name, t.Start, t.Mesh, t.Materials);
            part.Transform.LocalScale = new Vector3(0.001f);
        }

        root.AddComponent<Animator>(a => a.Controller = shared ?? MakeController(name, targets, forward, forwardSeconds, backward, backwardSeconds, foldHeight));
        return root;
    }

    public static AnimatorController MakeController(string name, IReadOnlyList<RigTarget> targets, string forward, float forwardSeconds, string backward, float backwardSeconds, float foldHeight)
    {
        var joints = RobotJoints.Select(j => RobotPath + "/" + j).ToList();
        var clip = new PoseClip(forward, loop: false, joints)
            .Moves(RobotPath + "/" + RobotModel.Hips, RobotModel.HipsPos)
            .Scales(RobotPath);
        foreach (var t in targets)
        {
            clip.Moves(FormPath + "/" + t.Name, t.Rest).Scales(FormPath + "/" + t.Name);
        }

        string R(string joint) => RobotPath + "/" + joint;
        float k = forwardSeconds / 3f;
        var start = new List<(string, Vector3)>();
        var flying = new List<(string, Vector3)>();
        var grown = new List<(string, Vector3)>();
        var over = new List<(string, Vector3)>();
        foreach (var t in targets)
        {
            string p = FormPath + "/" + t.Name;
            Vector3 off = t.Start - t.Rest;
            start.Add(Off(p, off.X, off.Y, off.Z));
            start.Add(S(p, 0.001f));
            flying.Add(Off(p, off.X * 0.4f, (off.Y * 0.4f) + 0.6f, off.Z * 0.4f));
            flying.Add(S(p, 0.55f));
            grown.Add(S(p, 1.06f));
            over.Add(S(p, 0.98f));
        }

        float hipsDrop = foldHeight - RobotModel.HipsPos.Y;
        (string, Vector3)[] crouch =
        [
            J(R(RobotModel.ThighL), -50), J(R(RobotModel.ThighR), -50), J(R(RobotModel.ShinL), 85), J(R(RobotModel.ShinR), 85),
            J(R(RobotModel.FootL), -35), J(R(RobotModel.FootR), -35), J(R(RobotModel.Torso), 20), J(R(RobotModel.UpperArmL), 0, 0, -40), J(R(RobotModel.UpperArmR), 0, 0, 40),
            J(R(RobotModel.LowerArmL), -60), J(R(RobotModel.LowerArmR), -60), Off(R(RobotModel.Hips), 0, -0.4f, 0),
        ];
        (string, Vector3)[] folded =
        [
            J(R(RobotModel.Hips), 85), J(R(RobotModel.Torso), 5), J(R(RobotModel.Head), 60), J(R(RobotModel.ShoulderL), 20), J(R(RobotModel.ShoulderR), 20),
            J(R(RobotModel.UpperArmL), 0, 0, 12), J(R(RobotModel.UpperArmR), 0, 0, -12), J(R(RobotModel.LowerArmL), -150), J(R(RobotModel.LowerArmR), -150),
            J(R(RobotModel.ThighL), -5), J(R(RobotModel.ThighR), -5), J(R(RobotModel.ShinL), 20), J(R(RobotModel.ShinR), 20), J(R(RobotModel.FootL), 60), J(R(RobotModel.FootR), 60),
            Off(R(RobotModel.Hips), 0, hipsDrop, -0.3f),
        ];
        clip.Key(0f, [.. start]);
        clip.Key(0.4f * k, [.. start, .. crouch]);
        clip.Key(1.3f * k, [.. flying, .. folded]);
        clip.Key(2.0f * k, [.. folded, .. grown, S(RobotPath, 0.85f)]);
        clip.Key(2.5f * k, [.. folded, .. over, S(RobotPath, 0.5f)]);
        clip.Key(2.75f * k, [.. folded, S(RobotPath, 0.001f)]);
        clip.Key(3.0f * k, [.. folded, S(RobotPath, 0.001f)]);

        var c = new AnimatorController(name);
        AnimatorLayer layer = c.BaseLayer;
        layer.AddState(forward, clip.Build());
        layer.AddState(backward, clip.BuildReversed(backward, backwardSeconds));
        layer.DefaultState = forward;
        return c;
    }
}
