using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Weapons;

/// <summary>
/// A set of launchers on one object (found among its descendants, in hierarchy order), one of them
/// current: "launch" fires the current one, switching moves to the next. Every launcher gets the
/// controller's target tags; only the current one aims, locks, reloads and shows its HUD.
/// </summary>
public sealed class WeaponController : Component
{
    public string[] TargetTag = ["Enemy"];

    [NonCloned]
    public WeaponLauncher[] WeaponLists = [];

    public int CurrentWeapon;

    public bool ShowCrosshair;

    /// <summary>Hide the renderers of launchers that are not current (on switching).</summary>
    public bool HideNoUse;

    // Scratch: a clone gets its own (the cloner copies lists and arrays).
    private readonly List<Renderer> _renderers = new();

    /// <summary>Sets the current launcher to <paramref name="index"/> and fires it when there is one.</summary>
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        LaunchWeapon();
    }

    /// <summary>Fires the current launcher once (its own cadence and magazine permitting).</summary>
    public void LaunchWeapon()
    {
        GetCurrentWeapon()?.Shoot();
    }

    /// <summary>The next launcher becomes current (after the last, the first).</summary>
    public void SwitchWeapon()
    {
        if (WeaponLists.Length == 0)
        {
            return;
        }

        CurrentWeapon++;
        if (CurrentWeapon >= WeaponLists.Length)
        {
            CurrentWeapon = 0;
        }

        for (int i = 0; i < WeaponLists.Length; i++)
        {
            WeaponLauncher? launcher = WeaponLists[i];
            if (!launcher.Exists())
            {
                continue;
            }

            bool current = i == CurrentWeapon;
            launcher.OnActive = current;
            if (HideNoUse)
            {
                _renderers.Clear();
                launcher.GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
                foreach (Renderer r in _renderers)
                {
                    r.Enabled = current;
                }

                _renderers.Clear();
            }
        }
    }

    /// <summary>The current launcher, or none when the index is out of range or its entry is gone.</summary>
    public WeaponLauncher? GetCurrentWeapon()
        => CurrentWeapon >= 0 && CurrentWeapon < WeaponLists.Length && WeaponLists[CurrentWeapon].Exists() ? WeaponLists[CurrentWeapon] : null;

    protected override void Awake()
    {
        WeaponLists = GetComponentsInChildren<WeaponLauncher>(includeInactive: true);
        foreach (WeaponLauncher launcher in WeaponLists)
        {
            launcher.TargetTag = TargetTag;
        }
    }

    protected override void Start()
    {
        foreach (WeaponLauncher launcher in WeaponLists)
        {
            launcher.TargetTag = TargetTag;
            launcher.ShowCrosshair = ShowCrosshair;
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < WeaponLists.Length; i++)
        {
            if (WeaponLists[i].Exists())
            {
                WeaponLists[i].OnActive = false;
            }
        }

        GetCurrentWeapon()?.OnActive = true;
    }
}
