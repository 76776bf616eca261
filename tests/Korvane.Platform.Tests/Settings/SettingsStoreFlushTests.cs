/*
 * Pins down when a SettingsStore puts its changes on disk. Most tests play the frame loop by hand:
 * they pass Tick a time in seconds, change values between ticks and read WriteCount to see how
 * many writes succeeded. The interval runs from the first unflushed change, while Save and Dispose
 * write without waiting for it. Other tests take the directory away with BlockWrites to see how
 * failed writes are reported and retried. Where the content matters, a second store opened on the
 * same directory reads back what was written.
 */
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

public sealed class SettingsStoreFlushTests
{
    [Fact]
    public void Ten_thousand_changes_in_one_frame_make_one_write_once_the_interval_has_passed()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        // Gives the store its clock: the changes below count from 10.0.
        store.Tick(10.0);

        for (var i = 0; i < 10_000; i++)
        {
            store.SetInt("key" + (i % 100), i);
        }

        store.Tick(10.0 + store.FlushInterval / 2);
        Assert.Equal(0, store.WriteCount);

        // These three ticks all lie past the due time. The first one writes, and the other two
        // must find nothing left to write.
        store.Tick(10.0 + store.FlushInterval);
        store.Tick(11.0);
        store.Tick(12.0);
        Assert.Equal(1, store.WriteCount);

        // The first store is still open here, so the value can only come from the write made in
        // Tick, not from Dispose. The last pass sets i = 9999, and 9999 % 100 = 99, hence key99.
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(9_999, reopened.GetInt("key99"));
    }

    /// <summary>
    /// With a change at 3.0 and another at 3.2, the flush is due at 3.5. Counting from the later
    /// change would make it 3.7, and the 0.5 case would then see no write. The 0.0 case also ticks
    /// back from 3.2 to 3.0, which must not write either.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.49, 0)]
    [InlineData(0.5, 1)]
    [InlineData(0.99, 1)]
    public void Tick_flushes_once_the_interval_has_passed_since_the_first_unflushed_change(double elapsed, int writes)
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        store.Tick(3.0);
        store.SetInt("a", 1);
        store.Tick(3.2);
        // A later change does not push the flush back.
        store.SetInt("b", 2);

        store.Tick(3.0 + elapsed);

        Assert.Equal(writes, store.WriteCount);
    }

    [Fact]
    public void A_change_made_before_the_first_tick_counts_from_that_tick()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        // No time is known yet. If the change were dated at zero, the tick at 100.0 would already
        // be overdue and write at once.
        store.SetInt("a", 1);

        store.Tick(100.0);
        store.Tick(100.1);
        Assert.Equal(0, store.WriteCount);

        store.Tick(100.0 + store.FlushInterval);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void A_change_after_a_flush_starts_a_new_interval()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        store.Tick(0.0);
        store.SetInt("a", 1);
        store.Tick(0.5);

        // Moves the clock on with nothing pending, so the next change is dated 0.8 and due at 1.3.
        // Counted from the flush at 0.5, it would be due at 1.0 and the tick at 1.2 would write
        // too early.
        store.Tick(0.8);
        store.SetInt("a", 2);
        store.Tick(1.2);
        Assert.Equal(1, store.WriteCount);

        store.Tick(1.3);
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void Save_writes_at_once_and_only_when_something_changed()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        store.Tick(0.0);

        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.WriteCount);
        Assert.True(File.Exists(dir.SettingsFile));

        // None of these calls leaves anything to write: nothing is pending, the value set is the
        // one already held, and the deleted key does not exist. The late tick would reveal a
        // change wrongly marked as unsaved.
        store.Save();
        store.SetInt("a", 1);
        store.DeleteKey("never-there");
        store.Save();
        store.Tick(5.0);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Dispose_flushes_pending_changes()
    {
        using var dir = new TempDirectory();
        // Disposed by hand rather than by a using declaration, because WriteCount is read
        // afterwards. Tick and Save are not called, which leaves Dispose as the only possible
        // writer.
        var store = SettingsStore.Open(dir.Path);
        store.SetFloat("player_coins", 500f);

        store.Dispose();

        Assert.Equal(1, store.WriteCount);
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(500f, reopened.GetFloat("player_coins"));
    }

    /// <summary>
    /// The upper bound of 1.0 is itself refused. NaN needs its own case because it compares false
    /// with everything, so a check for "below 0 or at least 1" would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(-0.1)]
    [InlineData(double.NaN)]
    public void The_flush_interval_stays_under_a_second(double interval)
    {
        var store = SettingsStore.InMemory();

        Assert.Throws<ArgumentOutOfRangeException>(() => store.FlushInterval = interval);
        Assert.True(store.FlushInterval < 1.0);
    }

    [Fact]
    public void A_failing_write_warns_once_keeps_the_values_and_succeeds_on_a_later_flush()
    {
        using var dir = new TempDirectory();
        using var warnings = new WarningCapture(dir.Path);
        using var store = SettingsStore.Open(dir.Path);
        store.Tick(0.0);

        // Four chances to write follow, two by Save and two by Tick, yet a single warning may
        // appear. The second value is set after the first failure to show that the store keeps
        // taking changes while it cannot write.
        using (dir.BlockWrites())
        {
            store.SetInt("a", 1);
            store.Save();
            store.SetInt("a", 2);
            store.Tick(0.5);
            store.Tick(1.0);
            store.Save();

            Assert.Equal(0, store.WriteCount);
            Assert.Single(warnings.Lines);
            Assert.Contains(dir.SettingsFile, warnings.Lines[0], StringComparison.Ordinal);
            Assert.Equal(2, store.GetInt("a"));
            Assert.NotNull(store.SaveProblem);
            Assert.True(store.HasUnsavedChanges);
        }

        // The directory is back. The last failed attempt was made with the clock at 1.0, so one
        // interval later the store tries again without a new change, and success clears the
        // reported problem.
        store.Tick(1.5);
        Assert.Equal(1, store.WriteCount);
        Assert.Null(store.SaveProblem);
        Assert.False(store.HasUnsavedChanges);

        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(2, reopened.GetInt("a"));
    }

    [Fact]
    public void Failed_retries_wait_an_interval_instead_of_hitting_the_disk_every_frame()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        using (dir.BlockWrites())
        {
            store.Tick(0.0);
            store.SetInt("a", 1);
            // This attempt fails at 0.5, which moves the next one to 1.0. The tick at 0.6
            // therefore writes nothing, although the directory is writable again by then.
            store.Tick(0.5);
        }

        store.Tick(0.6);
        Assert.Equal(0, store.WriteCount);

        store.Tick(1.0);
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Frames_that_read_and_overwrite_existing_keys_allocate_nothing()
    {
        using var dir = new TempDirectory();
        using var store = SettingsStore.Open(dir.Path);
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("s", "x");
        store.Save();
        // One frame runs before measuring, so that one-time costs of the first call do not count.
        Frame(store, 0);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. The comparison is exact: a single allocation in 1000 frames fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1; frame <= 1000; frame++)
        {
            Frame(store, frame);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // Being static, the function cannot capture locals, so the measuring itself brings in no
        // closure. Reading a missing key is included because a miss must be as free of allocations
        // as a hit.
        static void Frame(SettingsStore store, int frame)
        {
            // Same real time each frame, so nothing is due to flush.
            store.Tick(0.0);
            store.SetInt("i", store.GetInt("i") + frame);
            store.SetFloat("f", store.GetFloat("f") + 1f);
            _ = store.GetString("s");
            _ = store.HasKey("missing");
        }
    }
}
