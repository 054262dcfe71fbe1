using System.Numerics;
using SilentMission.Platform.Storage;
using static Raylib_cs.Raylib;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Font atlases kept between starts in the user's cache folder (<see cref="FolderVariable"/>,
/// else XDG_CACHE_HOME/silent-mission, else ~/.cache/silent-mission; the local application data
/// folder on Windows and macOS), one file per font. A file is used only when its key matches the
/// font as it is now and its checksum holds; anything else is rasterised afresh and rewritten.
/// Files are written to a temporary name and renamed into place, never through a link, and a
/// folder that is a link is not used at all.
/// This file holds the folder and the format's constants; reading a file is in FontCache.Read.cs,
/// writing one in FontCache.Write.cs.
/// </summary>
internal static unsafe partial class FontCache
{
    public const string FolderVariable = "SILENT_MISSION_CACHE_DIR";
    public const string Extension = ".atlas";

    private const uint Magic = 0x41_46_4D_53; // "SMFA"
    private const int FormatVersion = 1;
    private const int MaxFileBytes = 64 << 20;
    private const int MaxSide = 8192;
    private const byte RawLevel = 0;
    private const byte AlphaLevel = 1;
    private const int ChunkPixels = 16384;

    /// <summary>The cache folder to use, or null (with a reason in <paramref name="refusal"/> when there is one) when there is none.</summary>
    public static string? DefaultFolder(Func<string, string?> environment, out string? refusal)
    {
        refusal = null;
        var chosen = environment(FolderVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            return chosen;
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.IsPathRooted(local) ? Path.Combine(local, DataFolder.AppFolder, "cache") : null;
        }

        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, DataFolder.AppFolder);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            refusal = "HOME is not an absolute path";
            return null;
        }

        return Path.Combine(home, ".cache", DataFolder.AppFolder);
    }

    /// <summary>
    /// <paramref name="folder"/> as a full path, made (readable by its owner only) when missing;
    /// null with a <paramref name="refusal"/> when it cannot be used: a link, a file, or a folder
    /// that cannot be made.
    /// </summary>
    public static string? Prepare(string folder, out string? refusal)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            switch (SafeFiles.KindOf(full))
            {
                case EntryKind.Directory:
                    refusal = null;
                    return full;
                case EntryKind.Missing:
                    SafeFiles.CreatePrivateFolder(full);
                    refusal = SafeFiles.KindOf(full) == EntryKind.Directory ? null : "it could not be made";
                    return refusal is null ? full : null;
                case EntryKind.Link:
                    refusal = "it is a link";
                    return null;
                default:
                    refusal = "it is not a folder";
                    return null;
            }
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            refusal = ex.Message;
            return null;
        }
    }

    public static string FileFor(string folder, FontKey key)
        => Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(key.FontPath)}-{key.BaseSize}{Extension}");

    /// <summary>Mipmap levels down to 1×1, as raylib counts them.</summary>
    public static int LevelsFor(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    public static int LevelBytes(int width, int height, Raylib_cs.PixelFormat format, int level)
        => GetPixelDataSize(Math.Max(1, width >> level), Math.Max(1, height >> level), format);

    /// <summary>The failures of looking at, reading or writing a file that make the cache go without it.</summary>
    internal static bool IsFileFailure(Exception ex)
        => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
