/*
 * Fills a physics scene with objects whose poses are worked out from loop indices, so each run
 * starts from the same layout. Build is an iterator: its body, null check included, runs only as
 * the caller enumerates it, and stopping early leaves the later objects unmade. Rigidbodies marked
 * kinematic are driven by PhysicsLabMover through their fixed steps, while PhysicsLabZone counts
 * what enters and leaves the trigger on its own object.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Physics;

/// <summary>
/// A headless physics playground: stacks of boxes, a heap of spheres and capsules dropped on a
/// ground, a static trigger zone ("Zone") and a kinematic one riding a mover ("MovingZone"), a
/// sliding platform ("Platform") and a turning paddle ("Paddle"). Registered in the game's scene
/// catalogue; each chunk it builds yields its progress.
/// </summary>
public static class PhysicsLab
{
    public const int StackCount = 4;
    public const int StackHeight = 6;
    public const int SphereCount = 12;
    public const int CapsuleCount = 8;

    public static IEnumerable<float> Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // One yield per stack plus four others (ground, heap, zone, movers) makes 8, so progress
        // runs from 0.125 to 1. A yield added or removed outside the stack loop must change the 4
        // too.
        float total = StackCount + 4f;
        float done = 0f;

        var ground = new GameObject("Ground");
        // Half the one-metre thickness below zero puts the top face at y = 0, which the heights
        // below count from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        yield return ++done / total;

        for (int s = 0; s < StackCount; s++)
        {
            for (int i = 0; i < StackHeight; i++)
            {
                var box = new GameObject($"Box {s}.{i}");
                box.Transform.Position = new Vector3(-9f + (s * 3f), 0.5f + (i * 1.02f), 6f);
                box.AddComponent<Rigidbody>(b => b.Mass = 2f);
                box.AddComponent<BoxCollider>();
            }

            yield return ++done / total;
        }

        for (int i = 0; i < SphereCount; i++)
        {
            var sphere = new GameObject($"Sphere {i}");
            // Four columns and three layers: sphere 5 starts at (-1.8, 5.5, -3.4). Columns stand
            // 1.2 apart against a diameter of 0.8, so no two overlap at the start.
            sphere.Transform.Position = new Vector3(-3f + ((i % 4) * 1.2f), 4f + ((i / 4) * 1.5f), -4f + ((i % 3) * 0.3f));
            sphere.AddComponent<Rigidbody>(b => b.Mass = 0.5f);
            sphere.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        }

        for (int i = 0; i < CapsuleCount; i++)
        {
            var capsule = new GameObject($"Capsule {i}");
            capsule.Transform.Position = new Vector3(4f + ((i % 4) * 1.5f), 3f + ((i / 4) * 2f), -4f);
            capsule.Transform.Rotation = Orientation.Euler(0f, i * 45f, 80f);
            capsule.AddComponent<Rigidbody>();
            capsule.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.4f;
                // Cycles through the three axis settings, so capsule 5 gets 2 along with a 225
                // degree turn.
                c.Direction = i % 3;
            });
        }

        yield return ++done / total;

        // The heap lands in here and is counted.
        var zone = new GameObject("Zone");
        // Spans x -8 to 8, y 0 to 2 and z -6 to -2. The paddle turns inside it and, being
        // kinematic, is counted as an occupant as well as the heap.
        zone.Transform.Position = new Vector3(0f, 1f, -4f);
        zone.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(16f, 2f, 4f);
        });
        zone.AddComponent<PhysicsLabZone>();
        yield return ++done / total;

        var platform = new GameObject("Platform");
        platform.Transform.Position = new Vector3(0f, 0.25f, 12f);
        platform.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        platform.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.5f, 4f));
        platform.AddComponent<PhysicsLabMover>(m =>
        {
            m.Axis = Vector3.UnitX;
            m.Amplitude = 4f;
            m.Period = 8f;
        });
        var rider = new GameObject("Rider");
        rider.Transform.Position = new Vector3(0f, 1.2f, 12f);
        rider.AddComponent<Rigidbody>();
        rider.AddComponent<BoxCollider>();

        var paddle = new GameObject("Paddle");
        paddle.Transform.Position = new Vector3(0f, 0.5f, -4f);
        paddle.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        paddle.AddComponent<BoxCollider>(c => c.Size = new Vector3(7f, 1f, 0.4f));
        paddle.AddComponent<PhysicsLabMover>(m =>
        {
            // Overrides the mover's default of 3, so the paddle turns in place, once in 8 seconds.
            m.Amplitude = 0f;
            m.Spin = 45f;
        });

        // A kinematic trigger sweeping across the stacks counts them as it passes.
        var movingZone = new GameObject("MovingZone");
        // At this height the 1.5 radius reaches below y = 0, so the ground counts as an occupant
        // too. Sleeping boxes are still found, because kinematic colliders are tested against them
        // separately.
        movingZone.Transform.Position = new Vector3(0f, 1f, 6f);
        movingZone.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        movingZone.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1.5f;
        });
        movingZone.AddComponent<PhysicsLabZone>();
        movingZone.AddComponent<PhysicsLabMover>(m =>
        {
            m.Axis = Vector3.UnitX;
            m.Amplitude = 12f;
            m.Period = 8f;
        });
        yield return ++done / total;
    }
}
