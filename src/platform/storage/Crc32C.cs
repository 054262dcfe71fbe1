using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SilentMission.Platform.Storage;

/// <summary>The CRC-32C (Castagnoli) checksum the game's own binary files end with.</summary>
public static class Crc32C
{
    /// <summary>CRC-32C of <paramref name="data"/>, eight bytes a step where it can.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Of(ReadOnlySpan<byte> data)
    {
        var crc = uint.MaxValue;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            crc = BitOperations.Crc32C(crc, BinaryPrimitives.ReadUInt64LittleEndian(data[i..]));
        }

        for (; i < data.Length; i++)
        {
            crc = BitOperations.Crc32C(crc, data[i]);
        }

        return ~crc;
    }
}
