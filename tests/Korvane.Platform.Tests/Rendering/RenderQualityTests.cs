/*
 * Checks how a quality tier is picked from the renderer name, stored settings and hints, and which
 * mesh renderers count as visible under draw distance, fog and shadow-only rules. The tier tests
 * call RenderQuality directly. The visibility tests build a small scene with a camera at the
 * origin, run one frame, and then read IsVisible, which that frame has to set first.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Rendering;

public class RenderQualityTests
{
    /// <summary>
    /// The Radeon string mentions LLVM yet must give the high tier, so that word alone cannot mark
    /// a software renderer. A null name also gives high, and a forced choice wins over the name in
    /// both directions.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", RenderQualityChoice.Auto, "low")]
    [InlineData("softpipe", RenderQualityChoice.Auto, "low")]
    [InlineData("Google SwiftShader", RenderQualityChoice.Auto, "low")]
    [InlineData("GDI Generic", RenderQualityChoice.Auto, "low")]
    [InlineData("Apple Software Renderer", RenderQualityChoice.Auto, "low")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderQualityChoice.Auto, "high")]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", RenderQualityChoice.Auto, "high")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", RenderQualityChoice.Auto, "high")]
    [InlineData(null, RenderQualityChoice.Auto, "high")]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", RenderQualityChoice.High, "high")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderQualityChoice.Low, "low")]
    public void The_tier_follows_the_renderer_unless_the_player_forces_one(string? renderer, RenderQualityChoice choice, string tier)
    {
        Assert.Equal(tier, RenderQuality.For(choice, renderer).Name);
    }

    [Fact]
    public void The_low_tier_keeps_shadows_but_pays_less_for_them()
    {
        RenderQuality low = RenderQuality.Low;
        RenderQuality high = RenderQuality.High;
        Assert.True(high.Msaa);
        Assert.False(low.Msaa);
        // The low tier's map must stay above zero, since a size of zero would mean no shadows
        // instead of cheaper ones.
        Assert.True(low.ShadowMapSize is > 0 and < 2048 && low.ShadowMapSize < high.ShadowMapSize);
        Assert.True(low.ShadowFilter < high.ShadowFilter && high.ShadowFilter == 5);
        Assert.InRange(low.ShadowReach, 0.3f, 0.99f);
    }

    /// <summary>
    /// The first value is the stored choice: 1 forces low, 2 forces high and 0 leaves the decision
    /// to the hints. Either hint alone is enough to turn multisampling off.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null, false)] // forced low: no multisampling
    [InlineData(2, 1, "1", true)] // forced high wins over every hint
    [InlineData(0, 1, null, false)] // the last window ran on a software rasteriser
    [InlineData(0, 0, "1", false)] // Mesa told to rasterise in software
    public void Multisampling_is_chosen_before_the_window_from_the_setting_and_hints(int stored, int softwareSeen, string? alwaysSoftware, bool msaa)
    {
        using SettingsStore settings = SettingsStore.InMemory();
        settings.SetInt(RenderQuality.SettingKey, stored);
        settings.SetInt(RenderQuality.SoftwareSeenKey, softwareSeen);
        // The lookup is passed in, so the result does not depend on the environment of the machine
        // running the test. Any other variable name reads as unset.
        bool want = RenderQuality.WantMsaaBeforeWindow(settings, name => name == "LIBGL_ALWAYS_SOFTWARE" ? alwaysSoftware : null);
        Assert.Equal(msaa, want);
    }

    /// <summary>
    /// The unit box reaches 0.5 towards the camera: at 50.4 its near face is 49.9 away, within 50,
    /// while at 60 it is 59.5 away and is dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, true)] // no draw distance: as far as the camera sees
    [InlineData(50f, 40f, true)]
    [InlineData(50f, 60f, false)]
    [InlineData(50f, 50.4f, true)] // measured to the box's near face, not its centre
    public void Detail_beyond_its_draw_distance_is_not_drawn(float drawDistance, float z, bool visible)
    {
        using var engine = TestEngine.Create();
        new GameObject("cam").AddComponent<Camera>();
        var go = new GameObject("detail");
        go.Transform.Position = new Vector3(0f, 0f, z);
        MeshRenderer r = go.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshBuilder.CreateBox(Vector3.One);
            m.Materials = [new Material()];
            m.DrawDistance = drawDistance;
        });
        engine.Frames(1);
        Assert.Equal(visible, r.IsVisible);
    }

    /// <summary>
    /// With a Z extent of 1 the swap falls at z = 49. At 48.9 the box is 47.9 away and the detailed
    /// mesh draws; at 49.1 it is 48.1 away and the plain one does.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(48.9f)]
    [InlineData(49.1f)]
    [InlineData(90f)]
    public void A_detailed_and_a_plain_renderer_sharing_a_box_swap_so_exactly_one_is_drawn(float z)
    {
        using var engine = TestEngine.Create();
        new GameObject("cam").AddComponent<Camera>();
        var go = new GameObject("tile");
        go.Transform.Position = new Vector3(0f, 0f, z);
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        MeshRenderer near = go.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshBuilder.CreateBox(new Vector3(4f, 4f, 4f));
            m.Materials = [new Material()];
            // Both renderers must measure to the same box. By its own 4-unit mesh this one would
            // be 47.1 away at z = 49.1 and still draw, overlapping the plain one.
            m.DistanceBounds = box;
            m.DrawDistance = 48f;
        });
        MeshRenderer far = go.AddComponent<MeshRenderer>(m =>
        {
            // Smaller than the detailed mesh: measured to its own box it would swap at another distance.
            m.Mesh = MeshBuilder.CreateBox(Vector3.One);
            m.Materials = [new Material()];
            m.DistanceBounds = box;
            m.MinDrawDistance = 48f;
        });
        engine.Frames(1);
        // Rules out both a gap and an overlap; the next check pins down which of the two is drawn.
        Assert.NotEqual(near.IsVisible, far.IsVisible);
        Assert.Equal(z - box.Extents.Z <= 48f, near.IsVisible);
    }

    [Fact]
    public void Shadow_stand_ins_and_renderers_wholly_in_the_fog_are_not_visible()
    {
        using var engine = TestEngine.Create();
        // Far enough that the clip plane cannot be what hides the object at 320.
        new GameObject("cam").AddComponent<Camera>(c => c.FarClip = 1000f);
        new GameObject("env").AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = 100f;
            e.FogEnd = 300f;
        });
        MeshRenderer Place(string name, float z, bool shadowsOnly = false)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0f, 0f, z);
            return go.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshBuilder.CreateBox(new Vector3(2f, 2f, 2f));
                m.Materials = [new Material()];
                m.ShadowsOnly = shadowsOnly;
            });
        }

        // Between the start and end of the fog, so only partly covered and still drawn. The object
        // at 320 has its near face at 319, beyond the end at 300.
        MeshRenderer inFog = Place("in fog", 250f);
        MeshRenderer pastFog = Place("past fog", 320f);
        // In view and well short of the fog, so only its shadows-only flag can make it not
        // visible.
        MeshRenderer standIn = Place("stand-in", 20f, shadowsOnly: true);
        engine.Frames(1);
        Assert.True(inFog.IsVisible);
        Assert.False(pastFog.IsVisible);
        Assert.False(standIn.IsVisible);
    }
}
