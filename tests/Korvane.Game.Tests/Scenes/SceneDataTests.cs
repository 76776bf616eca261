/*
 * Loads each scene in the game's catalog into a headless engine of its own and runs one frame. The
 * scene names come from the catalog itself, so a newly added scene is tested without a change
 * here.
 */
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Scenes;

/// <summary>Every scene of the game builds: its bindings are checked against their operations as it is built.</summary>
public sealed class SceneDataTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (SceneCatalog.Entry e in GameScenes.CreateCatalog().Entries)
        {
            data.Add(e.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_scene_builds_with_every_binding_reaching_an_operation_that_takes_its_argument(string name)
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = GameScenes.CreateCatalog(), Settings = SettingsStore.InMemory() });

        engine.Scenes.Load(name);
        // Component exceptions are rethrown, so a component that fails in this first frame ends
        // the test with its own stack trace.
        engine.RunFrame(1.0 / 60.0);

        Assert.Equal(name, engine.Scenes.Active.Name);
        Assert.Equal(0, engine.ComponentErrorCount);
    }
}
