using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Controller;

/// <summary>
/// Keeps its object (the camera) behind and above the target, looking at the target's head (or a
/// point <see cref="LookAhead"/> in front of it). It
/// follows the target's heading slowly, and never sinks into walls: with a wall close behind the
/// target it comes in front of the wall and looks down more steeply from the same distance; anything
/// else between the head and the camera (a door slid up overhead) swings it up and in on the same
/// reach until the view is clear, and only failing that pulls it in short of the first solid.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 5.5f;
    public float Height { get; set; } = 3.2f;

    /// <summary>The point looked at, above the target's feet.</summary>
    public float LookHeight { get; set; } = 1.4f;

    /// <summary>
    /// How far ahead of the target (along the view) the camera looks, so the room in front of the
    /// player fills the screen rather than the floor behind it.
    /// </summary>
    public float LookAhead { get; set; }

    /// <summary>How quickly the camera swings round behind the target (per second).</summary>
    public float TurnFollow { get; set; } = 2.5f;

    /// <summary>The camera swings behind the target only while it faces within this many degrees of the view.</summary>
    public float FollowWithin { get; set; } = 100f;

    /// <summary>How quickly the camera catches up with its wanted place (per second).</summary>
    public float PositionFollow { get; set; } = 10f;

    /// <summary>
    /// Keeps the target in view: whatever stands between the camera and the target (a wall top, a
    /// door slid up, a tall prop) is cut away around it (<see cref="SeeThrough"/>).
    /// </summary>
    public bool CutAway { get; set; }

    /// <summary>The height above the target's feet that the cut-away aims at (between chest and head).</summary>
    public float CutHeight { get; set; } = 1.25f;

    /// <summary>Gap kept in front of a wall.</summary>
    public float WallMargin { get; set; } = 0.3f;

    // Places tried between the wanted one and straight above the head when the view is blocked.
    private const int LiftSteps = 6;

    /// <summary>The heading (yaw, degrees) the camera looks along.</summary>
    public float Yaw { get; set; }

    private bool _placed;

    protected internal override void OnEnabled() => _placed = false;

    protected internal override void OnDisabled()
    {
        var cut = Runtime.Rendering.SeeThrough;
        if (ReferenceEquals(cut.View, Transform))
        {
            cut.View = null;
            cut.Target = null;
        }
    }

    /// <summary>Moves at once to the wanted place (after a spawn).</summary>
    public void Snap()
    {
        if (Target is not null)
        {
            Yaw = Rotations.ToEuler(Target.Rotation).Y;
        }

        _placed = false;
        Place(1f);
    }

    protected internal override void OnUpdate()
    {
        if (Target is null)
        {
            return;
        }

        var dt = Time.deltaTime;
        if (!_placed)
        {
            Snap();
            return;
        }

        var targetYaw = Rotations.ToEuler(Target.Rotation).Y;
        var delta = ((targetYaw - Yaw + 540f) % 360f) - 180f;

        // A target walking towards the camera is not chased round, or "back" would spin for ever.
        if (MathF.Abs(delta) <= FollowWithin)
        {
            Yaw += delta * Math.Min(TurnFollow * dt, 1f);
        }

        Place(Math.Min(PositionFollow * dt, 1f));
    }

    private void Place(float blend)
    {
        if (Target is null)
        {
            return;
        }

        var head = Target.Position + new Vector3(0f, LookHeight, 0f);
        var yaw = Yaw * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var reach = MathF.Sqrt((Distance * Distance) + ((Height - LookHeight) * (Height - LookHeight)));
        var across = Distance;
        var up = Height - LookHeight;

        // A wall behind the target: come in front of it and look down more steeply, keeping the reach.
        var blocked = false;
        if (Runtime.Physics.Raycast(head, back, across + WallMargin, out var wall))
        {
            across = Math.Max(wall.Distance - WallMargin, 0.3f);
            up = MathF.Sqrt(Math.Max((reach * reach) - (across * across), up * up));
            blocked = true;
        }

        var wanted = head + (back * across) + new Vector3(0f, up, 0f);
        var ray = wanted - head;
        var len = ray.Length();
        if (Runtime.Physics.Raycast(head, ray, len, out var hit))
        {
            // Something overhead between (a door slid up into its housing, a beam): swing up and in
            // on the same reach until the view is clear, rather than dropping behind the head.
            blocked = true;
            var clear = false;
            for (var step = 1; step <= LiftSteps && !clear; step++)
            {
                var a = Math.Max(across * (1f - ((float)step / LiftSteps)), 0.3f);
                var u = MathF.Sqrt(Math.Max((reach * reach) - (a * a), up * up));
                var candidate = head + (back * a) + new Vector3(0f, u, 0f);
                if (!Runtime.Physics.Linecast(head, candidate, out _))
                {
                    wanted = candidate;
                    clear = true;
                }
            }

            if (!clear)
            {
                wanted = head + (ray / len * Math.Max(hit.Distance - WallMargin, 0.2f));
            }
        }

        Transform.Position = _placed && !blocked ? Vector3.Lerp(Transform.Position, wanted, blend) : wanted;
        _placed = true;
        Transform.LookAt(head - (back * LookAhead));
        if (CutAway)
        {
            var cut = Runtime.Rendering.SeeThrough;
            cut.View = Transform;
            cut.Target = Target;
            cut.Point = Target.Position + new Vector3(0f, CutHeight, 0f);
        }
    }
}
