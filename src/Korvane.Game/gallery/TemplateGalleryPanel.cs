using Korvane.Game.Content;
using Korvane.Game.Scenes.Frontend;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Gallery;

/// <summary>
/// The model viewer's interface: category tabs along the top, an info card on the left (category,
/// name, place in the list, the template's animation states and sounds with the playing one lit) and
/// a bar of buttons with their keys at the bottom. Texts change only when the shown template, state
/// or sound changes.
/// </summary>
public sealed class TemplateGalleryPanel : Component
{
    public const int StateRows = 10;
    public const int SoundRows = 5;

    public Text? Category;
    public Text? CategoryCount;
    public Text? Title;
    public Text? Subtitle;
    public Text? StatesHeading;
    public Text? SoundsHeading;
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
    private const float SoundsTop = StatesTop + (StateRows * RowStep) + 48f;
    private const float RightLeft = Margin + CardWidth + Margin;
    private const float RightWidth = 1280f - RightLeft - Margin;

    private static readonly Color RowIdle = new(1f, 1f, 1f, 0.05f);
    private static readonly Color TabIdle = MenuKit.PanelColor.WithAlpha(0.92f);

    /// <summary>Builds the interface on its own canvas, its buttons bound to <paramref name="gallery"/>.</summary>
    public static TemplateGalleryPanel Build(TemplateGallery gallery, IReadOnlyList<string> categories)
    {
        GameObject canvas = MenuKit.Canvas("Models interface");
        Image card = MenuKit.Panel(canvas, "Info card", 0f, 1f, Margin, -Margin, CardWidth, CardHeight, MenuKit.PanelColor.WithAlpha(0.94f), radius: 24f);
        GameObject c = card.GameObject;
        var panel = canvas.AddComponent<TemplateGalleryPanel>();

        // Category chip with the place in the category, then the name and the place in the whole list.
        GameObject chip = Place(c, "Category chip", 0f, 16f, 206f, 32f);
        chip.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 16f;
            i.Color = MenuKit.Inset;
            i.OutlineColor = MenuKit.Gold.WithAlpha(0.85f);
            i.OutlineWidth = 2f;
            i.RaycastTarget = false;
        });
        panel.Category = MenuKit.FillLabel(chip, "Category", "", 17f, MenuKit.Gold, 6f);
        panel.CategoryCount = MenuKit.Label(c, "Category count", "", 17f, MenuKit.Muted, 0f, 1f, Pad + 214f, -16f, Inner - 214f, 32f, TextAlignment.MiddleRight, shadow: false);
        panel.Title = MenuKit.Label(c, "Name", "", 32f, MenuKit.Ink, 0f, 1f, Pad, -56f, Inner, 44f, TextAlignment.MiddleLeft);
        panel.Subtitle = MenuKit.Label(c, "Place", "", 15f, MenuKit.Muted, 0f, 1f, Pad, -102f, Inner, 22f, TextAlignment.MiddleLeft, FontWeight.Regular, shadow: false);
        Rule(c, 134f);

        panel.StatesHeading = Heading(c, "States heading", UiIcon.Play, MenuKit.Green, 144f);
        (panel.StateBacks, panel.StateTexts) = Rows(c, "State", StatesTop, StateRows);
        Rule(c, SoundsTop - 38f);
        panel.SoundsHeading = Heading(c, "Sounds heading", UiIcon.SoundOn, MenuKit.Blue.Scaled(1.3f), SoundsTop - 28f);
        (panel.SoundBacks, panel.SoundTexts) = Rows(c, "Sound", SoundsTop, SoundRows);

        BuildTabs(canvas, panel, gallery, categories);
        BuildBar(canvas, gallery);
        return panel;
    }

    /// <summary>Shows <paramref name="entry"/>: its category, name, place, states and sounds, nothing lit yet.</summary>
    public void ShowEntry(ContentEntry entry, IReadOnlyList<string> states, int index, int total, int categoryIndex, int inCategory, int categorySize)
    {
        Category?.SetText(entry.Category.ToUpperInvariant());
        CategoryCount?.SetText($"{inCategory + 1} / {categorySize}");
        Title?.SetText(entry.Name);
        Subtitle?.SetText($"Template {index + 1} of {total}");
        StatesHeading?.SetText(states.Count == 0 ? "ANIMATION STATES" : $"ANIMATION STATES  ({states.Count})");
        SoundsHeading?.SetText(entry.Sounds.Length == 0 ? "SOUNDS" : $"SOUNDS  ({entry.Sounds.Length})");
        FillRows(StateTexts, StateBacks, states, -1, NoStates(entry));
        FillRows(SoundTexts, SoundBacks, entry.Sounds, -1, "No sounds");
        for (int i = 0; i < Tabs.Length; i++)
        {
            bool on = i == categoryIndex;
            Tabs[i].Color = on ? MenuKit.Gold : TabIdle;
            Tabs[i].OutlineColor = on ? MenuKit.Gold.Scaled(0.7f).WithAlpha(1f) : MenuKit.PanelRim;
            if (i < TabTexts.Length)
            {
                TabTexts[i].Color = on ? MenuKit.Night : MenuKit.Ink;
                TabTexts[i].Effect = on ? TextEffect.None : TextEffect.Shadow;
            }
        }
    }

    /// <summary>Lights the row of the state playing (the list scrolls to keep it in view).</summary>
    public void ShowState(IReadOnlyList<string> states, int playing) => FillRows(StateTexts, StateBacks, states, playing, "");

    public void ShowSound(IReadOnlyList<string> sounds, int playing) => FillRows(SoundTexts, SoundBacks, sounds, playing, "No sounds");

    private static string NoStates(ContentEntry entry)
        => entry.Category == ContentGallery.EffectsCategory ? "Space plays it again" : "No animation states";

    private static void FillRows(Text[] texts, Image[] backs, IReadOnlyList<string> items, int lit, string empty)
    {
        int rows = texts.Length;
        int first = items.Count <= rows ? 0 : Math.Clamp(lit - (rows / 2), 0, items.Count - rows);
        bool more = items.Count > first + rows;
        for (int r = 0; r < rows; r++)
        {
            int i = first + r;
            bool last = r == rows - 1 && more;
            string caption = items.Count == 0 && r == 0 ? empty
                : last ? $"+ {items.Count - first - r} more"
                : i < items.Count ? items[i] : "";
            texts[r].SetText(caption);
            bool on = i == lit && !last;
            texts[r].Color = on ? MenuKit.Night : items.Count == 0 || last ? MenuKit.Muted : MenuKit.Ink;
            backs[r].Color = on ? MenuKit.Gold : caption.Length > 0 && items.Count > 0 && !last ? RowIdle : Color.Clear;
        }
    }

    private static void BuildTabs(GameObject canvas, TemplateGalleryPanel panel, TemplateGallery gallery, IReadOnlyList<string> categories)
    {
        const float gap = 6f;
        float w = (RightWidth - (gap * (categories.Count - 1))) / categories.Count;
        panel.Tabs = new Image[categories.Count];
        panel.TabTexts = new Text[categories.Count];
        for (int i = 0; i < categories.Count; i++)
        {
            GameObject tab = MenuKit.Box(canvas, $"Tab {categories[i]}", 0f, 1f, RightLeft + (i * (w + gap)), -Margin, w, 40f);
            panel.Tabs[i] = tab.AddComponent<Image>(img =>
            {
                img.Shape = ImageShape.RoundedRectangle;
                img.CornerRadius = 14f;
                img.Color = TabIdle;
                img.OutlineColor = MenuKit.PanelRim;
                img.OutlineWidth = 2f;
            });
            tab.AddComponent<Button>(b =>
            {
                b.OnClick.Add(MenuKit.Call(gallery, nameof(TemplateGallery.ShowCategory), i));
                b.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
                b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
            });
            panel.TabTexts[i] = MenuKit.FillLabel(tab, "Caption", categories[i], 16f, MenuKit.Ink, 5f);
        }
    }

    private static void BuildBar(GameObject canvas, TemplateGallery gallery)
    {
        Image bar = MenuKit.Panel(canvas, "Control bar", 0f, 0f, RightLeft, Margin, RightWidth, 78f, MenuKit.PanelColor.WithAlpha(0.94f), radius: 22f);
        (string Name, string Caption, Color Color, Key Key, UiIcon Icon, float Width, string Operation)[] buttons =
        [
            ("Previous", "Prev", MenuKit.Blue, Key.Left, UiIcon.ArrowLeft, 122f, nameof(TemplateGallery.Previous)),
            ("Next", "Next", MenuKit.Blue, Key.Right, UiIcon.ArrowRight, 122f, nameof(TemplateGallery.Next)),
            ("Category up", "", MenuKit.Purple, Key.Up, UiIcon.ArrowUp, 62f, nameof(TemplateGallery.PreviousCategory)),
            ("Category down", "", MenuKit.Purple, Key.Down, UiIcon.ArrowDown, 62f, nameof(TemplateGallery.NextCategory)),
            ("Play state", "Play state", MenuKit.Green, Key.Space, UiIcon.Play, 178f, nameof(TemplateGallery.PlayNextState)),
            ("Play sound", "Play sound", MenuKit.Orange, Key.Enter, UiIcon.SoundOn, 178f, nameof(TemplateGallery.PlayNextSound)),
            ("Zoom in", "", MenuKit.PanelRim, Key.Equal, UiIcon.Plus, 56f, nameof(TemplateGallery.ZoomIn)),
            ("Zoom out", "", MenuKit.PanelRim, Key.Minus, UiIcon.Minus, 56f, nameof(TemplateGallery.ZoomOut)),
        ];
        float total = 0f;
        foreach (var b in buttons)
        {
            total += b.Width;
        }

        const float pad = 16f;
        float gap = (RightWidth - (2f * pad) - total) / (buttons.Length - 1);
        float x = pad;
        foreach (var (name, caption, color, key, icon, width, operation) in buttons)
        {
            Button button = MenuKit.Button(bar.GameObject, name, caption, color, key, 0f, 0.5f, x, 0f, width, 52f, icon, MenuKit.Call(gallery, operation));

            // "Equal" and "Minus" read badly on a key cap; the icons already say + and −.
            button.ShowShortcut = key is not (Key.Equal or Key.Minus);
            x += width + gap;
        }
    }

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
                i.RaycastTarget = false;
            });
            texts[r] = MenuKit.Label(row, "Caption", "", 16f, MenuKit.Ink, 0f, 0.5f, 12f, 0f, Inner - 20f, RowHeight, TextAlignment.MiddleLeft, FontWeight.Regular, shadow: false);
        }

        return (backs, texts);
    }

    private static Text Heading(GameObject card, string name, UiIcon icon, Color color, float y)
    {
        MenuKit.Icon(card, name + " icon", icon, color, 0f, 1f, Pad, -y, 20f);
        return MenuKit.Label(card, name, "", 14f, MenuKit.Muted, 0f, 1f, Pad + 28f, -y, Inner - 28f, 20f, TextAlignment.MiddleLeft);
    }

    /// <summary>A child placed by its top left corner, <paramref name="x"/> from the card's inner left edge and <paramref name="y"/> down from its top.</summary>
    private static GameObject Place(GameObject card, string name, float x, float y, float w, float h)
        => MenuKit.Box(card, name, 0f, 1f, Pad + x, -y, w, h);

    private static void Rule(GameObject card, float y)
        => Place(card, "Rule", 0f, y, Inner, 2f).AddComponent<Image>(i =>
        {
            i.Color = MenuKit.PanelRim.WithAlpha(0.6f);
            i.RaycastTarget = false;
        });
}
