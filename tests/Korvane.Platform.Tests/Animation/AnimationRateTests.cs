/*
 * Checks how often an animator writes its pose, depending on distance, view and what its model
 * contains. Walker builds a model whose arm keeps moving and carries a renderer, and PosedFrames
 * detects a pose by seeing that arm move between frames. Tests compare these pose frames, or the
 * animator's UpdateInterval, with the expected rate, while the EventProbe shows that events do not
 * follow the reduced rate. The camera has to exist before frames are run, because without one the
 * rate is not lowered.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Animation;

/// <summary>
/// Far and unseen animators pose at a lower rate, in turns; their states and events keep every
/// frame, so events fire on the same frames wherever the model stands.
/// </summary>
public class AnimationRateTests
{
    private static readonly Mesh ArmMesh = MeshBuilder.CreateBox(new Vector3(0.3f, 1f, 0.3f));

    /// <summary>A walking model: an arm swinging on a loop, a step event twice a cycle, and a renderer on the arm.</summary>
    private static (GameObject Root, Animator Animator, EventProbe Probe) Walker(Vector3 at)
    {
        // The arm swings out and back without a rest, so that successive poses differ. A clip with
        // a still stretch would make PosedFrames miss poses there.
        var clip = new AnimationClip("walk", loop: true) { Length = 0.7f }
            .Position("Arm", Keyframe.At(0f, Vector3.Zero), Keyframe.At(0.35f, new Vector3(1f, 0f, 0f)), Keyframe.At(0.7f, Vector3.Zero))
            .Event(0.1f, "Step")
            .Event(0.45f, "Step");
        GameObject root = Model.Build("walker", AnimatorController.ForClips("c", clip), out Animator animator, out EventProbe probe);
        root.Transform.Position = at;
        // The renderer is what makes the model count as near, far or unseen; a model with nothing
        // to draw poses at interval 1, as the bare one below shows.
        root.Arm().GameObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ArmMesh;
            r.Materials = [new Material()];
        });
        return (root, animator, probe);
    }

    private static Camera LookingDownZ() => new GameObject("cam").AddComponent<Camera>(c => c.FieldOfView = 60f);

    /// <summary>Runs <paramref name="frames"/> frames; per walker, the frames on which its arm moved.</summary>
    private static int[] PosedFrames(Engine engine, GameObject walker, int frames)
    {
        // Holds frame numbers counted from the start of this call, not from the engine's start, so
        // the gaps between them matter rather than the values.
        var moved = new List<int>();
        Vector3 last = walker.Arm().LocalPosition;
        for (int f = 0; f < frames; f++)
        {
            engine.Frames(1);
            Vector3 now = walker.Arm().LocalPosition;
            if (now != last)
            {
                moved.Add(f);
            }

            last = now;
        }

        return [.. moved];
    }

    [Fact]
    public void Events_fire_on_the_same_frames_near_far_and_out_of_view()
    {
        using var engine = TestEngine.Create();
        LookingDownZ();
        var near = Walker(new Vector3(0f, 0f, 6f));
        var far = Walker(new Vector3(0f, 0f, 150f));
        var behind = Walker(new Vector3(0f, 0f, -30f));
        engine.Frames(300);

        Assert.Equal(1, near.Animator.UpdateInterval);
        Assert.Equal(4, far.Animator.UpdateInterval);
        Assert.Equal(AnimationSystem.OutOfViewInterval, behind.Animator.UpdateInterval);
        // Guards the two comparisons below, which would also pass on empty lists. They compare
        // names and game times, so an event shifted by a single frame fails.
        Assert.True(near.Probe.Calls.Count > 10);
        Assert.Equal(near.Probe.Calls, far.Probe.Calls);
        Assert.Equal(near.Probe.Calls, behind.Probe.Calls);
    }

    public static TheoryData<float, int> Rates => new()
    {
        // distance ahead, frames between poses
        { 10f, 1 },
        { 30f, 2 },
        { 60f, 3 },
        { 200f, 4 },
        { -10f, AnimationSystem.OutOfViewInterval }, // behind the camera
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_pose_is_written_every_few_frames_by_distance_and_view(float ahead, int interval)
    {
        using var engine = TestEngine.Create();
        LookingDownZ();
        var walker = Walker(new Vector3(0f, 0f, ahead));
        engine.Frames(10);
        int[] posed = PosedFrames(engine, walker.Root, 96);
        // An interval of 3 must give 96 / 3 = 32 poses. The count alone would accept uneven
        // spacing, so the gaps between neighbouring poses are checked as well.
        Assert.Equal(96 / interval, posed.Length);
        Assert.All(posed.Zip(posed.Skip(1)), p => Assert.Equal(interval, p.Second - p.First));
    }

    [Fact]
    public void Animators_at_a_reduced_rate_take_turns()
    {
        using var engine = TestEngine.Create();
        LookingDownZ();
        for (int i = 0; i < 24; i++)
        {
            Walker(new Vector3(i, 0f, -20f));
        }

        engine.Frames(10);
        AnimationSystem animation = engine.GetSystem<AnimationSystem>();
        var posed = new List<int>();
        for (int f = 0; f < AnimationSystem.OutOfViewInterval * 3; f++)
        {
            engine.Frames(1);
            posed.Add(animation.PosedLastFrame);
        }

        // If the animators posed together, one frame would show 24 and the others 0. An equal
        // share in each frame proves that they are spread out, which needs an interval that
        // divides 24.
        Assert.All(posed, n => Assert.Equal(24 / AnimationSystem.OutOfViewInterval, n));
    }

    [Fact]
    public void A_model_coming_into_view_poses_at_once()
    {
        using var engine = TestEngine.Create();
        Camera cam = LookingDownZ();
        var reference = Walker(new Vector3(0f, 0f, 8f));
        // Gives the up-to-date pose to compare with. Turning the camera puts this walker out of
        // view, so without the flag it would fall behind itself.
        reference.Animator.AlwaysFullRate = true;
        var behind = Walker(new Vector3(0f, 0f, -8f));
        engine.Frames(37);
        // Proves that the unseen walker really lags at this point; otherwise the equality at the
        // end would show nothing.
        Assert.NotEqual(reference.Root.Arm().LocalPosition, behind.Root.Arm().LocalPosition);

        // Turned round: the frame that draws it shows it, and the next frame's pose is current.
        cam.Transform.Rotation = Orientation.Euler(0f, 180f, 0f);
        engine.Frames(2);
        Assert.Equal(1, behind.Animator.UpdateInterval);
        Assert.Equal(reference.Root.Arm().LocalPosition, behind.Root.Arm().LocalPosition);
    }

    [Fact]
    public void A_member_back_from_the_pool_poses_on_its_first_frame_whatever_its_turn()
    {
        using var engine = TestEngine.Create();
        LookingDownZ();
        // As many members as there are frames in a round of turns, so that waiting for a turn
        // would leave some of them unposed after a single frame.
        var members = Enumerable.Range(0, AnimationSystem.OutOfViewInterval).Select(i => Walker(new Vector3(i, 0f, -20f))).ToArray();
        engine.Frames(20);
        // The clip keeps Y and Z at 0, so this position is off its path and any pose written
        // replaces it.
        var away = new Vector3(5f, 5f, 5f);
        foreach (var m in members)
        {
            m.Root.SetActive(false);
            m.Root.Arm().LocalPosition = away;
        }

        engine.Frames(3);
        foreach (var m in members)
        {
            m.Root.SetActive(true);
        }

        engine.Frames(1);
        Assert.All(members, m => Assert.NotEqual(away, m.Root.Arm().LocalPosition));
    }

    [Fact]
    public void Without_a_camera_when_asked_or_with_nothing_drawn_every_animator_poses_every_frame()
    {
        using var engine = TestEngine.Create();
        var alone = Walker(new Vector3(0f, 0f, -30f));
        engine.Frames(5);
        Assert.Equal(60, PosedFrames(engine, alone.Root, 60).Length);

        LookingDownZ();
        alone.Animator.AlwaysFullRate = true;
        // Shares the walker's controller but has no renderer, and stands behind the camera without
        // AlwaysFullRate, so having nothing drawn is what keeps its interval at 1.
        var unseen = Model.Build("bare", alone.Animator.Controller!, out Animator bare, out _);
        unseen.Transform.Position = new Vector3(0f, 0f, -30f);
        engine.Frames(5);
        Assert.Equal(60, PosedFrames(engine, alone.Root, 60).Length);
        Assert.Equal(1, bare.UpdateInterval);
    }

    [Fact]
    public void A_controller_that_shows_and_hides_parts_poses_every_frame()
    {
        using var engine = TestEngine.Create();
        LookingDownZ();
        // The Active track is the reason for the full rate. The arm still gets a renderer and the
        // model stands out of view, so neither of the other exemptions can explain the result.
        var blink = new AnimationClip("blink", loop: true) { Length = 0.5f }
            .Active("Blade", Keyframe.At(0f, true), Keyframe.At(0.25f, false));
        GameObject root = Model.Build("signal", AnimatorController.ForClips("c", blink), out Animator animator, out _);
        root.Transform.Position = new Vector3(0f, 0f, -30f);
        root.Arm().GameObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ArmMesh;
            r.Materials = [new Material()];
        });
        engine.Frames(20);
        Assert.Equal(1, animator.UpdateInterval);
    }
}
