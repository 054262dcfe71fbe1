using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.World;

/// <summary>A security camera's head: lit with a red lens while its camera watches, dark once it is off.</summary>
public class CameraLook : Behaviour
{
    public CameraHandler? camera;
    public MeshRenderer? housing;
    public MeshRenderer? lens;
    public Material? on;
    public Material? lensOn;
    public Material? off;

    protected override void OnUpdate()
    {
        var watching = camera is { IsActiveAndEnabled: true };
        Set(housing, watching ? on : off);
        Set(lens, watching ? lensOn : off);
    }

    private static void Set(MeshRenderer? renderer, Material? material)
    {
        if (renderer is not null && material is not null && renderer.Material != material)
        {
            renderer.Material = material;
        }
    }
}

/// <summary>
/// Shows what a guard is doing: a blue diamond over its head while it patrols, the figure's red alarm
/// sign while it chases or fights, its amber question sign while it stands, walks back, or patrols on
/// watching for the player it lost. It drives the
/// figure's own controller: "Speed" from the distance the guard really covers, the baton held ready
/// while it hunts, a swing at each strike, a flinch when hit, the fall when beaten and getting up
/// when revived.
/// </summary>
public class GuardLook : Behaviour
{
    public GuardAI? guard;
    public HumanoidRig? rig;
    public MeshRenderer? icon;

    /// <summary>The figure's "Speed" is this speed over the walking pace.</summary>
    public float walkPace = 1.6f;

    private Vector3 _last;
    private bool _listening;
    private float _lastHealth;

    protected override void OnEnabled()
    {
        if (_listening || guard is null)
        {
            return;
        }

        _listening = true;
        guard.Struck.AddListener(() => rig?.Animator?.SetTrigger(HumanoidRig.AttackTrigger));
        var health = guard.GetBehaviour<Health>();
        if (health is not null)
        {
            _lastHealth = health.Current;
            health.Changed.AddListener(OnHealthChanged);
        }
    }

    protected override void OnStart() => _last = Transform.Position;

    protected override void OnUpdate()
    {
        if (guard is null)
        {
            return;
        }

        var state = guard.State;

        // A guard back on its round after a chase watches for the player it lost: amber, not blue.
        var alerted = guard.AggressiveOnSight && guard.TargetTransform is not null;
        if (icon is not null)
        {
            var patrolling = state == GuardState.Patrol && !alerted;
            if (icon.Visible != patrolling)
            {
                icon.Visible = patrolling;
            }

            if (patrolling)
            {
                icon.Transform.LocalRotation = Rotations.Euler(0f, (float)(Runtime.Clock.Time * 90.0 % 360.0), 0f) * Rotations.Euler(45f, 0f, 45f);
            }
        }

        var here = Transform.Position;
        var dt = Time.deltaTime;
        var moved = new Vector2(here.X - _last.X, here.Z - _last.Z).Length();
        _last = here;
        if (rig is null)
        {
            return;
        }

        var sign = state switch
        {
            GuardState.Chase or GuardState.Attack => RigIndicator.Alert,
            GuardState.Return or GuardState.Idle => RigIndicator.Suspicious,
            GuardState.Patrol when alerted => RigIndicator.Suspicious,
            _ => RigIndicator.None,
        };
        if (rig.Indicator != sign)
        {
            rig.Indicator = sign;
        }

        var animator = rig.Animator;
        if (animator is null || state == GuardState.Defeated || dt <= 0f)
        {
            return;
        }

        animator.SetBool(HumanoidRig.ArmedParameter, guard.IsHunting);
        animator.SetFloat(HumanoidRig.SpeedParameter, moved / dt / walkPace, 0.12f, dt);
    }

    private void OnHealthChanged(float value)
    {
        var animator = rig?.Animator;
        if (animator is not null && value < _lastHealth)
        {
            animator.SetTrigger(value <= 0f ? HumanoidRig.DefeatTrigger : HumanoidRig.HitTrigger);
        }
        else if (animator is not null && _lastHealth <= 0f && value > 0f)
        {
            animator.SetTrigger(HumanoidRig.ReviveTrigger);
        }

        _lastHealth = value;
    }
}
