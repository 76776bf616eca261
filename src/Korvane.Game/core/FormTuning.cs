namespace Korvane.Game.Core;

/// <summary>The numbers of the form switches: camera distances, masses and the timings of each sequence.</summary>
public static class FormTuning
{
    /// <summary>The vehicle camera's follow distance on the road and its height there.</summary>
    public const float RoadCameraDistance = 21f;
    public const float RoadCameraHeight = 5f;

    /// <summary>The vehicle camera's follow distance in flight.</summary>
    public const float FlightCameraDistance = 27f;

    /// <summary>The road vehicle's mass on the road and in flight (kg).</summary>
    public const float RoadMass = 9000f;
    public const float FlightMass = 1000f;

    /// <summary>The vehicle appears this far above the transformation model after "RoboToCar".</summary>
    public const float VehicleLift = 3f;

    /// <summary>Robot to vehicle: the model plays, then the vehicle; its controls a second later.</summary>
    public const float RoboToCarSeconds = 3f;
    public const float VehicleControlsAfter = 1f;

    /// <summary>To the robot (or the lion, the helicopter): the form, then its controls.</summary>
    public const float CarToRobotSeconds = 1.5f;
    public const float FormControlsAfter = 1.5f;

    /// <summary>Into flight, and back on the road: the controls come back after these.</summary>
    public const float FlightControlsAfter = 1f;
    public const float LandingControlsAfter = 0.75f;

    /// <summary>The explosion where a flying, lion or helicopter form dies stays this long.</summary>
    public const float BlastSeconds = 1.5f;
}
