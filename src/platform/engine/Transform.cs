using System.Numerics;

namespace SilentMission.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived lazily and cached; a change marks the subtree dirty. Forward is +Z, up is +Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// When a transform is dirty, its descendants are dirty too, so a clean flag on this one alone
    /// is enough to trust _world.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to spot movement.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        // The order of root objects is not held here, so the call has no effect on a root.
        if (Parent is null)
        {
            return;
        }

        Parent._children.Remove(this);
        // The count is read after the removal, so with three siblings int.MaxValue clamps to 2,
        // which appends.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Only a change marks the subtree dirty: a value set again as it was moves no version.
            if (_localPosition.Equals(value))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (_localRotation.Equals(rotation))
            {
                return;
            }

            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale.Equals(value))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                Recompute();
            }

            return _world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // Maps the world point into the parent's space. With an unrotated parent at (10,
                // 0, 0) and scale 2, world (14, 0, 0) becomes local (2, 0, 0).
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                // Quaternion products apply the right operand first, so each ancestor goes on the
                // left. The matrix product in Recompute runs the other way round.
                r = p._localRotation * r;
            }

            return r;
        }
        set
        {
            // Solves parent * local = value for local.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                // Multiplies per axis and ignores rotation, so it is only an approximation when a
                // rotated child sits under a parent with unequal scale axes.
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Applies rotation only, so the length of the vector is kept whatever the scale or position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // A cycle would make every walk up the parents endless, so it is refused before anything
        // changes.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }

        // World values and the active state must be read before relinking, as they depend on the
        // old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;
        if (Parent is null)
        {
            GameObject.DetachFromRoots();
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            GameObject.AttachToRoots();
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            // Restores position and rotation through the new parent. The local scale is left as it
            // is, so the world scale may change.
            Position = worldPos;
            Rotation = worldRot;
        }
        else
        {
            MarkDirty();
        }

        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Turns the object so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is kept.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates about a world axis through a world point by an angle in degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Position and orientation turn by the same rotation. About the origin and +Y, 90 degrees
        // moves (0, 0, 1) to (1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace)
        {
            // Multiplying on the left adds the turn about world axes; on the right, as below,
            // about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so the object moves by the delta's full length in
    /// world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Finds a descendant by name, depth first, or a path "a/b/c" of child names.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var t = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                Transform? next = null;
                // The first child with the name is taken at each level, with no return to a later
                // namesake if the rest of the path fails.
                foreach (var c in t._children)
                {
                    if (c.GameObject.Name == part)
                    {
                        next = c;
                        break;
                    }
                }

                if (next is null)
                {
                    return null;
                }

                t = next;
            }

            return t;
        }

        foreach (var c in _children)
        {
            if (c.GameObject.Name == nameOrPath)
            {
                return c;
            }
        }

        // Direct children were all checked first, so a child wins over a deeper match under an
        // earlier sibling.
        foreach (var c in _children)
        {
            var found = c.Find(nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Changes the child list only; the child's own Parent reference stays set.
    /// </summary>
    internal void RemoveChildOnDestroy(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        // Every change moves the versions of the whole subtree, even where it is already dirty.
        Version++;
        _dirty = true;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private void Recompute()
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
        // rotate, translate, then the parent. With scale 2 and position (5, 0, 0), local (1, 0, 0)
        // lands at (7, 0, 0); translating first would give 12.
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        // Reading the parent's property also refreshes any dirty ancestors.
        _world = Parent is null ? local : local * Parent.LocalToWorld;
        _dirty = false;
    }
}

/// <summary>Rotation helpers in degrees.</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    /// <summary>Euler angles in degrees: Z first, then X, then Y (yaw last), as level designers think of them.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The library takes yaw, pitch, roll, hence the order Y, X, Z.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Rad, x * Rad, z * Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y * X * Z order).
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x, y, z;
        // Within about 0.8 degrees of straight up or down, Y and Z turn about nearly the same axis
        // and cannot be told apart. Z is set to 0 and yaw carries both: (90, 30, 10) reads back as
        // (90, 20, 0).
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    /// <summary>A rotation whose +Z axis points along forward, with +Y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Up is nearly parallel to forward, so the cross product gives no right axis. Right
        // becomes a world axis flattened onto the plane across forward: X, or Z when forward
        // already lies close to X. Looking along +Y gives right = +X.
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the X, Y and Z axes, matching the row-vector convention.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns from one rotation towards another by at most maxDegrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        // Returns the exact target when nearly there, which also avoids dividing by zero.
        if (angle <= 1e-4f)
        {
            return to;
        }

        // Capped at 1 to prevent overshoot: 90 degrees apart with a limit of 30 gives a fraction
        // of one third.
        return Quaternion.Slerp(from, to, Math.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 form: exact for small angles, where acos of a dot product near 1 loses precision.
        var d = Quaternion.Inverse(a) * b;
        var v = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        // v and |W| are the sine and cosine of half the angle. Since q and -q are the same
        // rotation, the absolute value picks the shorter way: a 270 degree turn reads as 90.
        return 2f * MathF.Atan2(v, MathF.Abs(d.W)) * Deg;
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps its sign, so negatives are shifted up: -450 becomes -90, then 270.
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
