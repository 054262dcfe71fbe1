using System.Numerics;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Engine;

/// <summary>
/// A collision shape on a scene object (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>,
/// <see cref="CapsuleCollider"/>, <see cref="RectCollider2D"/>, <see cref="WalkingBody"/>).
/// A solid collider blocks walking bodies; a trigger reports entries and exits instead
/// (see <see cref="PhysicsWorld"/> for which pairs report and when).
/// <para>A collider takes part while it is enabled on an active object: it joins the physics world
/// when enabled and leaves it when disabled, deactivated or destroyed.</para>
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private bool _isKinematicMover;

    // The world's bookkeeping, owned by PhysicsWorld.
    internal WorldShape Shape;
    internal int WorldIndex = -1;
    internal int Id;
    internal int CachedTransformVersion = -1;
    internal int ShapeVersion;
    internal int CachedShapeVersion = -1;
    internal int ContactCount;
    internal int QueryStamp;
    internal int CellX0;
    internal int CellZ0;
    internal int CellX1;
    internal int CellZ1;
    internal bool InGrid;
    internal int GridTransformVersion;
    internal int GridShapeVersion;
    internal bool InBigList;
    internal bool IsMoverCached;

    /// <summary>The collider's place in the world's list of 3D movers (the order their pairs are tested in).</summary>
    internal int MoverIndex;
    internal WalkingBody? OwnerBody;

    /// <summary>A trigger reports entries and exits and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetFlag(ref _isTrigger, value);
    }

    /// <summary>
    /// Marks a collider whose object is moved by script (the lock pick, a carried item) so that it
    /// reports against triggers like a walking body does. Colliders on an object with a walking body
    /// (on it or on an ancestor) count as movers without this flag.
    /// </summary>
    public bool IsKinematicMover
    {
        get => _isKinematicMover;
        set => SetFlag(ref _isKinematicMover, value);
    }

    /// <summary>True for shapes in the interface plane (x, y of the object's world position).</summary>
    public abstract bool Is2D { get; }

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsRegistered => WorldIndex >= 0;

    /// <summary>World-space box around the shape (2D shapes: z is 0), as of the last fixed step or query.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            RefreshShape();
            return (Shape.Min, Shape.Max);
        }
    }

    /// <summary>True if the shape contains the world point (2D shapes: x and y only).</summary>
    public bool ContainsPoint(Vector3 point)
    {
        RefreshShape();
        return Geometry.ContainsPoint(in Shape, point);
    }

    protected internal sealed override void OnEnabled()
    {
        Runtime.Physics.Register(this);
        OnColliderEnabled();
    }

    protected internal sealed override void OnDisabled()
    {
        Runtime.Physics.Unregister(this);
        OnColliderDisabled();
    }

    /// <summary>True if the collider reports as a trigger volume (a walking body never does).</summary>
    internal virtual bool ActsAsTrigger => _isTrigger;

    internal virtual void OnColliderEnabled()
    {
    }

    internal virtual void OnColliderDisabled()
    {
    }

    /// <summary>Fills <paramref name="shape"/> with the world-space shape from the transform.</summary>
    internal abstract void ComputeShape(ref WorldShape shape);

    /// <summary>Recomputes the world shape if the transform or a shape parameter changed; true if it did.</summary>
    internal bool RefreshShape()
    {
        var version = Transform.Version;
        if (version == CachedTransformVersion && ShapeVersion == CachedShapeVersion)
        {
            return false;
        }

        CachedTransformVersion = version;
        CachedShapeVersion = ShapeVersion;
        ComputeShape(ref Shape);
        return true;
    }

    /// <summary>Sets a flag that decides which pairs the collider takes part in.</summary>
    private void SetFlag(ref bool flag, bool value)
    {
        if (flag != value)
        {
            flag = value;
            ShapeVersion++;
            if (WorldIndex >= 0)
            {
                Runtime.Physics.MarkCategoriesDirty();
            }
        }
    }

    /// <summary>Stores a shape parameter; the world shape is recomputed before it is next used.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeVersion++;
    }
}
