using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Animation;

/// <summary>
/// The one jointed figure every character is drawn with: hips, spine and torso, head, upper and
/// lower arms, hands, upper and lower legs and feet, each a primitive on its own joint object, so
/// the host draws the parts like any other renderer. <see cref="Create"/> builds it under a
/// character, facing the character's +Z, with its feet at the character's origin.
/// <para>The rig plays its clips (<see cref="RigClips"/>) from the parameters of the character's
/// <see cref="AnimationController"/>: the float "Speed" (0 standing, 1 walking, 1.3 and more running),
/// the bool "Stand" (a rig made <see cref="StartSeated"/> sits until it turns true, then stands up),
/// the bool "Armed" (the right arm holds a weapon ready) and the triggers "Attack", "Hit", "Defeat"
/// (falls and stays down) and "Revive" (gets up again), which the rig consumes. While the controller
/// is disabled the rig holds its pose. It runs on scaled time, so a pause freezes it.</para>
/// <para>Each rig owns one material per <see cref="RigSurface"/>: <see cref="SetSurface"/> recolours
/// one or swaps its material for an outfit's. Accessories and weapons hang under <see cref="Slot"/>
/// objects on the hands, the head and the back.</para>
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    public const string SpeedParameter = "Speed";
    public const string StandParameter = "Stand";
    public const string ArmedParameter = "Armed";
    public const string AttackTrigger = "Attack";
    public const string HitTrigger = "Hit";
    public const string DefeatTrigger = "Defeat";
    public const string ReviveTrigger = "Revive";

    /// <summary>Height of the figure at scale 1, from the soles to the crown.</summary>
    public const float BaseHeight = 1.84f;

    private const float HipsHeight = 0.96f;
    private const float BlendTime = 0.25f;

    private readonly Dictionary<RigSurface, Material> _surfaces = new();
    private readonly Dictionary<RigSurface, List<MeshRenderer>> _parts = new();
    private readonly Transform[] _slots = new Transform[4];

    private Transform _hips = null!;
    private Transform _spine = null!;
    private Transform _head = null!;
    private Joint _armL;
    private Joint _armR;
    private Joint _legL;
    private Joint _legR;
    private GameObject? _indicator;
    private Material? _indicatorMaterial;
    private RigIndicator _indicatorKind;

    private Mode _mode;
    private float _time;
    private float _modeTime;
    private float _phase;
    private float _attack = -1f;
    private float _hit = -1f;
    private float _armed;
    private float _blend = 1f;
    private RigPose _blendFrom;
    private RigPose _last;

    private enum Mode
    {
        Moving,
        Seated,
        StandingUp,
        Down,
    }

    /// <summary>The controller whose parameters drive the rig (the character's own, from <see cref="Create"/>).</summary>
    public AnimationController? Animator { get; set; }

    /// <summary>Starts sitting (a captive); stands up once "Stand" turns true.</summary>
    public bool StartSeated { get; set; }

    public CharacterPalette Palette { get; private set; } = CharacterPalette.Player;

    /// <summary>The pose shown last frame.</summary>
    public RigPose Pose => _last;

    /// <summary>The clip playing: "Idle", "Walk", "Run", "Sit", "StandUp" or "Defeat" (one-shot attacks and hits lie over it).</summary>
    public string ClipName => _mode switch
    {
        Mode.Seated => "Sit",
        Mode.StandingUp => "StandUp",
        Mode.Down => "Defeat",
        _ => Animator?.GetFloat(SpeedParameter) switch
        {
            > 1.05f => "Run",
            > 0.05f => "Walk",
            _ => "Idle",
        },
    };

    public bool IsAttacking => _attack >= 0f;

    public bool IsDown => _mode == Mode.Down;

    public bool IsSeated => _mode is Mode.Seated or Mode.StandingUp;

    public RigIndicator Indicator
    {
        get => _indicatorKind;
        set => SetIndicator(value);
    }

    /// <summary>
    /// Builds a rig under <paramref name="character"/> (an object named "Rig" with the parts below it)
    /// and a soft shadow at its feet. The character gets an <see cref="AnimationController"/> with the
    /// rig's parameters declared if it has none.
    /// </summary>
    public static HumanoidRig Create(GameObject character, CharacterPalette palette, float height = 1.8f, bool seated = false)
    {
        var animator = character.GetBehaviour<AnimationController>() ?? character.AddBehaviour<AnimationController>();
        animator.AddParameter(SpeedParameter, AnimationParameterType.Float);
        animator.AddParameter(StandParameter, AnimationParameterType.Bool);
        animator.AddParameter(ArmedParameter, AnimationParameterType.Bool);
        animator.AddParameter(AttackTrigger, AnimationParameterType.Trigger);
        animator.AddParameter(HitTrigger, AnimationParameterType.Trigger);
        animator.AddParameter(DefeatTrigger, AnimationParameterType.Trigger);
        animator.AddParameter(ReviveTrigger, AnimationParameterType.Trigger);

        var root = new GameObject(character.Runtime, "Rig", character);
        root.Transform.LocalScale = Vector3.One * (height / BaseHeight);
        var rig = root.AddBehaviour<HumanoidRig>(r =>
        {
            r.Animator = animator;
            r.StartSeated = seated;
        });
        rig.Build(root, palette);
        BlobShadow.Add(character, 0.42f * height / 1.8f);
        return rig;
    }

    /// <summary>The object under which things hang at <paramref name="slot"/>.</summary>
    public Transform Slot(RigSlot slot) => _slots[(int)slot];

    /// <summary>Hangs <paramref name="item"/> at <paramref name="slot"/>, its local placement kept as the offset from the slot.</summary>
    public void Attach(GameObject item, RigSlot slot) => item.Transform.SetParent(Slot(slot), worldPositionStays: false);

    /// <summary>The material of a surface (owned by this rig unless an outfit's was set).</summary>
    public Material Surface(RigSurface surface) => _surfaces[surface];

    /// <summary>Recolours this rig's own material of <paramref name="surface"/>.</summary>
    public void SetSurface(RigSurface surface, Color color) => _surfaces[surface].Color = color;

    /// <summary>Draws every part of <paramref name="surface"/> with <paramref name="material"/> (an outfit's).</summary>
    public void SetSurface(RigSurface surface, Material material)
    {
        _surfaces[surface] = material;
        foreach (var r in _parts[surface])
        {
            r.Material = material;
        }
    }

    /// <summary>Recolours every surface from <paramref name="palette"/> (the headwear is chosen when built).</summary>
    public void ApplyPalette(CharacterPalette palette)
    {
        Palette = palette;
        foreach (var (surface, color) in Colors(palette))
        {
            if (_surfaces.TryGetValue(surface, out var m))
            {
                m.Color = color;
            }
            else
            {
                _surfaces[surface] = new Material("Rig" + surface, color);
            }
        }
    }

    protected internal override void OnStart()
    {
        _mode = StartSeated && !(Animator?.GetBool(StandParameter) ?? false) ? Mode.Seated : Mode.Moving;
        _last = Target(0f);
        Apply(_last);
    }

    protected internal override void OnUpdate()
    {
        var animator = Animator;
        if (animator is not null && (animator.IsDestroyed || !animator.IsActiveAndEnabled))
        {
            return;
        }

        var dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Step(animator, dt);
    }

    /// <summary>Advances the rig by <paramref name="dt"/> seconds from the controller's parameters and poses its joints.</summary>
    internal void Step(AnimationController? animator, float dt)
    {
        _time += dt;
        _modeTime += dt;
        ReadParameters(animator);

        var pose = Target(dt);
        if (_blend < 1f)
        {
            _blend = Math.Min(_blend + (dt / BlendTime), 1f);
            pose = RigPose.Lerp(_blendFrom, pose, RigClips.Smooth(0f, 1f, _blend));
        }

        _last = pose;
        Apply(pose);
        if (_indicator is not null && _indicatorKind != RigIndicator.None)
        {
            _indicator.Transform.LocalRotation = Rotations.Euler(0f, _time * 120f, 45f);
        }
    }

    private void ReadParameters(AnimationController? animator)
    {
        if (animator is null)
        {
            return;
        }

        if (animator.ConsumeTrigger(DefeatTrigger) && _mode != Mode.Down)
        {
            Switch(Mode.Down);
            _attack = -1f;
        }

        if (animator.ConsumeTrigger(ReviveTrigger) && _mode == Mode.Down)
        {
            Switch(Mode.Moving);
        }

        if (_mode == Mode.Seated && animator.GetBool(StandParameter))
        {
            Switch(Mode.StandingUp);
        }

        if (animator.ConsumeTrigger(AttackTrigger) && _mode == Mode.Moving)
        {
            _attack = 0f;
        }

        if (animator.ConsumeTrigger(HitTrigger) && _mode != Mode.Down)
        {
            _hit = 0f;
        }

        var armedTarget = animator.GetBool(ArmedParameter) ? 1f : 0f;
        _armed += Math.Clamp(armedTarget - _armed, -0.1f, 0.1f);
    }

    private void Switch(Mode mode)
    {
        _blendFrom = _last;
        _blend = 0f;
        _mode = mode;
        _modeTime = 0f;
    }

    private RigPose Target(float dt)
    {
        RigPose pose;
        switch (_mode)
        {
            case Mode.Seated:
                pose = RigClips.Sit(_time);
                break;
            case Mode.StandingUp:
                if (_modeTime >= RigClips.StandUpLength)
                {
                    _mode = Mode.Moving;
                    goto default;
                }

                pose = RigClips.StandUp(_modeTime / RigClips.StandUpLength, _time);
                break;
            case Mode.Down:
                pose = RigClips.Defeat(Math.Min(_modeTime / RigClips.DefeatLength, 1f));
                break;
            default:
                pose = Locomotion(dt);
                break;
        }

        if (_armed > 0f)
        {
            RigClips.Carry(ref pose, _armed);
        }

        if (_attack >= 0f)
        {
            _attack += dt / RigClips.AttackLength;
            if (_attack >= 1f)
            {
                _attack = -1f;
            }
            else
            {
                Add(ref pose, RigClips.Attack(_attack));
            }
        }

        if (_hit >= 0f)
        {
            _hit += dt / RigClips.HitLength;
            if (_hit >= 1f)
            {
                _hit = -1f;
            }
            else
            {
                Add(ref pose, RigClips.Hit(_hit));
            }
        }

        return pose;
    }

    private RigPose Locomotion(float dt)
    {
        var speed = Math.Max(Animator?.GetFloat(SpeedParameter) ?? 0f, 0f);
        var walk = Math.Min(speed, 1f);
        var run = Math.Clamp((speed - 1f) / 0.3f, 0f, 1f);
        if (walk > 0.01f)
        {
            var cycle = RigClips.WalkCycle + ((RigClips.RunCycle - RigClips.WalkCycle) * run);
            _phase = (_phase + (dt * (0.6f + (0.4f * walk)) / cycle)) % 1f;
        }

        var pose = RigPose.Lerp(RigClips.Idle(_time), RigClips.Walk(_phase), walk);
        return run > 0f ? RigPose.Lerp(pose, RigClips.Run(_phase), run) : pose;
    }

    private static void Add(ref RigPose p, in RigPose d)
    {
        p.BodyPitch += d.BodyPitch;
        p.HipsDrop += d.HipsDrop;
        p.HipsYaw += d.HipsYaw;
        p.SpinePitch += d.SpinePitch;
        p.SpineYaw += d.SpineYaw;
        p.HeadPitch += d.HeadPitch;
        p.HeadYaw += d.HeadYaw;
        AddLimb(ref p.ArmL, d.ArmL);
        AddLimb(ref p.ArmR, d.ArmR);
        AddLimb(ref p.LegL, d.LegL);
        AddLimb(ref p.LegR, d.LegR);
    }

    private static void AddLimb(ref RigPose.Limb l, in RigPose.Limb d)
    {
        l.Pitch += d.Pitch;
        l.Roll += d.Roll;
        l.Bend += d.Bend;
        l.Foot += d.Foot;
    }

    private void Apply(in RigPose p)
    {
        Transform.LocalPosition = new Vector3(0f, p.BodyLift, 0f);
        Transform.LocalRotation = Rotations.Euler(p.BodyPitch, 0f, 0f);
        _hips.LocalPosition = new Vector3(0f, HipsHeight - p.HipsDrop, 0f);
        _hips.LocalRotation = Rotations.Euler(0f, p.HipsYaw, p.HipsRoll);
        _spine.LocalRotation = Rotations.Euler(-p.SpinePitch, p.SpineYaw, 0f);
        _head.LocalRotation = Rotations.Euler(p.HeadPitch, p.HeadYaw, 0f);
        _armL.Set(p.ArmL, -1f, arm: true);
        _armR.Set(p.ArmR, 1f, arm: true);
        _legL.Set(p.LegL, -1f, arm: false);
        _legR.Set(p.LegR, 1f, arm: false);
    }

    private void SetIndicator(RigIndicator kind)
    {
        _indicatorKind = kind;
        if (_indicator is null)
        {
            return;
        }

        _indicator.SetActive(kind != RigIndicator.None);
        if (kind != RigIndicator.None)
        {
            _indicatorMaterial!.Color = kind == RigIndicator.Alert ? Rendering.Palette.Danger : Rendering.Palette.Accent;
            _indicator.Transform.LocalScale = kind == RigIndicator.Alert ? new Vector3(0.2f, 0.2f, 0.2f) : new Vector3(0.15f, 0.15f, 0.15f);
        }
    }

    // ---- Building ---------------------------------------------------------------------------------

    private static IEnumerable<(RigSurface, Color)> Colors(CharacterPalette p) =>
    [
        (RigSurface.Skin, p.Skin), (RigSurface.Hair, p.Hair), (RigSurface.Shirt, p.Shirt),
        (RigSurface.Trousers, p.Trousers), (RigSurface.Shoes, p.Shoes), (RigSurface.Accent, p.Accent),
    ];

    private void Build(GameObject root, CharacterPalette palette)
    {
        foreach (var s in Enum.GetValues<RigSurface>())
        {
            _parts[s] = new List<MeshRenderer>();
        }

        ApplyPalette(palette);

        var hips = Node(root, "Hips", new Vector3(0f, HipsHeight, 0f));
        _hips = hips.Transform;
        Part(hips, "Pelvis", PrimitiveShape.Box, RigSurface.Trousers, new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.16f, 0.21f));
        Part(hips, "Belt", PrimitiveShape.Box, RigSurface.Accent, new Vector3(0f, 0.095f, 0f), new Vector3(0.35f, 0.04f, 0.22f));

        var spine = Node(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        _spine = spine.Transform;
        Part(spine, "Torso", PrimitiveShape.Box, RigSurface.Shirt, new Vector3(0f, 0.24f, 0f), new Vector3(0.42f, 0.48f, 0.23f));
        Part(spine, "Collar", PrimitiveShape.Box, RigSurface.Accent, new Vector3(0f, 0.47f, 0f), new Vector3(0.26f, 0.05f, 0.2f));
        _slots[(int)RigSlot.Back] = Node(spine, "BackSlot", new Vector3(0f, 0.3f, -0.12f)).Transform;

        var head = Node(spine, "Head", new Vector3(0f, 0.5f, 0f));
        _head = head.Transform;
        // The neck runs from inside the collar into the skull, so head and body read as one.
        // Pieces of one surface on one bone are drawn as one (Join): every renderer is a draw call.
        var skull = Part(head, "Skull", PrimitiveShape.Sphere, RigSurface.Skin, new Vector3(0f, 0.17f, 0.01f), new Vector3(0.25f, 0.28f, 0.26f));
        Join(skull, PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.13f, 0.16f, 0.13f));

        // The face: two eyes, a nose and a mouth.
        var eyes = Part(head, "EyeL", PrimitiveShape.Sphere, RigSurface.Hair, new Vector3(-0.052f, 0.19f, 0.118f), new Vector3(0.045f, 0.05f, 0.04f));
        Join(eyes, PrimitiveShape.Sphere, new Vector3(0.052f, 0.19f, 0.118f), new Vector3(0.045f, 0.05f, 0.04f));
        Join(skull, PrimitiveShape.Box, new Vector3(0f, 0.15f, 0.135f), new Vector3(0.035f, 0.06f, 0.05f));
        Join(eyes, PrimitiveShape.Box, new Vector3(0f, 0.097f, 0.117f), new Vector3(0.07f, 0.016f, 0.025f));
        switch (palette.Headwear)
        {
            case Headwear.Cap:
                var cap = Part(head, "Cap", PrimitiveShape.Cylinder, RigSurface.Accent, new Vector3(0f, 0.28f, 0f), new Vector3(0.27f, 0.09f, 0.27f));
                Join(cap, PrimitiveShape.Box, new Vector3(0f, 0.245f, 0.15f), new Vector3(0.2f, 0.025f, 0.12f));
                break;
            case Headwear.Beanie:
                Part(head, "Beanie", PrimitiveShape.Sphere, RigSurface.Accent, new Vector3(0f, 0.24f, -0.01f), new Vector3(0.27f, 0.2f, 0.27f));
                break;
            default:
                Join(eyes, PrimitiveShape.Sphere, new Vector3(0f, 0.22f, -0.02f), new Vector3(0.27f, 0.22f, 0.27f));
                break;
        }

        _slots[(int)RigSlot.Head] = Node(head, "HeadSlot", new Vector3(0f, 0.31f, 0f)).Transform;

        _armL = Limb(spine, "L", new Vector3(-0.27f, 0.44f, 0f), arm: true, RigSlot.LeftHand);
        _armR = Limb(spine, "R", new Vector3(0.27f, 0.44f, 0f), arm: true, RigSlot.RightHand);
        _legL = Limb(hips, "L", new Vector3(-0.1f, -0.04f, 0f), arm: false, null);
        _legR = Limb(hips, "R", new Vector3(0.1f, -0.04f, 0f), arm: false, null);

        // The sign floats above the head, level whatever the head does.
        _indicatorMaterial = new Material("RigIndicator", Rendering.Palette.Accent);
        _indicatorMaterial.SetFloat(Material.Emission, 0.9f);
        _indicator = new GameObject(root.Runtime, "Indicator", root);
        _indicator.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        _indicator.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Material = _indicatorMaterial;
        });
        _indicator.SetActive(false);
        SetIndicator(_indicatorKind);
    }

    private Joint Limb(GameObject parent, string side, Vector3 at, bool arm, RigSlot? slot)
    {
        var upperLength = arm ? 0.29f : 0.43f;
        var lowerLength = arm ? 0.27f : 0.43f;
        var upperWidth = arm ? 0.12f : 0.17f;
        var lowerWidth = arm ? 0.1f : 0.13f;
        var cloth = arm ? RigSurface.Shirt : RigSurface.Trousers;
        var kind = arm ? "Arm" : "Leg";

        // The joints that open a gap when they bend (shoulder, elbow, knee) are balls as wide as the
        // limb they turn; at the hip the pelvis covers it, at the wrist and ankle the hand and shoe.
        var upper = Node(parent, "Upper" + kind + side, at);
        var upperMesh = Part(upper, "Upper" + kind + side + "Mesh", PrimitiveShape.Capsule, cloth, new Vector3(0f, -upperLength / 2f, 0f), new Vector3(upperWidth, upperLength / 2f, upperWidth));
        if (arm)
        {
            Join(upperMesh, PrimitiveShape.Sphere, Vector3.Zero, Vector3.One * (upperWidth * 1.15f));
        }

        var lower = Node(upper, "Lower" + kind + side, new Vector3(0f, -upperLength, 0f));
        var lowerMesh = Part(lower, "Lower" + kind + side + "Mesh", PrimitiveShape.Capsule, cloth, new Vector3(0f, -lowerLength / 2f, 0f), new Vector3(lowerWidth, lowerLength / 2f, lowerWidth));
        Join(lowerMesh, PrimitiveShape.Sphere, Vector3.Zero, Vector3.One * (((upperWidth + lowerWidth) * 0.5f) + 0.005f));
        var end = Node(lower, (arm ? "Hand" : "Foot") + side, new Vector3(0f, -lowerLength, 0f));
        if (arm)
        {
            Part(end, "Hand" + side + "Mesh", PrimitiveShape.Sphere, RigSurface.Skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.1f, 0.12f, 0.1f));
            _slots[(int)slot!.Value] = Node(end, "Hand" + side + "Slot", new Vector3(0f, -0.07f, 0.02f)).Transform;
        }
        else
        {
            Part(end, "Foot" + side + "Mesh", PrimitiveShape.Box, RigSurface.Shoes, new Vector3(0f, -0.045f, 0.05f), new Vector3(0.13f, 0.09f, 0.27f));
        }

        return new Joint(upper.Transform, lower.Transform, end.Transform);
    }

    private static GameObject Node(GameObject parent, string name, Vector3 at)
    {
        var o = new GameObject(parent.Runtime, name, parent);
        o.Transform.LocalPosition = at;
        return o;
    }

    private MeshRenderer Part(GameObject parent, string name, PrimitiveShape shape, RigSurface surface, Vector3 at, Vector3 size)
    {
        var o = Node(parent, name, at);
        o.Transform.LocalScale = size;
        var material = _surfaces[surface];
        var r = o.AddBehaviour<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Material = material;
        });
        _parts[surface].Add(r);
        return r;
    }

    // Another piece drawn with part (same bone, same surface), placed like Part's pieces in the bone's space.
    private static void Join(MeshRenderer part, PrimitiveShape shape, Vector3 at, Vector3 size) => CompoundShape.Join(part, shape, at, size);

    /// <summary>A shoulder or hip, its elbow or knee and its hand or foot.</summary>
    private readonly record struct Joint(Transform Upper, Transform Lower, Transform End)
    {
        // side: -1 left, +1 right. An elbow folds the forearm forward, a knee folds the shin back.
        public void Set(in RigPose.Limb l, float side, bool arm)
        {
            Upper.LocalRotation = Rotations.Euler(l.Pitch, 0f, side * l.Roll);
            Lower.LocalRotation = Rotations.Euler(arm ? -l.Bend : l.Bend, 0f, 0f);
            if (!arm)
            {
                End.LocalRotation = Rotations.Euler(l.Foot, 0f, 0f);
            }
        }
    }
}
