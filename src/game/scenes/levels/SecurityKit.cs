using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Ui;
using SilentMission.Game.World;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>The scene objects outside a level that its security pieces point at.</summary>
public sealed class GameplayLinks
{
    /// <summary>The heads-up display's warning label, shared by every warning zone.</summary>
    public Text? WarningLabel { get; init; }

    /// <summary>The player character (the camera enemy's target).</summary>
    public GameObject? Player { get; init; }

    /// <summary>The binoculars on the player, shown once picked up.</summary>
    public GameObject? HeldBinoculars { get; init; }

    /// <summary>The heads-up display's attack button (the training level introduces it).</summary>
    public GameObject? AttackButton { get; init; }

    /// <summary>The heads-up display's layer for the guards' "?" and "!" signs.</summary>
    public GameObject? GuardSigns { get; init; }
}

/// <summary>The materials of the security pieces, one set per gameplay scene.</summary>
public sealed class SecurityMaterials
{
    public Material IconPatrol { get; } = Glowing("IconPatrol", Color.FromHex("#4FC3F7"));
    public Material Sight { get; } = new("Sight", Palette.Sight);
    public Material SightAlert { get; } = new("SightAlert", Palette.SightAlert);

    /// <summary>The rim of every view: a deeper, stronger shade of the views' colour (<see cref="EdgeOf"/>).</summary>
    public Material SightEdge { get; } = new("SightEdge", EdgeOf(Palette.Sight));

    /// <summary>The rim colour of a view of colour <paramref name="sight"/>: darker and more opaque, so it reads on a cream floor and still glows on a dark one.</summary>
    public static Color EdgeOf(Color sight) => sight.Shade(0.62f).WithAlpha(MathF.Min(0.8f, sight.A * 3f));
    public Material CameraBody { get; } = new("CameraBody", Color.FromHex("#D0D6DC"));
    public Material CameraLens { get; } = Glowing("CameraLens", Palette.Danger);
    public Material CameraOff { get; } = new("CameraOff", Color.FromHex("#22262B"));
    public Material Laser { get; } = Beam("Laser", Color.FromHex("#FF8A8A"), Shader.Unlit);
    public Material LaserGlow { get; } = Beam("LaserGlow", Palette.Laser.WithAlpha(0.3f), Shader.Translucent);

    // The beams' look through night vision only: the night-vision effect gives whatever is red in its
    // picture the beams' own colour, so these stay a pure red in both palettes (the strongest signal).
    public Material LaserNightCore { get; } = Beam("LaserNightCore", Palette.Laser.WithAlpha(1f), Shader.Unlit);
    public Material LaserHalo { get; } = Beam("LaserHalo", Palette.Laser.WithAlpha(0.25f), Shader.Translucent);
    public Material LaserLampOn { get; } = Glowing("LaserLampOn", Palette.UiGood);
    public Material Emitter { get; } = new("Emitter", Color.FromHex("#2B2F36"));
    public Material Spike { get; } = new("Spike", Color.FromHex("#B8C2CC"));
    public Material SpikeBase { get; } = new("SpikeBase", Color.FromHex("#F1C40F"));
    public Material Warning { get; } = new("Warning", Palette.Accent.WithAlpha(0.28f));
    public Material Binoculars { get; } = Glowing("Binoculars", Color.FromHex("#7DCEA0"));

    /// <summary>The sight cones' colour while all is calm, and while the alarm is up.</summary>
    public Color SightCalm { get; private set; } = Palette.Sight;
    public Color SightAlarm { get; private set; } = Palette.SightAlert;

    /// <summary>
    /// The colour-blind-safe palette (deuteranopia and protanopia): calm cones sky blue and alarmed
    /// ones orange instead of yellow and red, the cameras' lenses and the beams a bright vermilion
    /// (still red enough to stay red in the night view), the beams' lamps blue instead of green.
    /// </summary>
    public void UseColourSafe()
    {
        SightCalm = Color.FromHex("#56B4E9").WithAlpha(0.24f);
        SightAlarm = Color.FromHex("#E69F00").WithAlpha(0.34f);
        Sight.Color = SightCalm;
        SightEdge.Color = EdgeOf(SightCalm);
        SightAlert.Color = SightAlarm;
        CameraLens.Color = Color.FromHex("#FF7A1A");
        Laser.Color = Color.FromHex("#FFA25C");
        LaserGlow.Color = Color.FromHex("#FF6A00").WithAlpha(0.3f);
        LaserLampOn.Color = Color.FromHex("#3D8BFF");
    }

    // Beams keep their own red through the night view, so a live beam stands out from the green.
    private static Material Beam(string name, Color color, Shader shader)
    {
        var m = new Material(name, color, shader);
        m.SetFloat(Material.Emission, 2f);
        m.SetFloat(Material.KeepOwnShader, 1f);
        return m;
    }

    private static Material Glowing(string name, Color color, float emission = 0.8f)
    {
        var m = new Material(name, color);
        m.SetFloat(Material.Emission, emission);
        return m;
    }
}

/// <summary>
/// The level's security pieces, built with a <see cref="LevelKit"/>: patrolling guards with their
/// detection volume, the camera enemy, sweeping cameras, laser beams, spike barriers, warning zones and
/// the binocular pick-up. Each returns its main object so a level file can put it in its record.
/// </summary>
public static class SecurityKit
{
    public const string GuardTag = "Enemy";

    /// <summary>How far a guard sees and how wide, in metres and degrees of half angle.</summary>
    public const float GuardSightLength = 6f;
    public const float GuardSightHalfAngle = 32f;

    /// <summary>The height of a guard's eyes, where its sight cone starts: it looks over crates and desks, not over walls.</summary>
    public const float GuardEyeHeight = 1.6f;

    /// <summary>
    /// How guards fight (the camera enemy too). A guard who has seen the agent takes about ten
    /// bare-hand blows that land and blocks many from in front, while it strikes hard and a little
    /// further than a bare hand reaches: such a fight is usually lost without a good weapon. A guard
    /// struck from behind before it knows of the agent goes down at once.
    /// </summary>
    public const float GuardHealth = 150f;
    public const float GuardStrikeDamage = 25f;
    public const float GuardStrikeCooldown = 0.9f;
    public const float GuardStrikeJitter = 0.25f;
    public const float GuardReach = 1.6f;
    public const float GuardBlockChance = 0.4f;
    public const float GuardBlowSpread = 0.25f;

    /// <summary>
    /// A guard walking the closed route through <paramref name="route"/> (x, z pairs; the guard starts on
    /// the first), waiting <paramref name="wait"/> seconds at each point. Its detection volume is a cone
    /// in front of it that stops at walls, drawn on the floor as the part it sees; walking into sight
    /// inside it hands the guard to its combat AI. Beating it counts a kill and checks the level's task.
    /// </summary>
    public static GuardAI Guard(this LevelKit kit, string name, Vector2[] route, float wait = 1.5f, float speed = 1.6f, float health = GuardHealth)
    {
        var start = route.Length > 0 ? route[0] : Vector2.Zero;
        var guard = GuardBody(kit, name, start.X, start.Y);
        var holder = new GameObject(kit.Root.Runtime, name + "Route", kit.Root);
        for (var i = 0; i < route.Length; i++)
        {
            var point = new GameObject(kit.Root.Runtime, "Point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            point.Transform.LocalPosition = new Vector3(route[i].X, 0f, route[i].Y);
        }

        var roaming = guard.AddBehaviour<AIRoaming>(r =>
        {
            r.PathHolder = holder.Transform;
            r.checkPointWaitTime = wait;
            r.speed = speed;
        });
        var ai = guard.AddBehaviour<GuardAI>(a => a.PatrolMover = roaming);
        guard.GetBehaviour<Health>()!.Max = health;

        // The detection volume: a sight cone from the guard's eyes, drawn as a wedge on the floor.
        var sight = new GameObject(kit.Root.Runtime, "DetectionTrigger", guard);
        sight.Transform.LocalPosition = new Vector3(0f, GuardEyeHeight, 0.2f);
        sight.AddBehaviour<ConeCollider>(c =>
        {
            c.Length = GuardSightLength;
            c.HalfAngle = GuardSightHalfAngle;
        });
        sight.AddBehaviour<DetectionTrigger>();
        sight.AddBehaviour<SightCone>();
        ai.Defeated.AddListener(() => sight.SetActive(false));
        SightLook(kit.Root.Runtime, "DetectionLook", sight, kit.Materials.Security, SightFanStyle.Wedge);
        Finish(kit, guard, ai);
        return ai;
    }

    /// <summary>
    /// The level's camera enemy: a guard standing switched off until the alarm places it next to the
    /// player; it then sees the player and gives chase. Beating it ends the alarm and unlocks the
    /// doors. Goes into the level record's <c>CamEnemyInstance</c>.
    /// </summary>
    public static GameObject CameraEnemy(this LevelKit kit, float x = 0f, float z = 0f)
    {
        var guard = GuardBody(kit, "CameraEnemy", x, z);
        var player = kit.Links.Player;
        var ai = guard.AddBehaviour<GuardAI>(a =>
        {
            a.AggressiveOnSight = true;
            a.TargetTransform = player?.Transform;
            a.TargetCollider = player?.GetBehaviour<WalkingBody>();
            a.SightRange = 20f;
        });
        Finish(kit, guard, ai);
        ai.Defeated.AddListener(static () => GameManager.Instance?.cameraEnemyBeaten());
        guard.SetActive(false);
        return guard;
    }

    /// <summary>
    /// A security camera on a wall at (x, z), <paramref name="height"/> metres up, looking along
    /// <paramref name="yaw"/> degrees and sweeping <paramref name="sweep"/> degrees either side of it;
    /// one sweep from end to end takes 1 / <paramref name="speed"/> seconds. Its view is a cone trigger
    /// that stops at walls, drawn as the translucent part of the cone it sees; once off, its head shows
    /// dark and the cone goes.
    /// </summary>
    public static CameraHandler SecurityCamera(this LevelKit kit, string name, float x, float z, float yaw, float sweep = 40f, float speed = 0.2f, float height = 2.7f, float reach = 7.5f, float halfAngle = 18f, float pitch = 28f)
    {
        var runtime = kit.Root.Runtime;
        var security = kit.Materials.Security;
        var mount = new GameObject(runtime, name + "Mount", kit.Root);
        mount.Transform.LocalPosition = new Vector3(x, height, z);
        mount.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        ScenePieces.Mesh(runtime, name + "Bracket", mount, PrimitiveShape.Box, kit.Materials.Metal, new Vector3(0f, 0.12f, -0.1f), new Vector3(0.12f, 0.35f, 0.12f));

        var end1 = new GameObject(runtime, "Pos1", mount);
        end1.Transform.LocalRotation = Rotations.Euler(pitch, -sweep, 0f);
        var end2 = new GameObject(runtime, "Pos2", mount);
        end2.Transform.LocalRotation = Rotations.Euler(pitch, sweep, 0f);

        var head = new GameObject(runtime, name + "Head", mount);
        head.Transform.LocalRotation = end1.Transform.LocalRotation;
        var housing = ScenePieces.Mesh(runtime, "Housing", head, PrimitiveShape.Box, security.CameraBody, new Vector3(0f, 0f, 0.15f), new Vector3(0.28f, 0.24f, 0.5f));
        var lens = ScenePieces.Mesh(runtime, "Lens", head, PrimitiveShape.Cylinder, security.CameraLens, new Vector3(0f, 0f, 0.42f), new Vector3(0.16f, 0.06f, 0.16f));
        lens.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);

        var view = new GameObject(runtime, name, head);
        view.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        view.AddBehaviour<ConeCollider>(c =>
        {
            c.Length = reach;
            c.HalfAngle = halfAngle;
        });
        var handler = view.AddBehaviour<CameraHandler>(c =>
        {
            c.badBehaviour = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            c.rotateObject = head.Transform;
            c.pos1 = end1.Transform;
            c.pos2 = end2.Transform;
            c.speed = speed;
        });
        view.AddBehaviour<SightCone>();
        SightLook(runtime, "ViewCone", view, security, SightFanStyle.Cone);

        head.AddBehaviour<CameraLook>(l =>
        {
            l.camera = handler;
            l.housing = housing.GetBehaviour<MeshRenderer>();
            l.lens = lens.GetBehaviour<MeshRenderer>();
            l.on = security.CameraBody;
            l.lensOn = security.CameraLens;
            l.off = security.CameraOff;
        });
        return handler;
    }

    /// <summary>A view's look: the part of its cone that the eye sees, cut at the walls and redrawn every frame.</summary>
    private static void SightLook(GameRuntime runtime, string name, GameObject view, SecurityMaterials security, SightFanStyle style)
    {
        var look = new GameObject(runtime, name, view);
        look.AddBehaviour<MeshRenderer>(r => r.Material = security.Sight);
        var rim = new GameObject(runtime, name + "Edge", look).AddBehaviour<MeshRenderer>(r => r.Material = security.SightEdge);
        look.AddBehaviour<SightFan>(f =>
        {
            f.Style = style;
            f.Edge = rim;
        });
    }

    /// <summary>
    /// A laser beam from (x1, z1) to (x2, z2) at <paramref name="height"/>, between two emitter posts.
    /// Children: the glowing beam, then the emitter's lamp, which goes out once the beam is crossed.
    /// A beam of (near) zero length is left without a trigger, with a log line.
    /// </summary>
    public static GameObject Laser(this LevelKit kit, string name, float x1, float z1, float x2, float z2, float height = 0.9f)
    {
        var runtime = kit.Root.Runtime;
        var security = kit.Materials.Security;
        var a = new Vector3(x1, height, z1);
        var b = new Vector3(x2, height, z2);
        var length = Vector3.Distance(a, b);
        foreach (var end in (ReadOnlySpan<Vector3>)[a, b])
        {
            kit.Block(name + "Post", new Vector3(end.X, 0.6f, end.Z), new Vector3(0.18f, 1.2f, 0.18f), security.Emitter, solid: true);
        }

        var beam = new GameObject(runtime, name, kit.Root);
        beam.Transform.LocalPosition = (a + b) * 0.5f;
        if (!(length > 0.01f) || !float.IsFinite(length))
        {
            runtime.Log.Write($"Laser beam '{name}' has no length; it is left out");
            return beam;
        }

        var dir = (b - a) / length;
        beam.Transform.LocalRotation = Rotations.LookRotation(dir, Vector3.UnitY);
        var inner = MathF.Max(length - 0.2f, 0.01f);
        beam.AddBehaviour<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(0.1f, 0.1f, inner);
        });
        beam.AddBehaviour<LaserBeam>();
        var core = ScenePieces.Mesh(runtime, "Beam", beam, PrimitiveShape.Box, security.Laser, Vector3.Zero, new Vector3(0.04f, 0.04f, inner));
        ScenePieces.Mesh(runtime, "Glow", core, PrimitiveShape.Box, security.LaserGlow, Vector3.Zero, new Vector3(3.5f, 3.5f, 1f));
        NightLook(runtime, core, security);
        ScenePieces.Mesh(runtime, "Lamp", beam, PrimitiveShape.Sphere, security.LaserLampOn, new Vector3(0f, 0.4f, -length * 0.5f), new Vector3(0.12f, 0.12f, 0.12f));
        return beam;
    }

    // Through night vision: a core half as thick again and a wide glow round it, under the beam's own
    // core so the beam's last child stays the lamp.
    private static void NightLook(GameRuntime runtime, GameObject core, SecurityMaterials security)
    {
        var look = new GameObject(runtime, "NightLook", core);
        ScenePieces.Mesh(runtime, "NightCore", look, PrimitiveShape.Box, security.LaserNightCore, Vector3.Zero, new Vector3(1.8f, 1.8f, 1f));
        ScenePieces.Mesh(runtime, "NightInner", look, PrimitiveShape.Box, security.LaserHalo, Vector3.Zero, new Vector3(6f, 6f, 1f));
        ScenePieces.Mesh(runtime, "NightHalo", look, PrimitiveShape.Box, security.LaserHalo, Vector3.Zero, new Vector3(11f, 11f, 1f));
        look.SetActive(false);
        core.AddBehaviour<NightGlow>(g =>
        {
            g.pool = look;
            g.throughNightVision = true;
        });
    }

    /// <summary>
    /// A spike barrier of <paramref name="traps"/> traps across (x, z) along X, turned by <paramref name="yaw"/>,
    /// with the <see cref="SpikeTrigger"/> volume <paramref name="approach"/> metres before it (on −Z). Each
    /// trap's children are its base plate, its housing and (third) its solid blade.
    /// </summary>
    public static SpikeHandler Spikes(this LevelKit kit, string name, float x, float z, int traps = 3, float yaw = 0f, float approach = 1.6f, float codeTimeLimit = 0f)
    {
        var runtime = kit.Root.Runtime;
        var security = kit.Materials.Security;
        var barrier = new GameObject(runtime, name, kit.Root);
        barrier.Transform.LocalPosition = new Vector3(x, 0f, z);
        barrier.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        var handler = barrier.AddBehaviour<SpikeHandler>();
        const float Pitch = 0.6f;
        for (var i = 0; i < traps; i++)
        {
            var trap = new GameObject(runtime, "Trap" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), barrier);
            trap.Transform.LocalPosition = new Vector3((i - ((traps - 1) * 0.5f)) * Pitch, 0f, 0f);
            ScenePieces.Mesh(runtime, "Base", trap, PrimitiveShape.Box, security.SpikeBase, new Vector3(0f, 0.03f, 0f), new Vector3(Pitch, 0.06f, 0.7f));
            ScenePieces.Mesh(runtime, "Housing", trap, PrimitiveShape.Box, security.Emitter, new Vector3(0f, 0.12f, 0f), new Vector3(Pitch * 0.8f, 0.12f, 0.4f));
            var blade = new GameObject(runtime, "Blade", trap);
            blade.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
            blade.AddBehaviour<BoxCollider>(c => c.Size = new Vector3(Pitch, 1.1f, 0.3f));
            for (var k = -1; k <= 1; k++)
            {
                // The cone's apex is its origin: pointing up, standing on the trap.
                var spike = ScenePieces.Mesh(runtime, "Spike", blade, PrimitiveShape.Cone, security.Spike, new Vector3(k * 0.18f, 0.5f, 0f), new Vector3(0.17f, 0.17f, 1f));
                spike.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            }
        }

        var trigger = new GameObject(runtime, "SpikeTrigger", kit.Root);
        trigger.Transform.LocalPosition = barrier.Transform.LocalPosition + Vector3.Transform(new Vector3(0f, 1f, -approach), barrier.Transform.LocalRotation);
        trigger.Transform.LocalRotation = barrier.Transform.LocalRotation;
        trigger.AddBehaviour<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3((traps * Pitch) + 0.6f, 2f, 1.2f);
        });
        trigger.AddBehaviour<SpikeTrigger>(t => t.codeTimeLimit = codeTimeLimit);
        ScenePieces.Mesh(runtime, "SpikeTriggerLook", trigger, PrimitiveShape.Box, security.Warning, new Vector3(0f, -0.99f, 0f), new Vector3((traps * Pitch) + 0.6f, 0.01f, 1.2f));
        handler.trigger = trigger;
        return handler;
    }

    /// <summary>A warning zone on the floor: while the player stands in it the warning label shows <paramref name="text"/>.</summary>
    public static WarnPlayer Warning(this LevelKit kit, string name, float x, float z, float width, float depth, string text)
    {
        var zone = kit.Volume(name, x, z, new Vector3(width, 2f, depth));
        ScenePieces.Mesh(kit.Root.Runtime, name + "Look", zone, PrimitiveShape.Box, kit.Materials.Security.Warning, new Vector3(0f, -1f + LevelKit.LookLift, 0f), new Vector3(width, 0.01f, depth));
        var label = kit.Links.WarningLabel;
        return zone.AddBehaviour<WarnPlayer>(w =>
        {
            w.AlertTextObj = label;
            w.AlertText = text;
        });
    }

    /// <summary>
    /// The binocular pick-up at (x, z): a small glowing pair of binoculars on a stand, marked like
    /// a task marker (ring, beam and sign) so that it shows across a dark level.
    /// </summary>
    public static BinacularTrigger Binoculars(this LevelKit kit, float x, float z)
    {
        var runtime = kit.Root.Runtime;
        var size = new Vector3(1.4f, 2f, 1.4f);
        var pickup = kit.Volume("BinacularTrigger", x, z, size);
        MarkerLook.Add(pickup, size, MarkerLook.MarkerColor);
        ScenePieces.Mesh(runtime, "Stand", pickup, PrimitiveShape.Cylinder, kit.Materials.Metal, new Vector3(0f, -0.6f, 0f), new Vector3(0.5f, 0.8f, 0.5f));
        foreach (var side in (ReadOnlySpan<float>)[-0.11f, 0.11f])
        {
            var tube = ScenePieces.Mesh(runtime, "Tube", pickup, PrimitiveShape.Cylinder, kit.Materials.Security.Binoculars, new Vector3(side, -0.05f, 0f), new Vector3(0.16f, 0.3f, 0.16f));
            tube.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        }

        var held = kit.Links.HeldBinoculars;
        return pickup.AddBehaviour<BinacularTrigger>(b => b.binacular = held);
    }

    /// <summary>
    /// The scene's alarm followers, built after the levels: a <see cref="HandleAlarm"/> whose record for
    /// each level lists that level's warning zones (their hints make no sense once the alarm is up, so
    /// they go while it is on), and the <see cref="SightTint"/> that reddens every sight cone meanwhile.
    /// </summary>
    public static void AlarmFollowers(GameRuntime runtime, GameObject levels, SceneMaterials materials)
    {
        var records = new LevelAlarmDeactivate[levels.ChildCount];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = new LevelAlarmDeactivate
            {
                items = [.. levels.GetChild(i).GetBehavioursInChildren<WarnPlayer>(includeInactive: true).Select(w => w.GameObject)],
            };
        }

        var o = new GameObject(runtime, "HandleAlarm");
        o.AddBehaviour<HandleAlarm>(h => h.levelItems = records);
        o.AddBehaviour<SightTint>(t =>
        {
            t.sight = materials.Security.Sight;
            t.edge = materials.Security.SightEdge;
            t.calm = materials.Security.SightCalm;
            t.alarm = materials.Security.SightAlarm;
        });
    }

    /// <summary>The level's path-finding grid, built once the first time a guard needs it.</summary>
    public static void Navigation(this LevelKit kit)
    {
        if (kit.Root.GetBehaviour<Platform.Navigation.LevelNavigation>() is null)
        {
            kit.Root.AddBehaviour<Platform.Navigation.LevelNavigation>();
        }
    }

    /// <summary>A guard's walking body, health and jointed figure, standing at (x, z).</summary>
    private static GameObject GuardBody(LevelKit kit, string name, float x, float z)
    {
        var runtime = kit.Root.Runtime;
        var guard = new GameObject(runtime, name, kit.Root) { Tag = GuardTag };
        guard.Transform.LocalPosition = new Vector3(x, 0f, z);
        guard.AddBehaviour<WalkingBody>(b =>
        {
            b.Radius = 0.35f;
            b.Height = 1.8f;
            b.Center = new Vector3(0f, 0.9f, 0f);
        });
        guard.AddBehaviour<Health>(h => h.Max = GuardHealth);

        // The guard's own controller carries the patrol's "Speed"; the figure has its own (see Finish).
        guard.AddBehaviour<AnimationController>(a => a.AddParameter(AIRoaming.SpeedParameter, AnimationParameterType.Float));
        kit.Navigation();
        return guard;
    }

    /// <summary>A guard's sign on the heads-up display: a dark round badge with a "?" or "!" in it, hidden at first.</summary>
    private static GuardSign GuardSign(GameObject layer, string name)
    {
        var o = layer.Group(name + "Sign", new Anchor(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f)), new Vector2(76, 76));
        var badge = o.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiPanel.WithAlpha(0.92f);
            i.CornerRadius = 38f;
            i.OutlineWidth = 5f;
        });
        var glyph = o.Label(name + "SignGlyph", "", Anchor.Stretch, Vector2.Zero, 60f, TextAlign.Center, bold: true);
        var sign = o.AddBehaviour<GuardSign>(g =>
        {
            g.badge = badge;
            g.glyph = glyph;
        });
        o.SetActive(false);
        return sign;
    }

    /// <summary>The guard's figure with a baton, its sign, its look and the kill binding.</summary>
    private static void Finish(LevelKit kit, GameObject guard, GuardAI ai)
    {
        ai.AttackDamage = GuardStrikeDamage;
        ai.AttackCooldown = GuardStrikeCooldown;
        ai.AttackCooldownJitter = GuardStrikeJitter;
        ai.AttackRange = GuardReach;
        ai.BlockChance = GuardBlockChance;
        ai.BlowSpread = GuardBlowSpread;
        var runtime = kit.Root.Runtime;
        var security = kit.Materials.Security;
        // The figure stands on a child with its own controller, which the look drives from how the
        // guard really moves, so it does not walk on the spot while the patrol waits at a point.
        var figure = new GameObject(runtime, "Figure", guard);
        var rig = HumanoidRig.Create(figure, CharacterPalette.Guard);
        var baton = ScenePieces.Mesh(runtime, "Baton", null, PrimitiveShape.Cylinder, security.Emitter, new Vector3(0f, 0f, 0.22f), new Vector3(0.05f, 0.28f, 0.05f));
        baton.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        rig.Attach(baton, RigSlot.RightHand);
        var sign = kit.Links.GuardSigns is { } layer ? GuardSign(layer, guard.Name) : null;
        guard.AddBehaviour<GuardLook>(l =>
        {
            l.guard = ai;
            l.rig = rig;
            l.sign = sign;
        });

        var name = guard.Name;
        ai.StateChanged.AddListener(state =>
        {
            if (state == GuardState.Chase)
            {
                GameManager.Instance?.notePlayerSeen("guard '" + name + "' gave chase");
                CaptionLine.Say(CaptionLine.GuardSpotted);
            }
        });
        ai.Defeated.AddListener(static () =>
        {
            var game = GameManager.Instance;
            if (game is null)
            {
                return;
            }

            game.KillEnemyCountInc();
            Platform.Log.Debug.Log("Kills: " + game.currentEnemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            game.checkTask();
        });
    }
}
