/*
 * Checks which camera draws, which renderers it sees, how materials are set, and how game
 * coordinates convert to raylib's. The scene tests create an engine, add cameras and cubes through
 * the helpers, and run a frame after each change, because Camera.Main and IsVisible are compared
 * only once a frame has applied it. The material and conversion tests need no frame and call the
 * types directly.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class SceneDrawingTests
{
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One);

    private static Camera AddCamera(string name, float depth, Vector3? position = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position ?? Vector3.Zero;
        return go.AddComponent<Camera>(c => c.Depth = depth);
    }

    private static MeshRenderer AddCube(Vector3 at)
    {
        var go = new GameObject("cube");
        go.Transform.Position = at;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Cube;
            r.Materials = [new Material()];
        });
    }

    /// <summary>
    /// Only a strictly greater depth takes over: 3, 3, 1 picks index 0, and 1, 2, 2 picks index 1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0f, 0f, 0f }, 0)]
    [InlineData(new float[] { -1f, 5f, 2f }, 1)]
    [InlineData(new float[] { 3f, 3f, 1f }, 0)]
    [InlineData(new float[] { 1f, 2f, 2f }, 1)]
    public void The_highest_depth_camera_draws_and_ties_go_to_the_first_created(float[] depths, int expected)
    {
        using var engine = TestEngine.Create();
        // ToArray creates the cameras now and in index order. Left lazy, the query would have made
        // none before the frame runs.
        var cams = depths.Select((d, i) => AddCamera($"cam{i}", d)).ToArray();
        engine.Frames(1);
        Assert.Same(cams[expected], Camera.Main);
    }

    [Fact]
    public void Disabled_cameras_and_cameras_on_inactive_objects_never_draw()
    {
        using var engine = TestEngine.Create();
        Camera low = AddCamera("low", 0f);
        Camera high = AddCamera("high", 5f);
        Camera higher = AddCamera("higher", 9f);
        // The deepest camera is off through its object and, further down, the next one through its
        // own Enabled flag, so both ways of switching off are covered.
        higher.GameObject.SetActive(false);
        engine.Frames(1);
        Assert.Same(high, Camera.Main);
        high.Enabled = false;
        engine.Frames(1);
        Assert.Same(low, Camera.Main);
        higher.GameObject.SetActive(true);
        engine.Frames(1);
        Assert.Same(higher, Camera.Main);
    }

    /// <summary>
    /// At 10 ahead, 40 to the side is about 76 degrees off axis and out of view, while 5 is about
    /// 27 degrees and inside. The cube at 0.1 spans -0.4 to 0.6, so part of it lies in front of the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(40f, 0f, 10f, false)] // far off to the right (60° field of view)
    [InlineData(5f, 0f, 10f, true)] // right of centre but in view
    [InlineData(0f, 0f, 2000f, false)] // past the far clip
    [InlineData(0f, 0f, 0.1f, true)] // straddling the near clip still shows
    public void Renderers_outside_the_view_are_culled_and_report_not_visible(float x, float y, float z, bool visible)
    {
        using var engine = TestEngine.Create();
        AddCamera("cam", 0f).FieldOfView = 60f;
        MeshRenderer cube = AddCube(new Vector3(x, y, z));
        engine.Frames(1);
        Assert.Equal(visible, cube.IsVisible);
    }

    [Fact]
    public void A_turned_camera_sees_what_lies_along_its_forward()
    {
        using var engine = TestEngine.Create();
        Camera cam = AddCamera("cam", 0f);
        // Level with the camera and directly to its side, so it is out of view until the 90 degree
        // yaw puts it straight ahead.
        MeshRenderer right = AddCube(new Vector3(20f, 0f, 0f));
        engine.Frames(1);
        Assert.False(right.IsVisible);
        cam.Transform.Rotation = Orientation.Euler(0f, 90f, 0f); // a positive yaw turns towards +X
        engine.Frames(1);
        Assert.True(right.IsVisible);
    }

    [Fact]
    public void Without_a_camera_or_when_disabled_nothing_is_visible()
    {
        using var engine = TestEngine.Create();
        // One cube goes from hidden to visible and back, so a stale flag from an earlier frame
        // would fail the test.
        MeshRenderer cube = AddCube(new Vector3(0f, 0f, 5f));
        engine.Frames(1);
        Assert.False(cube.IsVisible);
        AddCamera("cam", 0f);
        engine.Frames(1);
        Assert.True(cube.IsVisible);
        cube.Enabled = false;
        engine.Frames(1);
        Assert.False(cube.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_that_holds_its_view_is_drawn_from_until_another_comes_on(bool holds)
    {
        using var engine = TestEngine.Create();
        MeshRenderer cube = AddCube(new Vector3(0f, 0f, 5f));
        Camera first = AddCamera("first", 0f);
        first.HoldViewWhenOff = holds;
        RenderSystem rs = engine.GetSystem<RenderSystem>();
        engine.Frames(1);
        first.GameObject.SetActive(false);
        // Several frames, to show that a held view lasts and is not just left over from the last
        // drawn frame.
        engine.Frames(3);
        // Main is null whether or not the view is held; only the render system's DrawingCamera
        // remembers the camera that was switched off.
        Assert.Null(Camera.Main);
        Assert.Equal(holds, cube.IsVisible);
        Assert.Equal(holds ? first : null, rs.DrawingCamera);

        // Placed at z = 20 and facing +Z, this camera has the cube at 5 behind it. The cube
        // turning invisible proves that the held view was given up.
        Camera next = AddCamera("next", 0f, new Vector3(0f, 0f, 20f));
        engine.Frames(1);
        Assert.Same(next, rs.DrawingCamera);
        Assert.False(cube.IsVisible);
        next.GameObject.SetActive(false);
        engine.Frames(1);
        // The second camera does not hold its view, and the first one's hold does not come back
        // once another camera has taken over.
        Assert.Null(rs.DrawingCamera);
    }

    [Fact]
    public void Swapping_a_body_skin_replaces_the_whole_material_set_without_sharing_the_array()
    {
        Material[] red = [new Material(Color.Red), new Material(Color.Red)];
        Material[] blue = [new Material(Color.Blue), new Material(Color.Blue)];
        var body = new GameObject("robot").AddComponent<BodyRenderer>(r => r.Materials = red);
        body.ApplySkin(blue);
        Assert.Equal(blue, body.Materials);
        // Changes the caller's array after the skin was applied. The body must still show blue, so
        // it cannot be keeping that array.
        blue[0] = red[0];
        Assert.Equal(Color.Blue, body.Materials[0].BaseColor);
    }

    [Fact]
    public void Texture_offsets_are_reached_by_the_main_texture_name_and_other_names_are_refused()
    {
        var m = new Material();
        m.SetTextureOffset("_MainTex", new Vector2(0f, -2.5f));
        Assert.Equal(new Vector2(0f, -2.5f), m.TextureOffset);
        Assert.Equal(new Vector2(0f, -2.5f), m.GetTextureOffset("_MainTex"));
        m.SetColor("_EmissionColor", Color.Green);
        Assert.Equal(Color.Green, m.EmissiveColor);
        // Offsets are accepted for the main texture alone; another name throws and is not silently
        // ignored.
        Assert.Throws<ArgumentException>(() => m.SetTextureOffset("_BumpMap", Vector2.One));
    }

    [Fact]
    public void A_point_ahead_in_the_game_frame_maps_consistently_through_points_rotations_and_model_matrices()
    {
        // Going from game to raylib coordinates negates Z and leaves X and Y alone.
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibConvert.Point(new Vector3(1f, 2f, 3f)));
        Quaternion yaw = Orientation.Euler(10f, 90f, 20f);
        // Uneven scale together with a turn about three axes makes a swapped axis or a wrong
        // multiplication order show up in the results.
        var scale = new Vector3(2f, 3f, 4f);
        var pos = new Vector3(5f, 6f, 7f);
        // System.Numerics multiplies row vectors, so the leftmost factor applies first: scale,
        // then rotate, then move.
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(pos);
        Matrix4x4 model = RaylibConvert.Model(world);
        foreach (var local in new[] { Vector3.UnitZ, Vector3.UnitX, new Vector3(1f, -2f, 0.5f) })
        {
            // Two routes must meet: transform in game space and then convert, or convert the local
            // point and then apply the converted model matrix.
            Vector3 expected = RaylibConvert.Point(Vector3.Transform(local, world));
            Vector3 actual = RaylibConvert.ApplyModel(model, RaylibConvert.Point(local));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {expected} vs {actual}");
            Vector3 rotated = RaylibConvert.Direction(Vector3.Transform(local, yaw));
            Vector3 viaConverted = Vector3.Transform(RaylibConvert.Direction(local), RaylibConvert.Rotation(yaw));
            Assert.True(Vector3.Distance(rotated, viaConverted) < 1e-4f);
        }

        // The mirror flips handedness: its matrix has a negative determinant relative to the game's.
        Assert.True(Matrix4x4.Transpose(model).GetDeterminant() * world.GetDeterminant() > 0f);
    }
}
