using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>
/// A box: <see cref="Center"/> and <see cref="Size"/> in the object's local space, turned with the
/// object's world rotation and scaled by its lossy scale.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    public override bool Is2D => false;

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        shape.SetBox(Vector3.Transform(_center, t.LocalToWorld), t.Rotation, _size * t.LossyScale * 0.5f);
    }
}

/// <summary>
/// A cone, for sight volumes: its apex at <see cref="Apex"/> (local space), opening along the
/// object's forward (+Z) for <see cref="Length"/> units with a half angle of <see cref="HalfAngle"/>
/// degrees, scaled by the largest axis of the lossy scale. It matches the renderer's cone primitive
/// scaled by (2·L·tan a, 2·L·tan a, L). A cone never blocks a walking body; use it as a trigger.
/// </summary>
public sealed class ConeCollider : Collider
{
    private Vector3 _apex;
    private float _length = 5f;
    private float _halfAngle = 30f;

    public ConeCollider() => IsTrigger = true;

    public Vector3 Apex
    {
        get => _apex;
        set => SetShape(ref _apex, value);
    }

    public float Length
    {
        get => _length;
        set => SetShape(ref _length, value);
    }

    /// <summary>Half the opening angle, in degrees (clamped to 0..89).</summary>
    public float HalfAngle
    {
        get => _halfAngle;
        set => SetShape(ref _halfAngle, value);
    }

    /// <summary>The radius of the cone's base, before scaling.</summary>
    public float BaseRadius => MathF.Abs(_length) * MathF.Tan(Math.Clamp(_halfAngle, 0f, 89f) * (MathF.PI / 180f));

    /// <summary>The cone in world space, from the current transform: apex, unit axis, length and base radius.</summary>
    public void GetWorldCone(out Vector3 apex, out Vector3 axis, out float length, out float radius)
    {
        RefreshShape();
        apex = Shape.P0;
        axis = Shape.AxisZ;
        length = Shape.Half.Z;
        radius = Shape.Radius;
    }

    public override bool Is2D => false;

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var length = float.IsFinite(_length) ? MathF.Abs(_length) * k : 0f;
        var radius = float.IsFinite(_halfAngle) ? BaseRadius * k : 0f;
        shape.SetCone(Vector3.Transform(_apex, t.LocalToWorld), t.Forward, length, float.IsFinite(radius) ? radius : 0f);
    }
}

/// <summary>A sphere: <see cref="Center"/> in local space, <see cref="Radius"/> scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    public override bool Is2D => false;

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var c = Vector3.Transform(_center, t.LocalToWorld);
        shape.SetSegment(ShapeKind.Sphere, c, c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>
/// An upright capsule: it always stands along the world y axis, whatever the object's rotation.
/// <see cref="UprightCapsule.Height"/> is the full height including both caps (at least twice the radius);
/// the radius scales with the larger of the x and z scales, the height with the y scale.
/// </summary>
public sealed class CapsuleCollider : UprightCapsule
{
    public CapsuleCollider()
        : base(Vector3.Zero, 0.5f, 2f)
    {
    }
}

/// <summary>
/// The shape a <see cref="CapsuleCollider"/> and a <see cref="WalkingBody"/> share: an upright capsule
/// of <see cref="Radius"/> and full <see cref="Height"/> around <see cref="Center"/> (local space).
/// </summary>
public abstract class UprightCapsule : Collider
{
    private Vector3 _center;
    private float _radius;
    private float _height;

    private protected UprightCapsule(Vector3 center, float radius, float height)
    {
        _center = center;
        _radius = radius;
        _height = height;
    }

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    public override bool Is2D => false;

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var center = Vector3.Transform(_center, t.LocalToWorld);
        var r = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        var half = MathF.Max((MathF.Abs(_height) * s.Y * 0.5f) - r, 0f);
        var up = new Vector3(0f, half, 0f);
        shape.SetSegment(ShapeKind.Capsule, center - up, center + up, r);
    }
}

/// <summary>
/// An axis-aligned rectangle for interface objects, in the x-y plane of the object's world position
/// (canvas units; whichever way the canvas's y axis points, <see cref="Offset"/> uses the same axes).
/// The object's rotation is ignored; <see cref="Size"/> and <see cref="Offset"/> scale with the lossy scale.
/// 2D colliders meet only 2D colliders.
/// </summary>
public sealed class RectCollider2D : Collider
{
    private Vector2 _offset;
    private Vector2 _size = new(100f, 100f);

    public Vector2 Offset
    {
        get => _offset;
        set => SetShape(ref _offset, value);
    }

    public Vector2 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    public override bool Is2D => true;

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        shape.SetRect(new Vector2(p.X, p.Y) + (_offset * scale), _size * scale * 0.5f);
    }
}
