using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>
/// A walking character's body: an upright capsule (<see cref="Radius"/>, <see cref="Height"/>,
/// <see cref="Center"/> in local space; by default the object's position is at its feet) that is
/// moved in the fixed step by <see cref="Velocity"/> and by the displacements requested with
/// <see cref="Move"/>, sliding along solid boxes, spheres and capsules instead of passing them.
/// <para>The levels are flat: a body moves only across the ground plane. The vertical parts of
/// <see cref="Velocity"/> and <see cref="Move"/> are ignored, the body keeps whatever height its
/// transform has (set <see cref="Transform"/> directly to place it), and <see cref="IsGrounded"/>
/// is always true. Contacts that would push a body mostly up or down are ignored, so it walks over
/// low boxes and under high ones (a door slid up out of the way). Bodies do not block each other.</para>
/// <para>A body is a collider itself: it is never a trigger, it always counts as a mover for trigger
/// volumes, and the other colliders on its object and its descendants move with it (they report
/// against triggers too, and never against the body's own colliders).</para>
/// </summary>
public sealed class WalkingBody : UprightCapsule
{
    private Vector3 _pendingMove;

    public WalkingBody()
        : base(new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f)
    {
    }

    /// <summary>Requested speed in world units per second, applied at every fixed step until changed.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Always true: the levels are flat and bodies stand on them.</summary>
    public bool IsGrounded => true;

    /// <summary>What the last fixed step actually moved the body (after sliding), in world units.</summary>
    public Vector3 LastDisplacement { get; internal set; }

    /// <summary>The body's actual speed over the last fixed step.</summary>
    public Vector3 ActualVelocity => LastDisplacement / GameClock.FixedStep;

    /// <summary>True if a solid collider pushed the body back during the last fixed step.</summary>
    public bool IsTouchingSolid { get; internal set; }

    /// <summary>The displacement requested with <see cref="Move"/> and not yet applied.</summary>
    public Vector3 PendingMove => _pendingMove;

    internal override bool ActsAsTrigger => false;

    /// <summary>Requests a displacement; the requests add up and are applied in the next fixed step.</summary>
    public void Move(Vector3 displacement)
    {
        if (float.IsFinite(displacement.X) && float.IsFinite(displacement.Z))
        {
            _pendingMove += displacement;
        }
    }

    internal Vector3 TakePendingMove()
    {
        var m = _pendingMove;
        _pendingMove = Vector3.Zero;
        return m;
    }

    internal override void OnColliderDisabled() => _pendingMove = Vector3.Zero;
}
