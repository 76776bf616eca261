/*
 * Places scene objects in a tree and converts points, directions and rotations between local and
 * world space. World-space setters convert their value through the parent into a local one, and
 * local setters store it and call MarkStale, which walks down. World-space getters call Refresh
 * first, which climbs to the nearest up-to-date ancestor and recomputes on the way back. SetParent
 * and SetSiblingIndex change the tree itself and keep each child's SiblingKey in step with its
 * place in the parent's list.
 */
using System.Numerics;
using Korvane.Platform.Mathematics;

namespace Korvane.Platform.Objects;

/// <summary>
/// Tells Translate and Rotate whose axes their argument is given in: the world's, or the object's
/// own as currently turned.
/// </summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// The pose of a scene object and its place in the hierarchy. Local values are the truth; world
/// values are derived and cached. A change marks the whole subtree stale (and <see cref="HasChanged"/>),
/// and the invariant "a stale node has only stale descendants" keeps marking cheap.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    /// <summary>
    /// Starts true so the first world read computes the pose from the local values; the fields'
    /// defaults are never read as a result.
    /// </summary>
    private bool _stale = true;

    /// <summary>
    /// Key for the next child attached here. Removing a child does not lower it, so keys may have
    /// gaps but a newcomer still sorts last.
    /// </summary>
    private long _nextChildKey;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>Orders siblings (children of one parent, or roots of one scene) as they are listed; see <see cref="Scenes.TreeOrder"/>.</summary>
    internal long SiblingKey { get; set; }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Set whenever the world pose changes (also through a parent); whoever mirrors the pose clears it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing here also covers the setters that pass through this one, such as
            // Rotation, so products of quaternions do not drift from unit length.
            _localRotation = Orientation.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkStale();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Orientation.ToEuler(_localRotation);
        set => LocalRotation = Orientation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _position;
        }

        // A local position is measured in the parent's frame, so the parent's rotation and scale
        // are undone as well as its position. A root has no such frame and takes the value as is.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }

        // World rotation is parent times local, so the inverse parent rotation goes on the left to
        // leave the local part.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Orientation.ToEuler(Rotation);
        set => Rotation = Orientation.Euler(value);
    }

    /// <summary>World scale, as the product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Orientation.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Builds the whole rotation from the X axis and the given direction alone; the earlier
        // turn about that direction is not kept.
        set => Rotation = Orientation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Orientation.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            // With row vectors the leftmost matrix acts first: scale, then rotate, then move, the
            // same order as TransformPoint.
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Makes room for <paramref name="count"/> more children than it has now, so attaching that many
    /// in play (flashes on a gun's muzzle, say) does not grow the list.
    /// </summary>
    public void EnsureChildCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // EnsureCapacity takes a total, not an extra amount: with 3 children and a count of 5 it
        // asks for 8.
        _children.EnsureCapacity(_children.Count + count);
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        List<Transform> siblings = Parent._children;
        siblings.Remove(this);
        // The list is one shorter after the removal, so clamping to its count allows the end
        // position. Moving A of A, B, C to int.MaxValue clamps to 2 and gives B, C, A.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        for (int i = 0; i < siblings.Count; i++)
        {
            siblings[i].SiblingKey = i;
        }

        // Keys now run from 0 to count - 1, so the next child attached must start at count to sort
        // last.
        Parent._nextChildKey = siblings.Count;
        Scenes.SceneIndex.Moved(GameObject);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent reject self-parenting with the
    /// same test as a cycle.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null)
            {
                return null;
            }

            Transform? next = null;
            // Only direct children are searched for each part, and the first match is followed; a
            // later sibling of the same name is not tried if the rest of the path fails.
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds a descendant at any depth by name (depth-first, in child order).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            Transform? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Reparents; by default the world pose is kept, otherwise the local pose is.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // The world pose must be read before the links change, because these getters compute it
        // through the old parent.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            SiblingKey = parent._nextChildKey++;
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // Writes the fields directly, since the single MarkStale below covers all three
                // values.
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Orientation.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                // Divides per axis: a world scale of 6 under a parent scale of 2 becomes a local
                // 3.
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }

        // Clearing the flag gets MarkStale past its early return, so the children are visited even
        // if this node was already stale.
        _stale = false;
        MarkStale();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Only unlinks: no pose is converted, nothing is marked stale and OnParentChanged is not
    /// called.
    /// </summary>
    internal void DetachSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Orientation.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            // The right-hand factor acts first, so the turn is about the object's own axes; in the
            // world case it goes on the left and acts last.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(float pitch, float yaw, float roll, Space relativeTo = Space.Self) => Rotate(new Vector3(pitch, yaw, roll), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * Orientation.AngleAxis(degrees, axis);
        }
        else
        {
            Rotation = Orientation.AngleAxis(degrees, axis) * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Orientation.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then the next statement turns the object by the same
        // amount so it keeps facing the pivot the same way.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        // Within about 1e-6 units there is no usable direction, so the rotation is left alone.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Orientation.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        Refresh();
        // Scale, rotate, then move: with scale 2, no rotation and position (10, 0, 0), the point
        // (1, 0, 0) becomes (12, 0, 0).
        return _position + Vector3.Transform(point * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Refresh();
        // Undoes TransformPoint in reverse order, so scale comes last: 12 - 10 = 2, then 2 / 2 =
        // 1.
        Vector3 local = Vector3.Transform(point - _position, Quaternion.Inverse(_rotation));
        return new Vector3(SafeDivide(local.X, _lossyScale.X), SafeDivide(local.Y, _lossyScale.Y), SafeDivide(local.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Uses rotation only, so length is kept; TransformVector applies scale too.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 vector)
    {
        Refresh();
        return Vector3.Transform(vector * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        Refresh();
        Vector3 local = Vector3.Transform(vector, Quaternion.Inverse(_rotation));
        return new Vector3(SafeDivide(local.X, _lossyScale.X), SafeDivide(local.Y, _lossyScale.Y), SafeDivide(local.Z, _lossyScale.Z));
    }

    /// <summary>Children in order; do not keep the list, the hierarchy may change.</summary>
    public IReadOnlyList<Transform> Children => _children;

    // The engine's own walks index the list itself: no interface call per child.
    internal List<Transform> ChildList => _children;

    public override string ToString() => $"Transform({GameObject.Name})";

    /// <summary>
    /// An axis scaled to nearly zero yields 0 rather than infinity or NaN, which would otherwise
    /// spread into local values and every descendant's pose.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private void MarkStale()
    {
        // Set before the early return, so a node that is already stale still reports the new
        // change.
        HasChanged = true;
        if (_stale)
        {
            return;
        }

        _stale = true;
        foreach (var child in _children)
        {
            child.MarkStale();
        }
    }

    private void Refresh()
    {
        if (!_stale)
        {
            return;
        }

        if (Parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The parent must be current before its cached fields are read. Recursion ends at the
            // first node that is not stale, whose ancestors are then current too.
            Parent.Refresh();
            _rotation = Orientation.Normalize(Parent._rotation * _localRotation);
            // Uses the parent's scale and rotation, not this node's: local (1, 0, 0) under an
            // unrotated parent at (10, 0, 0) with scale 2 lands at (12, 0, 0).
            _position = Parent._position + Vector3.Transform(_localPosition * Parent._lossyScale, Parent._rotation);
            _lossyScale = Parent._lossyScale * _localScale;
        }

        _stale = false;
    }
}
