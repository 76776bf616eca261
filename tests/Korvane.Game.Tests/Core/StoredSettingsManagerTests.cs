/*
 * Pins down how the static accessors of StoredSettingsManager map game progress onto keys and
 * value types in the settings store. The accessors work on the current engine's store, so a test
 * first calls Fresh, which makes its own engine current and returns the store for direct checks.
 * Own, IsOwned and Key route a kind name to the matching accessor or key, so that one theory
 * covers robots, car guns and robot guns. Other tests cover persistence over a restart and reads
 * that allocate no memory.
 */
using Korvane.Game.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Core;

/// <summary>
/// xUnit creates a new instance of this class for each test case and disposes it afterwards, so
/// theory rows do not share an engine either.
/// </summary>
public sealed class StoredSettingsManagerTests : IDisposable
{
    // The accessors reach the running engine's store: each test has an engine of its own.
    private readonly Engine _engine = new(new EngineOptions());

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_fresh_install_has_no_coins_the_first_level_and_nothing_owned()
    {
        Fresh();

        Assert.Equal(0f, StoredSettingsManager.GetPlayerCoins());
        Assert.Equal(0, StoredSettingsManager.GetCurrentLevel());
        Assert.Equal(0, StoredSettingsManager.GetCurrentPlayer());
        Assert.Equal(0, StoredSettingsManager.GetCarCurrentGun());
        Assert.Equal(0, StoredSettingsManager.GetRobotGun());
        Assert.False(StoredSettingsManager.GetRobotStatus(1));
        Assert.False(StoredSettingsManager.GetCarGunStatus(0));
        Assert.False(StoredSettingsManager.GetRobotGunStatus(0));
    }

    [Theory]
    [InlineData("player_coins")]
    [InlineData("CurrentLevel")]
    [InlineData("currentPlayer")]
    [InlineData("CarCurrentGun")]
    [InlineData("currentRobotGun")]
    public void Each_value_accessor_writes_and_reads_its_own_key(string key)
    {
        var store = Fresh();

        // Only the accessor for the given key writes. The reads below then expect its value from
        // one getter and 0 from the other four: for "CurrentLevel" the level is 7 and the rest
        // stay at 0, which exposes two accessors sharing a key.
        switch (key)
        {
            case "player_coins": StoredSettingsManager.SetPlayerCoins(1250.5f); break;
            case "CurrentLevel": StoredSettingsManager.SetCurrentLevel(7); break;
            case "currentPlayer": StoredSettingsManager.SetCurrentPlayer(3); break;
            case "CarCurrentGun": StoredSettingsManager.SetCarCurrentGun(2); break;
            default: StoredSettingsManager.SetRobotGun(1); break;
        }

        Assert.True(store.HasKey(key));
        Assert.Equal(key == "player_coins" ? 1250.5f : 0f, StoredSettingsManager.GetPlayerCoins());
        Assert.Equal(key == "CurrentLevel" ? 7 : 0, StoredSettingsManager.GetCurrentLevel());
        Assert.Equal(key == "currentPlayer" ? 3 : 0, StoredSettingsManager.GetCurrentPlayer());
        Assert.Equal(key == "CarCurrentGun" ? 2 : 0, StoredSettingsManager.GetCarCurrentGun());
        Assert.Equal(key == "currentRobotGun" ? 1 : 0, StoredSettingsManager.GetRobotGun());
    }

    [Fact]
    public void Coins_are_stored_as_a_float()
    {
        var store = Fresh();

        StoredSettingsManager.SetPlayerCoins(500f);

        Assert.Equal(500f, store.GetFloat(StoredKeys.PlayerCoins));
        // The int read falls back to the given -1, showing that a value stored as a float is not
        // converted. A fallback of 0 could be mistaken for a stored number.
        Assert.Equal(-1, store.GetInt(StoredKeys.PlayerCoins, -1));
    }

    [Theory]
    [InlineData("robot", 2, "robotStatus2")]
    [InlineData("carGun", 0, "CarGun0")]
    [InlineData("robotGun", 1, "robotGun1")]
    [InlineData("robotGun", 10, "robotGun10")]
    [InlineData("robot", 123, "robotStatus123")]
    public void Ownership_is_stored_as_1_under_prefix_and_plain_index(string kind, int index, string key)
    {
        var store = Fresh();

        Own(kind, index, true);

        // The expected key comes as a literal from the test data and not from the Key helper, so
        // the format is checked independently, including indices of two and three digits.
        Assert.Equal(1, store.GetInt(key));
        Assert.True(IsOwned(kind, index));
        // The neighbouring index must stay unowned, so a flag does not leak to another item.
        Assert.False(IsOwned(kind, index + 1));
    }

    [Theory]
    [InlineData("robot")]
    [InlineData("carGun")]
    [InlineData("robotGun")]
    public void Setting_ownership_to_false_writes_nothing(string kind)
    {
        var store = Fresh();

        Own(kind, 2, false);
        // Checking for the key tells "nothing written" apart from a stored 0, which would also
        // read as not owned.
        Assert.False(store.HasKey(Key(kind, 2)));

        Own(kind, 2, true);
        // Setting false after true leaves the 1 in place, so ownership cannot be taken back
        // through these setters.
        Own(kind, 2, false);
        Assert.Equal(1, store.GetInt(Key(kind, 2)));
        Assert.True(IsOwned(kind, 2));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Only_a_stored_1_counts_as_owned(int stored)
    {
        var store = Fresh();
        // The values 2, -1 and 0 rule out tests such as "not zero" or "greater than zero"; the
        // getters must compare with exactly 1.
        store.SetInt("CarGun1", stored);
        store.SetInt("robotStatus1", stored);
        store.SetInt("robotGun1", stored);

        Assert.False(StoredSettingsManager.GetCarGunStatus(1));
        Assert.False(StoredSettingsManager.GetRobotStatus(1));
        Assert.False(StoredSettingsManager.GetRobotGunStatus(1));
    }

    [Fact]
    public void A_flag_stored_as_a_float_1_is_not_owned()
    {
        var store = Fresh();
        // Ownership flags are read as ints, so a float under the right key does not count.
        store.SetFloat("robotStatus1", 1f);

        Assert.False(StoredSettingsManager.GetRobotStatus(1));
    }

    [Fact]
    public void The_chosen_robot_key_is_lower_case_while_the_level_key_is_upper_case()
    {
        var store = Fresh();

        StoredSettingsManager.SetCurrentPlayer(2);
        StoredSettingsManager.SetCurrentLevel(5);

        Assert.Equal(2, store.GetInt("currentPlayer"));
        Assert.Equal(5, store.GetInt("CurrentLevel"));
        // Keys are case-sensitive, so a change of case in either name would lose values already
        // saved.
        Assert.False(store.HasKey("CurrentPlayer"));
        Assert.False(store.HasKey("currentLevel"));
    }

    [Fact]
    public void Values_set_through_the_accessors_survive_a_restart()
    {
        // The random name keeps parallel or repeated runs from sharing a directory.
        var dir = Path.Combine(Path.GetTempPath(), "korvane-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Stacked usings are disposed in reverse: first the engine, then its store. Both are
            // closed before the second block opens the same directory, which makes the second read
            // come from disk.
            using (var store = SettingsStore.Open(dir))
            using (new Engine(new EngineOptions { Settings = store }))
            {
                StoredSettingsManager.SetPlayerCoins(1500f);
                StoredSettingsManager.SetRobotStatus(3, true);
            }

            using (var restarted = SettingsStore.Open(dir))
            using (new Engine(new EngineOptions { Settings = restarted }))
            {
                Assert.Equal(1500f, StoredSettingsManager.GetPlayerCoins());
                Assert.True(StoredSettingsManager.GetRobotStatus(3));
            }
        }
        finally
        {
            // Makes this test's own engine current again after the two temporary ones, even when
            // an assertion has failed.
            Fresh();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Reading_owned_flags_every_frame_allocates_nothing()
    {
        Fresh();
        // One owned flag among unset ones makes the reads cover both outcomes.
        StoredSettingsManager.SetRobotGunStatus(1, true);

        // The first frame makes each key once; the frames after it are the steady state.
        ReadEveryFlag(1);
        // The counter covers this thread only, so work on other threads does not disturb it. The
        // next call makes 1000 × 4 × 3 = 12,000 reads, and a single allocated byte would fail the
        // test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ReadEveryFlag(1000);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static void ReadEveryFlag(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            for (var i = 0; i < 4; i++)
            {
                _ = StoredSettingsManager.GetRobotStatus(i);
                _ = StoredSettingsManager.GetCarGunStatus(i);
                _ = StoredSettingsManager.GetRobotGunStatus(i);
            }
        }
    }

    /// <summary>
    /// Makes the engine current but clears nothing; the store is empty because the engine is new
    /// for each test case. Call it before any accessor.
    /// </summary>
    private SettingsStore Fresh()
    {
        _engine.MakeCurrent();
        return _engine.Settings;
    }

    private static void Own(string kind, int index, bool value)
    {
        // The default branch serves "robotGun". IsOwned and Key use the same mapping, so a new
        // kind has to be added to all three.
        switch (kind)
        {
            case "robot": StoredSettingsManager.SetRobotStatus(index, value); break;
            case "carGun": StoredSettingsManager.SetCarGunStatus(index, value); break;
            default: StoredSettingsManager.SetRobotGunStatus(index, value); break;
        }
    }

    private static bool IsOwned(string kind, int index) => kind switch
    {
        "robot" => StoredSettingsManager.GetRobotStatus(index),
        "carGun" => StoredSettingsManager.GetCarGunStatus(index),
        _ => StoredSettingsManager.GetRobotGunStatus(index),
    };

    /// <summary>
    /// The index is appended to whichever prefix the switch yields, so ("carGun", 2) gives
    /// "CarGun2". The invariant culture keeps the number format independent of the machine's
    /// settings.
    /// </summary>
    private static string Key(string kind, int index) => kind switch
    {
        "robot" => "robotStatus",
        "carGun" => "CarGun",
        _ => "robotGun",
    } + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
