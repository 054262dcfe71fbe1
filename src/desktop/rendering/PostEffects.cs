using System.Numerics;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Desktop.Rendering;

/// <summary>The full-screen image effects the host knows: the night-vision look.</summary>
internal sealed unsafe class PostEffects : IDisposable
{
    private RlShader _nightVision;
    private int _tint;
    private int _strength;
    private int _brightness;
    private int _grain;
    private int _scanLines;
    private int _vignette;
    private int _time;
    private int _resolution;
    private readonly UniformCache _held = new();

    // Compiled when the first effect is drawn: most levels never draw one.
    private void Compile()
    {
        _nightVision = LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.NightVisionEffectFragment);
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

    /// <summary>Whether the effect's program compiled (true until it is first needed).</summary>
    public bool Valid { get; private set; } = true;

    /// <summary>
    /// A type test, so null gives false. Begin uses the same test and leaves the shader mode alone
    /// for other effects.
    /// </summary>
    public static bool Handles(ImageEffect effect) => effect is NightVisionEffect;

    /// <summary>Starts drawing the source picture through <paramref name="effect"/>; returns <see cref="Valid"/>.</summary>
    public bool Begin(ImageEffect effect, int width, int height, float time)
    {
        if (effect is NightVisionEffect nv)
        {
            if (_nightVision.Id == 0)
            {
                Compile();
            }

            BeginShaderMode(_nightVision);
            Set(_tint, new Vector3(nv.Tint.R, nv.Tint.G, nv.Tint.B));
            Set(_strength, nv.Strength);
            Set(_brightness, nv.Brightness);
            Set(_grain, nv.Grain);
            Set(_scanLines, nv.ScanLines);
            Set(_vignette, nv.Vignette);
            Set(_time, time);
            Set(_resolution, new Vector2(width, height));
        }

        return Valid;
    }

    /// <summary>
    /// raylib batches draws, and ending the mode flushes them with this shader before the default
    /// one returns, so the picture must be drawn before this call.
    /// </summary>
    public void End() => EndShaderMode();

    public void Dispose()
    {
        if (_nightVision.Id != 0)
        {
            UnloadShader(_nightVision);
        }
    }

    // Only values the program does not hold already go to the GPU.
    private void Set(int loc, float v) => ShaderValues.Set(_nightVision, _held, loc, v, Uniform.Float);

    private void Set(int loc, Vector2 v) => ShaderValues.Set(_nightVision, _held, loc, v, Uniform.Vec2);

    private void Set(int loc, Vector3 v) => ShaderValues.Set(_nightVision, _held, loc, v, Uniform.Vec3);
}
