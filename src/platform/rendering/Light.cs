using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis.</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light of the scene; the host's lit shader sums the enabled ones with the ambient light.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>The direction the light travels (the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => Runtime.Rendering.AddLight(this);

    protected internal override void OnDisabled() => Runtime.Rendering.RemoveLight(this);
}

/// <summary>The lighting of the run's scenes that is not a light: ambient colour and the dark mode of night levels.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = Color.White;

    /// <summary>How much of the ambient colour lights every surface (0..1).</summary>
    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>A night level: the host darkens the sky and the fog.</summary>
    public bool Dark { get; set; }

    public Color FogColor { get; set; } = Palette.Sky;

    /// <summary>Distance where fog starts; 0 or less turns fog off.</summary>
    public float FogStart { get; set; }

    public float FogEnd { get; set; } = 200f;

    /// <summary>The settings of the current run.</summary>
    public static RenderSettings Current => GameRuntime.Current.Rendering.Settings;
}
