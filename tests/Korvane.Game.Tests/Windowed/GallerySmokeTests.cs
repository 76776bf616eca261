using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Gallery;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Game.Tests.Windowed;

/// <summary>The game in a real window: the gallery draws a full, varied picture and screenshots work.</summary>
public sealed class GallerySmokeTests : IDisposable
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
        if (!OperatingSystem.IsWindows())
        {
            // Pictures of the player's game are theirs alone, like every file the game keeps.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(shot));
        }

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

        // The widget panel is drawn where its layout puts it: its colour down the inner margin, the
        // scene just outside it, the play button's green face, and crisp light text in the title.
        ScreenRect panel = GalleryPanel.ReferenceRect;
        int inside = 0;
        int outside = 0;
        int samples = 0;
        for (float y = panel.Y + 30f; y < panel.Bottom - 30f; y += 20f)
        {
            samples++;
            inside += Near(px[At(w, panel.X + 9f, y)], GameUi.PanelColor) ? 1 : 0;
            outside += Near(px[At(w, panel.X - 8f, y)], GameUi.PanelColor) ? 1 : 0;
        }

        Assert.True(inside == samples, $"the panel colour shows at {inside} of {samples} points of its margin");
        Assert.True(outside < samples / 4, $"the panel colour also shows left of the panel at {outside} of {samples} points");
        Assert.True(Near(px[At(w, panel.Right + 10f, panel.Y + 100f)], GameUi.PanelColor) is false, "the panel colour shows right of the panel");

        ScreenRect play = GalleryPanel.PlayButtonRect;
        for (float y = play.Center.Y; y < play.Bottom - 10f; y += 4f)
        {
            uint c = px[At(w, play.X + 8f, y)];
            Assert.True(Near(c, GameUi.Green), $"the play button's face at ({play.X + 8f}, {y}) is {c:X8}");
        }

        int light = 0;
        for (int y = (int)panel.Y + 20; y < (int)panel.Y + 52; y++)
        {
            for (int x = (int)panel.X + 58; x < (int)panel.X + 220; x++)
            {
                light += Luminance(px[(y * w) + x]) > 690 ? 1 : 0;
            }
        }

        Assert.True(light > 300, $"the title shows only {light} light pixels");
    }

    private static int At(int width, float x, float y) => ((int)y * width) + (int)x;

    private static int Luminance(uint c) => (int)((c & 0xFF) + ((c >> 8) & 0xFF) + ((c >> 16) & 0xFF));

    /// <summary>Whether a screenshot pixel (RGBA, red in the low byte) shows <paramref name="expected"/>, within a few steps.</summary>
    private static bool Near(uint c, Color expected)
    {
        int r = (int)(c & 0xFF), g = (int)((c >> 8) & 0xFF), b = (int)((c >> 16) & 0xFF);
        return Math.Abs(r - (int)MathF.Round(expected.R * 255f)) <= 8
            && Math.Abs(g - (int)MathF.Round(expected.G * 255f)) <= 8
            && Math.Abs(b - (int)MathF.Round(expected.B * 255f)) <= 8;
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
