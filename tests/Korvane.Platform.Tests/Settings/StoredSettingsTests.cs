using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

public sealed class StoredSettingsTests
{
    [Fact]
    public void The_static_calls_work_on_the_current_store()
    {
        var store = SettingsStore.InMemory();
        StoredSettings.Current = store;

        StoredSettings.SetInt("i", 4);
        StoredSettings.SetFloat("f", 2.5f);
        StoredSettings.SetString("s", "x");
        StoredSettings.DeleteKey("i");

        Assert.False(store.HasKey("i"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Equal("x", StoredSettings.GetString("s"));
        Assert.True(StoredSettings.HasKey("f"));

        StoredSettings.DeleteAll();
        Assert.False(store.HasKey("f"));
    }

    [Fact]
    public void Each_thread_has_its_own_current_store()
    {
        var here = SettingsStore.InMemory();
        StoredSettings.Current = here;
        StoredSettings.SetInt("k", 1);

        var seenOnOtherThread = -1;
        var other = new Thread(() =>
        {
            seenOnOtherThread = StoredSettings.GetInt("k", -2);
            StoredSettings.SetInt("k", 2);
        });
        other.Start();
        other.Join();

        Assert.Equal(-2, seenOnOtherThread);
        Assert.Equal(1, StoredSettings.GetInt("k"));
        Assert.Same(here, StoredSettings.Current);
    }
}
