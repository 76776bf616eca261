/*
 * Copies the AI driver's steering angle to the VehicleWheels on the same object in Update, ahead
 * of the LateUpdate that applies it; with either component absent it does nothing.
 */
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;

namespace Korvane.Game.Content.Vehicles;

/// <summary>Turns a traffic vehicle's front wheels as its driver steers.</summary>
public sealed class DriverSteering : Component
{
    [NonCloned]
    private AIVehicle? _driver;

    [NonCloned]
    private VehicleWheels? _wheels;

    protected override void Awake()
    {
        _driver = GetComponent<AIVehicle>();
        _wheels = GetComponent<VehicleWheels>();
    }

    protected override void Update()
    {
        if (_driver is not null && _wheels is not null)
        {
            // A disabled driver straightens the wheels instead of leaving them at its last angle.
            _wheels.SteerAngle = _driver.IsActiveAndEnabled ? _driver.SteerAngle : 0f;
        }
    }
}
