using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;

namespace SilentMission.Desktop;

/// <summary>What the host does with its command line: exit 0 on success, 1 on a failed run or script, 2 on a bad command line.</summary>
public static class HostProgram
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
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

        if (options.CheckImage is not null)
        {
            return ImageCheck.Run(options.CheckImage, stdout, stderr);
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
            if (!File.Exists(options.Script))
            {
                return UsageError(stderr, $"--script: no such file '{options.Script}'");
            }

            if (!options.Window)
            {
                return ScriptRunner.RunFile(options, stdout, stderr);
            }
        }

        return options.Headless ? HeadlessHost.Run(options, stdout, stderr) : WindowHost.Run(options, stdout, stderr);
    }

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
