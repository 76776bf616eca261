/*
 * Builds the HUD that the UI benchmarks measure, always with the same layout and starting values,
 * so that runs can be compared. NewEngine comes first, then Build creates one canvas and hangs the
 * widgets under it through Child, which gives each object its rectangle before the caller adds the
 * visible component. The number labels are also collected in an array that Build hands to a
 * Counter component at the end. From then on Counter's Update rewrites them each frame, which
 * keeps text fitting and layout busy.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Bench.Ui;

/// <summary>
/// A busy HUD of 200 widgets: 20 panels, 30 buttons with labels and shortcuts, 100 number labels
/// that change every frame, 20 bars (horizontal, vertical and radial fills), 10 sliders, 10
/// toggles, a joystick, a look pad and 8 icons. The labels are fed by one component.
/// </summary>
internal static class UiFixture
{
    /// <summary>
    /// Must equal the 20 panels times 5 labels built below: the array of this size is filled by
    /// index, and Counter writes to every slot, so none may stay null.
    /// </summary>
    public const int ChangingTexts = 100;

    public static Engine NewEngine() => new(new EngineOptions { RethrowComponentExceptions = true });

    /// <summary>
    /// Returns the number of widgets: 20 panels, 100 values, 20 bars, 30 buttons, 10 sliders, 10
    /// toggles, 2 pads and 8 icons make 200. The canvas is not counted.
    /// </summary>
    public static int Build()
    {
        int widgets = 0;
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var palette = new[] { Color.FromHex("#2B3A67"), Color.FromHex("#496A81"), Color.FromHex("#66999B"), Color.FromHex("#FF7F50") };
        var texts = new Text[ChangingTexts];

        // 20 panels in a 5×4 grid, each with 5 number labels.
        for (int p = 0; p < 20; p++)
        {
            // Panels fill row by row: p = 7 gives column 2, row 1, so position (520, -128).
            int col = p % 5, row = p / 5;
            GameObject panel = Child(canvas, "Panel" + p, new Vector2(0, 1), new Vector2(20 + (col * 250), -16 - (row * 112)), new Vector2(236, 106));
            panel.AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.RoundedRectangle;
                i.CornerRadius = 14;
                i.Color = palette[p % palette.Length].WithAlpha(0.88f);
                i.OutlineColor = Color.White.WithAlpha(0.35f);
                i.OutlineWidth = 2;
            });
            widgets++;
            for (int t = 0; t < 5; t++)
            {
                // Gives each label its own slot from 0 to 99; panel 3, label 2 gets 17.
                int index = (p * 5) + t;
                GameObject label = Child(panel, "Value" + index, new Vector2(0, 1), new Vector2(12, -6 - (t * 19)), new Vector2(130, 18));
                texts[index] = label.AddComponent<Text>(x =>
                {
                    x.FontSize = 15;
                    x.Alignment = TextAlignment.MiddleLeft;
                    // Only the first label of each panel uses best fit and an outline, so 20
                    // labels take that path and the other 80 a fixed size with a shadow.
                    x.BestFit = t == 0;
                    x.Effect = t == 0 ? TextEffect.Outline : TextEffect.Shadow;
                });
                widgets++;
            }

            GameObject bar = Child(panel, "Bar", new Vector2(1, 0), new Vector2(-12, 12), new Vector2(80, 14));
            bar.AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.RoundedRectangle;
                i.CornerRadius = 7;
                i.Color = Color.FromHex("#7CFC00");
                // Cycles the fill methods over the panels, giving 7 horizontal, 7 vertical and 6
                // radial bars, while the amount climbs from 0.3 to 0.87 so that each bar is partly
                // filled.
                i.FillMethod = (p % 3) switch { 0 => FillMethod.Horizontal, 1 => FillMethod.Vertical, _ => FillMethod.Radial };
                i.FillAmount = 0.3f + (p * 0.03f);
            });
            widgets++;
        }

        // 30 buttons along the bottom in three rows, with labels; every third has a shortcut.
        for (int b = 0; b < 30; b++)
        {
            int col = b % 10, row = b / 10;
            GameObject go = Child(canvas, "Button" + b, new Vector2(0, 0), new Vector2(20 + (col * 124), 14 + (row * 44)), new Vector2(116, 38));
            go.AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.RoundedRectangle;
                i.CornerRadius = 12;
                i.Color = Color.FromHex("#FFB000");
            });
            // Where b divides by 3, b % 9 is 0, 3 or 6, so the ten shortcuts share three keys;
            // buttons 0, 9, 18 and 27 all get Digit1.
            go.AddComponent<Button>(x => x.Shortcut = b % 3 == 0 ? Key.Digit1 + (b % 9) : Key.None);
            GameObject label = Child(go, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 30));
            label.AddComponent<Text>(x =>
            {
                x.Text = "BUTTON " + b;
                x.FontSize = 18;
                x.BestFit = true;
                x.Color = Color.FromHex("#1D1D35");
            });
            // A button and its label count as one widget.
            widgets++;
        }

        // Sliders and toggles down the right side.
        for (int s = 0; s < 10; s++)
        {
            // Two rows of five, anchored like the panels at (0, 1): s = 7 lands at (400, -504).
            GameObject slider = Child(canvas, "Slider" + s, new Vector2(0, 1), new Vector2(20 + ((s % 5) * 190), -472 - ((s / 5) * 32)), new Vector2(150, 26));
            slider.AddComponent<Slider>(x => x.Value = s / 10f);
            widgets++;
        }

        for (int t = 0; t < 10; t++)
        {
            // Uses the sliders' steps, and 176 is their left offset 20 plus their width 150 plus a
            // gap of 6, so toggle t sits beside slider t.
            GameObject toggle = Child(canvas, "Toggle" + t, new Vector2(0, 1), new Vector2(176 + ((t % 5) * 190), -472 - ((t / 5) * 32)), new Vector2(26, 26));
            toggle.AddComponent<Toggle>(x => x.SetIsOnWithoutNotify(t % 2 == 0));
            widgets++;
        }

        Child(canvas, "Joystick", new Vector2(1, 1), new Vector2(-20, -470), new Vector2(100, 100)).AddComponent<Joystick>();
        Child(canvas, "LookPad", new Vector2(1, 1), new Vector2(-130, -470), new Vector2(100, 100)).AddComponent<TouchPad>(x => x.PadColor = Color.White.WithAlpha(0.12f));
        widgets += 2;
        for (int i = 0; i < 8; i++)
        {
            Child(canvas, "Icon" + i, new Vector2(0, 1), new Vector2(20 + (i * 50), -538), new Vector2(40, 40)).AddComponent<Image>(x =>
            {
                x.Shape = ImageShape.Circle;
                x.Color = palette[i % palette.Length];
                // i * 3 reaches at most 21, so the icons take the eight distinct values 1, 4, 7
                // and so on up to 22.
                x.Icon = (UiIcon)(1 + (i * 3 % 24));
            });
            widgets++;
        }

        // Added once every slot of texts is filled, since Counter shares this array and doesn't
        // check for null.
        canvas.AddComponent<Counter>(c => c.Texts = texts);
        return widgets + (ChangingTexts - 100);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().At(anchor.X, anchor.Y, position.X, position.Y, size.X, size.Y);
        return go;
    }

    /// <summary>Writes new numbers into every label each frame.</summary>
    private sealed class Counter : Component
    {
        public Text[] Texts = [];
        private int _frame;

        protected override void Update()
        {
            _frame++;
            for (int i = 0; i < Texts.Length; i++)
            {
                // Spreads the labels over three SetText overloads: prefix with integer, formatted
                // float and plain integer. The numbers are passed as they are, with no string
                // built here. At frame 10, label 3 gets 73 after its prefix, label 4 gets 7.70 and
                // label 5 gets 5010. Each value depends on _frame, so it moves on every update.
                switch (i % 3)
                {
                    case 0:
                        Texts[i].SetText("Score ", (_frame * 7) + i);
                        break;
                    case 1:
                        // The remainder keeps the value below 1000, which bounds the length of the
                        // text however long the run.
                        Texts[i].SetText(((_frame * 0.37f) + i) % 1000f, "0.00");
                        break;
                    default:
                        Texts[i].SetText(_frame + (i * 1000));
                        break;
                }
            }
        }
    }
}
