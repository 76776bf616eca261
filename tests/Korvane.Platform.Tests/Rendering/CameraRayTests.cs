/*
 * Checks that a camera's screen conversions and view pose follow the view it draws with, not just
 * its transform. One test projects a world point to the screen and turns that pixel back into a
 * ray; the other compares the drawn eye with the transform's position.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class CameraRayTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 10f)]
    [InlineData(15f, 40f, -3f, 1.5f, 30f)]
    [InlineData(-30f, 200f, 4f, -2f, 60f)]
    public void The_ray_through_a_pixel_passes_through_the_world_point_drawn_there(float pitch, float yaw, float x, float y, float z)
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("cam");
        go.Transform.SetPositionAndRotation(new Vector3(5f, 2f, -7f), Orientation.Euler(pitch, yaw, 0f));
        Camera cam = go.AddComponent<Camera>(c =>
        {
            c.ViewOffset = new Vector3(0.3f, -0.2f, 0f);
            c.ViewRoll = 2f;
            c.ViewZoom = 0.9f;
        });
        Vector3 world = go.Transform.TransformPoint(new Vector3(x, y, z));

        Vector3 screen = cam.WorldToScreenPoint(world);
        cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), out Vector3 origin, out Vector3 direction);

        Vector3 toPoint = Vector3.Normalize(world - origin);
        // A pixel carries no depth, so only directions can be compared. For unit vectors the dot
        // product is the cosine of the angle between them, and 0.99999 allows about 0.26 degrees.
        Assert.True(Vector3.Dot(toPoint, direction) > 0.99999f, $"{direction} vs {toPoint}");
        Assert.Equal(1f, direction.Length(), 4);
    }

    [Fact]
    public void A_view_offset_moves_where_the_frame_is_drawn_from_not_the_transform()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("cam");
        go.Transform.Rotation = Orientation.Euler(0f, 90f, 0f);
        Camera cam = go.AddComponent<Camera>();
        cam.ViewOffset = new Vector3(0f, 1f, 0.5f);

        Assert.Equal(Vector3.Zero, go.Transform.Position);
        cam.GetViewPose(out Vector3 eye, out _);
        // A yaw of 90 degrees turns local +Z into world +X, so the offset (0, 1, 0.5) puts the eye
        // at (0.5, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0f), eye) < 1e-5f, eye.ToString());
    }
}
