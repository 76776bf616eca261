/*
 * Runs a script of showcase commands against a small lit stage in a real window. The test
 * registers BuildShowcase as the only scene, lets a ScenarioRunner feed the script to the window
 * host, and judges the run by the host's exit code alone. The stage is built once as a scene step
 * sequence, and the script then acts on the ContentShowcase it leaves behind.
 */
using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Gallery;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Scripting;

namespace Korvane.Game.Tests.Content;

/// <summary>
/// Takes the content screenshots of docs/gallery in a real window. Runs only when
/// KORVANE_CONTENT_SHOTS names a script of showcase commands (under xvfb-run), so the ordinary
/// suite stays headless.
/// </summary>
public sealed class ContentScreenshots
{
    [Fact]
    public void Takes_the_showcase_screenshots_when_asked()
    {
        // Both variables must be set; otherwise the test returns early and counts as passed, not
        // skipped.
        string? script = Environment.GetEnvironmentVariable("KORVANE_CONTENT_SHOTS");
        if (string.IsNullOrEmpty(script) || Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            return;
        }

        var catalog = new SceneCatalog().Add("Showcase", BuildShowcase);
        using var engine = new Engine(new EngineOptions { Scenes = catalog, RethrowComponentExceptions = true });
        // GetFullPath comes first because a bare file name has an empty directory part. Output
        // then lands beside the script.
        using var runner = new ScenarioRunner(ScenarioScript.Load(script), engine) { OutputDirectory = Path.GetDirectoryName(Path.GetFullPath(script))! };
        var output = new StringWriter();
        int code = new WindowHost().Run(engine, new HostOptions { StartScene = "Showcase", Script = runner, Output = output, ErrorOutput = output });
        Assert.True(code == 0, output.ToString());
    }

    private static IEnumerable<float> BuildShowcase(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Orientation.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);
        new GameObject("Environment").AddComponent<RenderEnvironment>();
        var ground = new GameObject("Ground");
        ModelKit.Show(ground, MeshBuilder.CreatePlane(200f, 200f, 4), Palette.Solid("showcase ground", Color.FromHex("#9FB7A0")));
        var camObj = new GameObject("Camera");
        Camera cam = camObj.AddComponent<Camera>(c => c.FieldOfView = 40f);
        // The camera exists before this point so that the callback can hand it over.
        new GameObject("Showcase").AddComponent<ContentShowcase>(s => s.ViewCamera = cam);
        yield return 1f;
    }
}
