using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Platform.Controller;

/// <summary>
/// Steers the player to a point through the joystick, as a player would push it: a script
/// runner's <c>walk X Z</c> calls <see cref="WalkTo"/> and waits for <see cref="Arrived"/>. The
/// push is relative to the motor's view heading, so it goes through the same input path
/// (the joystick's input switch stops it too).
/// </summary>
public sealed class PlayerSteering : Behaviour, IScriptWalker
{
    public PlayerMotor? Motor { get; set; }

    /// <summary>Within this distance (metres, on the ground plane) the walk is over.</summary>
    public float ArriveDistance { get; set; } = 0.35f;

    /// <summary>The point being walked to, or null.</summary>
    public Vector3? Target { get; private set; }

    public bool Arrived { get; private set; } = true;

    // The point of the last walk a panel ended, until the script lets go of it.
    private Vector3? _ended;

    /// <summary>Finds the steering of the current run's player, if there is one.</summary>
    public static PlayerSteering? Find(GameRuntime runtime) => runtime.FindBehaviour<PlayerSteering>();

    public void WalkTo(float x, float z)
    {
        _ended = null;
        Target = new Vector3(x, 0f, z);
        Arrived = false;
        Push();
    }

    /// <summary>The script runner's steering: heads for (x, z) and reports arrival.</summary>
    public bool Steer(float x, float z)
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            return false;
        }

        // A walk to this point that a panel ended stays ended: starting it again would only be
        // stopped by the same panel, and say so a second time.
        if (Target is null && _ended is Vector3 e && e.X == x && e.Z == z)
        {
            return true;
        }

        if (Target is not Vector3 t || t.X != x || t.Z != z)
        {
            WalkTo(x, z);
        }

        return Arrived;
    }

    public void Release()
    {
        Stop();
        _ended = null;
    }

    public void Stop()
    {
        Target = null;
        Arrived = true;
        if (Motor?.Joystick is { } j)
        {
            j.Scripted = null;
        }
    }

    /// <summary>The player of the scene is the one a script steers.</summary>
    protected internal override void OnEnabled() => Runtime.Services.Set<IScriptWalker>(this);

    protected internal override void OnDisabled() => Stop();

    // Runs in the fixed step too, so a fast run does not overshoot its point.
    protected internal override void OnFixedUpdate() => Push();

    protected internal override void OnUpdate() => Push();

    private void Push()
    {
        if (Target is not Vector3 target || Motor?.Joystick is not { } joystick)
        {
            return;
        }

        var to = target - Transform.Position;
        to.Y = 0f;
        var distance = to.Length();
        if (distance <= ArriveDistance)
        {
            Stop();
            return;
        }

        // A panel that takes the controls (the level-end panel, say) or a switched-off stick (a
        // tutorial) ends the walk where the player stands.
        if (joystick.IsBlocked || !joystick.InputEnabled)
        {
            var p = Transform.Position;
            Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"Walk to ({target.X:0.##}, {target.Z:0.##}) ended at ({p.X:0.##}, {p.Z:0.##}): a panel holds the controls"));
            Stop();
            _ended = target;
            return;
        }

        var forward = Motor.GroundForward();
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var dir = to / distance;

        // Slow to a walk for the last metre so the body stops on its point.
        var push = distance < 1f ? Math.Max(0.35f, distance) * Motor.RunThreshold : 1f;
        joystick.Scripted = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward)) * push;
        joystick.Sample();
    }
}
