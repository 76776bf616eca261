/*
 * Checks where CarCamera puts itself and how wide its lens opens while a CarRig car stands, turns,
 * speeds up or has a wall behind it. Each test builds a rig and a car, attaches a camera through
 * FollowCamera, advances the simulation and then compares the camera's transform with the car's.
 * Distances are measured on the ground plane by Behind, and height is checked separately.
 */
using System.Numerics;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Kits.CarPhysics;

public class CarCameraTests
{
    private static (CarCamera Follow, Camera Lens) FollowCamera(CarController car)
    {
        var eye = new GameObject("Vehicle camera");
        Camera lens = eye.AddComponent<Camera>();
        // Target, distance and height are set in the AddComponent callback. Tests that need other
        // values overwrite the fields afterwards, and the component picks them up while running.
        CarCamera follow = eye.AddComponent<CarCamera>(c =>
        {
            c.target = car;
            c.distance = 21f;
            c.height = 5f;
        });
        return (follow, lens);
    }

    private static float Behind(CarCamera follow, CarController car)
    {
        // Drops the Y difference, so the camera's height does not lengthen the result: 21 m back
        // and 5 m up still measures 21, not 21.6.
        Vector3 d = follow.Transform.Position - car.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void Distance_and_height_set_by_the_form_switch_take_effect_on_the_next_frame()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Bus, 9000f, userInput: false);
        (CarCamera follow, _) = FollowCamera(car);
        rig.Seconds(1);
        Assert.Equal(21f, Behind(follow, car), 2);
        Assert.Equal(5f, follow.Transform.Position.Y - car.Transform.Position.Y, 2);

        // 21 → 27 → 21, each in one frame; the camera stays straight behind the car.
        foreach ((float distance, float height) in new[] { (27f, 5f), (21f, 5f), (27f, 9f) })
        {
            follow.distance = distance;
            follow.height = height;
            rig.Engine.Frames(1);
            Assert.Equal(distance, Behind(follow, car), 2);
            Assert.Equal(height, follow.Transform.Position.Y - car.Transform.Position.Y, 2);
            // Behind has no sign and would accept a camera in front of the car. The car faces +Z,
            // so at distance 27 the camera's Z must be at least 26.99 m lower than the car's.
            Assert.True(follow.Transform.Position.Z < car.Transform.Position.Z - distance + 0.01f);
        }
    }

    [Fact]
    public void The_camera_swings_round_behind_a_turning_car_and_looks_ahead_of_it()
    {
        using var rig = new CarRig();
        CarController car = rig.Car(CarShape.Sports, 1200f, userInput: false);
        (CarCamera follow, _) = FollowCamera(car);
        follow.distance = 8f;
        follow.height = 3f;
        car.ThrottleInput = 0.6f;
        car.SteerInput = 1f;
        rig.Seconds(2);
        car.SteerInput = 0f;
        rig.Seconds(1.5);

        // Behind the car's heading, within a few degrees, and looking along it.
        Vector3 fromCar = follow.Transform.Position - car.Transform.Position;
        Vector3 heading = car.Transform.Forward;
        // Both vectors are flattened and normalised, so the dot product is the cosine of the angle
        // between the camera's bearing and the car's tail. 0.99 allows about 8 degrees.
        float behind = Vector3.Dot(Vector3.Normalize(new Vector3(fromCar.X, 0f, fromCar.Z)), -Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z)));
        Assert.True(behind > 0.99f, $"{behind}");
        Assert.True(Vector3.Dot(follow.Transform.Forward, heading) > 0.9f);
    }

    [Fact]
    public void The_field_of_view_widens_with_speed_between_the_limits_the_nitro_sets()
    {
        using var rig = new CarRig();
        // The ground reaches 2000 m either way from the origin, so starting at Z -1800 leaves 3800
        // m of road for the 20 s at full throttle.
        CarController car = rig.Car(CarShape.Sports, 1200f, new Vector3(0f, 0f, -1800f), userInput: false);
        (CarCamera follow, Camera lens) = FollowCamera(car);
        follow.minFov = 50f;
        follow.maxFov = 70f;
        rig.Seconds(3);
        Assert.Equal(50f, lens.FieldOfView, 1);

        car.ThrottleInput = 1f;
        rig.Seconds(20);
        Assert.InRange(lens.FieldOfView, 68f, 70.01f);

        // Nitro on: the range becomes 70..100, and the view follows within a couple of seconds.
        follow.minFov = 70f;
        follow.maxFov = 100f;
        rig.Seconds(2);
        Assert.InRange(lens.FieldOfView, 96f, 100.01f);
        follow.minFov = 50f;
        follow.maxFov = 70f;
        car.ThrottleInput = -1f;
        // Stops just above standstill, because a throttle held at -1 beyond that would drive the
        // car backwards and its speed would no longer be near zero for the last check.
        while (car.ForwardSpeed > 0.5f)
        {
            rig.Engine.Frames(1);
        }

        car.ThrottleInput = 0f;
        rig.Seconds(3);
        Assert.Equal(50f, lens.FieldOfView, 1);
    }

    [Fact]
    public void A_wall_between_car_and_camera_pulls_the_camera_in_front_of_it()
    {
        using var rig = new CarRig();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 5f, -10f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 10f, 1f));
        CarController car = rig.Car(CarShape.Bus, 9000f, userInput: false);
        (CarCamera follow, _) = FollowCamera(car);
        rig.Seconds(1);
        // The wall is 1 m thick and centred at Z -10, so its near face is at -9.5. The wanted 21 m
        // would put the camera beyond it.
        Assert.True(follow.Transform.Position.Z > -9.5f, $"camera at {follow.Transform.Position}, behind the wall's face");
        Assert.True(follow.CurrentDistance < 9.5f);

        // Out from behind the wall, it goes back to its full distance at once.
        wall.SetActive(false);
        rig.Engine.Frames(2);
        Assert.Equal(21f, follow.CurrentDistance, 2);
    }
}
