using SilentMission.Platform.Audio;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Storage;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Engine;

public sealed class GameRuntimeOptions
{
    /// <summary>Where the preference store, analytics file and downloads live; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed for the random source; null draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Strict runs (tests) let a behaviour's exception escape the frame. Otherwise it is logged with
    /// its stack and the frame goes on, as a player would want.
    /// </summary>
    public bool Strict { get; init; } = true;

    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// Sinks attached to the log before anything else is built, so the lines of the start-up
    /// itself (a preferences file moved aside or restored from its backup) reach them too.
    /// </summary>
    public IReadOnlyList<Action<string>>? LogSinks { get; init; }
}

/// <summary>
/// One run of the game: the clock, scenes, input, preference store, audio, services, log and random
/// source, and every value that lives as long as the run (singleton instances, the game's static
/// flags and events, kept in <see cref="RunSlot{T}"/>s). The current run is per thread, so tests
/// each start their own and may run in parallel.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic]
    private static GameRuntime? t_current;

    private object?[] _slots = new object?[64];
    private long _nextObjectId;
    private bool _disposed;

    public GameRuntime(GameRuntimeOptions? options = null)
    {
        options ??= new GameRuntimeOptions();
        Options = options;
        Strict = options.Strict;
        Log = new GameLog();
        foreach (var sink in options.LogSinks ?? [])
        {
            Log.AddSink(sink);
        }

        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Lists = new BehaviourLists();
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(options.AudioBackend ?? new NullAudioBackend());
        Services = new ServiceRegistry();
        Rendering = new RenderingSystem();
        Ui = new UiSystem(this);
        DataDirectory = options.DataDirectory;
        Prefs = options.DataDirectory is null
            ? new PreferenceStore(null, Log.Write)
            : new PreferenceStore(Path.Combine(options.DataDirectory, PreferenceStore.FileName), Log.Write);
        t_current = this;
    }

    /// <summary>The run of this thread.</summary>
    public static GameRuntime Current => t_current ?? throw new InvalidOperationException("No game runtime is current on this thread.");

    public static bool HasCurrent => t_current is not null;

    public GameRuntimeOptions Options { get; }
    public bool Strict { get; }
    public string? DataDirectory { get; }
    public GameLog Log { get; }
    public GameClock Clock { get; }
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public ServiceRegistry Services { get; }

    /// <summary>What the host draws: renderers, cameras, lights, shaders, global shader floats, render settings.</summary>
    public RenderingSystem Rendering { get; }

    /// <summary>The interface: canvases, hit-testing, clicks and drags.</summary>
    public UiSystem Ui { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>Set when the run ended with progress that could not be saved: why, in a few words.</summary>
    public string? UnsavedProgress { get; private set; }

    /// <summary>Raised when the run ends, before the store writes for the last time (services finish their writes here).</summary>
    public event Action? Disposing;

    /// <summary>
    /// Raised at the start of every frame with its real delta, after the host has written the input
    /// and before a requested scene load takes effect (replays record the frame here).
    /// </summary>
    public event Action<float>? FrameStarting;

    /// <summary>Records the frames of a level run for a replay; null: nothing is recorded (tests, a replay itself).</summary>
    public Replay.PlayRecorder? Recorder { get; set; }

    /// <summary>Raised at the end of every frame, after the store has written (hosts hook frame reports here).</summary>
    public event Action? FrameEnded;

    internal RoutineRunner Routines { get; }
    internal BehaviourLists Lists { get; }
    internal object?[] SlotStorage => _slots;

    /// <summary>Behaviours that currently get OnUpdate calls.</summary>
    public int UpdatingBehaviours => Lists.Listed(BehaviourLists.Update);

    /// <summary>Makes this run current on the calling thread (the host's main thread, a test's thread).</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, in the order documented on <see cref="Behaviour"/>.</summary>
    public void Frame(float realDelta)
    {
        t_current = this;
        FrameStarting?.Invoke(realDelta);

        // 1. Scene load. A press latched while the old scene showed was meant for it, not for the new one.
        if (Scenes.ApplyPending())
        {
            Input.DropPresses();
        }

        // 2. Time (and the playback time of playing sounds, which is real time).
        Clock.Advance(realDelta);
        Audio.Update(Clock.UnscaledDeltaTime);

        // 3. Fixed steps.
        while (Clock.FixedAccumulator >= GameClock.FixedStep - 1e-9)
        {
            Clock.FixedAccumulator -= GameClock.FixedStep;
            Clock.FixedTime += GameClock.FixedStep;
            Clock.InFixedStep = true;
            try
            {
                Walk(BehaviourLists.Fixed);
                Physics.Step(GameClock.FixedStep);
            }
            finally
            {
                Clock.InFixedStep = false;
            }

            Routines.ResumeAfterFixedStep();
        }

        // 3b. Interface: the pointer hovers, presses, drags and clicks widgets.
        Ui.Update();

        // 4. Start.
        Walk(BehaviourLists.Start);

        // 5. Update.
        Walk(BehaviourLists.Update);

        // 6. Routines.
        Routines.ResumeDue();

        // 7. Delayed and repeating calls.
        Scheduler.RunDue();

        // 8. End of frame.
        Input.EndFrame();
        Prefs.WriteIfDirty();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float frame = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Frame(frame);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Disposing?.Invoke();
        if (!Prefs.SaveBeforeExit(out var problem))
        {
            UnsavedProgress = problem;
            Log.Write($"error: progress of this run could not be saved: {problem}");
        }

        if (t_current == this)
        {
            t_current = null;
        }
    }

    internal long NextObjectId() => ++_nextObjectId;

    internal void GrowSlots(int size) => Array.Resize(ref _slots, Math.Max(size, _slots.Length * 2));

    /// <summary>Runs a game callback; outside strict runs an exception is logged and the frame goes on.</summary>
    internal void Guard(NamedCall call, Behaviour owner)
    {
        try
        {
            call.Call(owner, null);
        }
        catch (Exception ex) when (!Strict)
        {
            Log.Write($"Exception in {owner.GetType().Name}.{call.Name} on '{owner.GameObject.Name}': {ex}");
        }
    }

    private void Walk(int list)
    {
        var walk = Lists[list];
        var count = walk.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            var b = walk.At(i);
            if (b is null)
            {
                continue;
            }

            if (list == BehaviourLists.Start)
            {
                walk.Retire(b);
                b.IsStarted = true;
            }
            else if (!b.IsStarted)
            {
                continue;
            }

            Call(b, list);
        }
    }

    // No delegates here: this runs for every listed behaviour every frame and must not allocate.
    private void Call(Behaviour b, int list)
    {
        try
        {
            switch (list)
            {
                case BehaviourLists.Start: b.OnStart(); break;
                case BehaviourLists.Update: b.OnUpdate(); break;
                default: b.OnFixedUpdate(); break;
            }
        }
        catch (Exception ex) when (!Strict)
        {
            Log.Write($"Exception in {b.GetType().Name} on '{b.GameObject.Name}': {ex}");
        }
    }

    // ---- Finding objects ---------------------------------------------------------------------

    /// <summary>Every object of the active and persistent scenes, depth first in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { Scenes.PersistentScene, Scenes.ActiveScene })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var o in Subtree(root))
                {
                    yield return o;
                }
            }
        }
    }

    public GameObject? FindObject(string name)
    {
        foreach (var o in AllObjects())
        {
            if (o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public List<T> FindBehaviours<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (includeInactive || o.ActiveInHierarchy)
            {
                o.GetBehaviours(list);
            }
        }

        return list;
    }

    public T? FindBehaviour<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in AllObjects())
        {
            if ((includeInactive || o.ActiveInHierarchy) && o.GetBehaviour<T>() is T t)
            {
                return t;
            }
        }

        return null;
    }

    private static IEnumerable<GameObject> Subtree(GameObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            foreach (var o in Subtree(root.Transform.GetChild(i).GameObject))
            {
                yield return o;
            }
        }
    }
}
