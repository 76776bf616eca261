using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The plane's lock on the screen: a mark over the enemy its <see cref="PlaneTargetLock"/> holds,
/// seen through the plane's camera, hidden while nothing is locked or the enemy is behind the view.
/// </summary>
public sealed class PlaneLockMark : Component
{
    public PlaneTargetLock? source;

    public Camera? view;

    /// <summary>The mark: a rect anchored at the canvas's bottom left, pivot in its middle.</summary>
    public UiRect? mark;

    /// <summary>Metres above the enemy's feet the mark sits.</summary>
    public float lift = 1.5f;

    [NonCloned]
    private Canvas? _canvas;

    /// <summary>The mark is shown.</summary>
    public bool Showing => mark is { GameObject.ActiveSelf: true };

    protected override void Awake() => _canvas = GetComponentInParent<Canvas>();

    protected override void LateUpdate()
    {
        if (mark is null)
        {
            return;
        }

        GameObject? locked = source?.Locked;
        bool show = false;
        if (locked.Exists() && view.Exists() && _canvas is not null)
        {
            Vector3 screen = view.WorldToScreenPoint(locked.Transform.Position + new Vector3(0f, lift, 0f));
            if (screen.Z > view.NearClip)
            {
                float scale = Math.Max(_canvas.Scale, 1e-3f);
                mark.AnchoredPosition = new Vector2(screen.X / scale, (Graphics.ScreenHeight - screen.Y) / scale);
                show = true;
            }
        }

        if (mark.GameObject.ActiveSelf != show)
        {
            mark.GameObject.SetActive(show);
        }
    }
}
