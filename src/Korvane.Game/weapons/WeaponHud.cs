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
/// rounds left of the magazine and the reload bar. It also answers the fight: a hit mark with a tick
/// on the crosshair when one of the player's shots lands on something with hit points, and a red
/// arrow at the edge of the view pointing where a shot at the player came from. Built once on its
/// canvas; each frame only moves, shows and fills what is already there.
/// </summary>
public sealed class WeaponHud : Component
{
    /// <summary>How many current guns the HUD can show at once.</summary>
    public const int MaxGuns = 4;

    public static readonly Color CrosshairColor = Color.FromHex("#F2F4F7");
    public static readonly Color LockingColor = Color.FromHex("#FFC21A");
    public static readonly Color LockedColor = Color.FromHex("#E8322C");
    public static readonly Color HitColor = Color.FromHex("#FFF3D6");

    /// <summary>How many damage-direction arrows can show at once.</summary>
    public const int MaxArrows = 4;

    public const float HitMarkSeconds = 0.22f;

    public const float ArrowSeconds = 1.1f;

    public float CrosshairSize = 46f;
    public float LockMarkSize = 74f;

    /// <summary>The tick of a hit mark.</summary>
    public Platform.Audio.AudioClip? HitSound;

    /// <summary>Reference units from the middle of the view to the damage arrows.</summary>
    public float ArrowRadius = 190f;

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _crosshairs = new Mark[MaxGuns];

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _locking = new Mark[MaxGuns];

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _locked = new Mark[MaxGuns];

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly Mark[] _arrows = new Mark[MaxArrows];

    private readonly float[] _arrowUntil = new float[MaxArrows];

    private readonly Vector3[] _arrowFrom = new Vector3[MaxArrows];

    [NonCloned]
    private Mark _hitMark;

    [NonCloned]
    private float _hitUntil;

    [NonCloned]
    private Action<WeaponHit>? _onHit;

    [NonCloned]
    private Action<PlayerHit>? _onPlayerHit;

    [NonCloned]
    private Platform.Audio.AudioSource? _tick;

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

    /// <summary>The hit mark shows now.</summary>
    public bool HitMarkShown => _hitMark.Root is { ActiveSelf: true };

    /// <summary>Hit marks shown so far.</summary>
    public int HitMarks { get; private set; }

    /// <summary>Damage arrows showing now.</summary>
    public int ArrowsShown
    {
        get
        {
            int n = 0;
            foreach (Mark a in _arrows)
            {
                n += a.Root is { ActiveSelf: true } ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The icon of the first damage arrow that shows (which way it points).</summary>
    public UiIcon FirstArrow
    {
        get
        {
            foreach (Mark a in _arrows)
            {
                if (a.Root is { ActiveSelf: true })
                {
                    return a.Image!.Icon;
                }
            }

            return UiIcon.None;
        }
    }

    /// <summary>One of the player's shots landed on something with hit points: the mark and its tick.</summary>
    public void ShowHit()
    {
        _hitUntil = Platform.Timing.Time.GameTime + HitMarkSeconds;
        HitMarks++;
        _tick?.PlayOneShot(HitSound, 0.7f);
    }

    /// <summary>A shot at the player came from <paramref name="from"/>: an arrow at the edge of the view points there.</summary>
    public void ShowDamageFrom(Vector3 from)
    {
        int slot = 0;
        for (int i = 1; i < MaxArrows; i++)
        {
            if (_arrowUntil[i] < _arrowUntil[slot])
            {
                slot = i;
            }
        }

        _arrowUntil[slot] = Platform.Timing.Time.GameTime + ArrowSeconds;
        _arrowFrom[slot] = from;
    }

    protected override void OnEnable()
    {
        Engine.Current.Events.Subscribe(_onHit ??= OnWeaponHit);
        Engine.Current.Events.Subscribe(_onPlayerHit ??= OnPlayerHit);
    }

    protected override void OnDisable()
    {
        if (_onHit is not null)
        {
            Engine.CurrentOrNull?.Events.Unsubscribe(_onHit);
        }

        if (_onPlayerHit is not null)
        {
            Engine.CurrentOrNull?.Events.Unsubscribe(_onPlayerHit);
        }
    }

    private static bool IsPlayers(GameObject? owner) => owner is { } o && o.Exists() && o.Transform.Root.GameObject.CompareTag("Player");

    private void OnWeaponHit(WeaponHit hit)
    {
        if (IsPlayers(hit.Owner) && !ReferenceEquals(hit.Struck.Transform.Root, hit.Owner!.Transform.Root))
        {
            ShowHit();
        }
    }

    private void OnPlayerHit(PlayerHit hit) => ShowDamageFrom(hit.From);

    protected override void Awake()
    {
        _canvas = GetComponentInParent<Canvas>() ?? GameObject.AddComponent<Canvas>(c => c.SortingOrder = 5);
        for (int i = 0; i < MaxGuns; i++)
        {
            _locking[i] = MakeMark("Locking" + i, UiIcon.Plus, LockMarkSize, LockingColor, ring: true);
            _locked[i] = MakeMark("Locked" + i, UiIcon.Crosshair, LockMarkSize, LockedColor, ring: true);
            _crosshairs[i] = MakeMark("Crosshair" + i, UiIcon.Crosshair, CrosshairSize, CrosshairColor, ring: false);
        }

        _hitMark = MakeMark("HitMark", UiIcon.Cross, CrosshairSize * 1.3f, HitColor, ring: false);
        for (int i = 0; i < MaxArrows; i++)
        {
            _arrows[i] = MakeMark("DamageArrow" + i, UiIcon.ArrowUp, 64f, Color.FromHex("#FF3A2E"), ring: false);
            _arrows[i].Image!.Color = Color.FromHex("#E8322C").WithAlpha(0.35f);
            _arrowUntil[i] = float.NegativeInfinity;
        }

        _tick = GameObject.AddComponent<Platform.Audio.AudioSource>(a => a.PlayOnAwake = false);
        // Under the health, objective and coin panels on the left: the forms' controls take the bottom corners.
        _ammoPanel = Node(GameObject, "Magazine", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -228f), new Vector2(250f, 86f));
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
        ShowHitMark();
        ShowArrows();
    }

    private void ShowHitMark()
    {
        GameObject root = _hitMark.Root!;
        bool show = Platform.Timing.Time.GameTime < _hitUntil;
        root.SetActive(show);
        if (show)
        {
            _hitMark.Rect!.AnchoredPosition = CrosshairsShown > 0 ? FirstCrosshair : Centre();
        }
    }

    private void ShowArrows()
    {
        float now = Platform.Timing.Time.GameTime;
        Camera? camera = Camera.Main;
        for (int i = 0; i < MaxArrows; i++)
        {
            Mark arrow = _arrows[i];
            bool show = camera is not null && now < _arrowUntil[i];
            arrow.Root!.SetActive(show);
            if (!show)
            {
                continue;
            }

            // The source's bearing from the view's heading, on the ground: ahead is up the screen.
            Vector3 forward = camera!.Transform.Forward;
            Vector3 to = _arrowFrom[i] - camera.Transform.Position;
            float bearing = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
            var offset = new Vector2(MathF.Sin(bearing), MathF.Cos(bearing));
            arrow.Rect!.AnchoredPosition = Centre() + (offset * ArrowRadius);
            arrow.Image!.Icon = MathF.Abs(offset.X) > MathF.Abs(offset.Y)
                ? (offset.X > 0f ? UiIcon.ArrowRight : UiIcon.ArrowLeft)
                : (offset.Y > 0f ? UiIcon.ArrowUp : UiIcon.ArrowDown);
            float fade = Math.Clamp((_arrowUntil[i] - now) / ArrowSeconds, 0f, 1f);
            arrow.Image.IconColor = Color.FromHex("#FF3A2E").WithAlpha(0.25f + (0.75f * fade));
        }
    }

    /// <summary>The middle of the view in canvas units from the bottom left.</summary>
    private Vector2 Centre()
    {
        float scale = Math.Max(_canvas?.Scale ?? 1f, 1e-3f);
        return new Vector2(Graphics.ScreenWidth * 0.5f / scale, Graphics.ScreenHeight * 0.5f / scale);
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
            i.IconScale = ring ? 0.62f : 0.9f;
            i.OutlineColor = ring ? color : Color.Clear;
            i.OutlineWidth = ring ? 3f : 0f;
            i.RaycastTarget = false;
        });
        Image? dial = null;
        if (ring)
        {
            dial = new GameObject("Dial", root).AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.Circle;
                i.Color = color.WithAlpha(0.3f);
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
