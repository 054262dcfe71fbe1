namespace SilentMission.Platform.Rendering;

/// <summary>How the host draws a shader: its built-in programs.</summary>
public enum ShaderKind
{
    /// <summary>Flat-shaded and lit by the run's lights; reads the material floats "_LightStrength" and "_Emission".</summary>
    Lit,

    /// <summary>The material colour as it is, no lighting.</summary>
    Unlit,

    /// <summary>Unlit, alpha-blended, drawn after the solid objects without writing depth.</summary>
    Translucent,

    /// <summary>Green-tinted, brightened by the global floats "_Bright" and "_Brightness".</summary>
    NightVision,

    /// <summary>A floor decal on a unit plane, blended like <see cref="Translucent"/>: a soft round
    /// shadow whose alpha fades from the middle to nothing at the rim, or with the material float
    /// "_Ring" at 1 a bright ring with a faint fill (a floor marker).</summary>
    SoftShadow,
}

/// <summary>
/// A shader, known by name. Names are looked up per run (<see cref="Find"/>): the built-ins
/// "Lit", "Unlit", "Translucent" and "NightVision" always exist; scenes register more names for one
/// of the built-in programs with <see cref="Register"/>.
/// </summary>
public sealed class Shader
{
    public static readonly Shader Lit = new("Lit", ShaderKind.Lit);
    public static readonly Shader Unlit = new("Unlit", ShaderKind.Unlit);
    public static readonly Shader Translucent = new("Translucent", ShaderKind.Translucent);
    public static readonly Shader NightVision = new("NightVision", ShaderKind.NightVision);
    public static readonly Shader SoftShadow = new("SoftShadow", ShaderKind.SoftShadow);

    public Shader(string name, ShaderKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public ShaderKind Kind { get; }

    public override string ToString() => Name;

    // ---- Facades over the current run ----------------------------------------------------------

    /// <summary>The shader of that name in the current run, or null if there is none.</summary>
    public static Shader? Find(string name) => Engine.GameRuntime.Current.Rendering.FindShader(name);

    /// <summary>Registers (or replaces) a named shader drawn with a built-in program in the current run.</summary>
    public static Shader Register(string name, ShaderKind kind) => Engine.GameRuntime.Current.Rendering.RegisterShader(name, kind);

    public static void SetGlobalFloat(string name, float value) => Engine.GameRuntime.Current.Rendering.SetGlobalFloat(name, value);

    /// <summary>A global float of the current run; 0 when never set.</summary>
    public static float GetGlobalFloat(string name) => Engine.GameRuntime.Current.Rendering.GetGlobalFloat(name);
}
