namespace SilentMission.Platform.Engine;

public enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    NextFixedStep,
    ForRoutine,
}

/// <summary>What a stepped routine waits for before it resumes. A small value; yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Routine? routine)
    {
        Kind = kind;
        Duration = seconds;
        Routine = routine;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public Routine? Routine { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the next fixed step.</summary>
    public static Wait NextFixedStep => new(WaitKind.NextFixedStep, 0f, null);

    /// <summary>Resume once this many seconds of scaled time have passed (never while time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume when another routine has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.ForRoutine, 0f, routine);
}

/// <summary>A running stepped routine. It ends when its steps run out, when stopped, or when its object is deactivated.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;

    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal Wait Current;
    internal double ResumeAt;
    internal long WaitFrame;

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Owner.ForgetRoutine(this);
        _steps.Dispose();
    }

    /// <summary>Runs up to the next wait; finishes when the steps are used up.</summary>
    internal void Step(GameRuntime runtime)
    {
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception ex) when (!runtime.Strict)
        {
            runtime.Log.Write($"Exception in routine of {Owner}: {ex}");
            more = false;
        }

        if (IsDone)
        {
            return;
        }

        if (!more)
        {
            Finish();
            return;
        }

        var clock = runtime.Clock;
        Current = _steps.Current;
        WaitFrame = clock.FrameCount;
        ResumeAt = Current.Kind switch
        {
            WaitKind.Seconds => clock.Time + Current.Duration,
            WaitKind.RealSeconds => clock.UnscaledTime + Current.Duration,
            _ => 0,
        };
    }
}

internal sealed class RoutineRunner
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _added = new();

    public RoutineRunner(GameRuntime runtime) => _runtime = runtime;

    public void Start(Routine r)
    {
        r.Step(_runtime);
        if (!r.IsDone)
        {
            _added.Add(r);
        }
    }

    /// <summary>Frame step 6: resume every routine whose wait is over.</summary>
    public void ResumeDue()
    {
        Merge();
        var clock = _runtime.Clock;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone || !IsOver(r, clock))
            {
                continue;
            }

            r.Step(_runtime);
        }

        _active.RemoveAll(static r => r.IsDone);
    }

    /// <summary>After each fixed step: resume routines that waited for one.</summary>
    public void ResumeAfterFixedStep()
    {
        Merge();
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsDone && r.Current.Kind == WaitKind.NextFixedStep)
            {
                r.Step(_runtime);
            }
        }
    }

    private void Merge()
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    private static bool IsOver(Routine r, GameClock clock) => r.Current.Kind switch
    {
        WaitKind.NextFrame => clock.FrameCount > r.WaitFrame,
        WaitKind.Seconds => clock.FrameCount > r.WaitFrame && clock.Time >= r.ResumeAt,
        WaitKind.RealSeconds => clock.FrameCount > r.WaitFrame && clock.UnscaledTime >= r.ResumeAt,
        WaitKind.ForRoutine => r.Current.Routine is null || r.Current.Routine.IsDone,
        _ => false,
    };
}
