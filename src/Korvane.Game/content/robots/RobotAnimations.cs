/*
 * Builds the one animator controller that the robots share: clips written as poses at key times,
 * events placed on them, and the transitions between states. Controller triggers Make on first
 * use; Make creates the parameters, builds each clip, adds the events from EventTimes, registers
 * the states and then links them. State names tie the tables, the clip dictionary and the
 * transitions together, so a rename must be made in all of them. Poses are lists of joint and
 * value pairs, and helpers such as Crouch, Tuck and Mirror let several clips reuse them.
 */
using Korvane.Platform.Animation;
using static Korvane.Game.Content.PoseClip;
using static Korvane.Game.Content.Robots.RobotModel;

namespace Korvane.Game.Content.Robots;

/// <summary>
/// The robot's controller. Base layer states: "Idle", "Walk", "Run" (float "Forward" 0..1),
/// "Shoot" (flag "Shoot"), "Jump" (trigger "Jump") and "Land" (trigger "Land"), "Death" (trigger
/// "Dead"), and the melee set, each entered on the trigger of its own name: "MutantPunch",
/// "MutantKick", "Roaring", "StomachBeam", "Exploder". The clips' events call the robot's attack
/// and sound operations at their key frames (see <see cref="EventTimes"/>). Only the ground-pound
/// lands with "Landhigh" (the landing sound and the area punch); an ordinary jump lands on its feet
/// with a footstep and hurts nobody.
/// </summary>
public static class RobotAnimations
{
    /// <summary>
    /// Each entry is both a state and the trigger that enters it. Static fields are set in the
    /// order written, so this one must stay above States and Triggers, which copy its entries.
    /// </summary>
    public static readonly string[] MeleeTriggers = ["MutantPunch", "MutantKick", "Roaring", "StomachBeam", "Exploder"];

    /// <summary>
    /// Each state needs a clip of the same name in Make, or the lookup there throws.
    /// </summary>
    public static readonly string[] States = ["Idle", "Walk", "Run", "Jump", "Land", "Shoot", "Death", .. MeleeTriggers];

    /// <summary>
    /// The trigger "Dead" enters the state "Death"; the others share their state's name.
    /// </summary>
    public static readonly string[] Triggers = ["Jump", "Land", "Dead", .. MeleeTriggers];

    /// <summary>Every event of every state: (state, time in seconds, operation).</summary>
    public static readonly (string State, float Time, string Operation)[] EventTimes =
    [
        ("Walk", 0.02f, "Step"), ("Walk", 0.52f, "Step"),
        ("Run", 0.02f, "Step"), ("Run", 0.37f, "Step"),
        ("Jump", 0.15f, "JumpLong"),
        ("Land", 0.12f, "Step"),
        ("Death", 0.05f, "DeathSound"),
        ("MutantPunch", 0.25f, "JumpLong"), ("MutantPunch", 1.05f, "Landhigh"), ("MutantPunch", 1.05f, "PowerLand"),
        ("MutantKick", 0.45f, "KickCollider"), ("MutantKick", 0.5f, "SuperSonicMode"), ("MutantKick", 0.85f, "StopKick"), ("MutantKick", 1.45f, "joystickon"),
        ("Roaring", 0.5f, "GroundSpikes"), ("Roaring", 0.8f, "EnableStomachBeam"), ("Roaring", 2.15f, "joystickon"),
        ("StomachBeam", 0.3f, "CrouchingEffect"), ("StomachBeam", 0.55f, "EnableStomachBeam"), ("StomachBeam", 1.95f, "DisableStomachBeam"),
        ("Exploder", 0.6f, "Exploder"),
    ];

    /// <summary>
    /// The joints handed to every clip. The poses below use joints from this list only.
    /// </summary>
    private static readonly string[] Joints =
    [
        Hips, Torso, Head, ShoulderL, ShoulderR, UpperArmL, UpperArmR, LowerArmL, LowerArmR,
        ThighL, ThighR, ShinL, ShinR, FootL, FootR,
    ];

    /// <summary>
    /// Make runs on the first read of Controller, after the static tables above have been filled.
    /// </summary>
    private static readonly Lazy<AnimatorController> Shared = new(Make);

    /// <summary>The shared controller every robot uses.</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>
    /// Common start of every clip: the same joints, plus a hip position based on HipsPos that the
    /// Off entries shift.
    /// </summary>
    private static PoseClip Clip(string name, bool loop = false) => new PoseClip(name, loop, Joints).Moves(Hips, HipsPos);

    private static AnimatorController Make()
    {
        var c = new AnimatorController("Robot");
        c.AddFloat("Forward").AddBool("Shoot");
        foreach (string t in Triggers)
        {
            // Declares the triggers from the table, so a new melee move gets its parameter without
            // a change here.
            c.AddTrigger(t);
        }

        AnimatorLayer layer = c.BaseLayer;
        var clips = new Dictionary<string, AnimationClip>
        {
            ["Idle"] = Idle(), ["Walk"] = Walk(), ["Run"] = Run(), ["Jump"] = Jump(), ["Land"] = Land(),
            ["Shoot"] = Shoot(), ["Death"] = Death(), ["MutantPunch"] = Punch(), ["MutantKick"] = Kick(),
            ["Roaring"] = Roar(), ["StomachBeam"] = StomachBeam(), ["Exploder"] = Exploder(),
        };
        foreach (var (state, time, op) in EventTimes)
        {
            // Events are found by state name, so a misspelt state in EventTimes throws here. Their
            // times are seconds within the clip and are chosen to fit its keys; when a key moves,
            // its event should move too.
            clips[state].Event(time, op);
        }

        foreach (string s in States)
        {
            // The states must exist before the links below, because FindState's result is used
            // without a null check.
            layer.AddState(s, clips[s]);
        }

        layer.DefaultState = "Idle";
        // Movement goes through Walk in both directions: Idle has no direct link to Run. Both
        // comparisons are strict, so a "Forward" of exactly 0.1 or 0.6 leaves the current state as
        // it is.
        layer.FindState("Idle")!.To("Walk").When("Forward", ConditionMode.Greater, 0.1f).BlendOver(0.2f);
        layer.FindState("Walk")!.To("Idle").When("Forward", ConditionMode.Less, 0.1f).BlendOver(0.2f);
        layer.FindState("Walk")!.To("Run").When("Forward", ConditionMode.Greater, 0.6f).BlendOver(0.2f);
        layer.FindState("Run")!.To("Walk").When("Forward", ConditionMode.Less, 0.6f).BlendOver(0.2f);
        foreach (string s in (ReadOnlySpan<string>)["Idle", "Walk", "Run"])
        {
            // Shooting can start from the three movement states but not from a jump, a landing or
            // a melee move.
            layer.FindState(s)!.To("Shoot").WhenBool("Shoot", true).BlendOver(0.1f);
        }

        // Shooting ends in Idle even while the robot is moving; the "Forward" test then leads on
        // to Walk.
        layer.FindState("Shoot")!.To("Idle").WhenBool("Shoot", false).BlendOver(0.2f);
        layer.FromAnyState("Jump").OnTrigger("Jump").BlendOver(0.1f);
        layer.FindState("Jump")!.To("Land").OnTrigger("Land").BlendOver(0.05f);
        // A fallback for a jump during which the "Land" trigger does not come, so that the robot
        // does not stay in the jump state.
        layer.FindState("Jump")!.To("Land").AfterExitTime(2f).BlendOver(0.1f);
        layer.FindState("Land")!.To("Idle").AfterExitTime(1f).BlendOver(0.2f);
        // Death has no link of its own to another state; only the any-state triggers can lead out
        // of it.
        layer.FromAnyState("Death").OnTrigger("Dead").BlendOver(0.1f);
        foreach (string m in MeleeTriggers)
        {
            layer.FromAnyState(m).OnTrigger(m).BlendOver(0.1f);
            // Melee moves return to Idle when the clip is over. Their last key is Idle's first arm
            // pose, so little is left for the blend to cover.
            layer.FindState(m)!.To("Idle").AfterExitTime(1f).BlendOver(0.25f);
        }

        return c;
    }

    /// <summary>
    /// A two-second breathing loop: the torso tips forward by 3 degrees and the head back by 3, so
    /// the gaze stays level while the hips sink a little. Repeating the first key at the end closes
    /// the loop.
    /// </summary>
    private static AnimationClip Idle() => Clip("Idle", loop: true)
        .Key(0f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Key(1f, J(UpperArmL, 0, 0, -9), J(UpperArmR, 0, 0, 9), J(LowerArmL, -16), J(LowerArmR, -16), J(Torso, 3), J(Head, -3), Off(Hips, 0, -0.03f, 0))
        .Repeat(2f, 0)
        .Build();

    /// <summary>
    /// Only half the stride is written out; Mirror supplies the other half. In the contact pose the
    /// left leg is forward and the left arm back. The "Step" events at 0.02 and 0.52 fall just
    /// after the two contacts at 0 and 0.5.
    /// </summary>
    private static AnimationClip Walk()
    {
        (string, System.Numerics.Vector3)[] contact =
        [
            J(ThighL, -26), J(ShinL, 8), J(FootL, 14), J(ThighR, 20), J(ShinR, 22), J(FootR, -8),
            J(ShoulderL, 22), J(ShoulderR, -22), J(LowerArmL, -14), J(LowerArmR, -24), J(Torso, 4, 6), J(Head, -2, -6),
            J(UpperArmL, 0, 0, -6), J(UpperArmR, 0, 0, 6),
        ];
        (string, System.Numerics.Vector3)[] passing =
        [
            J(ThighL, 2), J(ShinL, 6), J(ThighR, -20), J(ShinR, 55), J(FootR, -10),
            J(LowerArmL, -18), J(LowerArmR, -18), J(Torso, 4), J(UpperArmL, 0, 0, -6), J(UpperArmR, 0, 0, 6), Off(Hips, 0, 0.06f, 0),
        ];
        return Clip("Walk", loop: true)
            .Key(0f, contact)
            .Key(0.25f, passing)
            .Key(0.5f, Mirror(contact))
            .Key(0.75f, Mirror(passing))
            .Repeat(1f, 0)
            .Build();
    }

    /// <summary>
    /// Built like Walk with a 0.7 second cycle, so the mirrored half starts at 0.35 and its step
    /// event comes at 0.37. The hips dip by 0.05 on contact and rise by 0.14 in flight.
    /// </summary>
    private static AnimationClip Run()
    {
        (string, System.Numerics.Vector3)[] contact =
        [
            J(ThighL, -48), J(ShinL, 20), J(FootL, 10), J(ThighR, 30), J(ShinR, 70), J(FootR, -15),
            J(ShoulderL, 45), J(ShoulderR, -50), J(LowerArmL, -60), J(LowerArmR, -80), J(Torso, 14, 8), J(Head, -10, -8),
            J(UpperArmL, 0, 0, -10), J(UpperArmR, 0, 0, 10), Off(Hips, 0, -0.05f, 0),
        ];
        (string, System.Numerics.Vector3)[] flight =
        [
            J(ThighL, -10), J(ShinL, 40), J(ThighR, -30), J(ShinR, 95), J(FootR, -20),
            J(LowerArmL, -70), J(LowerArmR, -70), J(Torso, 14), J(Head, -10), J(UpperArmL, 0, 0, -10), J(UpperArmR, 0, 0, 10), Off(Hips, 0, 0.14f, 0),
        ];
        return Clip("Run", loop: true)
            .Key(0f, contact)
            .Key(0.175f, flight)
            .Key(0.35f, Mirror(contact))
            .Key(0.525f, Mirror(flight))
            .Repeat(0.7f, 0)
            .Build();
    }

    /// <summary>
    /// The leg angles -55, 90 and -35 add up to zero, so the feet stay level at any depth. At 0.8
    /// they are -44, 72 and -28, with the hips 0.336 lower. Depth may go over 1, as in the punch;
    /// lean is in degrees and is not scaled by it.
    /// </summary>
    private static (string, System.Numerics.Vector3)[] Crouch(float depth, float lean) =>
    [
        J(ThighL, -55 * depth), J(ThighR, -55 * depth), J(ShinL, 90 * depth), J(ShinR, 90 * depth), J(FootL, -35 * depth), J(FootR, -35 * depth),
        J(Torso, lean), Off(Hips, 0, -0.42f * depth, -0.05f * depth),
    ];

    /// <summary>
    /// Jump ends on this pose and Land begins with it, so the change between the two states shows
    /// no jerk.
    /// </summary>
    private static (string, System.Numerics.Vector3)[] Tuck =>
    [
        J(ThighL, -45), J(ThighR, -35), J(ShinL, 70), J(ShinR, 60), J(FootL, -15), J(FootR, -15),
        J(ShoulderL, -70), J(ShoulderR, -70), J(UpperArmL, 0, 0, -25), J(UpperArmR, 0, 0, 25), J(LowerArmL, -40), J(LowerArmR, -40), J(Torso, 8),
    ];

    /// <summary>
    /// The crouch at 0.15 coincides with the "JumpLong" event. The legs and arms then stretch, and
    /// the body folds into the tuck by 0.8.
    /// </summary>
    private static AnimationClip Jump() => Clip("Jump")
        .Key(0f)
        .Key(0.15f, [.. Crouch(0.8f, 18), J(ShoulderL, 35), J(ShoulderR, 35)])
        .Key(0.35f, J(ThighL, -8), J(ThighR, 4), J(ShinL, 10), J(ShinR, 12), J(FootL, 20), J(FootR, 20), J(ShoulderL, -150), J(ShoulderR, -150), Off(Hips, 0, 0.12f, 0), J(Head, -15))
        .Key(0.8f, Tuck)
        .Build();

    /// <summary>
    /// The deepest point, at 0.12, is where the "Step" event fires. Crouch sets no arm or head
    /// joints, so the entries added after it do not clash with its own.
    /// </summary>
    private static AnimationClip Land() => Clip("Land")
        .Key(0f, Tuck)
        .Key(0.12f, [.. Crouch(1f, 24), J(ShoulderL, -40), J(ShoulderR, -40), J(UpperArmL, 0, 0, -35), J(UpperArmR, 0, 0, 35), J(LowerArmL, -30), J(LowerArmR, -30), J(Head, -18)])
        .Key(0.6f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Build();

    /// <summary>
    /// The right arm kicks up by 10 degrees at 0.08, with the hips pushed back, and settles by 0.3.
    /// The same aim is then held until 0.5, giving two kicks a second while the state loops.
    /// </summary>
    private static AnimationClip Shoot() => Clip("Shoot", loop: true)
        .Key(0f, J(ShoulderR, -88), J(LowerArmR, -4), J(ShoulderL, -55), J(UpperArmL, 0, 0, 22), J(LowerArmL, -50), J(Torso, 2, -14), J(Head, 0, 12), J(ThighL, -12), J(ThighR, 10), J(ShinR, 12))
        .Key(0.08f, J(ShoulderR, -98), J(LowerArmR, -10), J(ShoulderL, -55), J(UpperArmL, 0, 0, 22), J(LowerArmL, -50), J(Torso, -2, -14), J(Head, 0, 12), J(ThighL, -12), J(ThighR, 10), J(ShinR, 12), Off(Hips, 0, 0, -0.04f))
        .Key(0.3f, J(ShoulderR, -88), J(LowerArmR, -4), J(ShoulderL, -55), J(UpperArmL, 0, 0, 22), J(LowerArmL, -50), J(Torso, 2, -14), J(Head, 0, 12), J(ThighL, -12), J(ThighR, 10), J(ShinR, 12))
        .Repeat(0.5f, 2)
        .Build();

    /// <summary>
    /// Three stages: a jolt backward, the knees giving way with the hips 1.05 lower, then a fall
    /// onto the back with the hips pitched by -84 degrees and 1.5 lower.
    /// </summary>
    private static AnimationClip Death() => Clip("Death")
        .Key(0f)
        .Key(0.3f, J(Torso, -22), J(Head, -25), J(UpperArmL, 0, 0, -45), J(UpperArmR, 0, 0, 45), J(ShoulderL, -20), J(ShoulderR, -30), Off(Hips, 0, -0.08f, -0.2f))
        .Key(0.9f, J(Torso, -10), J(Head, 15), J(ThighL, -85), J(ThighR, -80), J(ShinL, 100), J(ShinR, 105), J(FootL, -20), J(FootR, -20), J(UpperArmL, 0, 0, -20), J(UpperArmR, 0, 0, 20), Off(Hips, 0, -1.05f, -0.1f))
        .Key(1.6f, J(Hips, -84), J(Torso, -6), J(Head, -10), J(ThighL, 70), J(ThighR, 78), J(ShinL, 12), J(ShinR, 6), J(FootL, 10), J(ShoulderL, -160), J(ShoulderR, -150), J(UpperArmL, 0, 0, -20), J(UpperArmR, 0, 0, 25), Off(Hips, 0, -1.5f, -0.9f))
        .Build();

    /// <summary>
    /// The leap lifts the hips by 1.3 at 0.6, and the slam drops them from +0.5 to -0.462 within
    /// the last tenth of a second before 1.05. "Landhigh" and "PowerLand" fire at that very key, so
    /// the sound and the blow match the impact.
    /// </summary>
    private static AnimationClip Punch() => Clip("MutantPunch")
        .Key(0f)
        .Key(0.25f, [.. Crouch(0.8f, 20), J(ShoulderL, 40), J(ShoulderR, 40), J(UpperArmL, 0, 0, -20), J(UpperArmR, 0, 0, 20)])
        .Key(0.6f, J(ThighL, -60), J(ThighR, -50), J(ShinL, 95), J(ShinR, 85), J(ShoulderL, -172), J(ShoulderR, -172), J(LowerArmL, -20), J(LowerArmR, -20), J(Torso, -12), J(Head, -20), Off(Hips, 0, 1.3f, 0.2f))
        .Key(0.95f, J(ThighL, -40), J(ThighR, -35), J(ShinL, 60), J(ShinR, 55), J(ShoulderL, -178), J(ShoulderR, -178), J(Torso, -16), J(Head, -15), Off(Hips, 0, 0.5f, 0.4f))
        .Key(1.05f, [.. Crouch(1.1f, 42), J(ShoulderL, -72), J(ShoulderR, -72), J(UpperArmL, 0, 0, 8), J(UpperArmR, 0, 0, -8), J(LowerArmL, -15), J(LowerArmR, -15), J(Head, -22)])
        .Key(1.7f, [.. Crouch(1f, 38), J(ShoulderL, -66), J(ShoulderR, -66), J(UpperArmL, 0, 0, 8), J(UpperArmR, 0, 0, -8), J(LowerArmL, -15), J(LowerArmR, -15), J(Head, -10)])
        .Key(2.4f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Build();

    /// <summary>
    /// The right thigh swings from 32 to -100 degrees between 0.3 and 0.5, then stays out until
    /// 0.85. "KickCollider" at 0.45 and "StopKick" at 0.85 frame that stretch, so the three times
    /// belong together.
    /// </summary>
    private static AnimationClip Kick() => Clip("MutantKick")
        .Key(0f)
        .Key(0.3f, J(ThighR, 32), J(ShinR, 70), J(FootR, -10), J(ThighL, -10), J(ShinL, 15), J(Torso, 8, -20), J(UpperArmL, 0, 0, -38), J(UpperArmR, 0, 0, 38), J(LowerArmL, -60), J(LowerArmR, -60), Off(Hips, 0, -0.1f, 0))
        .Key(0.5f, J(ThighR, -100), J(ShinR, 0), J(FootR, 25), J(ThighL, 5), J(ShinL, 12), J(Torso, -18, 10), J(Head, 10), J(UpperArmL, 0, 0, -60), J(UpperArmR, 0, 0, 55), J(LowerArmL, -40), J(LowerArmR, -40), Off(Hips, 0, 0.02f, -0.12f))
        .Key(0.85f, J(ThighR, -95), J(ShinR, 5), J(FootR, 20), J(ThighL, 5), J(ShinL, 12), J(Torso, -16, 10), J(Head, 10), J(UpperArmL, 0, 0, -55), J(UpperArmR, 0, 0, 50), J(LowerArmL, -40), J(LowerArmR, -40), Off(Hips, 0, 0.02f, -0.12f))
        .Key(1.5f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Build();

    /// <summary>
    /// Only the head's pitch differs between the roar's keys; sharing the rest keeps the body still
    /// while the head tips back from -20 to -38 degrees.
    /// </summary>
    private static (string, System.Numerics.Vector3)[] RoarPose(float head) =>
    [
        J(ShoulderL, 35), J(ShoulderR, 35), J(UpperArmL, 0, 0, -55), J(UpperArmR, 0, 0, 55), J(LowerArmL, -70), J(LowerArmR, -70),
        J(Torso, -20), J(Head, head), J(ThighL, -20), J(ThighR, 15), J(ShinL, 25), J(ShinR, 20), Off(Hips, 0, -0.15f, 0),
    ];

    private static AnimationClip Roar() => Clip("Roaring")
        .Key(0f)
        .Key(0.4f, RoarPose(-20))
        .Key(0.8f, RoarPose(-38))
        .Key(1.8f, RoarPose(-34))
        .Key(2.2f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Build();

    /// <summary>
    /// Used for two keys of the beam clip, at 0.3 and 1.6, so the robot holds still between them.
    /// "EnableStomachBeam" fires at 0.55, inside that hold.
    /// </summary>
    private static (string, System.Numerics.Vector3)[] BeamPose =>
    [
        .. Crouch(0.7f, 10), J(ShoulderL, 30), J(ShoulderR, 30), J(UpperArmL, 0, 0, -22), J(UpperArmR, 0, 0, 22), J(LowerArmL, -100), J(LowerArmR, -100), J(Head, -5),
    ];

    private static AnimationClip StomachBeam() => Clip("StomachBeam")
        .Key(0f)
        .Key(0.3f, BeamPose)
        .Key(1.6f, BeamPose)
        .Key(2f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Build();

    /// <summary>
    /// The arms open wide until 0.5 and snap forward in a tenth of a second; the "Exploder" event
    /// fires at 0.6, on the snap's end.
    /// </summary>
    private static AnimationClip Exploder() => Clip("Exploder")
        .Key(0f)
        .Key(0.5f, J(ShoulderL, -30), J(ShoulderR, -30), J(UpperArmL, 0, 0, -105), J(UpperArmR, 0, 0, 105), J(Torso, -16), J(Head, -25), J(ThighL, -10), J(ThighR, -10), J(ShinL, 30), J(ShinR, 30), Off(Hips, 0, 0.35f, 0))
        .Key(0.6f, J(ShoulderL, -85), J(ShoulderR, -85), J(UpperArmL, 0, 0, -10), J(UpperArmR, 0, 0, 10), J(Torso, 22), J(Head, 5), J(ThighL, -30), J(ThighR, -30), J(ShinL, 50), J(ShinR, 50), Off(Hips, 0, 0.1f, 0))
        .Key(1.5f, J(ShoulderL, -80), J(ShoulderR, -80), J(UpperArmL, 0, 0, -10), J(UpperArmR, 0, 0, 10), J(Torso, 18), J(ThighL, -30), J(ThighR, -30), J(ShinL, 50), J(ShinR, 50), Off(Hips, 0, 0.05f, 0))
        .Key(2f, J(UpperArmL, 0, 0, -7), J(UpperArmR, 0, 0, 7), J(LowerArmL, -12), J(LowerArmR, -12))
        .Build();

    /// <summary>The same pose with left and right swapped (yaw and roll change sign).</summary>
    private static (string, System.Numerics.Vector3)[] Mirror((string Joint, System.Numerics.Vector3 Value)[] pose)
    {
        // Fills a new array, so the pose passed in stays intact and can still be used for its own
        // key.
        var result = new (string, System.Numerics.Vector3)[pose.Length];
        for (int i = 0; i < pose.Length; i++)
        {
            string j = pose[i].Joint;
            // The last letter is swapped here, and the next line swaps the parents in a joint
            // path. A path like "ArmL/HandL" first becomes "ArmL/HandR", then "ArmR/HandR". The
            // placeholder character keeps the parents just changed from L from being changed back
            // by the second replacement.
            string m = j.EndsWith('L') ? j[..^1] + "R" : j.EndsWith('R') ? j[..^1] + "L" : j;
            m = m.Replace("L/", "\u0001/", StringComparison.Ordinal).Replace("R/", "L/", StringComparison.Ordinal).Replace("\u0001/", "R/", StringComparison.Ordinal);
            var v = pose[i].Value;
            // A name ending in '@' holds a position, so only its sideways X is negated. Other
            // values are angles: a torso of (4, 6, 0) becomes (4, -6, 0), with the pitch kept.
            result[i] = (m, j.EndsWith('@') ? v with { X = -v.X } : v with { Y = -v.Y, Z = -v.Z });
        }

        return result;
    }
}
