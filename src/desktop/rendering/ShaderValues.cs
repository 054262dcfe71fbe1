using System.Numerics;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Desktop.Rendering;

/// <summary>Loading checks and uniform setters every shader program of the host shares.</summary>
internal static unsafe class ShaderValues
{
    private static long _uploads;

    /// <summary>Uniform values sent to the GPU since the start (every program, arrays counted once per call).</summary>
    public static long Uploads => _uploads;

    /// <summary>True if the program compiled: raylib hands back its default program when it did not.</summary>
    public static bool IsOwnProgram(RlShader shader) => IsShaderValid(shader) && shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();

    public static void Set(RlShader shader, int loc, float value) => Set(shader, loc, value, Uniform.Float);

    public static void Set(RlShader shader, int loc, int value) => Set(shader, loc, value, Uniform.Int);

    public static void Set(RlShader shader, int loc, Vector2 value) => Set(shader, loc, value, Uniform.Vec2);

    public static void Set(RlShader shader, int loc, Vector3 value) => Set(shader, loc, value, Uniform.Vec3);

    /// <summary>Sets <paramref name="value"/> into <paramref name="shader"/> unless <paramref name="cache"/> says the program already holds it.</summary>
    public static void Set<T>(RlShader shader, UniformCache cache, int loc, T value, Uniform type)
        where T : unmanaged
    {
        if (cache.Changed(loc, value, type))
        {
            Set(shader, loc, value, type);
        }
    }

    /// <summary>Sets the first <paramref name="count"/> elements of an array uniform unless the program already holds them.</summary>
    public static void SetArray<T>(RlShader shader, UniformCache cache, int loc, T* values, int count, Uniform type)
        where T : unmanaged
    {
        if (loc >= 0 && count > 0 && cache.ArrayChanged(loc, new ReadOnlySpan<T>(values, count), type))
        {
            SetShaderValueV(shader, loc, values, type, count);
            _uploads++;
        }
    }

    // A location of -1 is a uniform the program does not have (or the compiler dropped): nothing to set.
    private static void Set<T>(RlShader shader, int loc, T value, Uniform type)
        where T : unmanaged
    {
        if (loc >= 0)
        {
            SetShaderValue(shader, loc, &value, type);
            _uploads++;
        }
    }
}

/// <summary>
/// The values last sent to one shader program, by uniform location. A program keeps its uniforms
/// from one draw and one frame to the next, so a value equal (bit for bit, of the same type) to the
/// one it holds need not be sent again; each program has its own cache, as a value set on one says
/// nothing about another. Array uniforms are compared element by element; elements past the ones
/// set keep what they held. Steady-state use allocates nothing.
/// </summary>
internal sealed unsafe class UniformCache
{
    /// <summary>Locations from here up are not remembered (always sent); drivers hand out small ones.</summary>
    public const int MaxLocation = 1024;

    private const int SlotBytes = 16;

    private Slot[] _slots = new Slot[16];
    private ArraySlot?[] _arrays = new ArraySlot?[16];

    /// <summary>Whether <paramref name="value"/> differs from what location <paramref name="loc"/> holds; remembers it as held. False for a location of -1.</summary>
    public bool Changed<T>(int loc, T value, Uniform type)
        where T : unmanaged
    {
        if (loc < 0)
        {
            return false;
        }

        if (loc >= MaxLocation || sizeof(T) > SlotBytes)
        {
            return true;
        }

        if (loc >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Min(MaxLocation, Math.Max(loc + 1, _slots.Length * 2)));
        }

        var fresh = default(Slot);
        *(T*)&fresh = value;
        fresh.Type = (int)type + 1;
        ref var held = ref _slots[loc];
        if (held.Lo == fresh.Lo && held.Hi == fresh.Hi && held.Type == fresh.Type)
        {
            return false;
        }

        held = fresh;
        return true;
    }

    /// <summary>Whether <paramref name="values"/> differ from the first elements the array at <paramref name="loc"/> holds; remembers them as held.</summary>
    public bool ArrayChanged<T>(int loc, ReadOnlySpan<T> values, Uniform type)
        where T : unmanaged
    {
        if (loc < 0 || values.IsEmpty)
        {
            return false;
        }

        if (loc >= MaxLocation)
        {
            return true;
        }

        if (loc >= _arrays.Length)
        {
            Array.Resize(ref _arrays, Math.Min(MaxLocation, Math.Max(loc + 1, _arrays.Length * 2)));
        }

        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(values);
        var held = _arrays[loc] ??= new ArraySlot();
        if (held.Type == (int)type + 1 && bytes.Length <= held.Known && bytes.SequenceEqual(held.Bytes.AsSpan(0, bytes.Length)))
        {
            return false;
        }

        if (held.Type != (int)type + 1)
        {
            held.Known = 0;
            held.Type = (int)type + 1;
        }

        if (held.Bytes.Length < bytes.Length)
        {
            Array.Resize(ref held.Bytes, bytes.Length);
        }

        bytes.CopyTo(held.Bytes);
        held.Known = Math.Max(held.Known, bytes.Length);
        return true;
    }

    private struct Slot
    {
        public long Lo;
        public long Hi;
        public int Type;
    }

    private sealed class ArraySlot
    {
        public byte[] Bytes = [];
        public int Known;
        public int Type;
    }
}
