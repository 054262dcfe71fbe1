/*
 * Produces the tour's pictures by driving the built game as a child process, one run per picture.
 * Main reads the options, finds the repository, builds unless told not to, then walks the sequence
 * from Shots and starts the game once for each shot and size. Run carries out both the build and
 * the game runs and reduces each to an exit code, which is how failures are counted. Shots joins
 * fixed script text with the marked beginnings of the level scripts, which UpTo cuts out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SilentMission.Tour;

/// <summary>
/// Takes the screenshot tour: every scene, every panel of the gameplay screen, the store, each
/// level's start, main obstacle and exit (the last two from the level's script, played up to its
/// "# tour: obstacle" and "# tour: exit" lines), at 1280x720 and 1920x1080, and the level strip at
/// 1024x768. Each picture is one run of the game's window (Release build) with a short script and
/// a fresh data folder, so every run starts as a new player would.
/// <code>
/// Xvfb :NN -screen 0 2560x1440x24 &amp;
/// DISPLAY=:NN dotnet run --project tools/tour [-- --out DIR] [--only TEXT] [--no-build]
/// </code>
/// The pictures go to DIR (default tour-shots under the current folder) with an index, tour.md.
/// </summary>
public static class Program
{
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080)];

    /// <summary>
    /// Returns 0 when every picture was taken, 1 when the build or at least one picture failed, and
    /// 2 when the arguments, display or starting folder stop the tour before it begins.
    /// </summary>
    public static int Main(string[] args)
    {
        // Made absolute here because the game runs with the repository root as its working folder,
        // so a relative path would point somewhere else there.
        var outDir = Path.GetFullPath("tour-shots");
        string? only = null;
        var build = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value to follow: a trailing "--out" falls through to the usage
                // message. The ++i consumes the value so that the loop does not read it as an
                // option.
                case "--out" when i + 1 < args.Length: outDir = Path.GetFullPath(args[++i]); break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--no-build": build = false; break;
                default:
                    Console.Error.WriteLine("usage: dotnet run --project tools/tour [-- --out DIR] [--only TEXT] [--no-build]");
                    return 2;
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("tour: no DISPLAY; start Xvfb (Xvfb :NN -screen 0 2560x1440x24 &) and set DISPLAY=:NN");
            return 2;
        }

        var root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("tour: run it from inside the repository (SilentMission.slnx not found)");
            return 2;
        }

        // With --no-build the && stops before Run, so a Release build must already be in place.
        if (build && Run("dotnet", ["build", Path.Combine(root, "src", "desktop"), "-c", "Release", "-m:4", "-v", "q"], root, TimeSpan.FromMinutes(10)) != 0)
        {
            Console.Error.WriteLine("tour: the build failed");
            return 1;
        }

        // The configuration and framework folder are spelled out, so this path must change
        // together with the desktop project's target framework.
        var host = Path.Combine(root, "src", "desktop", "bin", "Release", "net10.0", "SilentMission.Desktop.dll");
        Directory.CreateDirectory(outDir);
        // Scripts and player data live apart from the pictures, so deleting this folder at the end
        // leaves the output alone.
        var work = Path.Combine(Path.GetTempPath(), "sm-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var index = new StringBuilder("# Screenshot tour\n\n");
        var failed = 0;
        try
        {
            foreach (var shot in Shots(root))
            {
                // Matches any part of the name, ignoring case: "level-3" picks 20-level-3,
                // 21-level-3-obstacle and 21-level-3-exit.
                if (only is not null && !shot.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                foreach (var (w, h) in shot.Sizes ?? Sizes)
                {
                    // Names both the picture and its data folder, so name and size together must
                    // be unique. Two shots share the name 06-levels and stay apart only because
                    // one is taken at 1024x768 alone.
                    var file = string.Create(CultureInfo.InvariantCulture, $"{shot.Name}-{w}x{h}.png");
                    var data = Path.Combine(work, Path.GetFileNameWithoutExtension(file));
                    Directory.CreateDirectory(data);
                    var script = Path.Combine(data, "tour.script");
                    File.WriteAllText(script, shot.Script);
                    string[] arguments = [host, "--scene", shot.Scene.ToString(CultureInfo.InvariantCulture), "--level", shot.Level.ToString(CultureInfo.InvariantCulture),
                        "--data-dir", data, "--script", script, "--window", "--fixed-step", "--size", $"{w}x{h}", "--screenshot", Path.Combine(outDir, file)];

                    // A busy X server now and then refuses a new window: such a run gets one more try, in a fresh data folder.
                    var code = Run("dotnet", arguments, root, TimeSpan.FromMinutes(3));
                    if (code != 0)
                    {
                        // The script sits inside the data folder and goes with it, so it has to be
                        // written again before the second try.
                        Directory.Delete(data, recursive: true);
                        Directory.CreateDirectory(data);
                        File.WriteAllText(script, shot.Script);
                        code = Run("dotnet", arguments, root, TimeSpan.FromMinutes(3));
                    }

                    Console.WriteLine(code == 0 ? $"ok   {file}" : $"FAIL {file} (exit {code})");
                    // Counts pictures, not shots: a shot that fails at both default sizes adds 2.
                    failed += code == 0 ? 0 : 1;
                    index.Append(CultureInfo.InvariantCulture, $"- {shot.Title} ({w}x{h}): ![{file}]({file})\n");
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        // Replaces an earlier index, so after a run with --only it lists just the matching
        // pictures.
        File.WriteAllText(Path.Combine(outDir, "tour.md"), index.ToString());
        Console.WriteLine(failed == 0 ? $"tour: pictures in {outDir}" : $"tour: {failed} pictures failed; the rest are in {outDir}");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Name is the file name stem and what --only searches, while Title appears only in the index.
    /// Null Sizes means the default pair.
    /// </summary>
    private sealed record Shot(string Name, string Title, int Scene, int Level, string Script, (int W, int H)[]? Sizes = null);

    /// <summary>
    /// Runs lazily, as Main asks for the next shot, so level scripts are read during the tour, and
    /// before --only is applied.
    /// </summary>
    private static IEnumerable<Shot> Shots(string root)
    {
        const string Settle = "wait 1.2\n";
        // Clicks the objective panel away; 10-objective leaves this prefix out so that the panel
        // stays in view.
        const string Start = "wait 1\nclick ObjectiveOk\nwait 0.8\n";
        yield return new Shot("00-consent", "Consent", 0, 0, "wait 0.8\n");
        yield return new Shot("01-logo", "Logo", 1, 0, "wait 2.2\n");
        yield return new Shot("02-menu", "Main menu", 2, 0, Settle);
        yield return new Shot("03-menu-settings", "Settings", 2, 0, Settle + "click Settings\nwait 0.6\n");
        yield return new Shot("04-store", "Store (inventory)", 2, 0, Settle + "click Inventory\nwait 1\n");
        yield return new Shot("04-store-apparel", "Store, apparel tab", 2, 0, Settle + "click Inventory\nwait 1\nclick ApparelTab\nwait 0.5\n");
        yield return new Shot("04-store-accessories", "Store, accessories tab, one tried on", 2, 0, Settle + "click Inventory\nwait 1\nclick AccessoriesTab\nwait 0.4\nclick PreviewAccessory2\nwait 0.5\n");
        yield return new Shot("05-menu-exit", "Exit question", 2, 0, Settle + "click Exit\nwait 0.6\n");
        yield return new Shot("06-levels", "Level selection", 3, 0, "wait 1.5\n");
        yield return new Shot("06-levels", "Level strip at 4:3", 3, 0, "wait 1.5\n", [(1024, 768)]);
        yield return new Shot("07-levels-help", "How to play", 3, 0, "wait 1.5\nclick Help\nwait 0.5\n");
        yield return new Shot("08-levels-locked", "Level locked", 3, 0, "wait 1.5\nclick Level5\nwait 0.5\n");
        yield return new Shot("09-loading", "Loading", 4, 3, "wait 0.8\n");
        yield return new Shot("10-objective", "Objective panel (5)", 5, 1, "wait 1.5\n");
        yield return new Shot("11-hud", "Heads-up display (0)", 5, 1, Start);
        yield return new Shot("12-pause", "Pause panel (1)", 5, 1, Start + "click Pause\nwait 0.4\n");
        // Panels 0, 1 and 5 are missing here because the HUD, pause and objective shots above
        // cover them.
        foreach (var (panel, title) in new[] { (2, "Level complete"), (3, "Level failed"), (4, "Final level complete"), (6, "Time up / continue"), (7, "Lock picking"), (8, "Wire board"), (9, "Spare panel"), (10, "Security code") })
        {
            var n = panel.ToString(CultureInfo.InvariantCulture);
            // The name pads the number and the script does not: panel 2 gives "13-panel-02" and
            // "panel 2".
            yield return new Shot($"13-panel-{panel:00}", $"{title} ({n})", 5, 1, Start + $"panel {n}\nwait 0.6\n");
        }

        for (var level = 0; level < 10; level++)
        {
            yield return new Shot($"20-level-{level}", $"Level {level} start", 5, level, Start + "wait 0.5\n");
        }

        // Each level's own script, played up to the lines it marks: its main obstacle and its exit.
        for (var level = 0; level < 10; level++)
        {
            var script = Path.Combine(root, "tests", "scripts", string.Create(CultureInfo.InvariantCulture, $"level{level}.txt"));
            foreach (var (part, title) in new[] { ("obstacle", "main obstacle"), ("exit", "exit") })
            {
                // The level script is played from its first line, so Start is not put in front. A
                // null result drops just this picture.
                if (UpTo(script, "# tour: " + part) is { } played)
                {
                    yield return new Shot($"21-level-{level}-{part}", $"Level {level} {title}", 5, level, played + "wait 0.4\n");
                }
            }
        }
    }

    // The script's lines before the marker, without its dumps; null (with a line) when it has no such marker.
    private static string? UpTo(string script, string marker)
    {
        // A missing file becomes an empty array and so ends in the same message as a missing
        // marker.
        var lines = File.Exists(script) ? File.ReadAllLines(script) : [];
        // The whole line must equal the marker, including case and spaces, and the first match
        // counts.
        var end = Array.IndexOf(lines, marker);
        if (end < 0)
        {
            Console.Error.WriteLine($"tour: {Path.GetFileName(script)} has no '{marker}' line; that picture is left out");
            return null;
        }

        var text = new StringBuilder();
        // The span stops just before the marker. A marker on the first line gives an empty string,
        // not null, so that shot is still taken.
        foreach (var line in lines.AsSpan(0, end))
        {
            if (!line.StartsWith("dump ", StringComparison.Ordinal))
            {
                text.Append(line).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Climbs from the current folder, not the program's own, until a folder holds the solution
    /// file; null once the top is passed.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SilentMission.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the child's exit code, or -1 when the limit passes, which callers treat like any
    /// other failure.
    /// </summary>
    private static int Run(string program, IReadOnlyList<string> arguments, string folder, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the child runs; if left unread, a full pipe would block the
        // child until the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // Takes down the processes the child started too, which could otherwise live on after
            // the timeout.
            process.Kill(entireProcessTree: true);
            return -1;
        }

        if (process.ExitCode != 0)
        {
            // Output is shown only for a failed run. Result waits until the stream has been read
            // to its end.
            Console.Error.Write(errors.Result);
            Console.Error.Write(output.Result);
        }

        return process.ExitCode;
    }
}
