using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content;

/// <summary>
/// Small helpers the template builders share: named child parts with renderers, colliders, and
/// mesh-building shortcuts. Meshes passed in are built once (static lazy fields) and shared by every
/// template and clone.
/// </summary>
public static class ModelKit
{
    /// <summary>An empty child (a pivot or a marker) at a local pose.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localEuler != default)
        {
            go.Transform.LocalRotation = Orientation.Euler(localEuler);
        }

        return go;
    }

    /// <summary>A child drawn with a shared mesh and materials (one per mesh part).</summary>
    public static GameObject Part(GameObject parent, string name, Vector3 localPosition, Mesh mesh, params Material[] materials)
    {
        GameObject go = Child(parent, name, localPosition);
        Show(go, mesh, materials);
        return go;
    }

    public static MeshRenderer Show(GameObject go, Mesh mesh, params Material[] materials)
        => go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = materials;
        });

    /// <summary>A skinnable part: its materials are a skin (one material per mesh part).</summary>
    public static BodyRenderer ShowBody(GameObject go, Mesh mesh, Material[] skin)
        => go.AddComponent<BodyRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = skin;
        });

    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 center = default, bool trigger = false)
        => go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = center;
            c.IsTrigger = trigger;
        });

    public static SphereCollider Sphere(GameObject go, float radius, Vector3 center = default, bool trigger = false)
        => go.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Center = center;
            c.IsTrigger = trigger;
        });

    public static CapsuleCollider Capsule(GameObject go, float radius, float height, Vector3 center = default, int direction = 1, bool trigger = false)
        => go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Center = center;
            c.Direction = direction;
            c.IsTrigger = trigger;
        });

    /// <summary>A mesh built once, on first use, and shared from then on (by every scene: it stays on the GPU once drawn), with a coarse version for the distance.</summary>
    public static Lazy<Mesh> Cached(string name, Action<MeshBuilder> build)
        => new(() =>
        {
            var b = new MeshBuilder { BuildsCoarse = true };
            build(b);
            Mesh mesh = b.Build(name);
            mesh.KeepUploaded = true;
            return mesh;
        });

    /// <summary>Rotation from degrees, for placing shapes in a builder.</summary>
    public static Quaternion Rot(float pitch, float yaw, float roll) => Orientation.Euler(pitch, yaw, roll);

    /// <summary>Places the next shapes of <paramref name="b"/> in material slot <paramref name="slot"/>.</summary>
    public static MeshBuilder Slot(this MeshBuilder b, int slot, Vector3 position = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        b.SubMesh = slot;
        return b.At(position, rotation, scale);
    }

    /// <summary>A cylinder lying along X (wheels, barrels sideways).</summary>
    public static MeshBuilder CylinderX(this MeshBuilder b, int slot, Vector3 center, float radius, float length, int segments = 14)
    {
        b.Slot(slot, center, Rot(0, 0, 90));
        return b.Cylinder(radius, length, segments);
    }

    /// <summary>A cylinder lying along Z (barrels, exhausts, rockets).</summary>
    public static MeshBuilder CylinderZ(this MeshBuilder b, int slot, Vector3 center, float radius, float length, int segments = 12)
    {
        b.Slot(slot, center, Rot(90, 0, 0));
        return b.Cylinder(radius, length, segments);
    }

    /// <summary>A cone along +Z (noses, nozzles).</summary>
    public static MeshBuilder ConeZ(this MeshBuilder b, int slot, Vector3 center, float radius, float length, int segments = 12, float topRadius = 0f)
    {
        b.Slot(slot, center, Rot(90, 0, 0));
        return b.Cone(radius, length, segments, default, topRadius);
    }

    /// <summary>A bevelled box in a slot.</summary>
    public static MeshBuilder Block(this MeshBuilder b, int slot, Vector3 center, Vector3 size, float bevel = 0.04f, Quaternion? rotation = null)
    {
        b.Slot(slot, center, rotation);
        return b.BevelledBox(size, bevel);
    }

    /// <summary>A wedge: a box whose top slopes from <paramref name="frontHeight"/> at +Z to the full height at −Z (windscreens, noses).</summary>
    public static MeshBuilder Wedge(this MeshBuilder b, int slot, Vector3 center, float width, float height, float depth, float frontHeight)
    {
        b.SubMesh = slot;
        float hd = depth * 0.5f;
        float hh = height * 0.5f;
        // Side profile in the ZY plane, extruded across X.
        ReadOnlySpan<Vector2> outline =
        [
            new(-hd, -hh),
            new(hd, -hh),
            new(hd, -hh + frontHeight),
            new(-hd, hh),
        ];
        b.At(center, Rot(0, -90, 0));
        return b.Extrude(outline, width);
    }
}
