using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Settings;

/// <summary>
/// Tells the player, over whatever scene is up, that the stored settings cannot be written, for
/// as long as that lasts: progress made meanwhile lives in memory only. The band lets every press
/// through to the game beneath. The engine starts this system the first time a write fails.
/// </summary>
public sealed class SaveProblemNotice : EngineSystem
{
    public const string ObjectName = "SaveWarning";
    public const string Title = "Progress is not being saved";

    // Above the ads' overlay: nothing the game shows may hide it.
    public const int SortingOrder = 32500;

    private static readonly Color Panel = Color.FromHex("#7A1621");
    private static readonly Color Edge = Color.FromHex("#FF7A7A");
    private static readonly Color Ink = Color.FromHex("#FFFFFF");
    private static readonly Color Soft = Color.FromHex("#FFE1E1");

    private GameObject? _root;
    private string? _shown;

    /// <summary>The notice's object while it is up.</summary>
    public GameObject? Root => _root.Exists() ? _root : null;

    protected internal override void EndFrame()
    {
        string? problem = Engine.Settings.SaveProblem;
        if (problem is null)
        {
            Hide();
        }
        else if (!string.Equals(problem, _shown, StringComparison.Ordinal) || !_root.Exists())
        {
            Show(problem);
        }
    }

    protected internal override void SceneSwitched(Scene previous, Scene current)
    {
        // The old scene took the band with it.
        if (_shown is not null)
        {
            Show(_shown);
        }
    }

    private void Show(string problem)
    {
        Hide();
        _shown = problem;
        var root = new GameObject(ObjectName);
        _root = root;
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);

        // Below the top row of a game's interface (health, timer, map), clear of both sides' panels:
        // seen at once, hiding nothing the player needs. At() puts the pivot on the anchor, so the band hangs from there.
        GameObject band = Node(root, "Band", r => r.At(0.5f, 1f, 0f, -164f, 760f, 96f));
        band.AddComponent<Image>(i =>
        {
            i.Color = Panel.WithAlpha(0.93f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 14f;
            i.OutlineColor = Edge;
            i.OutlineWidth = 2f;
            i.RaycastTarget = false;
        });

        GameObject badge = Node(band, "Badge", r => r.At(0f, 0.5f, 16f, 0f, 52f, 52f));
        badge.AddComponent<Image>(i =>
        {
            i.Color = Edge;
            i.Shape = ImageShape.Circle;
            i.RaycastTarget = false;
        });
        Label(badge, "Mark", r => r.Stretch(), "!", 36f, Panel, TextAlignment.MiddleCenter, FontWeight.Bold);

        Label(band, "Title", r => r.At(0f, 1f, 84f, -8f, 660f, 32f), Title, 26f, Ink, TextAlignment.MiddleLeft, FontWeight.Bold);
        string path = Engine.Settings.FilePath ?? SettingsStore.FileName;
        string body = $"Cannot write {path}: {problem.TrimEnd('.')}. Until that works, what you win or buy is lost when the game ends.";
        Label(band, "Reason", r => r.At(0f, 0f, 84f, 8f, 664f, 52f), body, 16f, Soft, TextAlignment.UpperLeft, FontWeight.Regular);
    }

    private void Hide()
    {
        if (_root.Exists())
        {
            _root.Destroy();
        }

        _root = null;
        _shown = null;
    }

    private static GameObject Node(GameObject parent, string name, Action<UiRect> place)
    {
        var go = new GameObject(name, parent);
        place(go.AddComponent<UiRect>());
        return go;
    }

    private static Text Label(GameObject parent, string name, Action<UiRect> place, string text, float size, Color color, TextAlignment alignment, FontWeight weight)
    {
        return Node(parent, name, place).AddComponent<Text>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Weight = weight;
            t.BestFit = true;
            t.MinSize = 12f;
            t.RaycastTarget = false;
        });
    }
}
