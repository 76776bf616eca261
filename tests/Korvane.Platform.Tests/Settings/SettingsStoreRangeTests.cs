/*
 * Checks both ways a bad value could get into a SettingsStore. On reading, an entry with an
 * unusable number is dropped, its neighbours are kept, and the file as found is copied aside with
 * a warning. On setting, out-of-range floats and text with lone surrogates throw before anything
 * is stored. Each test ends by reopening the directory, to show that what reached the disk is
 * still readable.
 */
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

/// <summary>Numbers no game quantity can be: left out when read back, refused when stored.</summary>
public sealed class SettingsStoreRangeTests
{
    /// <summary>
    /// The cases fail for different reasons. 1e39 is too large for a float and 1e400 even for a
    /// double, while 3.4e38 and 1.5e9 fit a float but exceed the store's own limit. 3000000000 is
    /// above int.MaxValue (2147483647), 1.5 is no integer, and the quoted names are strings where a
    /// number belongs.
    /// </summary>
    [Theory]
    [InlineData("""{"f":1e39}""")]
    [InlineData("""{"f":-1e39}""")]
    [InlineData("""{"f":3.4e38}""")]
    [InlineData("""{"f":1.5e9}""")]
    [InlineData("""{"f":1e400}""")]
    [InlineData("""{"f":"NaN"}""")]
    [InlineData("""{"f":"Infinity"}""")]
    [InlineData("""{"f":"-Infinity"}""")]
    [InlineData("""{"i":3000000000}""")]
    [InlineData("""{"i":-1e400}""")]
    [InlineData("""{"i":1.5}""")]
    public void A_number_out_of_range_loses_its_entry_only_and_the_file_as_found_is_kept(string coins)
    {
        using var dir = new TempDirectory();
        // The bad entry stands between two good ones, so the test shows that reading goes on after
        // it.
        var text = """{"version":1,"entries":{"CurrentLevel":{"i":3},"player_coins":""" + coins + ""","name":{"s":"Robo"}}}""";
        File.WriteAllText(dir.SettingsFile, text);
        // Must start before Open, because the warning is raised while the file is loaded.
        using var warnings = new WarningCapture(dir.Path);

        using (var store = SettingsStore.Open(dir.Path))
        {
            Assert.False(store.HasKey("player_coins"));
            Assert.Equal(0f, store.GetFloat("player_coins"));
            Assert.Equal(3, store.GetInt("CurrentLevel"));
            Assert.Equal("Robo", store.GetString("name"));
        }

        var aside = Assert.Single(dir.DamagedCopies());
        Assert.Equal(text, File.ReadAllText(aside));
        var warning = Assert.Single(warnings.Lines);
        Assert.Contains("\"player_coins\"", warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);

        // The file was written again without the entry, so the next start is clean.
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(3, reopened.GetInt("CurrentLevel"));
        Assert.Single(warnings.Lines);
        Assert.Single(dir.DamagedCopies());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-1.5e9f)]
    [InlineData(1.0000001e9f)]
    public void A_float_no_game_quantity_can_be_is_refused_and_the_old_value_stays(float value)
    {
        using var dir = new TempDirectory();
        using (var store = SettingsStore.Open(dir.Path))
        {
            store.SetFloat("player_coins", 500f);

            var refused = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("player_coins", value));

            Assert.Contains("player_coins", refused.Message, StringComparison.Ordinal);
            Assert.Equal(500f, store.GetFloat("player_coins"));
            // A refused value must not leave a new key behind either.
            Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("never_set", value));
            Assert.False(store.HasKey("never_set"));
        }

        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(500f, reopened.GetFloat("player_coins"));
    }

    /// <summary>
    /// A lone surrogate is half of a UTF-16 pair and has no valid UTF-8 form. If one got into the
    /// store, each later save would have to deal with it, so it is refused in values and in keys
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("value", "x", 0xD800)]
    [InlineData("value", "", 0xDC00)]
    [InlineData("key", "car ", 0xD83D)]
    public void Text_that_is_not_valid_Unicode_is_refused_so_every_save_still_works(string where, string before, int lone)
    {
        // Attribute arguments cannot carry a lone surrogate; it is put in here.
        var bad = before + (char)lone;
        using var dir = new TempDirectory();
        using var warnings = new WarningCapture(dir.Path);
        using (var store = SettingsStore.Open(dir.Path))
        {
            store.SetString("name", "Robo");

            // Assert.Throws wants exactly ArgumentException; a derived type such as
            // ArgumentOutOfRangeException would fail the test.
            Assert.Throws<ArgumentException>(() =>
            {
                if (where == "key")
                {
                    store.SetInt(bad, 1);
                }
                else
                {
                    store.SetString("name", bad);
                }
            });

            Assert.Equal("Robo", store.GetString("name"));
            Assert.Equal(["name"], store.Keys);
            // A complete pair that begins with the same 0xD83D refused above when it stands alone,
            // so the check has to look at pairs and not at single chars.
            store.SetString("emoji", "\ud83d\ude97");
            store.Save();
            Assert.Equal(1, store.WriteCount);
        }

        Assert.Empty(warnings.Lines);
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal("Robo", reopened.GetString("name"));
        Assert.Equal("\ud83d\ude97", reopened.GetString("emoji"));
    }
}
