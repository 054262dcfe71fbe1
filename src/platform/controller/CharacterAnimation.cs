using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Controller;

/// <summary>
/// Feeds a character's animation controller from its controller parts: the motor's speed as a
/// damped "Speed", an attack as the "Attack" trigger, a loss of health as "Hit", a defeat as
/// "Defeat" and health rising above 0 again as "Revive". Every part is optional; the parts are found
/// on the same object when enabled.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    private AnimationController? _animator;
    private PlayerMotor? _motor;
    private AttackInput? _attack;
    private Health? _health;
    private float _lastHealth;
    private bool _down;

    /// <summary>Damping time of "Speed", in seconds.</summary>
    public float SpeedSmoothTime { get; set; } = 0.1f;

    protected internal override void OnEnabled()
    {
        _animator = GetBehaviour<AnimationController>();
        _motor = GetBehaviour<PlayerMotor>();
        _attack = GetBehaviour<AttackInput>();
        _health = GetBehaviour<Health>();
        _attack?.Attack.AddListener(OnAttack);
        if (_health is not null)
        {
            _lastHealth = _health.Current;
            _health.Changed.AddListener(OnHealthChanged);
        }
    }

    protected internal override void OnDisabled()
    {
        _attack?.Attack.RemoveListener(OnAttack);
        _health?.Changed.RemoveListener(OnHealthChanged);
    }

    protected internal override void OnUpdate()
    {
        if (_animator is null || _motor is null)
        {
            return;
        }

        var target = _down ? 0f : _motor.SpeedParameter;
        _animator.SetFloat(HumanoidRig.SpeedParameter, target, SpeedSmoothTime, Time.deltaTime);
    }

    private void OnAttack() => _animator?.SetTrigger(HumanoidRig.AttackTrigger);

    private void OnHealthChanged(float value)
    {
        if (_animator is null)
        {
            return;
        }

        if (value <= 0f && !_down)
        {
            _down = true;
            _animator.SetTrigger(HumanoidRig.DefeatTrigger);
        }
        else if (value > 0f && _down)
        {
            _down = false;
            _animator.SetTrigger(HumanoidRig.ReviveTrigger);
        }
        else if (value < _lastHealth && !_down)
        {
            _animator.SetTrigger(HumanoidRig.HitTrigger);
        }

        _lastHealth = value;
    }
}
