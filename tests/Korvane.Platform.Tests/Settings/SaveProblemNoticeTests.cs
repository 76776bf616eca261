/*
 * Checks that the player is told when settings can't be written, and that the notice goes away by
 * itself once they can. The test blocks writes to the settings directory, changes a setting, lets
 * engine time pass and then looks for the notice object by name. It repeats the look-up after a
 * scene change and again after writes are allowed.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Settings;

public sealed class SaveProblemNoticeTests
{
    [Fact]
    public void A_failing_save_puts_a_notice_over_every_scene_until_a_write_works()
    {
        using var dir = new TempDirectory();
        var catalog = new SceneCatalog().Add("First", _ => []).Add("Second", _ => []);
        using var engine = new Engine(new EngineOptions { Scenes = catalog, Settings = SettingsStore.Open(dir.Path), RethrowComponentExceptions = true });
        SceneManager.LoadScene(0);
        engine.Frames(2);
        Assert.Null(Notice());

        using (dir.BlockWrites())
        {
            StoredSettings.SetInt("CurrentLevel", 4);
            // No explicit save is made: running the engine has to attempt the write and raise the
            // notice.
            engine.Seconds(1.0);

            GameObject notice = Assert.IsType<GameObject>(Notice());
            Assert.True(notice.ActiveInHierarchy);
            string[] texts = [.. notice.GetComponentsInChildren<Text>().Select(t => t.Text)];
            Assert.Contains(SaveProblemNotice.Title, texts);
            // One text must hold both the file's path and the reason. Trailing full stops are
            // trimmed from the reason, so the notice may continue the sentence after it.
            Assert.Contains(texts, t => t.Contains(dir.SettingsFile, StringComparison.Ordinal) && t.Contains(engine.Settings.SaveProblem!.TrimEnd('.'), StringComparison.Ordinal));
            Assert.True(notice.GetComponent<Canvas>()!.SortingOrder > 32000);
            // The band lets every press through to the game.
            Assert.DoesNotContain(notice.GetComponentsInChildren<Graphic>(), g => g.RaycastTarget);

            SceneManager.LoadScene(1);
            engine.Frames(2);
            Assert.Equal("Second", SceneManager.ActiveScene.Name);
            Assert.NotNull(Notice());
        }

        // Writes work again from here, and the pending change must be retried without a new
        // SetInt.
        engine.Seconds(1.0);
        Assert.Null(Notice());
        Assert.False(engine.Settings.HasUnsavedChanges);

        // Searches afresh on each call, so a notice from before the scene change is not mistaken
        // for a current one.
        GameObject? Notice() => GameObject.Find(SaveProblemNotice.ObjectName);
    }
}
