/*
 * Draws a picture through the night-vision shader by switching raylib's shader mode on and off.
 * The constructor loads the program and stores its uniform locations, so it needs a live graphics
 * context. For an effect that Handles accepts, the caller runs Begin, draws the source picture,
 * then runs End. The value cache belongs to this one program and lives as long as it does.
 */
using System.Numerics;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Desktop.Rendering;

/// <summary>The full-screen image effects the host knows: the night-vision look.</summary>
internal sealed unsafe class PostEffects : IDisposable
{
    private readonly RlShader _nightVision;
    private readonly int _tint;
    private readonly int _strength;
    private readonly int _brightness;
    private readonly int _grain;
    private readonly int _scanLines;
    private readonly int _vignette;
    private readonly int _time;
    private readonly int _resolution;
    private readonly UniformCache _held = new();

    public PostEffects()
    {
        _nightVision = LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.NightVisionEffectFragment);
        // Loading does not throw on a shader that fails to compile, so the outcome is kept here
        // for the caller to check.
        Valid = ShaderValues.IsOwnProgram(_nightVision);
        _tint = GetShaderLocation(_nightVision, "tint");
        _strength = GetShaderLocation(_nightVision, "strength");
        _brightness = GetShaderLocation(_nightVision, "brightness");
        _grain = GetShaderLocation(_nightVision, "grain");
        _scanLines = GetShaderLocation(_nightVision, "scanLines");
        _vignette = GetShaderLocation(_nightVision, "vignette");
        _time = GetShaderLocation(_nightVision, "time");
        _resolution = GetShaderLocation(_nightVision, "resolution");
    }

    public bool Valid { get; }

    /// <summary>
    /// A type test, so null gives false. Begin uses the same test and leaves the shader mode alone
    /// for other effects.
    /// </summary>
    public static bool Handles(ImageEffect effect) => effect is NightVisionEffect;

    /// <summary>Starts drawing the source picture through <paramref name="effect"/>.</summary>
    public void Begin(ImageEffect effect, int width, int height, float time)
    {
        if (effect is NightVisionEffect nv)
        {
            BeginShaderMode(_nightVision);
            Set(_tint, new Vector3(nv.Tint.R, nv.Tint.G, nv.Tint.B));
            Set(_strength, nv.Strength);
            Set(_brightness, nv.Brightness);
            Set(_grain, nv.Grain);
            Set(_scanLines, nv.ScanLines);
            Set(_vignette, nv.Vignette);
            Set(_time, time);
            // The integer size becomes a Vector2 of floats, matching the Vec2 type the setter
            // uploads.
            Set(_resolution, new Vector2(width, height));
        }
    }

    /// <summary>
    /// raylib batches draws, and ending the mode flushes them with this shader before the default
    /// one returns, so the picture must be drawn before this call.
    /// </summary>
    public void End() => EndShaderMode();

    /// <summary>
    /// The shader handle is owned here, so release it once, while the graphics context still
    /// exists.
    /// </summary>
    public void Dispose() => UnloadShader(_nightVision);

    // Only values the program does not hold already go to the GPU.
    private void Set(int loc, float v) => ShaderValues.Set(_nightVision, _held, loc, v, Uniform.Float);

    private void Set(int loc, Vector2 v) => ShaderValues.Set(_nightVision, _held, loc, v, Uniform.Vec2);

    private void Set(int loc, Vector3 v) => ShaderValues.Set(_nightVision, _held, loc, v, Uniform.Vec3);
}
