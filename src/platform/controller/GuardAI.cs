using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Navigation;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Controller;

/// <summary>A patrol the guard AI can hand the guard back to once a chase is over.</summary>
public interface IPatrol
{
    /// <summary>Stops walking the route (the AI takes the guard over).</summary>
    void StopPatrol();

    /// <summary>Walks the route on from where it was left.</summary>
    void ResumePatrol();
}

/// <summary>What a guard is doing.</summary>
public enum GuardState
{
    /// <summary>Left to its patrol behaviour (or standing at its post): the AI moves nothing.</summary>
    Patrol,

    /// <summary>Running after its target along a path round the walls.</summary>
    Chase,

    /// <summary>Within reach of its target: standing and striking on a cool-down.</summary>
    Attack,

    /// <summary>Lost its target and walking back to where the chase began.</summary>
    Return,

    /// <summary>Standing where it gave up, or where its target fell.</summary>
    Idle,

    /// <summary>Beaten: it no longer moves or acts.</summary>
    Defeated,
}

/// <summary>
/// A guard's combat AI. While in <see cref="GuardState.Patrol"/> it leaves the guard to its patrol
/// behaviour. Once something sets a target and the chase state, it takes the guard over (stopping the
/// <see cref="PatrolMover"/>'s routines and switching it off, so the two never move the guard at once),
/// runs after the target along the level's <see cref="NavGrid"/>, strikes it when within
/// <see cref="AttackRange"/> every <see cref="AttackCooldown"/> seconds, and gives up when the target
/// has been out of sight for <see cref="LoseTime"/> seconds, is further than
/// <see cref="GiveUpDistance"/>, or has left the <see cref="PatrolArea"/>; it then walks back to where
/// the chase began and hands the guard back to its patrol (an <see cref="IPatrol"/>), or stands there.
/// It remembers its target: an aggressive guard turns on it again as soon as it sees it ahead. Its own <see cref="Health"/> (on the same object) reaching 0
/// defeats it once.
/// </summary>
public sealed class GuardAI : Behaviour
{
    private readonly List<Vector3> _path = new();
    private int _pathIndex;
    private float _repathIn;
    private float _lostFor;
    private float _sightIn;
    private float _cooldown;
    private bool _tookOver;
    private bool _unreachableLogged;
    private Vector3 _home;
    private Quaternion _homeRotation;
    private WalkingBody? _body;
    private Health? _health;
    private GuardState _state;
    private Action? _onDefeat;

    /// <summary>Attacks anyone set as its target on first sight, without waiting to be struck.</summary>
    public bool AggressiveOnSight { get; set; }

    /// <summary>The area the guard keeps to while chasing; null for no area (it follows anywhere).</summary>
    public Collider? PatrolArea { get; set; }

    /// <summary>The current target's transform.</summary>
    public Transform? TargetTransform { get; set; }

    /// <summary>The current target's collider (its body).</summary>
    public Collider? TargetCollider { get; set; }

    /// <summary>The behaviour that walks the guard's patrol; stopped and switched off when the AI takes over.</summary>
    public Behaviour? PatrolMover { get; set; }

    public float ChaseSpeed { get; set; } = 3.4f;
    public float ReturnSpeed { get; set; } = 1.8f;
    public float TurnSpeed { get; set; } = 540f;
    public float AttackRange { get; set; } = 1.3f;
    public float AttackCooldown { get; set; } = 1.1f;
    public float AttackDamage { get; set; } = 20f;

    /// <summary>Each strike after the first waits <see cref="AttackCooldown"/> plus or minus up to this many seconds (drawn from the run's random source).</summary>
    public float AttackCooldownJitter { get; set; }

    /// <summary>
    /// The chance that a blow struck at this guard from in front while it fights (or has been alerted)
    /// is blocked and does nothing.
    /// </summary>
    public float BlockChance { get; set; }

    /// <summary>A blow that lands does between 1 − this and 1 + this times its damage.</summary>
    public float BlowSpread { get; set; }
    public float LoseTime { get; set; } = 5f;
    public float GiveUpDistance { get; set; } = 30f;
    public float RepathInterval { get; set; } = 0.35f;

    /// <summary>How far an aggressive guard that stands or patrols spots its set target.</summary>
    public float SightRange { get; set; } = 12f;

    /// <summary>The cosine of the half angle within which it spots it (0.3: about 72° either side of ahead).</summary>
    public float SightCosine { get; set; } = 0.3f;

    /// <summary>Height of the eyes above the guard's feet, for the sight line.</summary>
    public float EyeHeight { get; set; } = 1.6f;

    public GuardState State
    {
        get => _state;
        set
        {
            if (_state == value || _state == GuardState.Defeated)
            {
                return;
            }

            var before = _state;
            _state = value;
            if (!(IsHunting && before is GuardState.Chase or GuardState.Attack))
            {
                Runtime.Log.Write($"Guard '{Name}': {before} -> {value}");
            }

            OnStateEntered(before);
            StateChanged.Invoke(value);
        }
    }

    /// <summary>True while it chases or attacks.</summary>
    public bool IsHunting => _state is GuardState.Chase or GuardState.Attack;

    /// <summary>Raised with the new state on every change.</summary>
    public GameEvent<GuardState> StateChanged { get; } = new();

    /// <summary>Raised once, when the guard is beaten.</summary>
    public GameEvent Defeated { get; } = new();

    /// <summary>Raised each time the guard strikes its target.</summary>
    public GameEvent Struck { get; } = new();

    /// <summary>Strikes made so far.</summary>
    public int Strikes { get; private set; }

    /// <summary>Blows blocked so far.</summary>
    public int Blocks { get; private set; }

    /// <summary>
    /// True while the guard knows nothing of <paramref name="attacker"/> standing behind it: it is not
    /// fighting, has never been alerted, and the attacker is in the half behind its back.
    /// </summary>
    public bool IsUnawareOf(Vector3 attacker)
    {
        if (IsHunting || AggressiveOnSight || _state == GuardState.Defeated)
        {
            return false;
        }

        return IsBehind(attacker);
    }

    /// <summary>
    /// A blow of <paramref name="damage"/> from <paramref name="attacker"/>. Struck from behind while
    /// unaware (<see cref="IsUnawareOf"/>), the guard is knocked out at once. Otherwise it turns on the
    /// attacker; a blow from in front may be blocked (<see cref="BlockChance"/>), and one that lands
    /// does its damage within the <see cref="BlowSpread"/>; a <paramref name="sure"/> blow (the combo's
    /// sweep) is never blocked and does its full damage. Returns true when the blow knocked it out from behind.
    /// </summary>
    public bool TakeBlow(Transform attacker, Collider? collider, float damage, bool sure = false)
    {
        var health = _health ?? GetBehaviour<Health>();
        if (health is null || health.IsDefeated)
        {
            return false;
        }

        if (IsUnawareOf(attacker.Position))
        {
            Runtime.Log.Write($"Guard '{Name}' knocked out from behind");
            health.Change(-health.Current);
            return true;
        }

        var inFront = !IsBehind(attacker.Position);
        Provoke(attacker, collider);
        var random = Runtime.Random;
        if (sure)
        {
            health.Change(-damage);
            return false;
        }

        if (inFront && BlockChance > 0f && random.Value < BlockChance)
        {
            Blocks++;
            return false;
        }

        health.Change(-damage * (BlowSpread > 0f ? random.Range(1f - BlowSpread, 1f + BlowSpread) : 1f));
        return false;
    }

    private bool IsBehind(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        var forward = Transform.Forward;
        forward.Y = 0f;
        return to.LengthSquared() >= 1e-6f && Vector3.Dot(to, forward) < 0f;
    }

    /// <summary>The corners of the path being walked (the last is the goal).</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Points the guard at a target and starts the chase (what a detection does).</summary>
    public void Hunt(Transform target, Collider? collider)
    {
        TargetTransform = target;
        TargetCollider = collider;
        State = GuardState.Chase;
    }

    /// <summary>
    /// Brings a beaten guard back on its feet with full health, standing where it fell and watching
    /// for the target it remembers; a guard that is not beaten is left as it is.
    /// </summary>
    public void Revive()
    {
        if (_state != GuardState.Defeated)
        {
            return;
        }

        _health?.Change(_health.Max);
        _state = GuardState.Idle;
        Runtime.Log.Write($"Guard '{Name}': {GuardState.Defeated} -> {GuardState.Idle}");
        OnStateEntered(GuardState.Defeated);
        StateChanged.Invoke(_state);
    }

    /// <summary>Struck by <paramref name="attacker"/>: a guard that is not already fighting turns on it.</summary>
    public void Provoke(Transform attacker, Collider? collider)
    {
        if (_state is GuardState.Patrol or GuardState.Idle or GuardState.Return)
        {
            Hunt(attacker, collider);
        }
    }

    protected internal override void OnEnabled()
    {
        _body = GetBehaviour<WalkingBody>();
        _health = GetBehaviour<Health>();
        if (_health is not null && _onDefeat is null)
        {
            _onDefeat = OnHealthGone;
            _health.Defeated.AddListener(_onDefeat);
        }

        if (IsHunting)
        {
            TakeOver();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnUpdate()
    {
        var dt = Time.deltaTime;
        _cooldown = MathF.Max(0f, _cooldown - dt);
        switch (_state)
        {
            case GuardState.Patrol:
            case GuardState.Idle:
                Watch(dt);
                break;
            case GuardState.Chase:
            case GuardState.Attack:
                UpdateHunt(dt);
                break;
            case GuardState.Return:
                Watch(dt);
                if (_state == GuardState.Return && FollowPath(ReturnSpeed, dt))
                {
                    Stop();
                    Transform.Rotation = _homeRotation;
                    HandBack();
                }

                break;
        }
    }

    private void OnStateEntered(GuardState before)
    {
        switch (_state)
        {
            case GuardState.Chase:
                TakeOver();
                _lostFor = 0f;
                _repathIn = 0f;
                break;
            case GuardState.Attack:
                Stop();
                break;
            case GuardState.Return:
                Plan(_home);
                break;
            case GuardState.Idle:
            case GuardState.Patrol:
                Stop();
                break;
            case GuardState.Defeated:
                TakeOver();
                Stop();
                Defeated.Invoke();
                break;
        }

        _ = before;
    }

    private void TakeOver()
    {
        if (_tookOver)
        {
            return;
        }

        _tookOver = true;
        _home = Transform.Position;
        _homeRotation = Transform.Rotation;
        if (PatrolMover is IPatrol patrol && !PatrolMover.IsDestroyed)
        {
            patrol.StopPatrol();
        }
        else if (PatrolMover is not null && !PatrolMover.IsDestroyed)
        {
            PatrolMover.StopAllRoutines();
            PatrolMover.Enabled = false;
        }
    }

    /// <summary>Back where the chase began: a guard with a patrol walks it on, any other stands.</summary>
    private void HandBack()
    {
        if (PatrolMover is IPatrol patrol && !PatrolMover.IsDestroyed)
        {
            _tookOver = false;
            State = GuardState.Patrol;
            patrol.ResumePatrol();
            return;
        }

        State = GuardState.Idle;
    }

    private void OnHealthGone() => State = GuardState.Defeated;

    private void UpdateHunt(float dt)
    {
        var target = TargetTransform;
        if (target is null || target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)
        {
            TargetTransform = null;
            TargetCollider = null;
            GiveUp();
            return;
        }

        var targetHealth = TargetHealth(target);
        if (targetHealth is { IsDefeated: true })
        {
            State = GuardState.Idle;
            return;
        }

        var here = Transform.Position;
        var there = target.Position;
        var flat = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
        var distance = flat.Length();
        if (distance > GiveUpDistance || (PatrolArea is not null && PatrolArea.IsRegistered && !PatrolArea.ContainsPoint(there + new Vector3(0f, 0.5f, 0f))))
        {
            GiveUp();
            return;
        }

        // The sight line is checked a few times a second, not every frame.
        _sightIn -= dt;
        if (_sightIn <= 0f)
        {
            _sightIn = 0.2f;
            var eye = here + new Vector3(0f, EyeHeight, 0f);
            var seen = Runtime.Physics.IsLineClear(eye, there + new Vector3(0f, 1.2f, 0f));
            _lostFor = seen ? 0f : _lostFor + 0.2f;
            if (_lostFor >= LoseTime)
            {
                GiveUp();
                return;
            }
        }

        if (_state == GuardState.Attack)
        {
            if (distance > AttackRange * 1.25f)
            {
                State = GuardState.Chase;
                return;
            }

            Face(flat, dt);
            if (_cooldown <= 0f)
            {
                _cooldown = AttackCooldown + (AttackCooldownJitter > 0f ? Runtime.Random.Range(-AttackCooldownJitter, AttackCooldownJitter) : 0f);
                Strikes++;
                targetHealth?.Change(-AttackDamage);
                Struck.Invoke();
            }

            return;
        }

        if (distance <= AttackRange)
        {
            // The first strike lands a beat after arriving, not in the same frame.
            _cooldown = MathF.Max(_cooldown, 0.35f);
            State = GuardState.Attack;
            return;
        }

        _repathIn -= dt;
        if (_repathIn <= 0f)
        {
            _repathIn = RepathInterval;
            Plan(there);
        }

        FollowPath(ChaseSpeed, dt);
    }

    /// <summary>An aggressive guard with a target set starts the chase as soon as it sees it.</summary>
    private void Watch(float dt)
    {
        var target = TargetTransform;
        if (!AggressiveOnSight || target is null || !target.GameObject.ActiveInHierarchy || TargetHealth(target) is { IsDefeated: true })
        {
            return;
        }

        _sightIn -= dt;
        if (_sightIn > 0f)
        {
            return;
        }

        _sightIn = 0.2f;
        var here = Transform.Position;
        var there = target.Position;
        var to = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
        var ahead = to.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(to), Transform.Forward) >= SightCosine;
        if (ahead
            && Vector3.DistanceSquared(here, there) <= SightRange * SightRange
            && Runtime.Physics.IsLineClear(here + new Vector3(0f, EyeHeight, 0f), there + new Vector3(0f, 1.2f, 0f)))
        {
            State = GuardState.Chase;
        }
    }

    private Health? TargetHealth(Transform target)
        => TargetCollider?.GameObject.GetBehaviourInParent<Health>() ?? target.GameObject.GetBehaviourInParent<Health>();

    /// <summary>Walks back to where the chase began. The target is remembered: an aggressive guard turns on it again when it sees it.</summary>
    private void GiveUp() => State = GuardState.Return;

    /// <summary>Plans a path to <paramref name="goal"/>; without a grid the path is the straight line.</summary>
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

        if (!nav.Grid.FindPath(Transform.Position, goal, _path))
        {
            if (!_unreachableLogged)
            {
                _unreachableLogged = true;
                Runtime.Log.Write($"Guard '{Name}' cannot find a way to its goal; it stands still");
            }
        }
    }

    /// <summary>Walks along the path; true once its end is reached (or there is none).</summary>
    private bool FollowPath(float speed, float dt)
    {
        var here = Transform.Position;
        while (_pathIndex < _path.Count)
        {
            var corner = _path[_pathIndex];
            var to = new Vector3(corner.X - here.X, 0f, corner.Z - here.Z);
            if (to.LengthSquared() > 0.25f * 0.25f)
            {
                var dir = Vector3.Normalize(to);
                Move(dir * speed, dt);
                Face(dir, dt);
                return false;
            }

            _pathIndex++;
        }

        Stop();
        return true;
    }

    private void Move(Vector3 velocity, float dt) => CharacterMoves.Move(_body, Transform, velocity, dt);

    private void Stop() => CharacterMoves.Stop(_body);

    private void Face(Vector3 direction, float dt) => CharacterMoves.Face(Transform, direction, TurnSpeed, dt);
}
