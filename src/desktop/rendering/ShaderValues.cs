using System.Numerics;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Desktop.Rendering;

/// <summary>Loading checks and uniform setters every shader program of the host shares.</summary>
internal static unsafe class ShaderValues
{
    /// <summary>True if the program compiled: raylib hands back its default program when it did not.</summary>
    public static bool IsOwnProgram(RlShader shader) => IsShaderValid(shader) && shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();

    public static void Set(RlShader shader, int loc, float value) => Set(shader, loc, value, Uniform.Float);

    public static void Set(RlShader shader, int loc, int value) => Set(shader, loc, value, Uniform.Int);

    public static void Set(RlShader shader, int loc, Vector2 value) => Set(shader, loc, value, Uniform.Vec2);

    public static void Set(RlShader shader, int loc, Vector3 value) => Set(shader, loc, value, Uniform.Vec3);

    // A location of -1 is a uniform the program does not have (or the compiler dropped): nothing to set.
    private static void Set<T>(RlShader shader, int loc, T value, Uniform type)
        where T : unmanaged
    {
        if (loc >= 0)
        {
            SetShaderValue(shader, loc, &value, type);
        }
    }
}
