using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// A full-screen effect on a camera: a behaviour on the camera's object. The host applies the
/// enabled ones (<see cref="Behaviour.IsActiveAndEnabled"/>) after drawing that camera, in the
/// order they were added.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>How strongly the effect applies, 0..1.</summary>
    public float Strength { get; set; } = 1f;
}

/// <summary>The night-vision look: a green tint, grain, scan lines and a dark vignette.</summary>
public sealed class NightVisionEffect : ImageEffect
{
    public Color Tint { get; set; } = Color.FromHex("#4CFF6A");

    /// <summary>Brightness multiplier of the scene under the tint.</summary>
    public float Brightness { get; set; } = 1.6f;

    /// <summary>Strength of the moving noise, 0..1.</summary>
    public float Grain { get; set; } = 0.25f;

    /// <summary>Strength of the horizontal scan lines, 0..1.</summary>
    public float ScanLines { get; set; } = 0.35f;

    /// <summary>Darkening towards the edges, 0..1.</summary>
    public float Vignette { get; set; } = 0.6f;
}
