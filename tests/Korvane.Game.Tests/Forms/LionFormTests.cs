/*
 * Runs the built lion on a bare engine with a flat floor and a following camera, and checks its
 * movement by injected keys. The constructor sets the scene up and lets it settle; each test then
 * injects a key for a length of time, steps frames through Seconds() and reads position and
 * animator state. Time passes only inside Seconds(), so the order of injecting, stepping and
 * reading decides what a check sees. Speeds and heights are compared with LionForm's own
 * constants, so tuning those moves the expected ranges too.
 */
using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Forms;

/// <summary>The lion walks, runs and leaps on the robot's keys, with its own camera and animation states.</summary>
public sealed class LionFormTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Field initializers run before the constructor body, so the engine exists by the time the
    /// first GameObject is made.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { RethrowComponentExceptions = true, Scenes = new SceneCatalog() });
    private readonly GameObject _lion;
    private readonly Animator _animator;
    private readonly ThirdPersonController _walker;

    public LionFormTests()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(800f, 1f, 800f));
        _lion = LionForm.Build().Clone(Vector3.Zero, Quaternion.Identity);
        _animator = _lion.GetComponent<Animator>()!;
        _walker = _lion.GetComponent<ThirdPersonController>()!;
        var eye = new GameObject("LionCamera");
        eye.AddComponent<Camera>();
        LionForm.FollowCamera(eye.AddComponent<ThirdPersonCamera>(), _lion.Transform);
        Camera = eye;
        // Eighteen frames to settle on the floor, so that the tests do not measure the start-up.
        Seconds(0.3);
    }

    private GameObject Camera { get; }

    private InputSystem Input => _engine.GetSystem<InputSystem>();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false, LionForm.WalkSpeed, "Walk")]
    [InlineData(true, LionForm.RunSpeed, "Run")]
    public void Forward_walks_and_with_run_held_it_gallops_away_from_its_camera(bool run, float speed, string state)
    {
        // Held for 3 s, the same as the 2 s and 1 s stepped below, so the later 1.5 s runs without
        // the key and the lion can stop.
        Input.InjectKey(Key.W, 3);
        if (run)
        {
            Input.InjectKey(Key.LeftShift, 3);
        }

        Vector3 start = _lion.Transform.Position;
        Seconds(2);
        Assert.True(_animator.IsInState(state), $"in {_animator.GetCurrentStateName()}");
        Seconds(1);
        float moved = Vector3.Distance(start, _lion.Transform.Position);
        // Three seconds at full speed would give 3 × speed; the range allows up to half a second's
        // worth lost in getting going and 0.05 s over.
        Assert.InRange(moved, speed * 2.5f, speed * 3.05f);

        // Away from the camera: the camera is behind it and keeps its distance.
        Vector3 toLion = _lion.Transform.Position - Camera.Transform.Position;
        // The height difference is dropped first, so only the heading counts; a dot product above
        // 0.9 means within about 26 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toLion.X, 0f, toLion.Z)), _lion.Transform.Forward) > 0.9f);
        Seconds(1.5);
        Assert.True(_animator.IsInState("Idle"), $"in {_animator.GetCurrentStateName()} after stopping");
    }

    [Fact]
    public void Jump_leaps_about_three_metres_high_in_its_leap_state_and_lands_back_into_idle()
    {
        Input.InjectKey(Key.Space, 0.05);
        float highest = 0f;
        bool leaping = false;
        // Half a second is sampled frame by frame, because the peak and the leap state may both
        // have passed by the end of it.
        for (int i = 0; i < 30; i++)
        {
            Seconds(Frame);
            highest = MathF.Max(highest, _lion.Transform.Position.Y);
            leaping |= _animator.IsInState("Jump");
        }

        Assert.True(leaping);
        Seconds(1.2);
        Assert.InRange(highest, LionForm.JumpHeight * 0.85f, LionForm.JumpHeight * 1.1f);
        Assert.True(_walker.IsGrounded);
        // Landing may still be playing 1.7 s after the key, so either state passes here; the check
        // after another 1.2 s accepts Idle alone.
        Assert.True(_animator.IsInState("Land") || _animator.IsInState("Idle"), $"in {_animator.GetCurrentStateName()}");
        Seconds(1.2);
        Assert.True(_animator.IsInState("Idle"));
    }

    [Fact]
    public void The_lion_camera_follows_close_behind_and_low()
    {
        Input.InjectKey(Key.W, 2);
        Seconds(2);
        ThirdPersonCamera camera = Camera.GetComponent<ThirdPersonCamera>()!;
        // Measured to the point the camera looks at, LookHeight above the lion's origin, not to
        // its feet.
        float distance = Vector3.Distance(Camera.Transform.Position, _lion.Transform.Position + new Vector3(0f, camera.LookHeight, 0f));
        Assert.InRange(distance, 6f, 9.5f);
        Assert.InRange(Camera.Transform.Position.Y - _lion.Transform.Position.Y, 1f, 5f);
    }

    private void Seconds(double seconds)
    {
        // Rounds up to whole frames; the small subtraction stops floating-point error from adding
        // one, so 0.3 s gives 18 frames, not 19, and one Frame gives exactly 1.
        for (int i = 0; i < (int)Math.Ceiling((seconds / Frame) - 1e-9); i++)
        {
            _engine.RunFrame(Frame);
        }
    }
}
