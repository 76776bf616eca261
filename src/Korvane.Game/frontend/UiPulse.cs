using Korvane.Platform.Objects;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// Makes an interface image breathe: its rectangle grows and shrinks around its size, on real time so
/// a paused game's menus still move. Used for highlights and the loading gear.
/// </summary>
public sealed class UiPulse : Component
{
    public float Amount = 0.08f;

    public float Speed = 5f;

    /// <summary>Shown while the pulse runs (a glow ring), hidden when it stops.</summary>
    public GameObject? Reveal;

    [NonCloned]
    private UiRect? _rect;

    [NonCloned]
    private System.Numerics.Vector2 _baseSize;

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        if (_rect is not null)
        {
            _baseSize = _rect.SizeDelta;
        }
    }

    protected override void OnEnable() => Reveal?.SetActive(true);

    protected override void OnDisable()
    {
        Reveal?.SetActive(false);
        if (_rect is not null)
        {
            _rect.SizeDelta = _baseSize;
        }
    }

    protected override void Update()
    {
        if (_rect is not null)
        {
            float k = 1f + (Amount * MathF.Sin(Time.RealTime * Speed));
            _rect.SizeDelta = _baseSize * k;
        }
    }
}
