using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>
/// The rule that makes a <see cref="ConeCollider"/> on the same object a view that stops at walls:
/// a collider inside the cone counts only while a clear line (<see cref="PhysicsWorld.IsLineClear"/>,
/// which looks past triggers and walking bodies) runs from the eye, the cone's apex, to the
/// target's body: to the point of the body's upright axis nearest the cone's axis, or to one of
/// <see cref="BodySamples"/> points along that axis that lie inside the cone (for a collider that is
/// no body, its own centre line). So the view counts what it shows: the part of the cone that the
/// eye sees.
/// <para>The behaviour that reacts to the view asks <see cref="Admit"/> when a target enters: true
/// if it is in sight now; otherwise the target is kept, checked again every frame while it stays
/// inside, and handed once, the frame it comes into sight, to every enabled behaviour of this object
/// that is an <see cref="ISightWatcher"/>. Leaving the cone (or the view being switched off) forgets
/// it. Allocates nothing once its list has grown.</para>
/// </summary>
public sealed class SightCone : Behaviour
{
    /// <summary>Points along a body's axis, bottom to top, that may be looked at past a low obstacle.</summary>
    public const int BodySamples = 4;

    private readonly List<Collider> _waiting = new(4);
    private ConeCollider? _cone;

    /// <summary>Targets inside the cone that have not been in sight since they entered.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>The cone the view is (the <see cref="ConeCollider"/> on this object).</summary>
    public ConeCollider? Cone => _cone is { IsDestroyed: false } ? _cone : _cone = GetBehaviour<ConeCollider>();

    /// <summary>
    /// A target has entered the cone: true if the eye sees it now; otherwise it waits inside
    /// (once) until it comes into sight or leaves.
    /// </summary>
    public bool Admit(Collider target)
    {
        if (CanSee(target))
        {
            _waiting.Remove(target);
            return true;
        }

        if (!_waiting.Contains(target))
        {
            _waiting.Add(target);
        }

        return false;
    }

    /// <summary>Whether a clear line runs from the cone's apex to the target's body.</summary>
    public bool CanSee(Collider target)
    {
        var cone = Cone;
        if (cone is null || !target.IsRegistered)
        {
            return false;
        }

        cone.GetWorldCone(out var eye, out var axis, out var length, out _);
        target.RefreshShape();
        var body = target.OwnerBody ?? target as WalkingBody;
        body?.RefreshShape();
        ref readonly var shape = ref body is null ? ref target.Shape : ref body.Shape;
        Geometry.SegmentSegmentDistanceSquared(eye, eye + (axis * length), shape.P0, shape.P1, out _, out var aim);
        if (Runtime.Physics.IsLineClear(eye, aim))
        {
            return true;
        }

        // Past a low obstacle the rest of the body may still show: its axis from bottom to top, where inside the cone.
        for (var i = 0; i < BodySamples; i++)
        {
            var p = Vector3.Lerp(shape.P0, shape.P1, i / (BodySamples - 1f));
            if (Geometry.ContainsPoint(in cone.Shape, p) && Runtime.Physics.IsLineClear(eye, p))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnTriggerExited(Collider other) => _waiting.Remove(other);

    protected internal override void OnDisabled() => _waiting.Clear();

    protected internal override void OnUpdate()
    {
        for (var i = _waiting.Count - 1; i >= 0 && i < _waiting.Count; i--)
        {
            var target = _waiting[i];
            if (!target.IsRegistered)
            {
                _waiting.RemoveAt(i);
            }
            else if (CanSee(target))
            {
                _waiting.RemoveAt(i);
                Tell(target);
            }
        }
    }

    private void Tell(Collider target)
    {
        var behaviours = GameObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is ISightWatcher watcher && behaviours[i].IsActiveAndEnabled)
            {
                watcher.OnCameIntoSight(target);
            }
        }
    }
}

/// <summary>A behaviour beside a <see cref="SightCone"/> that hears when a target it let wait comes into sight.</summary>
public interface ISightWatcher
{
    /// <summary>A target that entered the cone unseen is in sight now, still inside it.</summary>
    void OnCameIntoSight(Collider target);
}
