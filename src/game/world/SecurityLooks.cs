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
/// sign while it chases or fights, its amber question sign while it stands or walks back. While the AI
/// moves the guard it drives the figure's "Speed" from the distance covered (on patrol the route does),
/// holds the baton ready and swings it at each strike.
/// </summary>
public class GuardLook : Behaviour
{
    public GuardAI? guard;
    public HumanoidRig? rig;
    public MeshRenderer? icon;

    /// <summary>The figure's "Speed" is this speed over the walking pace.</summary>
    public float walkPace = 1.8f;

    private Vector3 _last;
    private Action? _onStrike;

    protected override void OnEnabled()
    {
        if (guard is not null && _onStrike is null)
        {
            _onStrike = () => rig?.Animator?.SetTrigger(HumanoidRig.AttackTrigger);
            guard.Struck.AddListener(_onStrike);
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
        if (icon is not null)
        {
            var patrolling = state == GuardState.Patrol;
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
            _ => RigIndicator.None,
        };
        if (rig.Indicator != sign)
        {
            rig.Indicator = sign;
        }
        var animator = rig.Animator;
        if (animator is null || state is GuardState.Patrol or GuardState.Defeated)
        {
            return;
        }

        animator.SetBool(HumanoidRig.ArmedParameter, guard.IsHunting);
        var speed = dt > 0f ? moved / dt / walkPace : 0f;
        animator.SetFloat(HumanoidRig.SpeedParameter, speed, 0.15f, dt);
    }
}
