using System.Runtime.InteropServices;

namespace SilentMission.Desktop.Rendering;

/// <summary>OpenGL entry points raylib does not wrap, taken from the system's OpenGL library by name.</summary>
internal static class GlExports
{
    private static bool s_looked;
    private static nint s_library;

    /// <summary>The address of <paramref name="name"/>, or false when the library or the entry point is missing.</summary>
    public static bool TryGet(string name, out nint address)
    {
        address = 0;
        if (!s_looked)
        {
            s_looked = true;
            string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var library in libraries)
            {
                if (NativeLibrary.TryLoad(library, out s_library))
                {
                    break;
                }
            }
        }

        return s_library != 0 && NativeLibrary.TryGetExport(s_library, name, out address);
    }
}
