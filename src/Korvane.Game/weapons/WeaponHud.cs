using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Weapons;

/// <summary>
/// The weapon kit's on-screen aids for the current guns (each launcher that is its controller's
/// current one and shows a HUD): the crosshair where the gun aims, a mark filling up on the target
/// being locked and a locked mark on the locked one, and, for the first such gun, its icon, the
/// rounds left of the magazine and the reload bar. Built once on its canvas; each frame only moves,
/// shows and fills what is already there.
/// </summary>
public sealed class WeaponHud : Component
{
    /// <summary>How many current guns the HUD can show at once.</summary>
    public const int MaxGuns = 4;

    public static readonly Color CrosshairColor = Color.FromHex("#F2F4F7");
    public static readonly Color LockingColor = Color.FromHex("#FFC21A");
    public static readonly Color LockedColor = Color.FromHex("#E8322C");

    public float CrosshairSize = 46f;
    public float LockMarkSize = 74f;

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _crosshairs = new Mark[MaxGuns];

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _locking = new Mark[MaxGuns];

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _locked = new Mark[MaxGuns];

    [NonCloned]
    private GameObject? _ammoPanel;

    [NonCloned]
    private Image? _gunIcon;

    [NonCloned]
    private Text? _ammo;

    [NonCloned]
    private Text? _ammoMax;

    [NonCloned]
    private Image? _reloadBar;

    [NonCloned]
    private Canvas? _canvas;

    [NonCloned]
    private int _shownAmmo = -1;

    [NonCloned]
    private int _shownMax = -1;

    /// <summary>The gun whose magazine the HUD shows, if any.</summary>
    public WeaponLauncher? MagazineOf { get; private set; }

    /// <summary>How many crosshairs are shown now.</summary>
    public int CrosshairsShown { get; private set; }

    /// <summary>Whether a locked mark is shown now.</summary>
    public bool LockedShown { get; private set; }

    /// <summary>Where the first crosshair is, in canvas units from the bottom left.</summary>
    public Vector2 FirstCrosshair => _crosshairs[0].Rect?.AnchoredPosition ?? default;

    protected override void Awake()
    {
        _canvas = GetComponentInParent<Canvas>() ?? GameObject.AddComponent<Canvas>(c => c.SortingOrder = 5);
        for (int i = 0; i < MaxGuns; i++)
        {
            _locking[i] = MakeMark("Locking" + i, UiIcon.Plus, LockMarkSize, LockingColor, ring: true);
            _locked[i] = MakeMark("Locked" + i, UiIcon.Cross, LockMarkSize, LockedColor, ring: true);
            _crosshairs[i] = MakeMark("Crosshair" + i, UiIcon.Crosshair, CrosshairSize, CrosshairColor, ring: false);
        }

        _ammoPanel = Node(GameObject, "Magazine", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(250f, 86f));
        _ammoPanel.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#0E1A33").WithAlpha(0.84f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 16f;
            i.OutlineColor = Color.FromHex("#3D6AB8").WithAlpha(0.9f);
            i.OutlineWidth = 2f;
            i.RaycastTarget = false;
        });
        _gunIcon = Node(_ammoPanel, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 6f), new Vector2(54f, 54f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Color.FromHex("#1B2745");
            i.IconColor = Color.FromHex("#35D6FF");
            i.IconScale = 0.7f;
            i.RaycastTarget = false;
        });
        _ammo = Node(_ammoPanel, "Ammo", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 8f), new Vector2(86f, 50f)).AddComponent<Text>(t => Style(t, 40f, TextAlignment.MiddleRight));
        _ammoMax = Node(_ammoPanel, "AmmoMax", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 2f), new Vector2(66f, 36f)).AddComponent<Text>(t => Style(t, 24f, TextAlignment.MiddleLeft));
        GameObject track = Node(_ammoPanel, "ReloadTrack", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(80f, 12f), new Vector2(156f, 10f));
        track.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#1B2745");
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 5f;
            i.RaycastTarget = false;
        });
        _reloadBar = Node(track, "ReloadBar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(156f, 10f)).AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#FFC21A");
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 5f;
            i.FillMethod = FillMethod.Horizontal;
            i.RaycastTarget = false;
        });
        _ammoPanel.SetActive(false);
    }

    protected override void LateUpdate()
    {
        WeaponLauncher.Roster roster = WeaponLauncher.Roster.Of(Engine.Current);
        int shown = 0;
        MagazineOf = null;
        LockedShown = false;
        for (int i = 0; i < roster.Count && shown < MaxGuns; i++)
        {
            WeaponLauncher gun = roster[i];
            if (!gun.OnActive || !gun.ShowHUD || !gun.IsActiveAndEnabled)
            {
                continue;
            }

            Camera? camera = gun.CurrentCamera.Exists() ? gun.CurrentCamera : Camera.Main;
            MagazineOf ??= gun;
            Place(_crosshairs[shown], camera, gun.ShowCrosshair, gun.AimPoint, gun.CrosshairTexture, 1f);
            GameObject? candidate = gun.target is null ? gun.LockCandidate : null;
            Place(_locking[shown], camera, gun.Seeker && candidate.Exists(), candidate.Exists() ? candidate.Transform.Position : default, gun.TargetLockOnTexture, gun.LockProgress);
            bool locked = gun.Seeker && gun.target.Exists();
            Place(_locked[shown], camera, locked, locked ? gun.target!.Transform.Position : default, gun.TargetLockedTexture, 1f);
            LockedShown |= locked && _locked[shown].Root!.ActiveSelf;
            shown++;
        }

        CrosshairsShown = 0;
        for (int i = 0; i < MaxGuns; i++)
        {
            if (i >= shown)
            {
                _crosshairs[i].Root!.SetActive(false);
                _locking[i].Root!.SetActive(false);
                _locked[i].Root!.SetActive(false);
            }
            else if (_crosshairs[i].Root!.ActiveSelf)
            {
                CrosshairsShown++;
            }
        }

        ShowMagazine(MagazineOf);
    }

    private static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return go;
    }

    private static void Style(Text t, float size, TextAlignment align)
    {
        t.FontSize = size;
        t.MinSize = 12f;
        t.BestFit = true;
        t.Color = Color.FromHex("#F2F4F7");
        t.Alignment = align;
        t.Weight = FontWeight.Bold;
        t.Wrap = false;
        t.RaycastTarget = false;
    }

    private Mark MakeMark(string name, UiIcon icon, float size, Color color, bool ring)
    {
        GameObject root = Node(GameObject, name, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        Image image = root.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Color.Clear;
            i.Icon = icon;
            i.IconColor = color;
            i.IconScale = ring ? 0.5f : 0.9f;
            i.RaycastTarget = false;
        });
        Image? dial = null;
        if (ring)
        {
            dial = new GameObject("Dial", root).AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.Circle;
                i.Color = Color.Clear;
                i.OutlineColor = color;
                i.OutlineWidth = 4f;
                i.FillMethod = FillMethod.Radial;
                i.Origin = FillOrigin.Top;
                i.RaycastTarget = false;
            });
        }

        root.SetActive(false);
        return new Mark(root, root.GetComponent<UiRect>()!, image, dial);
    }

    private void Place(Mark mark, Camera? camera, bool show, Vector3 world, UiIcon icon, float fill)
    {
        GameObject root = mark.Root!;
        if (!show || camera is null || _canvas is null)
        {
            root.SetActive(false);
            return;
        }

        Vector3 screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= camera.NearClip)
        {
            root.SetActive(false);
            return;
        }

        float scale = Math.Max(_canvas.Scale, 1e-3f);
        mark.Rect!.AnchoredPosition = new Vector2(screen.X / scale, (Graphics.ScreenHeight - screen.Y) / scale);
        mark.Image!.Icon = icon;
        if (mark.Dial is not null)
        {
            mark.Dial.FillAmount = fill;
        }

        root.SetActive(true);
    }

    private void ShowMagazine(WeaponLauncher? gun)
    {
        if (gun is null || _ammoPanel is null)
        {
            _ammoPanel?.SetActive(false);
            return;
        }

        _ammoPanel.SetActive(true);
        _gunIcon!.Icon = gun.Icon;
        int ammo = gun.InfinityAmmo ? gun.AmmoMax : Math.Max(gun.Ammo, 0);
        if (ammo != _shownAmmo)
        {
            _shownAmmo = ammo;
            _ammo!.SetText(ammo);
        }

        if (gun.AmmoMax != _shownMax)
        {
            _shownMax = gun.AmmoMax;
            _ammoMax!.SetText("/ ", gun.AmmoMax);
        }

        _reloadBar!.FillAmount = gun.Reloading ? 1f - Math.Clamp(gun.ReloadingProcess, 0f, 1f) : 1f;
        _reloadBar.Color = gun.Reloading ? LockingColor : Color.FromHex("#2FBF5A");
    }

    private readonly record struct Mark(GameObject? Root, UiRect? Rect, Image? Image, Image? Dial);
}
