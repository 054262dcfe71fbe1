/*
 * Builds two downloads by running the dotnet command line and packing its results. The build's
 * version is read first, because it names the archives, their inner folder and the readmes; then
 * both platforms are published into a work folder, the archives are written from entries held in
 * memory, and the work folder is removed. Run starts each external command, and Need checks that a
 * published file exists before it is packed. The exit code is 0 on success, 1 for a
 * PackageException caught here and 2 for wrong arguments.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using SilentMission.Package;

// Makes the players' downloads in dist/ (or --out DIR):
//   silent-mission-VERSION-linux-x64.tar.gz  the native binary, the window library, an icon, a
//                                            .desktop entry, install.sh (menu entry) and README.txt
//   silent-mission-VERSION-win-x64.zip       one self-contained executable and README.txt
// VERSION is the build's own (Version in Directory.Build.props).
//   dotnet run --project tools/package [-- --out DIR]
var root = RepoRoot();
// A relative DIR is resolved against the current folder, while the default is under the repository
// root. Wrong arguments also get the default here, but the next test ends the program before
// anything is written.
var outDir = Path.GetFullPath(args.Length == 2 && args[0] == "--out" ? args[1] : Path.Combine(root, "dist"));
if (args.Length != 0 && !(args.Length == 2 && args[0] == "--out"))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/package [-- --out DIR]");
    return 2;
}

try
{
    var project = Path.Combine(root, "src", "desktop", "SilentMission.Desktop.csproj");
    // With -getProperty, msbuild prints just the property's value; Trim takes off the line break.
    var version = Run("dotnet", "msbuild", project, "-getProperty:Version").Trim();
    // The version goes into file names and texts, so only ASCII letters, digits, dots and hyphens
    // pass: 1.2.0-beta is accepted, 1.2.0+abc is not.
    if (version.Length == 0 || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')))
    {
        throw new PackageException($"the build's version '{version}' is not a plain version");
    }

    var work = Path.Combine(outDir, "publish");
    var linux = Publish(project, "linux-x64", Path.Combine(work, "linux-x64"));
    var windows = Publish(project, "win-x64", Path.Combine(work, "win-x64"));
    var folder = $"silent-mission-{version}";

    var tarPath = Path.Combine(outDir, $"{folder}-linux-x64.tar.gz");
    // The published binary is renamed here to the name that the desktop entry, the install script
    // and the readme use.
    Archives.WriteTarGz(tarPath, folder, new[]
    {
        Archives.FromFile("silent-mission", Need(linux, "SilentMission.Desktop"), executable: true),
        Archives.FromFile("libraylib.so", Need(linux, "libraylib.so"), executable: true),
        Archives.FromBytes("silent-mission.png", Icon.Png(256)),
        Archives.FromText("silent-mission.desktop", PlayerFiles.DesktopEntry(version)),
        Archives.FromText("install.sh", PlayerFiles.InstallScript, executable: true),
        Archives.FromText("README.txt", PlayerFiles.LinuxReadme(version)),
    });

    var zipPath = Path.Combine(outDir, $"{folder}-win-x64.zip");
    Archives.WriteZip(zipPath, folder, new[]
    {
        Archives.FromFile("SilentMission.exe", Need(windows, "SilentMission.Desktop.exe")),
        Archives.FromText("README.txt", PlayerFiles.WindowsReadme(version).ReplaceLineEndings("\r\n")),
    });

    // Reached only on success. A failed run leaves the work folder behind, and Publish clears its
    // target the next time.
    Directory.Delete(work, recursive: true);
    foreach (var path in new[] { tarPath, zipPath })
    {
        Console.WriteLine($"{path}  {new FileInfo(path).Length / (1024.0 * 1024.0):F1} MB");
    }

    return 0;
}
catch (PackageException ex)
{
    Console.Error.WriteLine($"package: {ex.Message}");
    return 1;
}

// Walks up from the current folder to the first one that holds the solution file, so the tool
// works from any subfolder.
static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "SilentMission.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new PackageException("run this inside the game's repository (no SilentMission.slnx above the current folder)");
}

static string Publish(string project, string rid, string into)
{
    // An old publish must go first: a leftover file could satisfy Need although the new publish no
    // longer makes it.
    if (Directory.Exists(into))
    {
        Directory.Delete(into, recursive: true);
    }

    Console.WriteLine($"publishing {rid} ...");
    Run("dotnet", "publish", project, "-c", "Release", "-r", rid, "-o", into, "-nologo");
    return into;
}

static string Need(string folder, string name)
{
    var path = Path.Combine(folder, name);
    // Fails with the missing file's name, before the archive that needs it is opened for writing.
    return File.Exists(path) ? path : throw new PackageException($"the publish made no {name} in {folder}");
}

static string Run(string file, params string[] arguments)
{
    var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in arguments)
    {
        // ArgumentList passes each argument whole, so paths with spaces need no quoting.
        start.ArgumentList.Add(a);
    }

    using var process = Process.Start(start) ?? throw new PackageException($"could not start {file}");
    // Standard error is drained in the background while standard output is read. Reading them one
    // after the other could hang: a child that fills the unread pipe stops and waits.
    var error = process.StandardError.ReadToEndAsync();
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        // Publish ignores the returned output, so on failure both streams are shown here, on
        // standard error.
        Console.Error.Write(output);
        Console.Error.Write(error.Result);
        throw new PackageException($"{file} {string.Join(' ', arguments)} failed (exit code {process.ExitCode})");
    }

    return output;
}

namespace SilentMission.Package
{
    /// <summary>
    /// Marks failures with a message meant for the user; the catch above selects by this type, so
    /// other exceptions pass it by.
    /// </summary>
    internal sealed class PackageException(string message) : Exception(message);

    /// <summary>One file of a download: its name in the archive's folder, its bytes and whether it runs.</summary>
    internal sealed record Entry(string Name, byte[] Bytes, bool Executable);

    /// <summary>
    /// Packs in-memory entries under a single top folder, so unpacking does not scatter files. Both
    /// writers create the output folder and replace an older archive of the same name.
    /// </summary>
    internal static class Archives
    {
        /// <summary>
        /// Plain is octal 644 and Runs is 755.
        /// </summary>
        private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        private const UnixFileMode Runs = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

        public static Entry FromFile(string name, string path, bool executable = false) => new(name, File.ReadAllBytes(path), executable);

        public static Entry FromBytes(string name, byte[] bytes) => new(name, bytes, false);

        public static Entry FromText(string name, string text, bool executable = false) => new(name, System.Text.Encoding.UTF8.GetBytes(text), executable);

        /// <summary>A gzipped tar of one folder; files keep their modes, so the binary runs once unpacked.</summary>
        public static void WriteTarGz(string path, string folder, IEnumerable<Entry> entries)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stamp = DateTimeOffset.UtcNow;
            // Disposal runs in reverse order, and has to: the tar writer ends its archive, gzip
            // flushes its last block, then the file closes.
            using var file = File.Create(path);
            using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
            using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
            // The folder comes before its files and needs the execute bits, without which it could
            // not be entered.
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder + "/") { Mode = Runs | UnixFileMode.UserWrite, ModificationTime = stamp });
            foreach (var e in entries)
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{folder}/{e.Name}")
                {
                    Mode = e.Executable ? Runs | UnixFileMode.UserWrite : Plain,
                    ModificationTime = stamp,
                    DataStream = new MemoryStream(e.Bytes),
                });
            }
        }

        public static void WriteZip(string path, string folder, IEnumerable<Entry> entries)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Create mode refuses an existing file, so an older archive is deleted first;
            // File.Delete does nothing when there is none.
            File.Delete(path);
            using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
            foreach (var e in entries)
            {
                // A zip being created allows one open entry at a time; the stream closes at the
                // end of each round. The Executable flag is not used here.
                using var s = zip.CreateEntry($"{folder}/{e.Name}", CompressionLevel.SmallestSize).Open();
                s.Write(e.Bytes);
            }
        }
    }
}
