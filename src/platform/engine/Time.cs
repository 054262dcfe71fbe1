namespace SilentMission.Platform.Engine;

/// <summary>
/// The run's clock. Time only ever comes from here: the host feeds real frame deltas, tests feed
/// exact ones, and everything the game schedules is measured against these values.
/// </summary>
public sealed class GameClock
{
    public const float MaxDelta = 0.1f;
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the run started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the run started (capped deltas, not scaled).</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Scaled time not yet consumed by fixed steps.</summary>
    public double FixedAccumulator { get; internal set; }

    /// <summary>True while fixed steps run: <see cref="Engine.Time.deltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The scaled time of the fixed step being run (or of the last one).</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Calendar date the game may read (day of month for weekly checks); the host sets it from the system.</summary>
    public DateOnly Today { get; set; } = new(2026, 1, 1);

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Everything the clock holds, so that a replay starts its level at the same time the recording did.</summary>
    public ClockState Capture() => new(Time, UnscaledTime, FixedAccumulator, FixedTime, FrameCount, _timeScale);

    /// <summary>Puts the clock where <see cref="Capture"/> found it.</summary>
    public void Restore(ClockState state)
    {
        Time = state.Time;
        UnscaledTime = state.UnscaledTime;
        FixedAccumulator = state.FixedAccumulator;
        FixedTime = state.FixedTime;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = Math.Min(realDelta, MaxDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The clock's values at one moment (<see cref="GameClock.Capture"/>).</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, double FixedAccumulator, double FixedTime, long FrameCount, float TimeScale);

/// <summary>Static view of the current run's clock, named the way game code reads it.</summary>
public static class Time
{
    public static float deltaTime
    {
        get
        {
            var c = GameRuntime.Current.Clock;
            return c.InFixedStep ? GameClock.FixedStep : c.DeltaTime;
        }
    }

    public static float unscaledDeltaTime => GameRuntime.Current.Clock.UnscaledDeltaTime;
    public static float time => (float)GameRuntime.Current.Clock.Time;
    public static float unscaledTime => (float)GameRuntime.Current.Clock.UnscaledTime;
    public static float fixedDeltaTime => GameClock.FixedStep;
    public static long frameCount => GameRuntime.Current.Clock.FrameCount;

    public static float timeScale
    {
        get => GameRuntime.Current.Clock.TimeScale;
        set => GameRuntime.Current.Clock.TimeScale = value;
    }
}
