/*
 * Builds a showcase scene and the two behaviours that animate it. DemoScene.Build sets the ambient
 * light, makes the camera, lights and solids, then passes the camera and its night-vision effect
 * to BuildPanel, which wires them into a DemoPanel. From then on the panel reacts to events:
 * button clicks and slider changes end in Show, which rewrites the status label. DemoSpinner works
 * apart from that, setting its object's rotation on each update from elapsed time and the rotation
 * it had at start.
 */
using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// A scene that shows what the renderer can draw: every primitive on a lit floor, static walls,
/// a security camera with its translucent sight cone, and a panel with a title, a text, a button
/// and a slider whose command and value show in a status label.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Passed to the button as its command and also shown by DemoPanel.Pressed, so the label and
    /// the button cannot disagree about the text.
    /// </summary>
    public const string ButtonCommand = "DemoPress";
    public const string NightVisionCommand = "DemoNightVision";

    public static void Build(GameRuntime runtime)
    {
        // These settings belong to the runtime, not to an object of this scene, so they are
        // written here explicitly before anything is lit.
        var settings = runtime.Rendering.Settings;
        settings.AmbientColor = Color.White;
        settings.AmbientIntensity = 0.28f;

        var camera = new GameObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-3f, 5.2f, -10.5f);
        // The aim is worked out from the current position, so the position has to be set first.
        camera.Transform.LookAt(new Vector3(-3f, 0.8f, 1.5f));
        var view = camera.AddBehaviour<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.ClearColor = Palette.Sky;
        });
        // Starts disabled because DemoPanel.ToggleNightVision flips this very flag: the first
        // press then turns the effect on.
        var nightVision = camera.AddBehaviour<NightVisionEffect>(e => e.Enabled = false);

        var sun = new GameObject(runtime, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(52f, -35f, 0f);
        sun.AddBehaviour<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 0.62f;
        });

        var lamp = new GameObject(runtime, "Lamp");
        lamp.Transform.Position = new Vector3(-4.5f, 1.6f, 2f);
        lamp.AddBehaviour<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Color = Palette.Accent;
            l.Intensity = 2.5f;
            l.Range = 7f;
        });

        var floorMat = Lit("Floor", Palette.Floor);
        var wallMat = Lit("Wall", Palette.Wall);
        Solid(runtime, "Floor", PrimitiveShape.Plane, floorMat, new Vector3(0, 0, 2), new Vector3(24, 1, 18), isStatic: true);
        Solid(runtime, "WallBack", PrimitiveShape.Box, wallMat, new Vector3(0, 1.25f, 10.5f), new Vector3(24, 2.5f, 0.5f), isStatic: true);
        // The side walls are 0.5 thick and centred at x = ±11.75, so their outer faces lie at ±12,
        // the edges of the 24-wide floor. A height of 2.5 centred at y = 1.25 stands them on the
        // ground.
        Solid(runtime, "WallLeft", PrimitiveShape.Box, wallMat, new Vector3(-11.75f, 1.25f, 2f), new Vector3(0.5f, 2.5f, 17f), isStatic: true);
        Solid(runtime, "WallRight", PrimitiveShape.Box, wallMat, new Vector3(11.75f, 1.25f, 2f), new Vector3(0.5f, 2.5f, 17f), isStatic: true);

        // One of each primitive along a row.
        Solid(runtime, "Box", PrimitiveShape.Box, Lit("Crate", Palette.Crate), new Vector3(-5f, 0.6f, 1f), new Vector3(1.2f, 1.2f, 1.2f), isStatic: true);
        // Not static, unlike the plain box, because DemoSpinner changes its rotation on every
        // update. At 40 degrees per second a full turn takes 9 seconds.
        var spinner = Solid(runtime, "SpinningBox", PrimitiveShape.Box, Lit("Door", Palette.Door), new Vector3(-2.6f, 0.9f, 4f), new Vector3(1f, 1f, 1f), isStatic: false);
        spinner.AddBehaviour<DemoSpinner>(s => s.degreesPerSecond = 40f);
        Solid(runtime, "Sphere", PrimitiveShape.Sphere, Lit("Player", Palette.Player), new Vector3(-2.5f, 0.6f, 0.5f), new Vector3(1.2f, 1.2f, 1.2f), isStatic: false);
        Solid(runtime, "Cylinder", PrimitiveShape.Cylinder, Lit("Companion", Palette.Companion), new Vector3(0f, 0.6f, 1f), new Vector3(1.1f, 1.2f, 1.1f), isStatic: true);
        Solid(runtime, "Capsule", PrimitiveShape.Capsule, Lit("Guard", Palette.Guard), new Vector3(2.5f, 1f, 0.5f), new Vector3(0.9f, 1f, 0.9f), isStatic: false);
        var cone = Solid(runtime, "Cone", PrimitiveShape.Cone, Lit("Accent", Palette.Accent), new Vector3(5f, 1.3f, 1f), new Vector3(1.2f, 1.2f, 1.3f), isStatic: true);
        // The cone looks straight down, parallel to the usual Y up vector, which would leave its
        // roll undefined. Z is given as the up direction instead.
        cone.Transform.LookAt(new Vector3(5f, 0f, 1f), Vector3.UnitZ);

        // A security camera on the back wall, and what it sees.
        var head = Solid(runtime, "SecurityCamera", PrimitiveShape.Box, Lit("Metal", Palette.Metal), new Vector3(3.5f, 3.1f, 9.6f), new Vector3(0.5f, 0.4f, 0.9f), isStatic: false);
        // Aim the head before its spinner starts: DemoSpinner.OnStart takes this rotation as the
        // middle of the sweep.
        head.Transform.LookAt(new Vector3(2.5f, 0f, 5f));
        // The cone is a child of the head and inherits its scale of (0.5, 0.4, 0.9), so each
        // wanted size is divided by the matching factor. The result is 2.2 by 2.2 by 5.4 in world
        // units. The local z of 0.5 is the head's front face. If the head's scale changes, these
        // divisors must change with it.
        ScenePieces.Mesh(runtime, "SightCone", head, PrimitiveShape.Cone, new Material("Sight", Palette.Sight, Shader.Translucent), new Vector3(0, 0, 0.5f), new Vector3(2.2f / 0.5f, 2.2f / 0.4f, 5.4f / 0.9f));
        head.AddBehaviour<DemoSpinner>(s =>
        {
            // A positive sweepDegrees selects the sweep in DemoSpinner.OnUpdate, and
            // degreesPerSecond is then not read.
            s.degreesPerSecond = 0f;
            s.sweepDegrees = 25f;
            s.sweepSeconds = 4f;
        });

        BuildPanel(view, nightVision);
    }

    /// <summary>
    /// Gives each caller a new material, so changing one solid's colour or floats leaves the others
    /// alone, except the walls, which share one.
    /// </summary>
    private static Material Lit(string name, Color color)
    {
        var m = new Material(name, color, Shader.Lit);
        m.SetFloat(Material.LightStrength, 1f);
        m.SetFloat(Material.Emission, 0.18f);
        return m;
    }

    /// <summary>
    /// Places a mesh without a parent, so position and scale are in world terms.
    /// </summary>
    private static GameObject Solid(GameRuntime runtime, string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale, bool isStatic)
        => ScenePieces.Mesh(runtime, name, null, shape, material, position, scale, isStatic);

    private static void BuildPanel(Camera view, NightVisionEffect nightVision)
    {
        var canvas = UiBuilder.Canvas("DemoCanvas", parent: null);
        var panel = canvas.GameObject.Panel("DemoPanel", Anchor.TopLeft.At(40, 40), new Vector2(620, 640), title: "Renderer Demo");
        panel.Label(
            "DemoInfo",
            "Boxes, spheres, cylinders, capsules, planes and cones, lit by the sun and a lamp. The camera's sight cone is translucent.",
            Anchor.Top.At(0, UiBuilder.TitleHeight + 16),
            new Vector2(560, 150),
            30f,
            TextAlign.TopLeft);
        var status = panel.Label("DemoStatus", "Command: none", Anchor.Top.At(0, 270), new Vector2(560, 44), 28f, TextAlign.Left, Palette.UiAccent);
        var slider = panel.Slider("DemoSlider", Anchor.Top.At(0, 345), new Vector2(520, 36), 0f, 1f, 0.5f);
        // The label and slider are created first because the behaviour needs both, and the
        // behaviour comes before the buttons because they take its methods as click handlers.
        var demo = panel.AddBehaviour<DemoPanel>(d =>
        {
            d.status = status;
            d.slider = slider;
            d.view = view;
            d.nightVision = nightVision;
        });
        panel.Button("DemoNightVision", "Night Vision", Anchor.TopLeft.At(40, 410), new Vector2(300, 80), command: NightVisionCommand, onClick: demo.ToggleNightVision, fontSize: 32f);
        var disabled = panel.Button("DemoDisabled", "Disabled", Anchor.TopRight.At(-40, 410), new Vector2(200, 80), fontSize: 30f);
        disabled.Interactable = false;
        panel.Button("DemoButton", "Press Me", Anchor.Bottom.At(0, -36), new Vector2(540, 96), command: ButtonCommand, onClick: demo.Pressed);

        // Every icon the host draws, with a radial and a horizontal fill below them.
        var icons = canvas.GameObject.Panel("DemoIcons", Anchor.BottomRight.At(-40, -40), new Vector2(1000, 400), title: "Icons");
        var all = SpriteIcons.All;
        const int PerRow = 14;
        for (var i = 0; i < all.Count; i++)
        {
            // Column is i % 14 and row is i / 14, with 66 units per step. Icon 15 sits in column
            // 1, row 1, at x = 106. The last column starts at 898 and ends at 950, inside the
            // panel's width of 1000, so a larger PerRow or step needs a wider panel.
            var x = 40f + ((i % PerRow) * 66f);
            var y = UiBuilder.TitleHeight + 10f + ((i / PerRow) * 66f);
            icons.Image("DemoIcon_" + all[i], Anchor.TopLeft.At(x, y), new Vector2(52, 52), Palette.UiText, Sprite.FromIcon(all[i]));
        }

        var timer = icons.Image("DemoRadial", Anchor.BottomLeft.At(40, -24), new Vector2(56, 56), Palette.UiAccent, Sprite.Circle("Dial"));
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.7f;
        var bar = icons.Image("DemoBar", Anchor.BottomLeft.At(120, -34), new Vector2(400, 36), Palette.UiGood, cornerRadius: 18f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
    }
}

/// <summary>Shows the demo button's command and the slider's value in the status label.</summary>
public sealed class DemoPanel : Behaviour
{
    public Text? status;
    public Slider? slider;
    public Camera? view;
    public NightVisionEffect? nightVision;

    private string _command = "none";

    public void Pressed()
    {
        _command = DemoScene.ButtonCommand;
        Show();
    }

    /// <summary>The night look: the full-screen effect, and the camera drawing through the night-vision shader.</summary>
    public void ToggleNightVision()
    {
        _command = DemoScene.NightVisionCommand;
        // Without both the effect and the camera the picture stays as it is, but the command is
        // still recorded and shown.
        if (nightVision is not null && view is not null)
        {
            // The effect's own Enabled flag is the only record of the state. The global shader
            // value and the camera's replacement shader are switched with it, so all three must
            // change together or the next toggle would leave them out of step.
            var on = !nightVision.Enabled;
            nightVision.Enabled = on;
            Shader.SetGlobalFloat("_Bright", on ? 1f : 0f);
            Shader.SetGlobalFloat("_Brightness", 1.4f);
            if (on)
            {
                view.SetReplacementShader(Shader.NightVision);
            }
            else
            {
                view.ResetReplacementShader();
            }
        }

        Show();
    }

    protected override void OnCreated()
    {
        // Needs slider to be assigned by now: with a null slider no listener is added, and later
        // changes would not reach the label.
        slider?.OnValueChanged.AddListener(_ => Show());
        Show();
    }

    private void Show()
    {
        if (status is not null)
        {
            // The invariant culture keeps a decimal point whatever the system language. A slider
            // at 0.5 gives "Command: none   Slider: 0.50" before any press, and a missing slider
            // reads as 0.00.
            status.Value = string.Create(CultureInfo.InvariantCulture, $"Command: {_command}   Slider: {slider?.Value ?? 0f:0.00}");
        }
    }
}

/// <summary>Turns its object about the world Y axis, or sweeps it from side to side.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float degreesPerSecond;
    public float sweepDegrees;
    /// <summary>
    /// Length of one full side-to-side cycle. It is a divisor in OnUpdate, so it must not be zero
    /// when sweepDegrees is positive.
    /// </summary>
    public float sweepSeconds = 1f;

    private Quaternion _start;
    private float _time;

    /// <summary>
    /// Keeps the rotation set while the scene was built. OnUpdate turns from this one instead of
    /// adding to the last result, so rounding errors do not build up.
    /// </summary>
    protected override void OnStart() => _start = Transform.Rotation;

    protected override void OnUpdate()
    {
        _time += Time.deltaTime;
        if (sweepDegrees > 0f)
        {
            // One sine cycle per sweepSeconds. With 25 degrees and 4 seconds the angle is 25 at t
            // = 1, 0 at t = 2 and -25 at t = 3.
            var angle = sweepDegrees * MathF.Sin(_time * MathF.Tau / sweepSeconds);
            // The product applies _start first and the yaw second, which makes the turn happen
            // about the world's Y axis. Swapped, a tilted object would turn about its own Y axis.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f) * _start;
        }
        else
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * degreesPerSecond * MathF.PI / 180f) * _start;
        }
    }
}
