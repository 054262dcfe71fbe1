using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Controller;

/// <summary>A weapon held in the hand: sits on the weapon's model and adds to the bare-hand blow.</summary>
public sealed class MeleeWeapon : Behaviour
{
    /// <summary>Damage added to each blow.</summary>
    public float Damage { get; set; } = 15f;

    /// <summary>Reach added to the bare hand's, in metres.</summary>
    public float Reach { get; set; } = 0.3f;
}

/// <summary>
/// The player's melee combat: each attack of the <see cref="AttackInput"/> on the same object (the F key,
/// the hand button, the gamepad's face button) strikes, at most once per <see cref="Cooldown"/>, every
/// character with a <see cref="Health"/> in front of the player within reach, for
/// <see cref="BaseDamage"/> plus the <see cref="RightHandWeapon"/>'s damage; with nobody in front but
/// someone within reach, the player turns to the nearest and strikes it. A struck guard turns on the
/// player (a guard struck from behind before it knows of the player is knocked out at once; one
/// that fights may block a blow from in front, see <see cref="GuardAI.TakeBlow"/>).
/// <see cref="Combo"/> is a stronger sweep all round, never blocked.
/// </summary>
public sealed class MeleeManager : Behaviour
{
    private readonly List<Collider> _hits = new();
    private readonly List<Health> _struck = new();
    private AttackInput? _input;
    private Action? _onAttack;
    private float _cooldownLeft;

    /// <summary>The weapon in the right hand; null fights bare-handed.</summary>
    public MeleeWeapon? RightHandWeapon { get; set; }

    public float BaseDamage { get; set; } = 25f;
    public float BaseReach { get; set; } = 1.5f;
    public float Cooldown { get; set; } = 0.45f;

    /// <summary>The combo's damage as a multiple of one blow.</summary>
    public float ComboMultiplier { get; set; } = 3f;

    /// <summary>Blows struck so far (swings that found nobody count too).</summary>
    public int Swings { get; private set; }

    /// <summary>Raised with the number of characters hit after every swing.</summary>
    public GameEvent<int> Swung { get; } = new();

    public float Damage => BaseDamage + (RightHandWeapon is { IsDestroyed: false } w ? w.Damage : 0f);

    public float Reach => BaseReach + (RightHandWeapon is { IsDestroyed: false } w ? w.Reach : 0f);

    /// <summary>Seconds since the last swing began, for the swing animation.</summary>
    public float SinceSwing { get; private set; } = float.PositiveInfinity;

    protected internal override void OnEnabled()
    {
        _input = GetBehaviour<AttackInput>();
        if (_input is not null && _onAttack is null)
        {
            _onAttack = Strike;
            _input.Attack.AddListener(_onAttack);
        }
    }

    protected internal override void OnUpdate()
    {
        _cooldownLeft = MathF.Max(0f, _cooldownLeft - Time.deltaTime);
        SinceSwing += Time.deltaTime;
    }

    /// <summary>One blow in front of the player; ignored during the cool-down or while disabled.</summary>
    public void Strike() => Swing(Damage, frontOnly: true);

    /// <summary>A sweep all round for <see cref="ComboMultiplier"/> times the damage.</summary>
    public void Combo() => Swing(Damage * ComboMultiplier, frontOnly: false);

    private void Swing(float damage, bool frontOnly)
    {
        // A beaten player strikes nobody (the continue offer is up).
        if (!IsActiveAndEnabled || _cooldownLeft > 0f || GetBehaviour<Health>() is { IsDefeated: true })
        {
            return;
        }

        _cooldownLeft = Cooldown;
        SinceSwing = 0f;
        Swings++;
        if (!frontOnly)
        {
            // A plain blow comes from the attack input, which the figure already swings to; the combo does not.
            GetBehaviour<AnimationController>()?.SetTrigger(HumanoidRig.AttackTrigger);
        }

        var here = Transform.Position;
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var reach = Reach;
        Runtime.Physics.OverlapSphere(here + new Vector3(0f, 0.9f, 0f), reach, _hits);
        _struck.Clear();
        var self = GetBehaviour<Health>();
        var body = GetBehaviour<WalkingBody>();
        Health? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var c in _hits)
        {
            var health = c.GameObject.GetBehaviourInParent<Health>();
            if (health is null || health == self || health.IsDefeated || _struck.Contains(health))
            {
                continue;
            }

            var to = health.Transform.Position - here;
            to.Y = 0f;
            if (frontOnly && to.LengthSquared() > 0.04f && Vector3.Dot(Vector3.Normalize(to), forward) < 0.2f)
            {
                if (to.LengthSquared() < nearestDistance)
                {
                    nearestDistance = to.LengthSquared();
                    nearest = health;
                }

                continue;
            }

            _struck.Add(health);
        }

        // Nobody in front but someone within reach: turn to the nearest and strike it.
        if (_struck.Count == 0 && nearest is not null)
        {
            var to = nearest.Transform.Position - here;
            to.Y = 0f;
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            _struck.Add(nearest);
        }

        foreach (var health in _struck)
        {
            if (health.GetBehaviour<GuardAI>() is { } guard)
            {
                guard.TakeBlow(Transform, body, damage, sure: !frontOnly);
            }
            else
            {
                health.Change(-damage);
            }
        }

        Swung.Invoke(_struck.Count);
    }
}
