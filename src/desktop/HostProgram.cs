using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Desktop;

/// <summary>What the host does with its command line: exit 0 on success, 1 on a failed run or script, 2 on a bad command line.</summary>
public static class HostProgram
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
        => Run(args, stdout, stderr, Environment.GetEnvironmentVariable);

    /// <param name="environment">Reads an environment variable (tests pass their own).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?> environment)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            return UsageError(stderr, error!);
        }

        if (options.ShowHelp)
        {
            stdout.WriteLine(HostOptions.Help);
            return Ok;
        }

        if (options.ShowVersion)
        {
            stdout.WriteLine($"Silent Mission {Platform.Services.Application.version}");
            return Ok;
        }

        if (options.CheckImage is not null)
        {
            return ImageCheck.Run(options.CheckImage, stdout, stderr);
        }

        if (options.ReplayInfo is not null)
        {
            return ReplayRunner.PrintInfo(options.ReplayInfo, stdout, stderr);
        }

        // A replay touches no data folder: it runs on a copy of the values it recorded.
        if (options.Replay is not null && !options.Window)
        {
            return ReplayRunner.RunHeadless(options.Replay, stdout, stderr);
        }

        var indices = SceneIndices();
        if (options.ListScenes)
        {
            foreach (var i in indices)
            {
                stdout.WriteLine(i);
            }

            return Ok;
        }

        if (!indices.Contains(options.Scene))
        {
            return UsageError(stderr, $"--scene {options.Scene} is not in the build list ({string.Join(", ", indices)})");
        }

        if (options.Script is not null)
        {
            if (ScriptPlayer.FileRefusal(options.Script) is { } refusal)
            {
                return UsageError(stderr, $"--script: '{LogText.Printable(options.Script)}' {refusal}");
            }
        }

        if (options.Replay is null)
        {
            try
            {
                options.UseDataDir(DataFolder.Prepare(options.DataDir, environment));
            }
            catch (DataFolderException ex)
            {
                stderr.WriteLine(ex.Message);
                return BadUsage;
            }
        }

        if (options.Script is not null && !options.Window)
        {
            return ScriptRunner.RunFile(options, stdout, stderr);
        }

        if (options.OpensWindow && !DisplayAvailable(environment))
        {
            // Opening a window without one crashes inside the window library, before it can say why.
            stderr.WriteLine(WindowHost.NoWindowMessage);
            return BadUsage;
        }

        return options.Headless ? HeadlessHost.Run(options, stdout, stderr) : WindowHost.Run(options, stdout, stderr);
    }

    /// <summary>
    /// Whether a window can be opened: on Linux and the BSDs the X display named by DISPLAY must
    /// answer (the window library speaks X only; a Wayland desktop serves it through its X server).
    /// </summary>
    public static bool DisplayAvailable(Func<string, string?> environment)
        => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            || (environment("DISPLAY") is { Length: > 0 } display && XDisplay.CanOpen(display));

    /// <summary>The build indices of the game's scenes.</summary>
    public static IReadOnlyList<int> SceneIndices()
    {
        var probe = new GameRuntime(new GameRuntimeOptions());
        try
        {
            BuildList.Register(probe);
            return probe.Scenes.BuildIndices.ToArray();
        }
        finally
        {
            probe.Dispose();
        }
    }

    private static int UsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"error: {error}");
        stderr.WriteLine(HostOptions.Usage);
        return BadUsage;
    }
}
