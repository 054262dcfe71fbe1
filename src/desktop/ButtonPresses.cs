using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SilentMission.Desktop;

/// <summary>
/// The mouse buttons pressed since they were last taken, even those already released again. The
/// window library keeps only each button's state at the end of its event poll, so a click whose
/// press and release arrive between two frames would be lost. On Linux its own build holds the
/// window system's button callback (not exported, but named in the library's symbol table): the
/// latch puts its callback in front and hands every event on. Elsewhere, or when anything about
/// the library is not as expected, nothing is installed and a click must last into a frame.
/// </summary>
internal static unsafe class ButtonPresses
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;
    private static int s_pressed;

    /// <summary>Whether the latch is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why the latch is not in place (after <see cref="Install"/>), or null.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Puts the latch in front of the window's button callback; call once the window exists.</summary>
    public static void Install() => Problem = TryInstall();

    private static string? TryInstall()
    {
        if (Installed)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "no latch on this system";
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var exported))
            {
                return "the window library was not found";
            }

            Dl_info info;
            if (dladdr(exported, &info) == 0 || info.dli_fname == 0)
            {
                return "the window library's file is not known";
            }

            var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Read(path, ["InitWindow", "MouseButtonCallback", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
            if (symbols.Count < 4)
            {
                return "the window library does not name its button callback";
            }

            var at = info.dli_fbase;
            if (at + (nint)symbols["InitWindow"] != exported)
            {
                return "the window library's symbols do not match it";
            }

            var window = ((delegate* unmanaged[Cdecl]<nint>)(at + (nint)symbols["glfwGetCurrentContext"]))();
            if (window == 0)
            {
                return "the window has no context here";
            }

            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(at + (nint)symbols["glfwSetMouseButtonCallback"]);
            var previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            if (previous != at + (nint)symbols["MouseButtonCallback"])
            {
                set(window, previous);
                return "the window's button callback is not the library's own";
            }

            s_next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return "the window library could not be read";
        }
    }

    /// <summary>The buttons (bit 0 left, 1 right, 2 middle) pressed since the last call; clears them.</summary>
    public static int Take() => Interlocked.Exchange(ref s_pressed, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The library numbers left, right, middle as 0, 1, 2 and a press as 1.
        if (action == 1 && (uint)button < 3)
        {
            s_pressed |= 1 << button;
        }

        s_next(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, Dl_info* info);
}

/// <summary>Reads the values of named functions from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int Function = 2;

    /// <summary>The names found, each with its value (an offset from the library's load address); names not found are missing.</summary>
    public static Dictionary<string, ulong> Read(string path, string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> bytes = file;
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
        {
            return found;
        }

        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(bytes[0x28..]);
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(bytes[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[0x3C..]);
        if (entry < 64 || sections < 0 || sections + ((long)entry * count) > bytes.Length)
        {
            return found;
        }

        for (var i = 0; i < count; i++)
        {
            var header = bytes.Slice((int)(sections + ((long)i * entry)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var (table, tableSize) = Extent(header);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (link >= count || size < 24 || table < 0)
            {
                return found;
            }

            var (strings, stringsSize) = Extent(bytes.Slice((int)(sections + ((long)link * entry)), 64));
            if (tableSize < 0 || strings < 0 || stringsSize < 0 || table + tableSize > bytes.Length || strings + stringsSize > bytes.Length)
            {
                return found;
            }

            var names8 = bytes.Slice((int)strings, (int)stringsSize);
            for (var at = table; at + size <= table + tableSize; at += size)
            {
                var symbol = bytes.Slice((int)at, 24);
                if ((symbol[4] & 0x0F) != Function)
                {
                    continue;
                }

                var name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (name >= names8.Length)
                {
                    continue;
                }

                var rest = names8[name..];
                var end = rest.IndexOf((byte)0);
                var text = System.Text.Encoding.UTF8.GetString(end < 0 ? rest : rest[..end]);
                if (Array.IndexOf(names, text) >= 0)
                {
                    found[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }

            return found;
        }

        return found;
    }

    private static (long Offset, long Size) Extent(ReadOnlySpan<byte> header)
        => ((long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
}
