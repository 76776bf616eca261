using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>Names the item a shop shows: it follows the shop's <c>temp</c> and writes the name when it changes.</summary>
public sealed class ShopCaption : Component
{
    public ShopPanel? shop;
    public string[] names = [];
    public TextBase? label;

    [NonCloned]
    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void LateUpdate()
    {
        int item = shop?.temp ?? 0;
        if (item != _shown && (uint)item < (uint)names.Length)
        {
            _shown = item;
            label?.SetText(names[item]);
        }
    }
}
