using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Controller;

/// <summary>
/// Walks the player's body by the joystick: relative to the follow camera's heading when there is
/// one, at walk speed for a light push and run speed past <see cref="RunThreshold"/>, turning the
/// body towards its motion at <see cref="TurnSpeed"/> degrees per second.
/// </summary>
public sealed class PlayerMotor : Behaviour
{
    public Joystick? Joystick { get; set; }

    /// <summary>Movement is relative to this transform's heading (the follow camera); null uses world axes.</summary>
    public Transform? ViewHeading { get; set; }

    public float WalkSpeed { get; set; } = 2.2f;
    public float RunSpeed { get; set; } = 4.8f;

    private float? _runThreshold;

    /// <summary>Stick length from which the body runs: the assists' run threshold unless set here.</summary>
    public float RunThreshold
    {
        get => _runThreshold ?? Runtime.Input.Assists.RunThreshold;
        set => _runThreshold = value;
    }

    public float TurnSpeed { get; set; } = 720f;

    /// <summary>Stick lengths below this move nothing.</summary>
    public float DeadZone { get; set; } = 0.08f;

    /// <summary>The world velocity asked for this frame.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>0 standing, up to 1 walking, above 1 running (for the animation's "Speed").</summary>
    public float SpeedParameter { get; private set; }

    public bool IsRunning { get; private set; }

    private WalkingBody? _body;

    protected internal override void OnEnabled() => _body = GetBehaviour<WalkingBody>();

    protected internal override void OnDisabled()
    {
        DesiredVelocity = Vector3.Zero;
        if (_body is not null && !_body.IsDestroyed)
        {
            _body.Velocity = Vector3.Zero;
        }
    }

    protected internal override void OnUpdate()
    {
        var stick = Joystick is { IsActiveAndEnabled: true } j ? j.Value : Vector2.Zero;
        var amount = Math.Min(stick.Length(), 1f);
        if (amount < DeadZone)
        {
            Stop();
            return;
        }

        var forward = GroundForward();
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var dir = Vector3.Normalize((right * stick.X) + (forward * stick.Y));
        IsRunning = amount >= RunThreshold;
        var speed = IsRunning ? RunSpeed : WalkSpeed * (amount / RunThreshold);
        DesiredVelocity = dir * speed;
        SpeedParameter = IsRunning ? 1f + (amount - RunThreshold) : amount / RunThreshold;
        Apply();
        Face(dir);
    }

    /// <summary>The view heading's forward on the ground plane; world +Z without a heading or when it looks straight down.</summary>
    internal Vector3 GroundForward()
    {
        if (ViewHeading is not null)
        {
            var f = ViewHeading.Forward;
            f.Y = 0f;
            if (f.LengthSquared() > 1e-6f)
            {
                return Vector3.Normalize(f);
            }
        }

        return Vector3.UnitZ;
    }

    private void Stop()
    {
        DesiredVelocity = Vector3.Zero;
        SpeedParameter = 0f;
        IsRunning = false;
        Apply();
    }

    private void Apply()
    {
        if (_body is not null && !_body.IsDestroyed)
        {
            _body.Velocity = DesiredVelocity;
        }
        else
        {
            Transform.Position += DesiredVelocity * Time.deltaTime;
        }
    }

    private void Face(Vector3 dir)
    {
        var target = Rotations.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, TurnSpeed * Time.deltaTime);
    }
}
