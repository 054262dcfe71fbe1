using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// Walks a guard round a closed route: the children of <see cref="PathHolder"/>, in child order, flattened
/// to the guard's starting height. At each point it stands <see cref="checkPointWaitTime"/> seconds,
/// turns on the spot at <see cref="turnSpeed"/> degrees per second towards the next one and walks on at
/// <see cref="speed"/>; after the last point it heads back to the first. It moves only its own transform
/// and drives the float "Speed" of its animation controller. The guard AI stops it for a chase and hands
/// the guard back afterwards (<see cref="IPatrol"/>): it then walks on towards the point it was heading for.
/// </summary>
public class AIRoaming : Behaviour, IPatrol
{
    public const string SpeedParameter = "Speed";

    public Transform? PathHolder;
    public float checkPointWaitTime;
    public float speed;
    public float turnSpeed = 130f;
    public AnimationController? animator;
    public float animSmoothTime = 0.5f;

    // The walking routine's state.
    public int targetIndex;
    public Vector3 targetPosition;

    // The turning routine's state.
    public Vector3 targetPos;
    public float targetAngle;

    private string[] _arrivals = [];

    /// <summary>The route, built once when the behaviour starts.</summary>
    public Vector3[] wayPoints { get; private set; } = [];

    protected override void OnStart()
    {
        animator = GetBehaviour<AnimationController>();
        animator?.SetFloat(SpeedParameter, 1f);
        var count = PathHolder?.ChildCount ?? 0;
        var height = Transform.Position.Y;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var p = PathHolder!.GetChild(i).Position;
            points[i] = new Vector3(p.X, height, p.Z);
        }

        wayPoints = points;

        // The arrival lines are made once, so walking the route allocates nothing.
        _arrivals = new string[count];
        for (var i = 0; i < count; i++)
        {
            _arrivals[i] = string.Create(CultureInfo.InvariantCulture, $"Guard '{Name}' reached point {i} at ({points[i].X:0.0}, {points[i].Z:0.0})");
        }

        if (count < 2)
        {
            Runtime.Log.Write($"Guard '{Name}' has a route of {count} point(s); it stands still");
            if (count == 1)
            {
                Transform.Position = points[0];
            }

            return;
        }

        StartRoutine(Locomotion(points));
    }

    public IEnumerator<Wait> Locomotion(Vector3[] wayPoints) => Walk(wayPoints, resume: false);

    /// <summary>The guard AI takes the guard over for a chase: the route stops where it is.</summary>
    public void StopPatrol()
    {
        StopAllRoutines();
        Enabled = false;
    }

    /// <summary>The chase is over and the guard is back where it began: it turns to the point it was heading for and walks on.</summary>
    public void ResumePatrol()
    {
        Enabled = true;
        if (wayPoints.Length >= 2)
        {
            StartRoutine(Walk(wayPoints, resume: true));
        }
    }

    private IEnumerator<Wait> Walk(Vector3[] wayPoints, bool resume)
    {
        if (resume)
        {
            BeginTurn(targetPosition);
            while (!TurnStep())
            {
                yield return Wait.NextFrame;
            }

            yield return Wait.NextFrame;
        }
        else
        {
            Transform.Position = wayPoints[0];
            targetIndex = 1;
            targetPosition = wayPoints[1];
            LookFlat(targetPosition);
        }

        while (true)
        {
            var step = speed * Time.deltaTime;
            Transform.Position = MoveTowards(Transform.Position, targetPosition, step);
            if (Vector3.Distance(Transform.Position, targetPosition) >= 0.1f)
            {
                yield return Wait.NextFrame;
                continue;
            }

            animator?.SetFloat(SpeedParameter, 0f, animSmoothTime, Time.deltaTime);
            Runtime.Log.Write(_arrivals[targetIndex]);
            targetIndex = (targetIndex + 1) % wayPoints.Length;
            targetPosition = wayPoints[targetIndex];
            yield return Wait.Seconds(checkPointWaitTime);

            // The turn runs here, frame by frame, exactly as launching RotateTowardsTarget and waiting
            // for it would (it resumes the frame after the turn ends), without a new routine per turn.
            BeginTurn(targetPosition);
            while (!TurnStep())
            {
                yield return Wait.NextFrame;
            }

            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> RotateTowardsTarget(Vector3 targetPos)
    {
        BeginTurn(targetPos);
        while (!TurnStep())
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The turn's first step: the heading to reach, in degrees of yaw (+Z is 0, +X is 90).</summary>
    private void BeginTurn(Vector3 target)
    {
        targetPos = target;
        var to = target - Transform.Position;
        var d = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.UnitZ;
        targetAngle = 90f - (MathF.Atan2(d.Z, d.X) * 57.29578f);
    }

    /// <summary>One frame of the turn; true (and nothing changed) once the guard faces its target.</summary>
    private bool TurnStep()
    {
        var yaw = Transform.EulerAngles.Y;
        var delta = DeltaAngle(yaw, targetAngle);
        if (MathF.Abs(delta) <= 0.05f)
        {
            return true;
        }

        var turn = turnSpeed * Time.deltaTime;
        var newYaw = MathF.Abs(delta) <= turn ? yaw + delta : yaw + (MathF.Sign(delta) * turn);
        Transform.Rotation = Rotations.Euler(0f, newYaw, 0f);
        animator?.SetFloat(SpeedParameter, 1f, animSmoothTime, Time.deltaTime);
        return false;
    }

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in −180..180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var to = target - current;
        var distance = to.Length();
        return distance <= maxStep || distance < 1e-9f ? target : current + (to / distance * maxStep);
    }

    private void LookFlat(Vector3 target)
    {
        var to = target - Transform.Position;
        if (to.LengthSquared() > 1e-12f)
        {
            Transform.LookAt(target);
        }
    }
}
