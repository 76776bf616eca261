using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.CarPhysics.Lab;

/// <summary>The car lab's speedometer: the car's speed on a label, in whole km/h.</summary>
public sealed class CarLabGauge : Component
{
    public CarController? Car;

    public Text? Label;

    private int _shown = -1;

    protected override void Update()
    {
        if (!Car.Exists() || Label is null)
        {
            return;
        }

        int kmh = (int)MathF.Round(Car.speed);
        if (kmh != _shown)
        {
            _shown = kmh;
            Label.SetText(kmh);
        }
    }
}
