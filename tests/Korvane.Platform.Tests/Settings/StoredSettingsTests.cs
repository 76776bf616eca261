/*
 * Checks that the static StoredSettings calls go to the store of the engine running on the calling
 * thread. One test writes through the static calls and reads the store directly. The other sets
 * two engines on two threads side by side and shows that neither sees the other's values, and that
 * a thread without an engine gets an InvalidOperationException.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

public sealed class StoredSettingsTests
{
    [Fact]
    public void The_static_calls_work_on_the_running_engines_store()
    {
        var store = SettingsStore.InMemory();
        using var engine = new Engine(new EngineOptions { Settings = store });

        StoredSettings.SetInt("i", 4);
        StoredSettings.SetFloat("f", 2.5f);
        StoredSettings.SetString("s", "x");
        StoredSettings.DeleteKey("i");

        Assert.Same(store, StoredSettings.Current);
        Assert.False(store.HasKey("i"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Equal("x", StoredSettings.GetString("s"));
        Assert.True(StoredSettings.HasKey("f"));

        StoredSettings.DeleteAll();
        Assert.False(store.HasKey("f"));
    }

    [Fact]
    public void Each_engine_has_its_own_store_and_without_one_the_calls_fail_clearly()
    {
        using var engine = new Engine(new EngineOptions { Settings = SettingsStore.InMemory() });
        StoredSettings.SetInt("k", 1);

        int seenByOtherEngine = -1;
        Exception? withoutEngine = null;
        var other = new Thread(() =>
        {
            // Runs before this thread has an engine. The exception is recorded because one left
            // unhandled on a bare thread would end the whole test process.
            withoutEngine = Record.Exception(() => StoredSettings.GetInt("k"));
            using var second = new Engine(new EngineOptions { Settings = SettingsStore.InMemory() });
            // The default -2 can come back only if the value 1 set by the first engine is not
            // visible here.
            seenByOtherEngine = StoredSettings.GetInt("k", -2);
            StoredSettings.SetInt("k", 2);
        });
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(withoutEngine);
        Assert.Equal(-2, seenByOtherEngine);
        // Still 1, so the 2 set on the other thread stayed in that engine's store.
        Assert.Equal(1, StoredSettings.GetInt("k"));
        Assert.Same(engine.Settings, StoredSettings.Current);
    }
}
