using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;

namespace SilentMission.Desktop;

/// <summary>Builds one run of the game for a host: data folder, log sinks, services, build list, first scene.</summary>
public sealed class GameHost : IDisposable
{
    public const string LogFileName = "silent-mission.log";

    private readonly LogFileSink? _logFile;
    private bool _disposed;

    private GameHost(GameRuntime runtime, LogFileSink? logFile, ReplayArchive replays)
    {
        Runtime = runtime;
        _logFile = logFile;
        Replays = replays;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The run's recorded level runs (every level run is recorded).</summary>
    public ReplayArchive Replays { get; }

    /// <summary>
    /// Creates the run. <paramref name="console"/> receives every log line (null for none);
    /// the log file goes into the data folder. Throws <see cref="DataFolderException"/> when the
    /// data folder cannot be used (<see cref="HostProgram"/> checks it first and says why).
    /// </summary>
    public static GameHost Create(HostOptions options, IAudioBackend? audio, Func<Action<string>, ILinkOpener> links, TextWriter? console, bool strict = false)
    {
        var dataDir = DataFolder.Prepare(options.DataDir, Environment.GetEnvironmentVariable);
        var permissions = DataFolder.Tighten(dataDir);

        // The sinks come first, so what the start-up itself logs (a preferences file that was moved
        // aside or restored from its backup) reaches the player's console and the log file.
        var logFile = new LogFileSink(Path.Combine(dataDir, LogFileName), line => console?.WriteLine(line));
        var sinks = new List<Action<string>>();
        if (logFile.IsOpen)
        {
            sinks.Add(logFile.Write);
        }

        if (console is not null)
        {
            sinks.Add(console.WriteLine);
        }

        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            DataDirectory = dataDir,
            Strict = strict,
            AudioBackend = audio,
            LogSinks = sinks,
        });
        runtime.Clock.Today = DateOnly.FromDateTime(DateTime.Now);
        if (logFile.Refusal is not null)
        {
            runtime.Log.Write(logFile.Refusal);
        }

        if (permissions is not null)
        {
            runtime.Log.Write(permissions);
        }

        runtime.Services.Set(links(runtime.Log.Write));
        // One read of the settings file for all its readers (a window run has read it already for its graphics).
        var settings = options.ReadSettings(dataDir, runtime.Log.Write);
        LocalServices.Install(runtime, GameSettings.Load(settings, options.SettingsOverrides, runtime.Log.Write));
        runtime.Input.Bindings = KeyBindings.Load(settings, runtime.Log.Write);
        runtime.Input.Assists = AssistSettings.Load(settings, runtime.Log.Write);
        BuildList.Register(runtime);
        if (options.Level is int level)
        {
            BuildList.SetSelectedLevel(runtime, level);
        }

        return new GameHost(runtime, logFile, new ReplayArchive(runtime, dataDir));
    }

    /// <summary>
    /// Requests the first scene; it is built at the start of the first frame. A run that begins past
    /// the consent scene starts the outside services as the start-up scenes would have.
    /// </summary>
    public void Start(int scene)
    {
        if (scene != ConsentScene.BuildIndex)
        {
            StartupServices.StartPastStartupScenes(Runtime, scene);
        }

        Runtime.Scenes.LoadScene(scene);
    }

    /// <summary>
    /// Ends the run and gives the run's exit code: <paramref name="exitCode"/>, or
    /// <see cref="HostProgram.Failed"/> when it was a success but the run's progress could not be saved
    /// (the run has said why on the console and in the log).
    /// </summary>
    public int Finish(int exitCode)
    {
        Dispose();
        return exitCode == HostProgram.Ok && Runtime.UnsavedProgress is not null ? HostProgram.Failed : exitCode;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Transfers still running end with the game.
        (Runtime.Services.Find<IWebRequests>() as IDisposable)?.Dispose();
        Runtime.Dispose();
        Replays.Flush();
        _logFile?.Dispose();
    }
}
