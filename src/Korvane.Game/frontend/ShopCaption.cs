using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>Names the item a shop shows: it follows the shop's <c>temp</c> and writes the name when it changes.</summary>
public sealed class ShopCaption : Component
{
    public CarSelection? robots;
    public CarGunSelectionManager? carGuns;
    public RobotGunSelection? robotGuns;
    public string[] names = [];
    public TextBase? label;

    [NonCloned]
    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void LateUpdate()
    {
        int item = robots?.temp ?? carGuns?.temp ?? robotGuns?.temp ?? 0;
        if (item != _shown && (uint)item < (uint)names.Length)
        {
            _shown = item;
            label?.SetText(names[item]);
        }
    }
}
