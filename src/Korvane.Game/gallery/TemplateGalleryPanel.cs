/*
 * Lays out the interface from fixed measurements on a 1280-wide design and keeps references to the
 * labels and images that change later. Clicks and shortcut keys call TemplateGallery by method
 * name; the gallery answers through ShowEntry, ShowState or ShowSound, so the panel itself stores
 * no selection. Those three share FillRows, which maps a list of whatever length onto a fixed set
 * of rows. Build does not set the gallery's Panel field, and the gallery skips its panel calls
 * while that field is null.
 */
using Korvane.Game.Content;
using Korvane.Game.Scenes.Frontend;
using Korvane.Game.Scenes;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Gallery;

/// <summary>
/// The model viewer's interface: category tabs along the top, an info card on the left (category,
/// name, place in the list, the template's animation states and sounds with the playing one lit) and
/// a bar of buttons with their keys at the bottom. Texts change only when the shown template, state
/// or sound changes.
/// </summary>
public sealed class TemplateGalleryPanel : Component
{
    /// <summary>
    /// SoundsTop moves with this count but CardHeight does not. The last sound row ends at 500 + 4
    /// * 28 + 24 = 636 of 680, so just one more row, of states or sounds, still fits the card.
    /// </summary>
    public const int StateRows = 10;
    public const int SoundRows = 5;

    public Text? Category;
    public Text? CategoryCount;
    public Text? Title;
    public Text? Subtitle;
    public Text? StatesHeading;
    public Text? SoundsHeading;
    /// <summary>
    /// Parallel to StateBacks: the same index is the same row, and FillRows relies on both having
    /// equal length. The sound arrays pair up likewise.
    /// </summary>
    public Text[] StateTexts = [];
    public Image[] StateBacks = [];
    public Text[] SoundTexts = [];
    public Image[] SoundBacks = [];
    public Image[] Tabs = [];
    public Text[] TabTexts = [];

    private const float Margin = 20f;
    private const float CardWidth = 340f;
    private const float CardHeight = 680f;
    private const float Pad = 18f;
    private const float Inner = CardWidth - (2f * Pad);
    private const float RowStep = 28f;
    private const float RowHeight = 24f;
    private const float StatesTop = 172f;
    /// <summary>
    /// 172 + 10 * 28 + 48 = 500. The extra 48 holds the second rule (at 462) and the sounds heading
    /// (at 472).
    /// </summary>
    private const float SoundsTop = StatesTop + (StateRows * RowStep) + 48f;
    private const float RightLeft = Margin + CardWidth + Margin;
    /// <summary>
    /// 1280 - 380 - 20 = 880, the width shared by the tabs and the control bar to the right of the
    /// card.
    /// </summary>
    private const float RightWidth = 1280f - RightLeft - Margin;

    private static readonly Color RowIdle = new(1f, 1f, 1f, 0.05f);
    private static readonly Color TabIdle = GameUi.PanelColor.WithAlpha(0.92f);

    /// <summary>Builds the interface on its own canvas, its buttons bound to <paramref name="gallery"/>.</summary>
    public static TemplateGalleryPanel Build(TemplateGallery gallery, IReadOnlyList<string> categories)
    {
        GameObject canvas = UiBuilder.Canvas("Models interface");
        Image card = Ui.Panel(canvas, "Info card", At(0f, 1f, Margin, -Margin, CardWidth, CardHeight), GameUi.PanelColor.WithAlpha(0.94f), radius: 24f);
        GameObject c = card.GameObject;
        // Sits on the canvas rather than the card, because the tabs and the bar are the card's
        // siblings. It must exist before the labels below can be stored in it; they start empty
        // until ShowEntry fills them.
        var panel = canvas.AddComponent<TemplateGalleryPanel>();

        // Category chip with the place in the category, then the name and the place in the whole list.
        GameObject chip = Place(c, "Category chip", 0f, 16f, 206f, 32f);
        chip.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 16f;
            i.Color = GameUi.Inset;
            i.OutlineColor = GameUi.Gold.WithAlpha(0.85f);
            i.OutlineWidth = 2f;
            i.RaycastTarget = false;
        });
        panel.Category = Ui.Label(chip, "Category", Fill(6f), "", 17f, GameUi.Gold);
        // Starts 8 past the 206-wide chip and is 304 - 214 = 90 wide, so it ends at the card's
        // inner right edge.
        panel.CategoryCount = Ui.Label(c, "Category count", At(0f, 1f, Pad + 214f, -16f, Inner - 214f, 32f), "", 17f, GameUi.Muted, TextAlignment.MiddleRight, shadow: false);
        panel.Title = Ui.Label(c, "Name", At(0f, 1f, Pad, -56f, Inner, 44f), "", 32f, GameUi.Ink, TextAlignment.MiddleLeft);
        panel.Subtitle = Ui.Label(c, "Place", At(0f, 1f, Pad, -102f, Inner, 22f), "", 15f, GameUi.Muted, TextAlignment.MiddleLeft, FontWeight.Regular, shadow: false);
        Rule(c, 134f);

        panel.StatesHeading = Heading(c, "States heading", UiIcon.Play, GameUi.Green, 144f);
        (panel.StateBacks, panel.StateTexts) = Rows(c, "State", StatesTop, StateRows);
        Rule(c, SoundsTop - 38f);
        panel.SoundsHeading = Heading(c, "Sounds heading", UiIcon.SoundOn, GameUi.Blue.Scaled(1.3f), SoundsTop - 28f);
        (panel.SoundBacks, panel.SoundTexts) = Rows(c, "Sound", SoundsTop, SoundRows);

        BuildTabs(canvas, panel, gallery, categories);
        BuildBar(canvas, gallery);
        return panel;
    }

    /// <summary>Shows <paramref name="entry"/>: its category, name, place, states and sounds, nothing lit yet.</summary>
    public void ShowEntry(ContentEntry entry, IReadOnlyList<string> states, int index, int total, int categoryIndex, int inCategory, int categorySize)
    {
        // Invariant casing gives the same capitals under every system language.
        Category?.SetText(entry.Category.ToUpperInvariant());
        // The gallery passes zero-based positions, hence the + 1 here and in the subtitle.
        CategoryCount?.SetText($"{inCategory + 1} / {categorySize}");
        Title?.SetText(entry.Name);
        Subtitle?.SetText($"Template {index + 1} of {total}");
        StatesHeading?.SetText(states.Count == 0 ? "ANIMATION STATES" : $"ANIMATION STATES  ({states.Count})");
        SoundsHeading?.SetText(entry.Sounds.Length == 0 ? "SOUNDS" : $"SOUNDS  ({entry.Sounds.Length})");
        // A lit index of -1 matches no item and leaves the list scrolled to its top.
        FillRows(StateTexts, StateBacks, states, -1, NoStates(entry));
        FillRows(SoundTexts, SoundBacks, entry.Sounds, -1, "No sounds");
        for (int i = 0; i < Tabs.Length; i++)
        {
            // Relies on the tabs being in the order of the gallery's own category list, since
            // categoryIndex is a position in that list.
            bool on = i == categoryIndex;
            Tabs[i].Color = on ? GameUi.Gold : TabIdle;
            Tabs[i].OutlineColor = on ? GameUi.Gold.Scaled(0.7f).WithAlpha(1f) : GameUi.PanelRim;
            if (i < TabTexts.Length)
            {
                TabTexts[i].Color = on ? GameUi.Night : GameUi.Ink;
                TabTexts[i].Effect = on ? TextEffect.None : TextEffect.Shadow;
            }
        }
    }

    /// <summary>Lights the row of the state playing (the list scrolls to keep it in view).</summary>
    public void ShowState(IReadOnlyList<string> states, int playing) => FillRows(StateTexts, StateBacks, states, playing, "");

    /// <summary>
    /// Lights the row at the gallery's sound cursor, which advances even for a name GameSounds does
    /// not have.
    /// </summary>
    public void ShowSound(IReadOnlyList<string> sounds, int playing) => FillRows(SoundTexts, SoundBacks, sounds, playing, "No sounds");

    /// <summary>
    /// An effect without states is replayed by PlayNextState, so its empty list shows the key hint
    /// instead of a plain notice.
    /// </summary>
    private static string NoStates(ContentEntry entry)
        => entry.Category == ContentGallery.EffectsCategory ? "Space plays it again" : "No animation states";

    /// <summary>
    /// Rewrites every row on each call, so nothing from the previous template lingers. When items
    /// is empty the first row carries the empty text and the others go blank.
    /// </summary>
    private static void FillRows(Text[] texts, Image[] backs, IReadOnlyList<string> items, int lit, string empty)
    {
        int rows = texts.Length;
        // Puts the lit item near the middle, held within the list's ends. With 14 items, 10 rows
        // and lit = 7, first is 7 - 5 = 2, so items from 2 on are shown; with lit = 13 it is
        // capped at 4 and the final item takes the bottom row.
        int first = items.Count <= rows ? 0 : Math.Clamp(lit - (rows / 2), 0, items.Count - rows);
        bool more = items.Count > first + rows;
        for (int r = 0; r < rows; r++)
        {
            int i = first + r;
            // While items remain below, the bottom row gives up its own item to a counter.
            bool last = r == rows - 1 && more;
            // The count includes the item this row would have held: 14 items with first = 2 and r
            // = 9 give "+ 3 more", for items 11, 12 and 13.
            string caption = items.Count == 0 && r == 0 ? empty
                : last ? $"+ {items.Count - first - r} more"
                : i < items.Count ? items[i] : "";
            texts[r].SetText(caption);
            // The counter row is never lit. Centring keeps the lit item off it, as the list stops
            // scrolling only once nothing is left below.
            bool on = i == lit && !last;
            texts[r].Color = on ? GameUi.Night : items.Count == 0 || last ? GameUi.Muted : GameUi.Ink;
            // Only rows holding a real item get a backing; the counter, the empty text and blank
            // rows stay clear.
            backs[r].Color = on ? GameUi.Gold : caption.Length > 0 && items.Count > 0 && !last ? RowIdle : Color.Clear;
        }
    }

    private static void BuildTabs(GameObject canvas, TemplateGalleryPanel panel, TemplateGallery gallery, IReadOnlyList<string> categories)
    {
        const float gap = 6f;
        // Equal widths that fill the strip with gaps only between tabs: 8 categories would give
        // (880 - 42) / 8 = 104.75 each.
        float w = (RightWidth - (gap * (categories.Count - 1))) / categories.Count;
        panel.Tabs = new Image[categories.Count];
        panel.TabTexts = new Text[categories.Count];
        for (int i = 0; i < categories.Count; i++)
        {
            GameObject tab = UiBuilder.Node(canvas, $"Tab {categories[i]}", At(0f, 1f, RightLeft + (i * (w + gap)), -Margin, w, 40f));
            panel.Tabs[i] = tab.AddComponent<Image>(img =>
            {
                img.Shape = ImageShape.RoundedRectangle;
                img.CornerRadius = 14f;
                img.Color = TabIdle;
                img.OutlineColor = GameUi.PanelRim;
                img.OutlineWidth = 2f;
            });
            tab.AddComponent<Button>(b =>
            {
                // The tab's position is the argument, so categories must come in the order
                // ShowCategory indexes, that of TemplateGallery.Categories.
                b.OnClick.Add(GameUi.Call(gallery, nameof(TemplateGallery.ShowCategory), i));
                b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
                b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
            });
            panel.TabTexts[i] = Ui.Label(tab, "Caption", Fill(5f), categories[i], 16f, GameUi.Ink);
        }
    }

    private static void BuildBar(GameObject canvas, TemplateGallery gallery)
    {
        // Each entry below ties a button to its shortcut key and gallery method. Up goes to the
        // previous category and Down to the next, matching the tabs' left-to-right order.
        Image bar = Ui.Panel(canvas, "Control bar", At(0f, 0f, RightLeft, Margin, RightWidth, 78f), GameUi.PanelColor.WithAlpha(0.94f), radius: 22f);
        (string Name, string Caption, Color Color, Key Key, UiIcon Icon, float Width, string Operation)[] buttons =
        [
            ("Previous", "Prev", GameUi.Blue, Key.Left, UiIcon.ArrowLeft, 122f, nameof(TemplateGallery.Previous)),
            ("Next", "Next", GameUi.Blue, Key.Right, UiIcon.ArrowRight, 122f, nameof(TemplateGallery.Next)),
            ("Category up", "", GameUi.Purple, Key.Up, UiIcon.ArrowUp, 62f, nameof(TemplateGallery.PreviousCategory)),
            ("Category down", "", GameUi.Purple, Key.Down, UiIcon.ArrowDown, 62f, nameof(TemplateGallery.NextCategory)),
            ("Play state", "Play state", GameUi.Green, Key.Space, UiIcon.Play, 178f, nameof(TemplateGallery.PlayNextState)),
            ("Play sound", "Play sound", GameUi.Orange, Key.Enter, UiIcon.SoundOn, 178f, nameof(TemplateGallery.PlayNextSound)),
            ("Zoom in", "", GameUi.PanelRim, Key.Equal, UiIcon.Plus, 56f, nameof(TemplateGallery.ZoomIn)),
            ("Zoom out", "", GameUi.PanelRim, Key.Minus, UiIcon.Minus, 56f, nameof(TemplateGallery.ZoomOut)),
        ];
        float total = 0f;
        foreach (var b in buttons)
        {
            total += b.Width;
        }

        const float pad = 16f;
        // Shares the leftover width among the seven gaps: (880 - 32 - 836) / 7, about 1.7. The
        // widths can grow by only 12 in total before the gap turns negative and buttons overlap.
        float gap = (RightWidth - (2f * pad) - total) / (buttons.Length - 1);
        float x = pad;
        foreach (var (name, caption, color, key, icon, width, operation) in buttons)
        {
            Button button = Ui.Button(bar.GameObject, name, At(0f, 0.5f, x, 0f, width, 52f), caption, color, key, icon, GameUi.Call(gallery, operation));

            // "Equal" and "Minus" read badly on a key cap; the icons already say + and −.
            button.ShowShortcut = key is not (Key.Equal or Key.Minus);
            x += width + gap;
        }
    }

    /// <summary>
    /// Builds count blank rows and returns both arrays in row order, ready for FillRows to caption
    /// and colour.
    /// </summary>
    private static (Image[] Backs, Text[] Texts) Rows(GameObject card, string name, float top, int count)
    {
        var backs = new Image[count];
        var texts = new Text[count];
        for (int r = 0; r < count; r++)
        {
            GameObject row = Place(card, $"{name} row {r}", 0f, top + (r * RowStep), Inner, RowHeight);
            backs[r] = row.AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.RoundedRectangle;
                i.CornerRadius = 8f;
                i.Color = Color.Clear;
                // The rows only display, so they take no pointer input.
                i.RaycastTarget = false;
            });
            // Inset 12 on the left and 304 - 12 - 284 = 8 on the right of the row.
            texts[r] = Ui.Label(row, "Caption", At(0f, 0.5f, 12f, 0f, Inner - 20f, RowHeight), "", 16f, GameUi.Ink, TextAlignment.MiddleLeft, FontWeight.Regular, shadow: false);
        }

        return (backs, texts);
    }

    /// <summary>
    /// Draws the icon and returns an empty label, whose text ShowEntry writes along with the item
    /// count. The label starts 28 in, clearing the 20-wide icon by 8; y is measured down from the
    /// card's top.
    /// </summary>
    private static Text Heading(GameObject card, string name, UiIcon icon, Color color, float y)
    {
        UiBuilder.Icon(card, name + " icon", At(0f, 1f, Pad, -y, 20f, 20f), icon, color);
        return Ui.Label(card, name, At(0f, 1f, Pad + 28f, -y, Inner - 28f, 20f), "", 14f, GameUi.Muted, TextAlignment.MiddleLeft);
    }

    /// <summary>A child placed by its top left corner, <paramref name="x"/> from the card's inner left edge and <paramref name="y"/> down from its top.</summary>
    private static GameObject Place(GameObject card, string name, float x, float y, float w, float h)
        => UiBuilder.Node(card, name, At(0f, 1f, Pad + x, -y, w, h));

    /// <summary>
    /// Draws a 2-high divider across the card's inner width, with its top edge y below the card's
    /// top.
    /// </summary>
    private static void Rule(GameObject card, float y)
        => Place(card, "Rule", 0f, y, Inner, 2f).AddComponent<Image>(i =>
        {
            i.Color = GameUi.PanelRim.WithAlpha(0.6f);
            i.RaycastTarget = false;
        });
}
