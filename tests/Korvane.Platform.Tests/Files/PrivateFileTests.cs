/*
 * Checks that PrivateFile and PrivateDirectory leave files and directories accessible to their
 * user alone, and that they report what they had to change. The file tests run once for appending
 * and once for writing, both through Put, which returns the FileRepair describing any change. Most
 * prepare a path in a bad state, act on it, then compare the report, the mode and the content. The
 * checks rest on Unix modes, links and pipes, so they do not run on Windows.
 */
using System.Runtime.Versioning;
using System.Text;
using Korvane.Platform.Files;
using Korvane.Platform.Tests.Settings;

namespace Korvane.Platform.Tests.Files;

[UnsupportedOSPlatform("windows")]
public sealed class PrivateFileTests
{
    /// <summary>
    /// Read and write for the user and nothing for group or others, which is rw------- or octal
    /// 600.
    /// </summary>
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [UnixTheory]
    [InlineData("append")]
    [InlineData("write")]
    public void A_new_file_is_the_users_only(string how)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");

        FileRepair repair = Put(path, "one", how);

        // A file created with the right mode needs no repair, so none may be reported.
        Assert.False(repair.Any);
        Assert.Equal(UserOnly, File.GetUnixFileMode(path));
        Assert.Equal("one", File.ReadAllText(path));
    }

    [UnixTheory]
    [InlineData("append", "old+new")]
    [InlineData("write", "new")]
    public void A_file_open_to_others_is_made_the_users_only_and_says_so(string how, string content)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");
        // The plus sign shows which way was taken: appending gives "old+new", writing replaces it
        // with "new".
        File.WriteAllText(path, "old+");
        var loose = UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        // Set explicitly, because the mode a new file gets depends on the process's umask.
        File.SetUnixFileMode(path, loose);

        FileRepair repair = Put(path, "new", how);

        Assert.Equal(loose, repair.TightenedFrom);
        Assert.Contains("rw-r--rw-", repair.Describe(path), StringComparison.Ordinal);
        Assert.Equal(UserOnly, File.GetUnixFileMode(path));
        Assert.Equal(content, File.ReadAllText(path));
    }

    [UnixTheory]
    [InlineData("append")]
    [InlineData("write")]
    public void A_symbolic_link_at_the_path_is_replaced_and_what_it_points_at_is_untouched(string how)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");
        var target = Path.Combine(dir.Path, "someone-elses");
        File.WriteAllText(target, "theirs");
        // Unlike UserOnly, so a mode change that went through the link to the target would be
        // noticed.
        File.SetUnixFileMode(target, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(path, target);

        FileRepair repair = Put(path, "mine", how);

        Assert.Equal(target, repair.ReplacedLinkTo);
        Assert.Contains(target, repair.Describe(path), StringComparison.Ordinal);
        // LinkTarget is null for anything that is not a link, so the path now holds a file of its
        // own.
        Assert.Null(new FileInfo(path).LinkTarget);
        // Holds for appending too: nothing of the target's text is carried over into the new file.
        Assert.Equal("mine", File.ReadAllText(path));
        Assert.Equal(UserOnly, File.GetUnixFileMode(path));
        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.Equal(UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
    }

    [UnixTheory]
    [InlineData("append")]
    [InlineData("write")]
    public void A_named_pipe_at_the_path_is_refused_without_blocking(string how)
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "f");
        SpecialFiles.MakeFifo(path);

        // Opening a pipe for writing normally waits for a reader, and there is none here, so a
        // blocking open would hang the test without the time limit.
        var e = SpecialFiles.WithinTime(() => Record.Exception(() => Put(path, "x", how)));

        Assert.IsAssignableFrom<IOException>(e);
        Assert.EndsWith("is a named pipe (FIFO), not a regular file", e.Message, StringComparison.Ordinal);
    }

    [UnixFact]
    public void A_directory_open_to_others_is_tightened_unless_it_is_shared_on_purpose()
    {
        using var dir = new TempDirectory();
        var open = Path.Combine(dir.Path, "open");
        var shared = Path.Combine(dir.Path, "shared");
        var made = Path.Combine(dir.Path, "made", "deeper");
        Directory.CreateDirectory(open);
        Directory.CreateDirectory(shared);
        var openMode = PrivateDirectory.Mode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(open, openMode);
        // Writable by everyone with the sticky bit set, the way a shared temporary directory is.
        File.SetUnixFileMode(shared, openMode | UnixFileMode.OtherWrite | UnixFileMode.StickyBit);

        // Returns the mode it found when it changed something, and null when it left the directory
        // alone. The second call therefore gives null, as the first has already tightened it.
        Assert.Equal(openMode, PrivateDirectory.Tighten(open));
        Assert.Null(PrivateDirectory.Tighten(open));
        Assert.Null(PrivateDirectory.Tighten(shared));
        // The parent "made" does not exist yet either, so both levels have to be created; the mode
        // is checked on the deeper one.
        PrivateDirectory.Create(made);

        Assert.Equal(PrivateDirectory.Mode, File.GetUnixFileMode(open));
        Assert.True(PrivateDirectory.IsOpenToOthers(shared));
        Assert.Equal(PrivateDirectory.Mode, File.GetUnixFileMode(made));
        Assert.Equal("rwxr-xr-x", PrivateDirectory.Format(openMode));
    }

    private static FileRepair Put(string path, string text, string how)
    {
        FileRepair repair;
        if (how == "append")
        {
            // The using closes the stream at the end of this block, before the callers read the
            // file back. That is why repair is declared outside it.
            using var stream = PrivateFile.OpenAppend(path, out repair);
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        else
        {
            PrivateFile.Write(path, Encoding.UTF8.GetBytes(text), out repair);
        }

        return repair;
    }
}
