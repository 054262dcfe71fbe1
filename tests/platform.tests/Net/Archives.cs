/*
 * Builds zip archives in memory for tests of unpacking. Zip packs plain entries, WithUnixType
 * marks a single entry as a special file, and Bad picks a faulty archive by its kind, mostly
 * through those two, throwing ArgumentException for an unknown kind. Some kinds are well-formed
 * zips with unwelcome names, counts or sizes: "bomb" is 3 MiB of zeros, which compress to very
 * little. "truncated" keeps the first half of a good archive and so loses the directory at its
 * end.
 */
using System.IO.Compression;

namespace SilentMission.Tests.Net;

/// <summary>Zip archives made in memory, good and bad.</summary>
internal static class Archives
{
    /// <summary>An archive of the given entries (name → bytes).</summary>
    public static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be disposed before the buffer is copied, because the zip's central
        // directory is written only then.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // Closed at the end of each round, since an archive being created allows only one
                // open entry at a time.
                using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>An archive of one entry that says, as a Unix zip tool writes it, that it is a link, a pipe...</summary>
    public static byte[] WithUnixType(int type, string name, byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(name);
            // The Unix mode sits in the upper 16 bits: for a link 0xA000 | 0x1FF is 0xA1FF, which
            // shifts to 0xA1FF0000. That sets the sign bit, so the int is negative, but the bits
            // are the ones wanted.
            entry.ExternalAttributes = (type | 0x1FF) << 16;
            using var stream = entry.Open();
            stream.Write(bytes);
        }

        return buffer.ToArray();
    }

    /// <summary>The bad archives every unpacking must refuse, by name.</summary>
    public static byte[] Bad(string kind) => kind switch
    {
        "traversal" => Zip(("ok.png", [1]), ("../evil.png", [2])),
        "deep-traversal" => Zip(("a/../../evil.png", [2])),
        "absolute" => Zip(("/tmp/silentmission-evil.png", [2])),
        "drive" => Zip(("C:/evil.png", [2])),
        "backslash" => Zip(("..\\evil.png", [2])),
        "link" => WithUnixType(0xA000, "link.png", "/etc/passwd"u8.ToArray()),
        "fifo" => WithUnixType(0x1000, "pipe.png", []),
        "twice" => Zip(("a.png", [1]), ("a.png", [2])),
        "many" => Zip(Enumerable.Range(0, 10_000).Select(i => ($"p{i}.png", new byte[] { 1 })).ToArray()),
        "bomb" => Zip(("big.png", new byte[3 * 1024 * 1024])),
        "spread-bomb" => Zip(Enumerable.Range(0, 5).Select(i => ($"p{i}.png", new byte[300 * 1024])).ToArray()),
        "deep" => Zip(("a/b/c/d/e/x.png", [1])),
        "deep-folder" => Zip(("a/b/c/d/", []), ("a/b/c/d/e/", [])),
        "nested-1500" => Zip(Enumerable.Range(0, 60).Select(i => ($"e{i}/" + string.Concat(Enumerable.Repeat("a/", 1500)) + "x.png", new byte[] { 1 })).ToArray()),
        "long-name" => Zip((new string('n', 252) + ".png", [1])),
        "many-folders" => Zip(Enumerable.Range(0, 17).Select(i => ($"f{i}/a/b/c/x.png", new byte[] { 1 })).ToArray()),
        "folders-as-entries" => Zip(Enumerable.Range(0, 60).Select(i => ($"f{i}/x.png", new byte[] { 1 })).ToArray()),
        "file-and-folder" => Zip(("a", [1]), ("a/x.png", [2])),
        "not-zip" => "<html>Not found</html>"u8.ToArray(),
        "truncated" => Zip(("a.png", Pictures.Png(32, 32))) is var whole ? whole[..(whole.Length / 2)] : [],
        _ => throw new ArgumentException(kind, nameof(kind)),
    };
}
