using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// How task markers and exits show on the floor: a bright ring in the colour their text names, a
/// thin beam of light and a spinning sign above it that can be seen over crates and walls. The sign
/// tells them apart by shape as well: a turning cube on a task marker, a cone pointing down at an
/// exit. With the colour-blind-safe palette exits are sky blue instead of green.
/// </summary>
public static class MarkerLook
{
    /// <summary>Task markers: "the yellow marker".</summary>
    public static readonly Color MarkerColor = Color.FromHex("#FFD23F");

    /// <summary>Exits: green, the colour of "go".</summary>
    public static readonly Color ExitColor = Color.FromHex("#2ECC71");

    /// <summary>Exits in the colour-blind-safe palette: sky blue, far from the markers' yellow for every eye.</summary>
    public static readonly Color SafeExitColor = Color.FromHex("#56B4E9");

    /// <summary>The shape of the sign over a marker (<paramref name="exit"/> false) or an exit.</summary>
    public static PrimitiveShape SignShape(bool exit) => exit ? PrimitiveShape.Cone : PrimitiveShape.Box;

    /// <summary>Adds the look to a trigger volume of <paramref name="size"/> (its centre is the volume's object).</summary>
    public static MarkerBeacon Add(GameObject volume, Vector3 size, Color color)
    {
        var runtime = volume.Runtime;
        var exit = color == ExitColor;
        if (exit && runtime.Input.Assists.ColourSafe)
        {
            color = SafeExitColor;
        }

        var floor = -size.Y * 0.5f;
        var look = new GameObject(runtime, volume.Name + "Look", volume);
        look.Transform.LocalPosition = new Vector3(0f, floor, 0f);

        var ringMaterial = new Material(volume.Name + "Ring", color.WithAlpha(0.95f), Shader.SoftShadow);
        ringMaterial.SetFloat(Material.Ring, 1f);
        var ring = ScenePieces.Mesh(runtime, "Ring", look, PrimitiveShape.Plane, ringMaterial, new Vector3(0f, 0.03f, 0f), new Vector3(size.X * 1.1f, 1f, size.Z * 1.1f));

        ScenePieces.Mesh(runtime, "Beam", look, PrimitiveShape.Cylinder, new Material(volume.Name + "Beam", color.WithAlpha(0.22f), Shader.Translucent), new Vector3(0f, 1.8f, 0f), new Vector3(0.16f, 3.6f, 0.16f));

        var signMaterial = new Material(volume.Name + "Sign", color);
        signMaterial.SetFloat(Material.Emission, 0.8f);
        var sign = ScenePieces.Mesh(runtime, "Sign", look, SignShape(exit), signMaterial, new Vector3(0f, 2.6f, 0f), exit ? new Vector3(0.44f, 0.5f, 0.44f) : new Vector3(0.34f, 0.34f, 0.34f));

        return look.AddBehaviour<MarkerBeacon>(b =>
        {
            b.sign = sign.Transform;
            b.ring = ringMaterial;
            b.color = color;
            b.pointsDown = exit;
        });
    }
}

/// <summary>Spins and bobs a marker's sign and lets its ring breathe, on scaled time.</summary>
public sealed class MarkerBeacon : Behaviour
{
    public Transform? sign;
    public Material? ring;
    public Color color;

    /// <summary>The sign is a cone turning upside down about the vertical (an exit), not a tumbling cube.</summary>
    public bool pointsDown;

    private float _time;

    protected override void OnUpdate()
    {
        _time += Time.deltaTime;
        if (sign is not null)
        {
            sign.LocalPosition = new Vector3(0f, 2.6f + (0.12f * MathF.Sin(_time * 2.2f)), 0f);
            sign.LocalRotation = pointsDown ? Rotations.Euler(180f, _time * 90f, 0f) : Rotations.Euler(45f, _time * 90f, 45f);
        }

        if (ring is not null)
        {
            ring.Color = color.WithAlpha(0.75f + (0.25f * MathF.Sin(_time * 3f)));
        }
    }
}
