/*
 * Covers what a SettingsStore holds: typed values under case-sensitive keys, defaults for whatever
 * is absent, and deletion. Tests of plain behaviour use InMemory and touch no disk. Tests of
 * persistence fill one store, let the end of its using block dispose and thereby flush it, and
 * then open a second store on the same directory. That order matters, because the values reach the
 * file only when the first store saves or is disposed.
 */
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

public sealed class SettingsStoreValueTests
{
    [Fact]
    public void Absent_keys_read_as_the_given_default_or_zero()
    {
        var store = SettingsStore.InMemory();

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        // An absent string reads as empty, not as null.
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));
    }

    /// <summary>
    /// Nothing is converted between types: a stored "5" does not read as the int 5, nor an int as a
    /// float. The defaults -1 and "none" differ from the stored values, so a refused read is plain
    /// to see, while HasKey answers true whatever the type.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_key_answers_only_for_the_type_it_was_stored_with(string storedAs)
    {
        var store = SettingsStore.InMemory();
        switch (storedAs)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }

        Assert.True(store.HasKey("k"));
        Assert.Equal(storedAs == "int" ? 5 : -1, store.GetInt("k", -1));
        Assert.Equal(storedAs == "float" ? 5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(storedAs == "string" ? "5" : "none", store.GetString("k", "none"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value_and_its_type()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("k", 3);

        // A key holds one value, so the float takes the place of the int instead of standing
        // beside it.
        store.SetFloat("k", 1.5f);

        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(1.5f, store.GetFloat("k"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("CurrentLevel", 3);
        store.SetInt("currentPlayer", 2);

        // Each lookup differs from a stored key only in the case of one letter, and must miss.
        Assert.False(store.HasKey("currentLevel"));
        Assert.Equal(0, store.GetInt("CurrentPlayer"));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        Assert.Equal(2, store.GetInt("currentPlayer"));
    }

    [Fact]
    public void Delete_removes_one_key_and_delete_all_removes_every_key()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting an absent key must pass without an exception.
        store.DeleteKey("never-there");

        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();

        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_survive_a_reopen(int value)
    {
        using var dir = new TempDirectory();
        using (var store = SettingsStore.Open(dir.Path))
        {
            store.SetInt("v", value);
        }

        using var reopened = SettingsStore.Open(dir.Path);
        // The default 12345 is none of the tested values. With the usual default of 0, a lost
        // entry would pass as a stored 0.
        Assert.Equal(value, reopened.GetInt("v", 12345));
    }

    /// <summary>
    /// 0.1f and 1f / 3f need enough digits in the text to come back exactly, and float.Epsilon is
    /// the smallest positive float. Both limits are included because MaxFloatMagnitude itself is
    /// still accepted.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(500f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(SettingsStore.MaxFloatMagnitude)]
    [InlineData(-SettingsStore.MaxFloatMagnitude)]
    [InlineData(123456.79f)]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        using var dir = new TempDirectory();
        using (var store = SettingsStore.Open(dir.Path))
        {
            store.SetFloat("v", value);
        }

        using var reopened = SettingsStore.Open(dir.Path);
        var read = reopened.GetFloat("v", 12345f);
        // Compares the bits because -0f equals 0f as a number, so a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ newline \n tab \t")]
    [InlineData("Ünïcödé 車 🚗")]
    [InlineData("</script>&<>")]
    public void Strings_survive_a_reopen(string value)
    {
        using var dir = new TempDirectory();
        using (var store = SettingsStore.Open(dir.Path))
        {
            store.SetString("v", value);
            // Uses the same text as a key too, so the escaping of names is tested along with that
            // of values. The empty string is thus a valid key. No case may be "v", or this call
            // would overwrite the entry above.
            store.SetString(value, "as key");
        }

        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(value, reopened.GetString("v", "absent"));
        Assert.Equal("as key", reopened.GetString(value));
    }

    [Fact]
    public void Deletions_survive_a_reopen()
    {
        using var dir = new TempDirectory();
        using (var store = SettingsStore.Open(dir.Path))
        {
            store.SetInt("kept", 1);
            store.SetInt("gone", 2);
            // Puts "gone" into the file first. Without this save the deletion would only cancel a
            // change that had never been written, and the test would prove nothing about the file.
            store.Save();
            store.DeleteKey("gone");
        }

        using var reopened = SettingsStore.Open(dir.Path);
        Assert.True(reopened.HasKey("kept"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void A_hand_written_file_in_the_documented_format_loads()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, """
            {
              "version": 1,
              "entries": {
                "player_coins": { "f": 500.0 },
                "CurrentLevel": { "i": 3 },
                "name": { "s": "x" }
              }
            }
            """);
        // Listens before Open, so the empty list at the end shows that the indented layout was not
        // taken for damage.
        using var warnings = new WarningCapture(dir.Path);

        using var store = SettingsStore.Open(dir.Path);

        Assert.Equal(500f, store.GetFloat("player_coins"));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        Assert.Equal("x", store.GetString("name"));
        Assert.Empty(warnings.Lines);
    }

    [Fact]
    public void Open_creates_the_data_directory_and_no_file_until_something_changes()
    {
        using var dir = new TempDirectory();
        // Neither level exists yet, so Open has to create both.
        var nested = Path.Combine(dir.Path, "a", "b");

        using var store = SettingsStore.Open(nested);
        // With nothing changed, even an explicit save must not create the file.
        store.Save();

        Assert.True(Directory.Exists(nested));
        Assert.Equal(Path.Combine(nested, "settings.json"), store.FilePath);
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(0, store.WriteCount);
    }
}
