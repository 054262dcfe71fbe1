using SilentMission.Game.Scenes;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;

namespace SilentMission.Desktop;

/// <summary>Builds one run of the game for a host: data folder, log sinks, services, build list, first scene.</summary>
public sealed class GameHost : IDisposable
{
    public const string LogFileName = "silent-mission.log";

    private readonly LogFileSink? _logFile;

    private GameHost(GameRuntime runtime, LogFileSink? logFile)
    {
        Runtime = runtime;
        _logFile = logFile;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The user's data folder: XDG_DATA_HOME/silent-mission, else ~/.local/share/silent-mission.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "silent-mission");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        return Path.Combine(home, ".local", "share", "silent-mission");
    }

    /// <summary>
    /// Creates the run. <paramref name="console"/> receives every log line (null for none);
    /// the log file goes into the data folder.
    /// </summary>
    public static GameHost Create(HostOptions options, IAudioBackend? audio, Func<Action<string>, ILinkOpener> links, TextWriter? console, bool strict = false)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDirectory());
        Directory.CreateDirectory(dataDir);
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            DataDirectory = dataDir,
            Strict = strict,
            AudioBackend = audio,
        });
        runtime.Clock.Today = DateOnly.FromDateTime(DateTime.Now);

        var logFile = new LogFileSink(Path.Combine(dataDir, LogFileName));
        if (logFile.IsOpen)
        {
            runtime.Log.AddSink(logFile.Write);
        }

        if (console is not null)
        {
            runtime.Log.AddSink(console.WriteLine);
        }

        if (!logFile.IsOpen)
        {
            runtime.Log.Write($"Could not open the log file in {dataDir}");
        }

        runtime.Services.Set(links(runtime.Log.Write));
        LocalServices.Install(runtime, GameSettings.Load(dataDir, options.SettingsOverrides, runtime.Log.Write));
        BuildList.Register(runtime);
        if (options.Level is int level)
        {
            BuildList.SetSelectedLevel(runtime, level);
        }

        return new GameHost(runtime, logFile);
    }

    /// <summary>Requests the first scene; it is built at the start of the first frame.</summary>
    public void Start(int scene) => Runtime.Scenes.LoadScene(scene);

    public void Dispose()
    {
        // Transfers still running end with the game.
        (Runtime.Services.Find<IWebRequests>() as IDisposable)?.Dispose();
        Runtime.Dispose();
        _logFile?.Dispose();
    }
}
