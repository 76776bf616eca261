/*
 * Loads the gallery scene on a headless engine and checks its widget panel through the same
 * objects and input path the game uses. The test framework builds a new instance for each test, so
 * each has an engine of its own, and clicks or slider values do not carry over. Widgets are looked
 * up by object name with Find, and ClickAt feeds mouse input through the input system instead of
 * calling the widget. State is read after frames have run, because labels and fills are updated by
 * the running scene.
 */
using System.Numerics;
using Korvane.Game.Gallery;
using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Gallery;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Windowed;

/// <summary>The gallery's widget panel without a window: where it sits, what its widgets do and that no label spills over.</summary>
public sealed class GalleryPanelTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly Engine _engine;

    public GalleryPanelTests()
    {
        _engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = GameScenes.CreateCatalog() });
        _engine.Scenes.Load(GalleryScene.Name);
        // Gives the loaded scene a few frames to start and lay itself out before a test reads
        // rectangles from it.
        Frames(3);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_panel_and_its_play_button_sit_in_the_top_right_corner_of_the_reference_screen()
    {
        ScreenRect panel = Find("Widget panel").GetComponent<Image>()!.ScreenRect;
        ScreenRect play = Find("Play").GetComponent<Image>()!.ScreenRect;

        Near(GalleryPanel.ReferenceRect, panel);
        Near(GalleryPanel.PlayButtonRect, play);
        // Fixed numbers beside the shared constants: moving ReferenceRect moves the expectation
        // above with it, but not these. On a screen 1280 wide, a right edge at 1260 leaves the
        // same margin of 20 as the top.
        Assert.Equal(1260f, panel.Right, 0.01f);
        Assert.Equal(20f, panel.Top, 0.01f);
    }

    [Fact]
    public void Clicking_the_play_button_plays_the_click_sound_once_and_the_disabled_button_stays_silent()
    {
        GameObject panel = Find("Widget panel");
        var sound = panel.GetComponent<GalleryClickSound>()!;
        var source = panel.GetComponent<AudioSource>()!;

        // The locked button goes first, while the count is still zero, so a sound from it cannot
        // be mistaken for the play button's.
        ClickAt(Find("Locked").GetComponent<Image>()!.ScreenRect.Center);
        Assert.Equal(0, sound.Plays);

        ClickAt(GalleryPanel.PlayButtonRect.Center);
        Assert.Equal(1, sound.Plays);
        Assert.Equal(1, Find("Play").GetComponent<Button>()!.ClickCount);
        // The sound component, the button and the audio source each count one, so press and
        // release together make a single click.
        Assert.Equal(1, source.OneShotCount);
        Assert.Same(Korvane.Game.Content.Sounds.GameSounds.Get("Click"), sound.Clip);
    }

    [Fact]
    public void The_toggle_flips_with_a_click_and_the_slider_label_follows_its_value()
    {
        var toggle = Find("Music toggle").GetComponent<Toggle>()!;
        var slider = Find("Volume slider").GetComponent<Slider>()!;
        var sound = Find("Widget panel").GetComponent<GalleryClickSound>()!;

        ClickAt(toggle.ScreenRect.Center);
        // Set in code and not by a click, so the sound count below stays at the toggle's one; the
        // frame after it lets the label catch up.
        slider.Value = 0.25f;
        Frames(1);

        Assert.False(toggle.IsOn);
        Assert.Equal(1, sound.Plays);
        Assert.Equal("25%", Find("Slider value").GetComponent<Text>()!.Text);
    }

    [Fact]
    public void The_radial_and_horizontal_fills_animate_and_the_bar_label_shows_the_bar()
    {
        var dial = Find("Dial fill").GetComponent<Image>()!;
        var bar = Find("Bar fill").GetComponent<Image>()!;
        (float dial0, float bar0) = (dial.FillAmount, bar.FillAmount);

        // Half a second of animation. A fill that came back to exactly its starting value at that
        // moment would fail the checks below.
        Frames(30);

        Assert.Equal(FillMethod.Radial, dial.FillMethod);
        Assert.Equal(FillMethod.Horizontal, bar.FillMethod);
        Assert.NotEqual(dial0, dial.FillAmount);
        Assert.NotEqual(bar0, bar.FillAmount);
        // The format multiplies by 100 and rounds, so 0.437 reads 44%. The label has to be written
        // after the bar moves in the same frame, or it would lag behind.
        Assert.Equal(FormattableString.Invariant($"{bar.FillAmount:0%}"), Find("Bar value").GetComponent<Text>()!.Text);
    }

    [Fact]
    public void Every_label_of_the_panel_fits_inside_its_box_and_the_long_one_is_shrunk()
    {
        Text[] texts = Find("Widget panel").GetComponentsInChildren<Text>();
        // Keeps the loop from passing on an empty or nearly empty panel.
        Assert.True(texts.Length >= 12, $"only {texts.Length} labels");
        foreach (Text t in texts)
        {
            Assert.True(t.Fits, $"'{t.Text}' in {t.GameObject.Name} overflows its box");
        }

        Text fit = Find("Fit label").GetComponent<Text>()!;
        // Fitting alone could mean the text was short; a resolved size below the requested one
        // proves that shrinking took place.
        Assert.True(fit.ResolvedFontSize < fit.FontSize, $"the long label kept its size {fit.ResolvedFontSize}");
        Assert.True(Find("Paragraph").GetComponent<Text>()!.LineCount >= 2);
    }

    private static void Near(ScreenRect expected, ScreenRect actual)
        => Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Throws with the missing name, so a renamed widget is reported as such and not as a null
    /// reference.
    /// </summary>
    private static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the gallery");

    /// <summary>
    /// Press and release each get a frame of their own; with both set before a single frame, the UI
    /// would never see the button down. The pointer is moved first so that the press lands on the
    /// target.
    /// </summary>
    private void ClickAt(Vector2 at)
    {
        InputSystem input = _engine.GetSystem<InputSystem>();
        input.MousePosition = at;
        input.SetDeviceMouseButton(MouseButton.Left, true);
        _engine.RunFrame(Frame);
        input.SetDeviceMouseButton(MouseButton.Left, false);
        _engine.RunFrame(Frame);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _engine.RunFrame(Frame);
        }
    }
}
