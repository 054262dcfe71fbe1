using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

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
/// Shows what a guard is doing, by shape as well as colour: an amber "?" over its head while it
/// stands or walks back after losing the player, a red "!" while it chases or fights, nothing on
/// patrol. It drives the figure's own controller: "Speed" from the distance the guard really
/// covers, the baton held ready while it hunts, a swing at each strike, a flinch when hit, the fall
/// when beaten and getting up when revived.
/// </summary>
public class GuardLook : Behaviour
{
    public GuardAI? guard;
    public HumanoidRig? rig;
    public GuardSign? sign;

    /// <summary>The figure's "Speed" is this speed over the walking pace.</summary>
    public float walkPace = 1.6f;

    /// <summary>How high over the guard's feet the sign stands.</summary>
    public float signHeight = 2.3f;

    private Vector3 _last;
    private bool _listening;
    private float _lastHealth;

    /// <summary>The sign a guard in <paramref name="state"/> shows.</summary>
    public static GuardSignKind SignFor(GuardState state) => state switch
    {
        GuardState.Chase or GuardState.Attack => GuardSignKind.Alert,
        GuardState.Return or GuardState.Idle => GuardSignKind.Question,
        _ => GuardSignKind.None,
    };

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

    protected override void OnDisabled() => sign?.Show(GuardSignKind.None, default, default);

    protected override void OnStart() => _last = Transform.Position;

    protected override void OnUpdate()
    {
        if (guard is null)
        {
            return;
        }

        var state = guard.State;
        var here = Transform.Position;
        sign?.Show(SignFor(state), here + new Vector3(0f, signHeight, 0f), here);

        var dt = Time.deltaTime;
        var moved = new Vector2(here.X - _last.X, here.Z - _last.Z).Length();
        _last = here;
        var animator = rig?.Animator;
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

/// <summary>What a guard's sign says.</summary>
public enum GuardSignKind
{
    None,

    /// <summary>"?": it stands or walks back, looking for the player it lost.</summary>
    Question,

    /// <summary>"!": it chases or fights.</summary>
    Alert,
}

/// <summary>
/// A guard's sign on the heads-up display: a round badge with "?" or "!" that stands over a point of
/// the world as the main camera sees it, and hides when the point is off the screen or behind the camera.
/// </summary>
public class GuardSign : Behaviour
{
    public Image? badge;
    public Text? glyph;

    /// <summary>What the sign shows now.</summary>
    public GuardSignKind Kind { get; private set; }

    /// <summary>The heights over a guard's feet that the camera must see for his sign to show: chest and head.</summary>
    public static readonly float[] SeenHeights = [1.2f, 1.7f];

    /// <summary>
    /// Shows <paramref name="kind"/> at the screen point of <paramref name="world"/>, for the guard
    /// whose feet stand at <paramref name="feet"/>; hidden off screen and while the guard himself is
    /// out of the camera's view (<see cref="InView"/>), so a sign never shows through a wall.
    /// </summary>
    public void Show(GuardSignKind kind, Vector3 world, Vector3 feet)
    {
        var camera = Camera.Main;
        var at = camera is null ? new Vector3(float.NaN, float.NaN, -1f) : camera.WorldToScreenPoint(world);
        var screen = Runtime.Input.ScreenSize;
        var visible = kind != GuardSignKind.None && at.Z > 0f && at.X >= 0f && at.Y >= 0f && at.X <= screen.X && at.Y <= screen.Y
            && InView(camera!, feet);
        if (GameObject.ActiveSelf != visible)
        {
            GameObject.SetActive(visible);
        }

        if (Kind != kind)
        {
            Kind = kind;
            var colour = kind == GuardSignKind.Alert ? Palette.UiDanger : Palette.UiAccent;
            if (badge is not null)
            {
                badge.OutlineColor = colour;
            }

            if (glyph is not null)
            {
                glyph.Value = kind == GuardSignKind.Alert ? "!" : kind == GuardSignKind.Question ? "?" : string.Empty;
                glyph.Color = colour;
            }
        }

        var rect = GetBehaviour<UiRect>();
        if (visible && rect is not null)
        {
            rect.AnchoredPosition = Runtime.Ui.CanvasPointFromScreen(new Vector2(at.X, at.Y));
        }
    }

    /// <summary>
    /// Whether <paramref name="camera"/> sees the guard standing at <paramref name="feet"/>: the
    /// line from its eye to his chest or head is clear of what stops sight (walls, props, closed
    /// doors: the guards' own sight test), or that point lies in the see-through cut, where the
    /// picture shows what stands behind the wall.
    /// </summary>
    public bool InView(Camera camera, Vector3 feet)
    {
        var eye = camera.Transform.Position;
        var cut = Runtime.Rendering.SeeThrough;
        var cuts = cut.AppliesTo(camera.Transform);
        foreach (var h in SeenHeights)
        {
            var p = feet + new Vector3(0f, h, 0f);
            if (Runtime.Physics.IsLineClear(eye, p) || (cuts && cut.Cuts(eye, p)))
            {
                return true;
            }
        }

        return false;
    }
}
