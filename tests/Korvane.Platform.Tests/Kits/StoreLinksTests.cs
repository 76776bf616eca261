/*
 * Checks how a store address is handed to the desktop and what happens when there is no window.
 * OpenerFor only describes the process to start, so it can be inspected without launching
 * anything.
 */
using Korvane.Platform.Kits.Store;

namespace Korvane.Platform.Tests.Kits;

public class StoreLinksTests
{
    /// <summary>
    /// The second address contains an ampersand, which a shell would treat as a command separator.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/korvane/more-games")]
    [InlineData("https://example.com/korvane?page=rate&from=menu")]
    public void The_address_goes_to_the_desktop_opener_as_one_argument_never_through_a_shell(string url)
    {
        var start = StoreLinks.OpenerFor(url);

        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(url, start.FileName);
            return;
        }

        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([url], start.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments, not both, so this one has to
        // stay empty.
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("https://example.com/korvane")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://example.com/a; rm -rf ~")]
    [InlineData("not a url")]
    public void Without_a_window_nothing_is_opened_and_nothing_throws(string url)
    {
        using var engine = TestEngine.Create();
        Assert.False(StoreLinks.Open(url));
        // The request is recorded even though Open returned false.
        Assert.Equal(url, StoreLinks.Requested[^1]);
    }
}
