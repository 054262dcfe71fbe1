using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Services;
using SilentMission.Game.World;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Scenes;

/// <summary>How a level run ended, as a replay's end line tells it.</summary>
public readonly record struct LevelEnd(int Level, ReplayOutcome Outcome, double Seconds, int Frames, ulong Hash)
{
    /// <summary>The line a recording run logs at its end and a replay prints at its end.</summary>
    public string Line => string.Create(
        CultureInfo.InvariantCulture,
        $"replay end: level {Level}, {ReplayFile.OutcomeName(Outcome)}, clock {Seconds:0.000} s, {Frames} frames, state {Hash:x16}");
}

/// <summary>
/// Every level run recorded, from the frame that builds the gameplay scene to the frame in which the
/// level is completed or failed (or the frame before the player leaves it, or the game ends): the
/// frames' deltas and input, the level, a seed drawn when the level starts (the run's random source
/// restarts from it), the clock, the store values the level read, the key bindings and whether
/// the adverts were ready. <see cref="Prepare"/> sets a fresh run up the same way, so the recorded
/// frames play to the same end.
/// </summary>
public static class LevelReplays
{
    /// <summary>Raised by every change that alters play, so that old replays are refused rather than played wrong.</summary>
    public const int PlayVersion = 1;

    private const string KeyPrefix = "keys.";

    /// <summary>The assists (difficulty, game speed, toggles, stick, interface scale) are recorded as "assists.difficulty" = "hard"...</summary>
    private const string AssistPrefix = "assists.";

    /// <summary>The build's version, for reports.</summary>
    public static string BuildVersion => Application.version;

    /// <summary>
    /// Records the level runs of <paramref name="runtime"/>; <paramref name="finished"/> gets each
    /// recording and its end when the run is over (on the main thread, at the start of the frame after).
    /// </summary>
    public static LevelRecording Install(GameRuntime runtime, Action<ReplayFile, LevelEnd> finished)
        => new(runtime, finished);

    /// <summary>The end panels' "Watch replay": the host shows the last level run in a throwaway copy of its store.</summary>
    public static void Watch()
    {
        var runtime = GameRuntime.Current;
        if (runtime.Services.Find<IReplayViewer>() is not { } viewer || !viewer.WatchLast())
        {
            runtime.Log.Write("Watch replay: there is no recorded run to show");
        }
    }

    /// <summary>Why this game cannot play <paramref name="file"/>, or null.</summary>
    public static string? Refusal(ReplayFile file)
        => file.PlayVersion == PlayVersion
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"it was recorded by play version {file.PlayVersion} (build {Platform.Log.LogText.Printable(file.Build, 60)}); this game plays version {PlayVersion}");

    /// <summary>
    /// Sets a fresh run (with an in-memory store) up as the recorded level started: store values,
    /// key bindings, adverts, selected level, clock, random seed; then asks for the gameplay scene,
    /// which the player's first step builds.
    /// </summary>
    public static ReplayPlayer Prepare(GameRuntime runtime, ReplayFile file)
    {
        runtime.MakeCurrent();
        foreach (var (key, value) in file.Store)
        {
            runtime.Prefs.SetBoxed(key, value);
        }

        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (Enum.TryParse<Key>(file.Setting(KeyPrefix + KeyBindings.NameOf(action)), out var key) && key != Key.None)
            {
                runtime.Input.Bindings.Set(action, key);
            }
        }

        // A replay from before the assists were recorded was played on the defaults.
        foreach (var name in AssistSettings.Keys)
        {
            runtime.Input.Assists.TrySet(name, file.Setting(AssistPrefix + name));
        }

        if (file.ContextValue("ads.ready") == "1")
        {
            var loaded = file.ContextValue("ads.loaded").Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1)
                .Where(n => n >= 0);
            (AdsMediation.Sdk as LocalAdsService)?.StartReady(file.ContextValue("ads.consent") == "1", loaded);
            PluginsInitialization.isPluginInitialized = true;
        }

        PluginsInitialization.isConsent = file.ContextValue("consent") == "1";
        CameraHandler.isDetect = file.ContextValue("cameras.off") == "1";
        PluginsInitialization.isRewarded = file.ContextValue("rewarded") == "1";
        LevelSelection.levelNumber = file.Level;
        runtime.Clock.Restore(file.Clock);
        runtime.Random.Reseed(file.Seed);
        runtime.Prefs.BeginTouchLog();
        runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        return new ReplayPlayer(runtime, file);
    }

    /// <summary>How the level of the current scene stands now: the end line's values and the hash of its state.</summary>
    public static LevelEnd EndOf(GameRuntime runtime, ReplayOutcome outcome, ClockState start, int frames)
    {
        runtime.MakeCurrent();
        var hash = new StateHash();
        var manager = GameManager.Instance;
        var level = manager?.dummyLevelNum ?? LevelSelection.levelNumber;
        hash.Add(level);
        hash.Add((int)outcome);
        if (manager is not null)
        {
            hash.Add(manager.gamePlayTimer);
            hash.Add(manager.currentEnemyCount);
            if (manager._player is { } player)
            {
                hash.Add(player.Transform.Position);
                hash.Add(player.Transform.Rotation.W);
                hash.Add(player.Transform.Rotation.Y);
                hash.Add(player.GetBehaviour<Health>()?.Current ?? 0f);
            }
        }

        foreach (var guard in runtime.FindBehaviours<GuardAI>(includeInactive: true))
        {
            hash.Add(guard.GameObject.Name);
            hash.Add(guard.GameObject.ActiveInHierarchy);
            hash.Add((int)guard.State);
            hash.Add(guard.Transform.Position);
            hash.Add(guard.GetBehaviour<Health>()?.Current ?? 0f);
        }

        hash.Add(CameraHandler.isDetect);
        foreach (var camera in runtime.FindBehaviours<CameraHandler>(includeInactive: true))
        {
            hash.Add(camera.GameObject.Name);
            hash.Add(camera.IsActiveAndEnabled);
            hash.Add(camera.direction);
            hash.Add(camera.timer);
            if (camera.rotateObject is { } turned)
            {
                hash.Add(turned.Rotation.Y);
                hash.Add(turned.Rotation.W);
            }
        }

        var keys = runtime.Prefs.TouchedKeys?.Where(ChangesPlay).Order(StringComparer.Ordinal).ToArray() ?? [];
        foreach (var key in keys)
        {
            hash.Add(key);
            switch (runtime.Prefs.TryGetBoxed(key, out var value) ? value : null)
            {
                case int i: hash.Add(1); hash.Add(i); break;
                case float f: hash.Add(2); hash.Add(f); break;
                case string text: hash.Add(3); hash.Add(text); break;
                default: hash.Add(0); break;
            }
        }

        return new LevelEnd(level, outcome, runtime.Clock.Time - start.Time, frames, hash.Value);
    }

    /// <summary>
    /// Whether a store key can change play: the volumes cannot (a level built after the menu finds
    /// its sound manager made and its volumes read, a replay's level reads them itself).
    /// </summary>
    public static bool ChangesPlay(string key) => key is not (ProgressKeys.MusicVolume or ProgressKeys.SoundVolume);

    /// <summary>The run's settings that change play, by name.</summary>
    internal static List<KeyValuePair<string, string>> Settings(GameRuntime runtime)
        => Enum.GetValues<KeyAction>().Select(a => new KeyValuePair<string, string>(KeyPrefix + KeyBindings.NameOf(a), runtime.Input.Bindings[a].ToString()))
            .Concat(runtime.Input.Assists.ToEntries().Select(e => new KeyValuePair<string, string>(AssistPrefix + e.Key, e.Value)))
            .ToList();

    /// <summary>What the run held beside the store that the level's play depends on.</summary>
    internal static List<KeyValuePair<string, string>> Context(GameRuntime runtime)
    {
        var ads = runtime.Services.Find<IAdsService>() as LocalAdsService;
        var ready = PluginsInitialization.isPluginInitialized && ads is { IsInitialized: true };
        return
        [
            new("ads.ready", ready ? "1" : "0"),
            new("ads.consent", ads?.UserConsent == true ? "1" : "0"),
            new("ads.loaded", ads is null ? string.Empty : string.Join(',', ads.LoadedPlacements)),
            new("consent", PluginsInitialization.isConsent ? "1" : "0"),
            new("rewarded", PluginsInitialization.isRewarded ? "1" : "0"),

            // The cameras-off flag lives for the run: a level without cameras keeps the last one's.
            new("cameras.off", CameraHandler.isDetect ? "1" : "0"),
        ];
    }
}

/// <summary>The recording of one run's level runs (see <see cref="LevelReplays"/>).</summary>
public sealed class LevelRecording
{
    private readonly GameRuntime _runtime;
    private readonly Action<ReplayFile, LevelEnd> _finished;
    private readonly PlayRecorder _recorder = new();
    private ReplayOutcome? _ended;
    private ClockState _clock;
    private InputFrame _previous;
    private int _level;
    private int _seed;
    private IReadOnlyList<KeyValuePair<string, object>> _storeAtStart = [];
    private List<KeyValuePair<string, string>> _settings = [];
    private List<KeyValuePair<string, string>> _context = [];

    internal LevelRecording(GameRuntime runtime, Action<ReplayFile, LevelEnd> finished)
    {
        _runtime = runtime;
        _finished = finished;
        runtime.Recorder = _recorder;
        runtime.FrameStarting += OnFrameStarting;
        runtime.FrameEnded += OnFrameEnded;
        runtime.Disposing += OnDisposing;
    }

    public bool IsRecording => _recorder.IsRecording;

    private void OnFrameStarting(float delta)
    {
        if (_recorder.IsRecording)
        {
            if (_ended is { } outcome)
            {
                Finish(outcome);
            }
            else if (_runtime.Scenes.PendingLoad is not null)
            {
                Finish(ReplayOutcome.Left);
            }
        }

        if (!_recorder.IsRecording && _runtime.Scenes.PendingLoad == GameplayScene.BuildIndex)
        {
            Begin();
        }

        _recorder.Record(delta, _runtime.Input.Capture());
    }

    private void OnFrameEnded()
    {
        if (_recorder.IsRecording && _ended is null && GameManager.Instance is { IsRunOver: true } manager)
        {
            _ended = manager.IsCompleted ? ReplayOutcome.Complete : ReplayOutcome.Failed;
        }
    }

    private void OnDisposing()
    {
        if (_recorder.IsRecording)
        {
            Finish(_ended ?? ReplayOutcome.Quit);
        }
    }

    private void Begin()
    {
        _ended = null;
        _clock = _runtime.Clock.Capture();
        _previous = _runtime.Input.CapturePrevious();
        _level = LevelSelection.levelNumber;
        _seed = _runtime.Random.Range(0, int.MaxValue);
        _runtime.Random.Reseed(_seed);
        _storeAtStart = _runtime.Prefs.Snapshot();
        _runtime.Prefs.BeginTouchLog();
        _settings = LevelReplays.Settings(_runtime);
        _context = LevelReplays.Context(_runtime);
        _recorder.Begin();
    }

    private void Finish(ReplayOutcome outcome)
    {
        var frames = _recorder.Frames;
        var end = LevelReplays.EndOf(_runtime, outcome, _clock, frames);
        var read = _runtime.Prefs.TouchedKeys ?? [];
        var store = _storeAtStart.Where(p => read.Contains(p.Key) && LevelReplays.ChangesPlay(p.Key)).ToList();
        _runtime.Prefs.EndTouchLog();
        var file = new ReplayFile
        {
            PlayVersion = LevelReplays.PlayVersion,
            Build = LevelReplays.BuildVersion,
            Level = _level,
            Seed = _seed,
            Clock = _clock,
            Previous = _previous,
            Store = store,
            Settings = _settings,
            Context = _context,
            Outcome = outcome,
            FrameCount = frames,
            Seconds = end.Seconds,
            EndHash = end.Hash,
            Frames = _recorder.End(),
        };
        _ended = null;
        _runtime.Log.Write(end.Line);
        _finished(file, end);
    }
}
