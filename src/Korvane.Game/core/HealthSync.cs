using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>Keeps the robot's and its vehicle's health equal whichever was hit (bound to the kit's damage events).</summary>
public sealed class HealthSync : Component
{
    public HealthComponent? Car;

    public ThirdPersonController? thirdPerson;

    /// <summary>The vehicle was hit: the robot takes the vehicle's health.</summary>
    public void ApplyDamageToCar()
    {
        if (thirdPerson is not null && Car is not null)
        {
            thirdPerson.CurrentHealth = Car.CurrentHealth;
        }
    }

    /// <summary>The robot was hit: the vehicle takes the robot's health.</summary>
    public void ApplyDamageToThirdPerson()
    {
        if (thirdPerson is not null && Car is not null)
        {
            Car.CurrentHealth = thirdPerson.CurrentHealth;
        }
    }
}
