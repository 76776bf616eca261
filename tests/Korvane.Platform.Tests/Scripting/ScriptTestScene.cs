/*
 * Provides the game that the scripting tests run against, and the helper that plays a script on
 * it. The Start scene holds an active Player with a ScriptProbe, and below it an inactive Panel
 * with a ScriptLabel, while Other stays empty. Run builds a new engine and runner for each call,
 * so component state does not carry over from one script to the next. Many expected values in the
 * tests rest on the initial field values here, so changing one means changing those rows as well.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Scripting;

namespace Korvane.Platform.Tests.Scripting;

/// <summary>A component with one of everything a script reaches: private fields, structs, lists, operations, input.</summary>
public sealed class ScriptProbe : Component
{
    public float speed = 1.5f;
    public string Label = "hi";
    public Vector3 offset;
    public List<int> items = [1, 2, 3];
    public GameObject? Panel;
    public int Hits;
    public bool Explode;
    public int HeldFrames;
    public bool KeyDown;
    public float Horizontal;

#pragma warning disable IDE0044 // Scripts read private state; that is what this field is for.
    private int secret = 7;
#pragma warning restore IDE0044

    public static int Twice(int x) => 2 * x;

    /// <summary>
    /// With secret at its initial 7 the bracket is 0, so Hit 3 adds exactly 3.
    /// </summary>
    public void Hit(int n) => Hits += n + (secret - 7);

    public void Boom() => throw new InvalidOperationException("boom");

    protected override void Update()
    {
        // The check comes first, so a frame that throws leaves the input fields as they were.
        if (Explode)
        {
            throw new InvalidOperationException("kaboom");
        }

        // Overwritten each frame, so it falls back to false after the key is released, while
        // HeldFrames keeps its total.
        KeyDown = Input.Input.GetKey(Key.W);
        if (KeyDown)
        {
            HeldFrames++;
        }

        Horizontal = Input.Input.GetAxisRaw("Horizontal");
    }
}

public sealed class ScriptLabel : Component
{
    public string text = "";
}

/// <summary>A component class no scene holds.</summary>
public sealed class ScriptAbsent : Component
{
    public static void Reset()
    {
    }

    /// <summary>
    /// An instance method needs a component to act on, so calling it from a script fails in a scene
    /// without one.
    /// </summary>
    public void Poke()
    {
    }
}

/// <summary>Runs scripts against a small two-scene game on the headless host.</summary>
internal static class ScriptTestScene
{
    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add("Start", Build)
        .Add("Other", _ => [1f]);

    public static (int Exit, ScenarioRunner Runner, string Output) Run(string text, Action<ScenarioRunner>? configure = null, int maxFrames = 10_000, string? outputDirectory = null)
    {
        using var engine = new Engine(new EngineOptions { Scenes = Catalog() });
        using var runner = new ScenarioRunner(ScenarioScript.Parse(text, "test.scenario"), engine);
        if (outputDirectory is not null)
        {
            runner.OutputDirectory = outputDirectory;
        }

        // Runs before the host starts, so services set here are in place for the first command.
        configure?.Invoke(runner);
        var output = new StringWriter();
        // Normal and error output share one writer, so a test can search both in a single string.
        int exit = new HeadlessHost().Run(engine, new HostOptions { Script = runner, MaxFrames = maxFrames, Output = output, ErrorOutput = output });
        return (exit, runner, output.ToString());
    }

    private static IEnumerable<float> Build(Scene scene)
    {
        var player = new GameObject("Player");
        var panel = new GameObject("Panel", player);
        panel.AddComponent<ScriptLabel>(l => l.text = "Paused");
        panel.SetActive(false);
        // The panel has to exist by now, because the probe's Panel field is how scripts reach the
        // inactive object through the component.
        player.AddComponent<ScriptProbe>(p => p.Panel = panel);
        yield return 1f;
    }
}
