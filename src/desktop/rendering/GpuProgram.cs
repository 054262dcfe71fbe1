/*
 * Compiles one vertex and fragment pair, looks up its uniform locations once, and ties the program
 * to a raylib material so that meshes can be drawn with it. Callers pass a stored location, or one
 * from Loc, to Set or SetArray, which go through a cache belonging to this program. A uniform
 * written by another route would leave that cache out of step with the GPU. The raylib calls need
 * a live GL context, from construction to Dispose.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Desktop.Rendering;

/// <summary>A loaded shader program with the uniform locations the scene renderer sets, and a raylib material that draws with it.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    public GpuProgram(string vertex, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        // raylib hands back its default shader when compiling or linking fails, so a non-zero id
        // alone does not prove success.
        Valid = ShaderValues.IsOwnProgram(Shader);
        Material = LoadMaterialDefault();
        // Copies the shader struct into the material, so assigning Shader later would not change
        // what Material draws with.
        Material.Shader = Shader;
        LightStrength = Loc("_LightStrength");
        Emission = Loc("_Emission");
        LightDirection = Loc("lightDirection");
        LightColor = Loc("lightColor");
        AmbientColor = Loc("ambientColor");
        PointCount = Loc("pointCount");
        PointPosition = Loc("pointPosition");
        PointColor = Loc("pointColor");
        PointRange = Loc("pointRange");
        ViewPosition = Loc("viewPosition");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        Bright = Loc("_Bright");
        Brightness = Loc("_Brightness");
        Unlit = Loc("unlit");
        Pattern = Loc("_Pattern");
        PatternScale = Loc("_PatternScale");
        CutEye = Loc("cutEye");
        CutPoint = Loc("cutPoint");
        CutShape = Loc("cutShape");
    }

    public RlShader Shader;
    public RlMaterial Material;

    public bool Valid { get; }
    public int LightStrength { get; }
    public int Emission { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int AmbientColor { get; }
    public int PointCount { get; }
    public int PointPosition { get; }
    public int PointColor { get; }
    public int PointRange { get; }
    public int ViewPosition { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int Bright { get; }
    public int Brightness { get; }
    public int Unlit { get; }
    public int Pattern { get; }
    public int PatternScale { get; }
    public int CutEye { get; }
    public int CutPoint { get; }
    public int CutShape { get; }

    /// <summary>
    /// Gives -1 when the linked program has no such active uniform, which includes one the GLSL
    /// compiler dropped as unused.
    /// </summary>
    public int Loc(string name) => GetShaderLocation(Shader, name);

    // Only values the program does not hold already go to the GPU.
    private readonly UniformCache _held = new();

    public void Set(int loc, float value) => ShaderValues.Set(Shader, _held, loc, value, Uniform.Float);

    /// <summary>
    /// The argument's C# type picks the uniform type: 1 is sent as Int, 1f as Float, so it must
    /// match the GLSL declaration.
    /// </summary>
    public void Set(int loc, int value) => ShaderValues.Set(Shader, _held, loc, value, Uniform.Int);

    public void Set(int loc, Vector2 value) => ShaderValues.Set(Shader, _held, loc, value, Uniform.Vec2);

    public void Set(int loc, Vector3 value) => ShaderValues.Set(Shader, _held, loc, value, Uniform.Vec3);

    /// <summary>
    /// The count is in vectors, not floats: 4 covers 12 floats, all readable at the pointer.
    /// </summary>
    public void SetArray(int loc, Vector3* values, int count) => ShaderValues.SetArray(Shader, _held, loc, values, count, Uniform.Vec3);

    public void SetArray(int loc, float* values, int count) => ShaderValues.SetArray(Shader, _held, loc, values, count, Uniform.Float);

    public void Dispose()
    {
        // Unloads the program (when it is not raylib's default) and frees the material's maps.
        UnloadMaterial(Material);
    }
}
