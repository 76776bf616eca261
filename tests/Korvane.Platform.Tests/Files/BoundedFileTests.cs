/*
 * Checks that BoundedFile.ReadAllBytes returns a regular file whole up to a size limit and throws
 * for anything else: a larger file, a missing one, or something that is not a regular file. Paths
 * lie in a temporary directory that goes away with the test, except for the system's /dev/zero.
 * The special files are read under a time limit, since a careless read of them would never return.
 */
using System.Runtime.Versioning;
using Korvane.Platform.Files;
using Korvane.Platform.Tests.Settings;

namespace Korvane.Platform.Tests.Files;

public sealed class BoundedFileTests
{
    /// <summary>
    /// 100,000 is the limit itself, which is still allowed; the next test goes one byte past it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    [InlineData(100_000)]
    public void A_regular_file_up_to_the_limit_reads_whole(int length)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");
        // The cast keeps the low eight bits, so 37 × 7 = 259 becomes 3. The values run through all
        // 256 before repeating, so most misplaced or missing pieces would show.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, 100_000));
    }

    [Fact]
    public void A_file_past_the_limit_is_refused_saying_so()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");
        File.WriteAllBytes(path, new byte[100_001]);

        var e = Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(path, 100_000));

        Assert.Contains("larger than", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_file_not_found()
    {
        using var dir = new TempDirectory();

        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(dir.Path, "none"), 10));
    }

    [UnixTheory]
    [InlineData("named pipe", "a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    [InlineData("link to /dev/zero", "a character device, not a regular file")]
    [InlineData("directory", "a directory, not a regular file")]
    [UnsupportedOSPlatform("windows")]
    public void Anything_but_a_regular_file_is_refused_at_once(string what, string message)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");
        switch (what)
        {
            case "named pipe":
                SpecialFiles.MakeFifo(path);
                break;
            case "/dev/zero":
                path = what;
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            default:
                // The link itself is harmless; the refusal has to come from what it leads to.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // Opening a pipe with no writer blocks, and /dev/zero has no end. The exception is
        // returned as a value so that it can be checked outside the timed call.
        var e = SpecialFiles.WithinTime(() => Record.Exception(() => BoundedFile.ReadAllBytes(path, 1 << 20)));

        // Matches the exact type, so a subclass such as FileNotFoundException would not pass.
        Assert.IsType<IOException>(e);
        Assert.EndsWith(message, e.Message, StringComparison.Ordinal);
    }
}
