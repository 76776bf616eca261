/*
 * Checks how SettingsStore.Open deals with a settings file it can't use, and with what a crash or
 * loose permissions leave behind. A damaged file is moved aside whole, one warning names both
 * paths, and the store starts empty but can save again. The tests put a prepared file in place,
 * open the store on that directory and then look at the values, the aside copies and the captured
 * warnings. Damage turns a row's label into the matching file, so the labels in the theory and in
 * that method must stay the same.
 */
using System.Runtime.Versioning;
using System.Text;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Tests.Settings;

public sealed class SettingsStoreDamageTests
{
    /// <summary>
    /// Pure ASCII, so a position in this string is also a byte position, which the tests that cut
    /// it rely on. The values 3 and 500 show whether a file was really loaded.
    /// </summary>
    private const string Good = """{"version":1,"entries":{"CurrentLevel":{"i":3},"player_coins":{"f":500}}}""";

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("truncated JSON")]
    [InlineData("empty file")]
    [InlineData("directory in its place")]
    [InlineData("top level is an array")]
    [InlineData("no version")]
    [InlineData("newer version")]
    [InlineData("no entries")]
    [InlineData("entry is a bare number")]
    [InlineData("entry with two types")]
    [InlineData("entry with an unknown type")]
    [InlineData("text where an int belongs")]
    [InlineData("number where a text belongs")]
    [InlineData("entry inside an entry")]
    [InlineData("nesting past any sane depth")]
    [InlineData("a version too big for any number")]
    [InlineData("invalid UTF-8 in a text")]
    [InlineData("invalid UTF-8 in a key")]
    [InlineData("overlong UTF-8 encoding")]
    [InlineData("lone high surrogate escape in a text")]
    [InlineData("lone low surrogate escape in a key")]
    [InlineData("surrogates escaped the wrong way round")]
    [InlineData("NUL byte")]
    [InlineData("NUL bytes only")]
    [InlineData("only a byte-order mark")]
    [InlineData("larger than a settings file may be")]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_the_store_starts_empty(string damage)
    {
        using var dir = new TempDirectory();
        Damage(dir.SettingsFile, damage);
        // The capture has to begin before Open, which is when the warning is given.
        using var warnings = new WarningCapture(dir.Path);

        using var store = SettingsStore.Open(dir.Path);

        // Several of the damaged files still hold a readable CurrentLevel or player_coins entry.
        // Both must be absent, because a damaged file is rejected whole and not read in part.
        Assert.False(store.HasKey("CurrentLevel"));
        Assert.False(store.HasKey("player_coins"));
        var aside = Assert.Single(dir.DamagedCopies());
        // A directory standing in the file's place is moved aside as a directory, and any other
        // damage as a plain file.
        Assert.Equal(damage == "directory in its place", Directory.Exists(aside));
        // Path.Exists also sees directories, so this holds for the directory row too. The place
        // stays empty until the next save.
        Assert.False(Path.Exists(dir.SettingsFile));
        var warning = Assert.Single(warnings.Lines);
        Assert.Contains(dir.SettingsFile, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);

        // The game carries on and its next save is a good file again.
        store.SetInt("CurrentLevel", 4);
        store.Save();
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel"));
        // Still the one warning from the first Open: saving and reopening the good file add none.
        Assert.Single(warnings.Lines);
    }

    [Fact]
    public void The_aside_copy_holds_the_damaged_bytes_untouched()
    {
        using var dir = new TempDirectory();
        var bytes = Encoding.UTF8.GetBytes(Good[..20]);
        File.WriteAllBytes(dir.SettingsFile, bytes);

        // The body is empty because opening alone must do the move; nothing is changed or saved
        // here.
        using (SettingsStore.Open(dir.Path))
        {
        }

        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(dir.DamagedCopies())));
    }

    [Fact]
    public void Damage_found_twice_in_a_row_keeps_both_aside_copies()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, "first");
        using (SettingsStore.Open(dir.Path))
        {
        }

        // The first copy is already aside, so the second needs a name of its own or "first" would
        // be lost.
        File.WriteAllText(dir.SettingsFile, "second");
        using (SettingsStore.Open(dir.Path))
        {
        }

        // Sorted by content, so the test does not depend on the order in which the copies are
        // listed.
        var contents = dir.DamagedCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first", "second"], contents);
    }

    /// <summary>
    /// A mark followed by valid content loads normally, in contrast to the damage row where the
    /// file holds nothing but the mark.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_not_damage()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, Good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var store = SettingsStore.Open(dir.Path);

        Assert.Equal(3, store.GetInt("CurrentLevel"));
        Assert.Empty(dir.DamagedCopies());
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_removed_and_the_last_complete_file_is_used()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.SettingsFile, Good);
        // The first 25 characters end right after the opening quote of the first key, as a write
        // cut short would. This must neither be loaded nor count as damage to the real file.
        File.WriteAllText(dir.SettingsFile + ".tmp", Good[..25]);

        using var store = SettingsStore.Open(dir.Path);

        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        Assert.Empty(dir.DamagedCopies());
    }

    [UnixTheory]
    [InlineData(false)]
    [InlineData(true)]
    [UnsupportedOSPlatform("windows")]
    public void The_file_is_readable_and_writable_by_its_owner_only(bool existedWithLooseMode)
    {
        using var dir = new TempDirectory();
        if (existedWithLooseMode)
        {
            File.WriteAllText(dir.SettingsFile, Good);
            // The bits are rw-r--r--, so group and others can read the file before the store
            // replaces it.
            File.SetUnixFileMode(dir.SettingsFile, (UnixFileMode)0b110_100_100);
            // A loose leftover temp file must not pass its mode on either.
            File.WriteAllText(dir.SettingsFile + ".tmp", "");
            // The bits are rw-rw-rw-. If the store reused this file and renamed it into place, the
            // settings would end up writable by everyone.
            File.SetUnixFileMode(dir.SettingsFile + ".tmp", (UnixFileMode)0b110_110_110);
        }

        using var store = SettingsStore.Open(dir.Path);
        store.SetInt("a", 1);
        store.Save();

        // Compared exactly, so a single extra bit for group or others fails, both for a new file
        // and for one that was loose before.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.SettingsFile));
    }

    /// <summary>
    /// Reading such a file as usual would go wrong in different ways: a pipe without a writer
    /// blocks, /dev/zero never ends, and /dev/null looks like an empty file. The warning has to
    /// name the kind of file found.
    /// </summary>
    [UnixTheory]
    [InlineData("named pipe", "named pipe")]
    [InlineData("link to /dev/zero", "character device")]
    [InlineData("link to /dev/null", "character device")]
    [UnsupportedOSPlatform("windows")]
    public void A_special_file_in_its_place_is_moved_aside_without_hanging_or_filling_memory(string standing, string named)
    {
        using var dir = new TempDirectory();
        if (standing == "named pipe")
        {
            SpecialFiles.MakeFifo(dir.SettingsFile);
        }
        else
        {
            // Cuts the label's prefix, so "link to /dev/zero" gives the target /dev/zero.
            File.CreateSymbolicLink(dir.SettingsFile, standing["link to ".Length..]);
        }

        using var warnings = new WarningCapture(dir.Path);

        // The time limit turns a blocked Open into a failed test instead of a run that hangs.
        using var store = SpecialFiles.WithinTime(() => SettingsStore.Open(dir.Path));

        Assert.Empty(store.Keys);
        var aside = Assert.Single(dir.DamagedCopies());
        Assert.False(Path.Exists(dir.SettingsFile));
        var warning = Assert.Single(warnings.Lines);
        Assert.Contains(named, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        store.SetInt("CurrentLevel", 4);
        // The link or pipe has been moved away by now, so this creates an ordinary file. Reading 4
        // back shows that the value did not vanish into a device.
        store.Save();
        using var reopened = SettingsStore.Open(dir.Path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel"));
    }

    /// <summary>
    /// Cases that need exact bytes, sizes or a directory are built one by one; the rest are plain
    /// texts in the default branch. A label found in neither throws, so a misspelt row fails
    /// instead of testing nothing.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "invalid UTF-8 in a text":
                // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte. The JSON
                // around it is complete, so the encoding is the only damage.
                WriteWith(path, """{"version":1,"entries":{"name":{"s":"ab"""u8, [0xC3, 0x28], "\"}}}"u8);
                break;
            case "invalid UTF-8 in a key":
                // The bytes 0xFF and 0xFE never occur in valid UTF-8.
                WriteWith(path, """{"version":1,"entries":{"k"""u8, [0xFF, 0xFE], "\":{\"i\":1}}}"u8);
                break;
            case "overlong UTF-8 encoding":
                // "/" written in two bytes: decoders must refuse it.
                WriteWith(path, """{"version":1,"entries":{"name":{"s":"""u8, [0x22, 0xC0, 0xAF], "\"}}}"u8);
                break;
            case "NUL byte":
                // Position 30 lies inside the first key, between "Curre" and "ntLevel".
                WriteWith(path, Encoding.UTF8.GetBytes(Good[..30]), [0x00], Encoding.UTF8.GetBytes(Good[30..]));
                break;
            case "NUL bytes only":
                File.WriteAllBytes(path, new byte[64]);
                break;
            case "only a byte-order mark":
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF]);
                break;
            case "nesting past any sane depth":
                // The 200 nested objects plus the two outer ones need 202 closing braces. The text
                // is therefore balanced, and its depth is what is wrong with it.
                File.WriteAllText(path, """{"version":1,"entries":{"a":""" + string.Concat(Enumerable.Repeat("""{"i":""", 200)) + "1" + new string('}', 202));
                break;
            case "larger than a settings file may be":
                // Sparse: past the limit without writing that much.
                using (var stream = File.Create(path))
                {
                    stream.Write(Encoding.UTF8.GetBytes(Good));
                    // One byte past the limit is the smallest size that must be refused, even
                    // though the file begins with valid settings.
                    stream.SetLength(SettingsStore.MaxFileBytes + 1L);
                }

                break;
            case "garbage bytes":
                File.WriteAllBytes(path, [0xFF, 0x00, 0x13, 0x9C, 0x7B, 0xC3, 0x28, 0x0A]);
                break;
            case "truncated JSON":
                // Half of the 73 characters is 36, which ends inside the first key.
                File.WriteAllText(path, Good[..(Good.Length / 2)]);
                break;
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "directory in its place":
                Directory.CreateDirectory(path);
                // A file inside makes the directory non-empty, so it can't be got rid of with a
                // plain non-recursive delete.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            default:
                File.WriteAllText(path, damage switch
                {
                    "top level is an array" => "[1,2,3]",
                    "no version" => """{"entries":{"a":{"i":1}}}""",
                    "newer version" => """{"version":2,"entries":{"a":{"i":1}}}""",
                    "no entries" => """{"version":1}""",
                    "entry is a bare number" => """{"version":1,"entries":{"a":1}}""",
                    "entry with two types" => """{"version":1,"entries":{"a":{"i":1,"f":2}}}""",
                    "entry with an unknown type" => """{"version":1,"entries":{"a":{"b":true}}}""",
                    "text where an int belongs" => """{"version":1,"entries":{"a":{"i":"3"}}}""",
                    "number where a text belongs" => """{"version":1,"entries":{"a":{"s":3}}}""",
                    "entry inside an entry" => """{"version":1,"entries":{"a":{"i":{"i":1}}}}""",
                    "a version too big for any number" => """{"version":1e400,"entries":{"a":{"i":1}}}""",
                    "lone high surrogate escape in a text" => """{"version":1,"entries":{"CurrentLevel":{"i":3},"name":{"s":"x\ud800y"}}}""",
                    "lone low surrogate escape in a key" => """{"version":1,"entries":{"\udc00":{"i":1}}}""",
                    "surrogates escaped the wrong way round" => """{"version":1,"entries":{"name":{"s":"\udc00\ud800"}}}""",
                    _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
                });
                break;
        }
    }

    /// <summary>
    /// Joins the parts as bytes, because writing through a text encoder would not let an invalid
    /// sequence reach the file unchanged.
    /// </summary>
    private static void WriteWith(string path, ReadOnlySpan<byte> before, ReadOnlySpan<byte> bad, ReadOnlySpan<byte> after)
        => File.WriteAllBytes(path, [.. before, .. bad, .. after]);
}
