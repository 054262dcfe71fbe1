using System.Numerics;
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
/// Shows what a guard is doing: the diamond over its head is blue on patrol, red while it chases or
/// fights, amber while it stands or walks back; its figure bobs while it walks and leans into a strike.
/// A beaten guard lies on the floor in a grey vest without its diamond.
/// </summary>
public class GuardLook : Behaviour
{
    public GuardAI? guard;
    public Transform? figure;
    public MeshRenderer? vest;
    public MeshRenderer? icon;
    public Material? patrol;
    public Material? chase;
    public Material? idle;
    public Material? vestOn;
    public Material? vestDown;

    private Vector3 _last;
    private float _phase;
    private float _spin;

    protected override void OnStart() => _last = Transform.Position;

    protected override void OnUpdate()
    {
        if (guard is null)
        {
            return;
        }

        var state = guard.State;
        var dt = Time.deltaTime;
        if (state == GuardState.Defeated)
        {
            if (icon is not null && icon.Visible)
            {
                icon.Visible = false;
            }

            if (vest is not null && vestDown is not null)
            {
                vest.Material = vestDown;
            }

            if (figure is not null)
            {
                figure.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
                figure.LocalPosition = new Vector3(0f, 0.2f, 0f);
            }

            return;
        }

        if (icon is not null)
        {
            var m = state switch
            {
                GuardState.Patrol => patrol,
                GuardState.Chase or GuardState.Attack => chase,
                _ => idle,
            };
            if (m is not null && icon.Material != m)
            {
                icon.Material = m;
            }

            _spin = (_spin + (dt * (guard.IsHunting ? 360f : 90f))) % 360f;
            icon.Transform.LocalRotation = Rotations.Euler(0f, _spin, 0f) * Rotations.Euler(45f, 0f, 45f);
        }

        // A walking bob from the distance covered; a lean forward while it strikes.
        var here = Transform.Position;
        var moved = new Vector2(here.X - _last.X, here.Z - _last.Z).Length();
        _last = here;
        _phase += moved * 6f;
        if (figure is not null)
        {
            var lean = state == GuardState.Attack ? 12f : 0f;
            figure.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(_phase)) * 0.06f, 0f);
            figure.LocalRotation = Rotations.Euler(lean, 0f, 0f);
        }
    }
}
