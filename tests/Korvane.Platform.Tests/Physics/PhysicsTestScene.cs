/*
 * Supplies the shared scene builders and helper components of the physics tests. The builders
 * create a named object, place it and then add its components; the names matter because ContactLog
 * writes the other collider's name into its events. LinearMover provides the steady motion for
 * crossing tests.
 */
using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes, all in the active scene of the current engine.</summary>
internal static class PhysicsTestScene
{
    public const float Step = 0.02f;

    /// <summary>A 40 m square static floor whose top is at y = 0.</summary>
    public static BoxCollider Ground()
    {
        // Tests compare event texts such as "collision+ Ground", so this name is part of their
        // expectations.
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        return ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
    }

    /// <summary>
    /// The box gets no Rigidbody, which is what makes it static; a test can still move it through
    /// its transform.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        Rigidbody body = go.AddComponent<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.UseGravity = gravity;
        });
        // The collider keeps its default size, a unit cube, so a box at rest on the ground has its
        // centre at y 0.5.
        go.AddComponent<BoxCollider>();
        return body;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        Rigidbody body = go.AddComponent<Rigidbody>(b => b.UseGravity = gravity);
        go.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });
        return body;
    }

    public static PhysicsWorld World(this Korvane.Platform.Hosting.Engine engine) => engine.GetSystem<PhysicsWorld>();
}

/// <summary>Records every contact event its object receives, in order.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Filled by collision events but not by trigger events, so its indexes do not match those of
    /// Events: after trigger+, trigger-, collision+ the collision is item 0 here.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    public Action<ContactLog, string, Collider>? OnEvent { get; set; }

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Record("trigger+", other);

    protected override void OnTriggerExit(Collider other) => Record("trigger-", other);

    protected override void OnCollisionEnter(Collision collision)
    {
        // A copy is stored so that the entry keeps its values after the callback returns, whatever
        // happens to the instance passed in.
        Collisions.Add(collision.Clone());
        Record("collision+", collision.Collider);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Collisions.Add(collision.Clone());
        Record("collision-", collision.Collider);
    }

    private void Record(string kind, Collider other)
    {
        Events.Add($"{kind} {other.Name}");
        // Called after the event is recorded, so the entry is already there even if the handler
        // destroys this object.
        OnEvent?.Invoke(this, kind, other);
    }
}

/// <summary>Moves its object at a constant velocity each fixed step: through its kinematic body when it has one, else by its transform.</summary>
internal sealed class LinearMover : Component
{
    public Vector3 Velocity { get; set; }

    protected override void FixedUpdate()
    {
        // One step's travel: at 5 m/s, a step of 0.02 s moves the object 0.1 m.
        Vector3 next = Transform.Position + (Velocity * Korvane.Platform.Timing.Time.DeltaTime);
        // Looked up at every step, so the body may be added before or after this component. A body
        // that is not kinematic does not match, and its object is moved by transform.
        if (GetComponent<Rigidbody>() is { IsKinematic: true } body)
        {
            body.MovePosition(next);
        }
        else
        {
            Transform.Position = next;
        }
    }
}
