/*
 * Runs CarAudio on a simulated sports car from CarRig, with the throttle set by code instead of
 * keys. The test gives the component an engine AudioSource, reads the pitch at standstill as the
 * idle baseline, then samples pitch and gear while the car accelerates. The baseline must be read
 * before the throttle opens, because the later checks are relative to it.
 */
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Kits.CarPhysics;

/// <summary>The car kit's engine sound.</summary>
public class CarAudioTests
{
    [Fact]
    public void The_engine_note_climbs_through_the_gears_with_speed_and_falls_silent_when_the_car_kit_is_off()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Sports, 1200f, userInput: false);
        var engine = new GameObject("Engine", car.GameObject).AddComponent<AudioSource>(a =>
        {
            // With PlayOnAwake off, the source does not start by itself, so a playing engine at
            // the check below was started by the car's sound code.
            a.PlayOnAwake = false;
            a.Clip = new AudioClip("engine", new float[22050]);
        });
        CarAudio sound = car.GameObject.AddComponent<CarAudio>(s => s.engineSource = engine);
        rig.Seconds(0.5);
        Assert.True(engine.IsPlaying);
        float idle = engine.Pitch;
        Assert.Equal(0, sound.Gear);

        car.ThrottleInput = 1f;
        int highest = 0;
        bool dropped = false;
        float last = idle;
        for (int i = 0; i < 200; i++)
        {
            rig.Seconds(0.05);
            // Compares with the sample 0.05 s earlier. The 0.01 margin ignores tiny wobbles, and
            // the flag stays set after the first real fall.
            dropped |= engine.Pitch < last - 0.01f;
            last = engine.Pitch;
            highest = Math.Max(highest, sound.Gear);
        }

        Assert.True(engine.Pitch > idle + 0.5f, $"pitch {engine.Pitch:0.##} at {car.speed:0} km/h, {idle:0.##} idle");
        Assert.True(highest >= 3, $"only reached gear {highest}");
        Assert.True(dropped, "the note drops back at a gear change");

        car.Enabled = false;
        rig.Seconds(0.1);
        Assert.False(engine.IsPlaying);
    }
}
