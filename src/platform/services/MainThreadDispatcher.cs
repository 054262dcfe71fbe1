using System.Collections.Concurrent;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Services;

/// <summary>
/// Hands service callbacks to the game's main thread. Services may finish work on any thread; their
/// callbacks are queued here and run one at a time at the end of a frame, after the frame's own
/// calls, so game code never sees a callback in the middle of a frame or on another thread.
/// Delays are measured in real (unscaled) time: a paused game still gets its adverts' callbacks.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly GameRuntime _runtime;
    private readonly ConcurrentQueue<Item> _incoming = new();
    private readonly List<Item> _waiting = new();
    private readonly List<Item> _due = new();
    private long _sequence;

    private MainThreadDispatcher(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.FrameEnded += Pump;
    }

    /// <summary>The dispatcher of a run, created on first use.</summary>
    public static MainThreadDispatcher Of(GameRuntime runtime)
        => runtime.Services.GetOrAdd(() => new MainThreadDispatcher(runtime));

    /// <summary>Callbacks queued and not yet run.</summary>
    public int Pending => _incoming.Count + _waiting.Count;

    /// <summary>Some callback waits for a task (finished or not) and has not run yet. Main thread only.</summary>
    public bool HasTaskCallbacks => Any(static _ => true);

    /// <summary>Some callback waits for a task that is still running. Main thread only.</summary>
    public bool HasRunningTasks => Any(static t => !t.IsCompleted);

    private bool Any(Func<Task, bool> match)
    {
        foreach (var item in _incoming)
        {
            if (item.Task is { } t && match(t))
            {
                return true;
            }
        }

        foreach (var item in _waiting)
        {
            if (item.Task is { } t && match(t))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs <paramref name="callback"/> on the main thread at the end of the first frame at least <paramref name="delay"/> real seconds from now. Safe from any thread.</summary>
    public void Post(Action callback, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _incoming.Enqueue(new Item(callback, null, delay, Interlocked.Increment(ref _sequence)));
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread at the end of the first frame after <paramref name="task"/> has finished.</summary>
    public void PostWhenDone(Task task, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        _incoming.Enqueue(new Item(continuation, task, 0f, Interlocked.Increment(ref _sequence)));
    }

    private void Pump()
    {
        var now = _runtime.Clock.UnscaledTime;
        while (_incoming.TryDequeue(out var item))
        {
            // The delay counts from the frame in which the callback reached the main thread.
            item.Due = now + item.Delay;
            _waiting.Add(item);
        }

        if (_waiting.Count == 0)
        {
            return;
        }

        _due.Clear();
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var item = _waiting[i];
            if (item.Due <= now + 1e-9 && (item.Task is null || item.Task.IsCompleted))
            {
                _due.Add(item);
                _waiting.RemoveAt(i);
            }
        }

        _due.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var item in _due)
        {
            Run(item.Callback);
        }

        _due.Clear();
    }

    private void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex) when (!_runtime.Strict)
        {
            _runtime.Log.Write($"Exception in a service callback: {ex}");
        }
    }

    private sealed class Item(Action callback, Task? task, float delay, long sequence)
    {
        public Action Callback { get; } = callback;
        public Task? Task { get; } = task;
        public float Delay { get; } = delay;
        public long Sequence { get; } = sequence;
        public double Due { get; set; }
    }
}

public static class MainThreadTaskExtensions
{
    /// <summary>Attaches a continuation that runs on the game's main thread, between frames, once the task has finished.</summary>
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        MainThreadDispatcher.Of(GameRuntime.Current).PostWhenDone(task, () => continuation(task));
    }
}
