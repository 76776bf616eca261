/*
 * Checks that camera shake and zoom change only the drawn view and wear off with engine time,
 * leaving the camera's own pose and field of view alone. Each test puts a Camera and a CameraShake
 * on one object, runs a frame, triggers an effect and reads the result from the camera's View
 * values or from the shake's trauma.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class CameraShakeTests
{
    [Fact]
    public void A_shake_moves_the_drawn_view_only_and_settles_back_to_the_camera_pose()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("cam");
        go.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Orientation.Euler(10f, 30f, 0f));
        Camera camera = go.AddComponent<Camera>();
        CameraShake shake = go.AddComponent<CameraShake>();
        engine.Frames(1);

        shake.Shake(0.8f);
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            engine.Frames(1);
            largest = MathF.Max(largest, camera.ViewOffset.Length());
        }

        // The peak over 20 frames is tested, since no single frame's offset is known beforehand.
        // The lower bound proves the view moved at all; the upper one leaves 1% of slack over
        // MaxOffset.
        Assert.InRange(largest, 0.1f, shake.MaxOffset * 1.01f);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        camera.GetViewPose(out Vector3 eye, out _);
        // The offset is in the camera's own axes, so it is rotated before it is added to the
        // position.
        Assert.Equal(go.Transform.Position + Vector3.Transform(camera.ViewOffset, go.Transform.Rotation), eye);

        // Trauma fades at its recovery rate; then the view is the camera's own again.
        engine.Seconds((0.8 / shake.Recovery) + 0.1);
        Assert.Equal(0f, shake.Trauma);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
        Assert.Equal(0f, camera.ViewRoll);
    }

    [Fact]
    public void A_zoom_narrows_the_view_for_its_time_then_returns_and_a_pause_holds_it()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("cam");
        Camera camera = go.AddComponent<Camera>(c => c.FieldOfView = 60f);
        CameraShake shake = go.AddComponent<CameraShake>();
        engine.Frames(1);

        shake.Zoom(0.2f, 1f);
        engine.Seconds(0.2);
        // A zoom of 0.2 takes a fifth off the angle: 60 * (1 - 0.2) = 48.
        Assert.Equal(48f, camera.ViewFieldOfView, 0.5f);
        engine.Clock.TimeScale = 0f;
        engine.Seconds(2);
        Assert.Equal(48f, camera.ViewFieldOfView, 0.5f);
        engine.Clock.TimeScale = 1f;
        // The two seconds at time scale 0 do not count towards the zoom's one second. Only 0.2 +
        // 0.9 = 1.1 seconds do, which is just past its end.
        engine.Seconds(0.9);
        Assert.Equal(60f, camera.ViewFieldOfView);
        Assert.Equal(60f, camera.FieldOfView);
    }

    /// <summary>
    /// The strength falls off linearly to zero at the radius of 60: at 30 it is 0.6 * (1 - 30 / 60)
    /// = 0.3. Beyond the radius it stays at zero and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(30f, 0.3f)]
    [InlineData(60f, 0f)]
    [InlineData(500f, 0f)]
    public void A_jolt_from_somewhere_shakes_the_drawing_camera_less_the_farther_it_is(float distance, float expected)
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(2f, 1f, 0f);
        go.AddComponent<Camera>();
        go.AddComponent<CameraShake>();
        engine.Frames(1);

        CameraShake shake = Assert.IsType<CameraShake>(CameraShake.OnMainCamera());
        float felt = shake.ShakeFrom(go.Transform.Position + new Vector3(0f, 0f, distance), 0.6f, 60f);

        Assert.Equal(expected, shake.Trauma, 4);
        // The return value is the share of the full strength that arrived, so 0.3 of 0.6 reads as
        // 0.5.
        Assert.Equal(expected / 0.6f, felt, 4);
    }
}
