using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Gallery;
using Korvane.Game.Scenes.Gallery;
using Korvane.Platform.Audio;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>
/// The model viewer ("Models", <c>--scene Models</c>): every template of the game's content, one at a
/// time on a lit turntable pedestal under a sky with fog, circled by the camera, with its category,
/// name, animation states and sounds in a panel. Left/Right step, Up/Down change category, Space plays
/// the next state, Enter the next sound, +/- zoom.
/// </summary>
public static class TemplateGalleryScene
{
    public const string Name = "Models";

    public static IEnumerable<float> Build(Scene scene)
    {
        var root = new GameObject("Models");
        var env = new GameObject("Environment", root);
        RenderEnvironment environment = env.AddComponent<RenderEnvironment>(e =>
        {
            e.SkyTopColor = Color.FromHex("#2F6FCC");
            e.SkyHorizonColor = Color.FromHex("#CFE6F5");
            e.FogColor = Color.FromHex("#CFE6F5");
            e.AmbientIntensity = 0.6f;
        });
        var sunObject = new GameObject("Sun", root);
        sunObject.Transform.Rotation = Orientation.Euler(50f, 35f, 0f);
        Light sun = sunObject.AddComponent<Light>(l =>
        {
            l.Intensity = 1.2f;
            l.ShadowStrength = 0.7f;
        });
        yield return 0.3f;

        Transform stage = BuildStage(root);
        yield return 0.6f;

        var camObject = new GameObject("Models camera", root);
        camObject.AddComponent<Camera>(c => c.FieldOfView = 40f);
        TemplateGalleryOrbit orbit = camObject.AddComponent<TemplateGalleryOrbit>();

        var viewer = new GameObject("Model viewer", root);
        ContentShowcase showcase = viewer.AddComponent<ContentShowcase>();
        AudioSource voice = viewer.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Volume = 0.9f;
        });
        TemplateGallery gallery = viewer.AddComponent<TemplateGallery>(g =>
        {
            g.Showcase = showcase;
            g.Orbit = orbit;
            g.Stage = stage;
            g.Sun = sun;
            g.Environment = environment;
            g.Voice = voice;
        });
        gallery.Panel = TemplateGalleryPanel.Build(gallery, gallery.Categories);
        yield return 1f;
    }

    /// <summary>A stepped turntable with a glowing rim on a tiled floor; its top is at y = 0, where models stand.</summary>
    private static Transform BuildStage(GameObject root)
    {
        var stage = new GameObject("Stage", root);
        float r = TemplateGallery.PedestalRadius;

        var floor = new Material("floor")
        {
            BaseColor = Color.White,
            Texture = TextureGenerator.Checker(64, 2, Color.FromHex("#E4E9EF"), Color.FromHex("#D3DAE3")),
            TextureScale = new Vector2(60f, 60f),
        };
        var floorObject = new GameObject("Floor", stage);
        floorObject.Transform.LocalPosition = new Vector3(0f, -0.62f, 0f);
        ModelKit.Show(floorObject, MeshBuilder.CreatePlane(360f, 360f, 8), floor).CastShadows = false;

        var plinth = new Material(Color.FromHex("#2A313D"), "pedestal plinth");
        var glow = new Material(Color.FromHex("#7FD8FF"), "pedestal glow") { EmissiveColor = Color.FromHex("#38B6FF") };
        var top = new Material(Color.FromHex("#5B6577"), "pedestal top");
        var trim = new Material(Color.FromHex("#FFC21A"), "pedestal trim") { EmissiveColor = Color.FromHex("#5A3D00") };
        var b = new MeshBuilder();
        b.Cylinder(r * 1.16f, 0.16f, 56, new Vector3(0f, -0.54f, 0f));
        b.Cylinder(r * 1.08f, 0.24f, 56, new Vector3(0f, -0.36f, 0f));
        b.SubMesh = 1;
        b.Cylinder(r * 1.035f, 0.07f, 56, new Vector3(0f, -0.205f, 0f));
        b.SubMesh = 2;
        b.Cylinder(r, 0.17f, 56, new Vector3(0f, -0.085f, 0f));

        // Small amber studs around the plinth read as the turntable's running lights.
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.PI * 2f;
            b.Block(3, new Vector3(MathF.Sin(a) * r * 1.082f, -0.36f, MathF.Cos(a) * r * 1.082f), new Vector3(0.22f, 0.08f, 0.05f), 0.015f, Orientation.Euler(0f, i * 15f, 0f));
        }

        var pedestal = new GameObject("Pedestal", stage);
        ModelKit.Show(pedestal, b.Build("turntable"), plinth, glow, top, trim);
        return stage.Transform;
    }
}
