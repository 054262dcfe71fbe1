using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Navigation;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Controller;

/// <summary>What a companion is doing.</summary>
public enum CompanionState
{
    /// <summary>Left alone: it stands where it is until told otherwise.</summary>
    None,

    /// <summary>Keeps close behind its leader, walking round walls.</summary>
    Follow,

    /// <summary>Walks to <see cref="CompanionAI.Destination"/>, then stays there.</summary>
    MoveTo,

    /// <summary>Holds its place.</summary>
    Stay,
}

/// <summary>
/// A companion's AI. Following, it keeps within <see cref="FollowDistance"/> of its
/// <see cref="Leader"/>: when the leader gets further than that it walks (or runs, beyond
/// <see cref="RunDistance"/>) after them along paths of the level's <see cref="NavGrid"/>,
/// replanned a few times a second, and stops once close again. Told to move to a point, it walks
/// there and then stays. It moves through the <see cref="WalkingBody"/> on its object (or its
/// transform when it has none) and sets the "Speed" of its animation controller for the rig.
/// A goal the grid cannot reach leaves it standing, with one log line.
/// </summary>
public sealed class CompanionAI : Behaviour
{
    private readonly List<Vector3> _path = new();
    private int _pathIndex;
    private float _repathIn;
    private bool _unreachableLogged;
    private WalkingBody? _body;
    private AnimationController? _animator;
    private CompanionState _state;
    private float _speed;

    public Transform? Leader { get; set; }

    /// <summary>How close behind the leader it keeps, in metres.</summary>
    public float FollowDistance { get; set; } = 1.6f;

    /// <summary>Beyond this distance from the leader it runs.</summary>
    public float RunDistance { get; set; } = 4f;

    public float WalkSpeed { get; set; } = 2.2f;
    public float RunSpeed { get; set; } = 4.2f;
    public float TurnSpeed { get; set; } = 540f;
    public float RepathInterval { get; set; } = 0.4f;

    /// <summary>Where <see cref="CompanionState.MoveTo"/> goes.</summary>
    public Vector3 Destination { get; private set; }

    public CompanionState State
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }

            _state = value;
            _repathIn = 0f;
            _path.Clear();
            if (value is CompanionState.None or CompanionState.Stay)
            {
                Halt();
            }

            Runtime.Log.Write($"Companion '{Name}': {value}");
            StateChanged.Invoke(value);
        }
    }

    /// <summary>Raised with the new state on every change.</summary>
    public GameEvent<CompanionState> StateChanged { get; } = new();

    /// <summary>The corners of the path being walked (the last is the goal).</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Metres per second it moved at last frame.</summary>
    public float CurrentSpeed => _speed;

    /// <summary>Sends it to <paramref name="point"/>; it stays there on arrival.</summary>
    public void MoveTo(Vector3 point)
    {
        Destination = point;
        _state = CompanionState.None;
        State = CompanionState.MoveTo;
    }

    protected internal override void OnEnabled()
    {
        _body = GetBehaviour<WalkingBody>();
        _animator = GetBehaviour<AnimationController>();
    }

    protected internal override void OnDisabled() => Halt();

    protected internal override void OnUpdate()
    {
        var dt = Time.deltaTime;
        switch (_state)
        {
            case CompanionState.Follow:
                UpdateFollow(dt);
                break;
            case CompanionState.MoveTo:
                if (Walk(Destination, 0.3f, WalkSpeed, dt))
                {
                    State = CompanionState.Stay;
                }

                break;
            default:
                Halt();
                break;
        }

        _animator?.SetFloat(HumanoidRig.SpeedParameter, _speed <= 0.01f ? 0f : _speed >= RunSpeed - 0.1f ? 1.4f : 1f, 0.12f, dt);
    }

    private void UpdateFollow(float dt)
    {
        var leader = Leader;
        if (leader is null || leader.GameObject.IsDestroyed)
        {
            Halt();
            return;
        }

        var distance = Flat(leader.Position - Transform.Position).Length();

        // A little slack, so it does not start and stop on every step of the leader.
        var moving = _speed > 0f;
        if (distance <= FollowDistance || (!moving && distance <= FollowDistance + 0.4f))
        {
            Halt();
            Face(leader.Position - Transform.Position, dt);
            return;
        }

        Walk(leader.Position, FollowDistance, distance > RunDistance ? RunSpeed : WalkSpeed, dt);
    }

    /// <summary>Walks towards <paramref name="goal"/> along a path; true once within <paramref name="within"/> of it.</summary>
    private bool Walk(Vector3 goal, float within, float speed, float dt)
    {
        if (Flat(goal - Transform.Position).Length() <= within)
        {
            Halt();
            return true;
        }

        _repathIn -= dt;
        if (_repathIn <= 0f)
        {
            _repathIn = RepathInterval;
            Plan(goal);
        }

        var here = Transform.Position;
        while (_pathIndex < _path.Count)
        {
            var to = Flat(_path[_pathIndex] - here);
            if (to.LengthSquared() > 0.2f * 0.2f)
            {
                var dir = Vector3.Normalize(to);
                Move(dir * speed);
                Face(dir, dt);
                return false;
            }

            _pathIndex++;
        }

        // At the end of the path (or without one): wait for the next plan.
        Halt();
        return false;
    }

    private void Plan(Vector3 goal)
    {
        _pathIndex = 0;
        var nav = LevelNavigation.For(GameObject);
        if (nav is null)
        {
            _path.Clear();
            _path.Add(goal);
            return;
        }

        if (nav.Grid.FindPath(Transform.Position, goal, _path))
        {
            _unreachableLogged = false;
        }
        else if (!_unreachableLogged)
        {
            _unreachableLogged = true;
            Runtime.Log.Write($"Companion '{Name}' cannot find a way to its goal; it waits");
        }
    }

    private void Move(Vector3 velocity)
    {
        _speed = velocity.Length();
        CharacterMoves.Move(_body, Transform, velocity, Time.deltaTime);
    }

    private void Halt()
    {
        _speed = 0f;
        CharacterMoves.Stop(_body);
    }

    private void Face(Vector3 direction, float dt) => CharacterMoves.Face(Transform, direction, TurnSpeed, dt);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
