/*
 * Checks when a scene switch takes effect and what can be seen while the next scene is being
 * built. Each test registers scenes in a catalog, creates the engine with it, asks SceneManager
 * for a load and steps frames. Build supplies the objects piece by piece, and the SceneProbe on
 * each one writes its Awake and OnDestroy into a shared log, from which the order of teardown and
 * wake-up is read.
 */
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void An_asynchronous_load_builds_over_several_frames_and_switches_at_the_end_of_the_last()
    {
        var log = new List<string>();
        var catalog = new SceneCatalog()
            .Add("First", _ => Build(log, "first", chunks: 1))
            .Add("Second", _ => Build(log, "second", chunks: 5));
        using var engine = TestEngine.Create(catalog);
        SceneManager.LoadScene(0);
        engine.Frames(1);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        // Drops the first scene's wake-up entries, so the log holds only what happens during the
        // switch.
        log.Clear();

        SceneLoad load = SceneManager.LoadSceneAsync("Second");
        var progress = new List<float>();
        while (!load.IsDone)
        {
            engine.Frames(1);
            progress.Add(load.Progress);

            // Nothing of the new scene runs or can be found until it is live.
            if (!load.IsDone)
            {
                Assert.DoesNotContain(log, l => l.StartsWith("second", StringComparison.Ordinal));
                Assert.Null(GameObject.Find("second-0"));
                Assert.Equal("First", SceneManager.ActiveScene.Name);
            }
        }

        // The second scene yields five times, so finishing in fewer frames would mean several
        // pieces were built in one frame.
        Assert.True(progress.Count >= 5, $"only {progress.Count} frames");
        // Equal to its own sorted copy, so progress never goes backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] < 0.5f);
        Assert.Equal(1f, progress[^1]);

        // The old scene is disabled and destroyed before the new one wakes.
        int firstGone = log.IndexOf("first-0:OnDestroy");
        int secondAwake = log.IndexOf("second-0:Awake");
        // IndexOf gives -1 for a missing entry, which would pass as earlier than the wake-up;
        // hence the check against zero.
        Assert.True(firstGone >= 0 && secondAwake > firstGone, string.Join(",", log));
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("second-4"));
        Assert.Null(GameObject.Find("first-0"));
    }

    [Fact]
    public void A_load_by_build_index_completes_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        var catalog = new SceneCatalog()
            .Add("Zero", _ => Build(log, "zero", chunks: 3))
            .Add("One", _ => Build(log, "one", chunks: 3));
        using var engine = TestEngine.Create(catalog);
        SceneManager.LoadScene(1);
        // The request alone changes nothing. The frame after it builds all three pieces and
        // switches, unlike the asynchronous load.
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
        engine.Frames(1);
        Assert.Equal("One", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("one-2"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_clear_error()
    {
        using var engine = TestEngine.Create(new SceneCatalog().Add("Only", _ => []));
        Assert.Contains("Nowhere", Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(3));
    }

    /// <summary>
    /// An iterator, so nothing is created until the loader advances it. Each advance makes one
    /// object and reports the fraction done: five chunks give 0.2, 0.4 and so on up to 1.
    /// </summary>
    private static IEnumerable<float> Build(List<string> log, string prefix, int chunks)
    {
        for (int i = 0; i < chunks; i++)
        {
            // The log and label have to be set before the probe wakes, or Awake would write a
            // nameless entry to the probe's own list.
            new GameObject($"{prefix}-{i}").AddComponent<SceneProbe>(p => (p.Log, p.Label) = (log, $"{prefix}-{i}"));
            yield return (i + 1f) / chunks;
        }
    }

    private sealed class SceneProbe : Component
    {
        public List<string> Log = new();
        public string Label = "";

        protected override void Awake() => Log.Add(Label + ":Awake");

        protected override void OnDestroy() => Log.Add(Label + ":OnDestroy");
    }
}
