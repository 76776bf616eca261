/*
 * Checks text measuring, wrapping, shrinking and number display. Font widths can be read with no
 * engine at all, while wrapping and best fit are resolved during a frame, so those tests run one
 * before reading lines or the final size. Number formatting is visible as soon as SetText returns.
 * The allocation test drives the same path repeatedly and counts managed bytes.
 */
using System.Numerics;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public sealed class TextTests
{
    [Fact]
    public void Glyph_widths_come_from_the_font_without_a_window()
    {
        UiFont font = UiFont.Get(FontWeight.Bold);
        // The factor of 1.5 shows that widths differ per glyph; a fixed-width guess would measure
        // both strings the same.
        Assert.True(font.Measure("WWWW", 20f) > font.Measure("iiii", 20f) * 1.5f);
        // Width scales linearly with size, so doubling the size doubles the width.
        Assert.Equal(font.Measure("Coins", 20f) * 2f, font.Measure("Coins", 40f), 3);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_to_fit_the_box_width()
    {
        using var engine = TestEngine.Create();
        var go = UiKit.Rect(UiKit.Canvas(), "mission", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 400));
        var text = go.AddComponent<Text>(t =>
        {
            t.FontSize = 28;
            t.Text = "Destroy all the enemy robots before the timer runs out";
        });
        engine.Frames(1);

        Assert.True(text.LineCount >= 3);
        Assert.True(text.Fits);
        for (int i = 0; i < text.LineCount; i++)
        {
            (int start, int length, float width) = text.GetLine(i);
            Assert.True(width <= 300.5f);
            ReadOnlySpan<char> line = text.Chars.Slice(start, length);
            // The space at a break belongs to neither line, so it can't shift the alignment or
            // widen a line.
            Assert.False(line.StartsWith(" ") || line.EndsWith(" "));
        }
    }

    [Theory]
    [InlineData("OK", 40f)]
    [InlineData("MISSION COMPLETE", 18f)]
    [InlineData("A much longer sentence that cannot fit on one small button at all", 10f)]
    public void Best_fit_shrinks_text_until_it_fits_its_box(string content, float notAbove)
    {
        using var engine = TestEngine.Create();
        var go = UiKit.Rect(UiKit.Canvas(), "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 50));
        var text = go.AddComponent<Text>(t =>
        {
            t.FontSize = 40;
            t.MinSize = 10;
            t.BestFit = true;
            // With wrapping off the whole string stays on one line, so its measured width can be
            // compared with the 180-unit box below.
            t.Wrap = false;
            t.Text = content;
        });
        engine.Frames(1);

        Assert.True(text.ResolvedFontSize <= notAbove);
        Assert.True(text.ResolvedFontSize >= 10f);
        // At the minimum size the text may still overflow, as the long sentence does, so fitting
        // is only required above 10.
        if (text.ResolvedFontSize > 10f)
        {
            Assert.True(text.Fits);
            Assert.True(UiFont.Get(FontWeight.Bold).Measure(content, text.ResolvedFontSize) <= 180.5f);
        }
    }

    [Fact]
    public void Numbers_shown_every_frame_allocate_nothing()
    {
        using var engine = TestEngine.Create();
        var canvas = UiKit.Canvas();
        var texts = new Text[20];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = UiKit.Rect(canvas, "n" + i, new Vector2(0, 1), new Vector2(10, -10 - (i * 30)), new Vector2(200, 28)).AddComponent<Text>(t => t.BestFit = true);
        }

        void Run(int frames, int from)
        {
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < texts.Length; i++)
                {
                    // The value moves by 37 a frame for each label, so none can skip its work
                    // because the number is unchanged.
                    texts[i].SetText("Score: ", from + (f * 37) + i);
                }

                engine.RunFrame(TestEngine.Frame);
            }
        }

        // Warm-up: one-time costs such as JIT compilation and buffer growth happen here, outside
        // the count.
        Run(120, 0);
        // Counts only this thread's allocations, so the frames must run on it to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(60, 5000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Read after the count, as building strings allocates. The last frame is f = 59, so label
        // 3 shows 5000 + 2183 + 3 = 7186.
        Assert.Equal("Score: " + (5000 + (59 * 37) + 3), texts[3].Text);
    }

    /// <summary>
    /// Without a format the fraction is cut off, not rounded: 1499.9 shows 1499 and -0.4 shows 0
    /// with no minus sign. NaN becomes 0, and an infinity becomes the largest finite float of its
    /// sign, printed as seven significant digits followed by zeros.
    /// </summary>
    [Theory]
    [InlineData(1500f, "", "1500")]
    [InlineData(1499.9f, "", "1499")]
    [InlineData(10_000_000f, "", "10000000")]
    [InlineData(2.5e9f, "", "2500000000")]
    [InlineData(-0.4f, "", "0")]
    [InlineData(float.NaN, "", "0")]
    [InlineData(float.PositiveInfinity, "", "340282300000000000000000000000000000000")]
    [InlineData(0.25f, "0%", "25%")]
    [InlineData(float.NaN, "0%", "0%")]
    [InlineData(float.NegativeInfinity, "0.0", "-340282300000000000000000000000000000000.0")]
    public void A_number_shows_whole_without_a_format_and_never_as_NaN_or_infinity(float value, string format, string shown)
    {
        using var engine = TestEngine.Create();
        var text = UiKit.Rect(UiKit.Canvas(), "coins", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40)).AddComponent<Text>();

        text.SetText(value, format);

        Assert.Equal(shown, text.Text);
    }
}
