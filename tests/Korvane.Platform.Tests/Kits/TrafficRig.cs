using System.Numerics;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Kits;

/// <summary>Roads of path nodes on a flat ground, and cars placed on them the way the population spawner places them.</summary>
internal static class TrafficRig
{
    public const float NodeHeight = 0.3f;

    public static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(3000f, 2f, 3000f);
            c.Center = new Vector3(0f, -1f, 0f);
        });
    }

    /// <summary>Two-way nodes along the points, each linked to the one before and after (closed into a ring when <paramref name="loop"/>).</summary>
    public static Node[] Chain(bool loop, params Vector2[] points)
    {
        var nodes = new Node[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject("Node");
            go.Transform.Position = new Vector3(points[i].X, NodeHeight, points[i].Y);
            nodes[i] = go.AddComponent<Node>(n => n.mode = Node.TwoWay);
        }

        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].nextNode = i + 1 < nodes.Length ? nodes[i + 1].Transform : loop ? nodes[0].Transform : null;
            nodes[i].previousNode = i > 0 ? nodes[i - 1].Transform : loop ? nodes[^1].Transform : null;
        }

        return nodes;
    }

    /// <summary>Points from <paramref name="from"/> to <paramref name="to"/> every <paramref name="step"/> metres, both ends included.</summary>
    public static Vector2[] Line(Vector2 from, Vector2 to, float step = 25f)
    {
        int n = (int)MathF.Round(Vector2.Distance(from, to) / step);
        var points = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            points[i] = Vector2.Lerp(from, to, i / (float)n);
        }

        return points;
    }

    public static GameObject CarTemplate(string name = "Car")
    {
        var car = GameObject.NewTemplate(name);
        car.Tag = "Vehicle";
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.9f, 1.5f, 4.2f);
            c.Center = new Vector3(0f, 0.85f, 0f);
        });
        car.AddComponent<AIVehicle>(v => v.speedVariation = 0f);
        return car;
    }

    /// <summary>
    /// A car at node <paramref name="at"/> as the population spawner places one: on a two-way node,
    /// way 1 drives towards previous links, way 2 towards next links.
    /// </summary>
    public static AIVehicle Place(GameObject template, Node at, int way)
    {
        Vector3 n = at.Transform.Position;
        GameObject car = template.Clone(new Vector3(n.X, 0.5f, n.Z), Quaternion.Identity);
        AIVehicle v = car.GetComponent<AIVehicle>()!;
        if (way == 1)
        {
            v.wayMove = AIVehicle.TowardsPrevious;
            v.myStatue = AIVehicle.NextPoint;
            car.Transform.LookAt(at.previousNode!.Position);
            v.currentNode = at.Transform;
            v.nextNode = at.nextNode;
        }
        else
        {
            v.wayMove = AIVehicle.TowardsNext;
            v.myStatue = AIVehicle.PreviousPoint;
            car.Transform.LookAt(at.nextNode!.Position);
            v.currentNode = at.Transform;
            v.nextNode = at.previousNode;
        }

        car.Transform.Position = car.Transform.TransformPoint(new Vector3(at.widthDistance, 0f, 0f));
        return v;
    }

    /// <summary>A solid block standing in the road (no body: static).</summary>
    public static GameObject Block(Vector3 at, Vector3 size)
    {
        var block = new GameObject("Block");
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        });
        return block;
    }

    /// <summary>Whether the footprints of two vehicles overlap (separating axes of two rectangles).</summary>
    public static bool Overlap(AIVehicle a, AIVehicle b, float shrink = 0.02f)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        Vector2 ca = Flat(a.Transform.Position);
        Vector2 cb = Flat(b.Transform.Position);
        Vector2 fa = Vector2.Normalize(Flat(a.Transform.Forward));
        Vector2 fb = Vector2.Normalize(Flat(b.Transform.Forward));
        axes[0] = fa;
        axes[1] = new Vector2(fa.Y, -fa.X);
        axes[2] = fb;
        axes[3] = new Vector2(fb.Y, -fb.X);
        foreach (Vector2 axis in axes)
        {
            float ra = Extent(a, fa, axis) - shrink;
            float rb = Extent(b, fb, axis) - shrink;
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Bumper-to-bumper gap from <paramref name="behind"/> to <paramref name="ahead"/> along the road.</summary>
    public static float Gap(AIVehicle behind, AIVehicle ahead)
        => Vector2.Distance(Flat(behind.Transform.Position), Flat(ahead.Transform.Position)) - behind.HalfLength - ahead.HalfLength;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Extent(AIVehicle v, Vector2 forward, Vector2 axis)
    {
        var side = new Vector2(forward.Y, -forward.X);
        return (MathF.Abs(Vector2.Dot(forward, axis)) * v.HalfLength) + (MathF.Abs(Vector2.Dot(side, axis)) * v.HalfWidth);
    }

    /// <summary>Yaw (degrees) a direction on the ground has.</summary>
    public static float Yaw(Vector2 d) => Mathf.Repeat360(MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg);
}
