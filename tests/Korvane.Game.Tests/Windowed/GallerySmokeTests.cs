namespace Korvane.Game.Tests.Windowed;

/// <summary>The game in a real window: the gallery draws a full, varied picture and screenshots work.</summary>
public class GallerySmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-windowed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowedFact]
    public void The_gallery_draws_a_lit_scene_under_a_sky_and_the_screenshot_command_saves_it()
    {
        string shot = Path.Combine(_dir, "gallery.png");
        (int code, string output) = WindowedRun.Game(_dir, $"wait 2\nscreenshot \"{shot}\"\nexpect scene == \"Gallery\"\n", 1280, 720, "--scene", "Gallery");
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        (int w, int h, uint[] px) = WindowedRun.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));

        // Neither blank nor uniform: a drawn scene has thousands of distinct colours.
        var distinct = new HashSet<uint>(px);
        Assert.True(distinct.Count > 2000, $"only {distinct.Count} distinct colours");

        // The sky fills the top edge: blue above red in every sampled column.
        for (int x = 40; x < w; x += 160)
        {
            uint c = px[(4 * w) + x];
            int r = (int)(c & 0xFF);
            int b = (int)((c >> 16) & 0xFF);
            Assert.True(b > r + 20, $"pixel ({x}, 4) is not sky: {c:X8}");
        }

        // Sunlit ground and shadowed ground both appear in the lower half: shadows are drawn.
        int bright = 0;
        int dark = 0;
        for (int i = w * h / 2; i < px.Length; i += 7)
        {
            uint c = px[i];
            int lum = (int)((c & 0xFF) + ((c >> 8) & 0xFF) + ((c >> 16) & 0xFF));
            if (lum > 520)
            {
                bright++;
            }
            else if (lum < 330)
            {
                dark++;
            }
        }

        Assert.True(bright > 1000 && dark > 1000, $"bright {bright}, dark {dark}: the lower half lacks light or shade");
    }

    [WindowedFact]
    public void A_window_opened_at_another_size_draws_at_that_size()
    {
        string shot = Path.Combine(_dir, "small.png");
        (int code, string output) = WindowedRun.Game(_dir, $"wait 0.5\nscreenshot \"{shot}\"\n", 800, 600, "--scene", "Gallery");
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        (int w, int h, _) = WindowedRun.ReadPng(shot);
        Assert.Equal((800, 600), (w, h));
    }
}
