using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Ui;

/// <summary>
/// A small sequence runner for fades: it fades every graphic under its object in (from invisible
/// to as drawn) or out (back to invisible), step after step. Requests queue behind the step that
/// is running, so <c>FadeIn(1)</c> then <c>FadeOut(1)</c> shows the content for a moment and hides
/// it again. Steps run on scaled time (a paused game holds them) unless <see cref="UseRealTime"/>.
/// <para>The graphics' own alphas are read when the first step starts and are multiplied by the
/// fade's current value while it runs; when the runner is disabled the queue is dropped and the
/// graphics get their own alphas back.</para>
/// </summary>
public sealed class ScreenFader : Behaviour
{
    private readonly Queue<Step> _steps = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<float> _alphas = new();
    private Step _current;
    private bool _running;
    private float _elapsed;

    /// <summary>Count steps in real time instead of scaled time.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>How visible the content is now: 0 hidden, 1 as drawn.</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>A step is running or waiting.</summary>
    public bool IsBusy => _running || _steps.Count > 0;

    /// <summary>Raised when the last queued step has finished.</summary>
    public GameEvent Finished { get; } = new();

    /// <summary>Queues a fade from hidden to shown lasting <paramref name="seconds"/>.</summary>
    public ScreenFader FadeIn(float seconds) => Enqueue(new Step(0f, 1f, seconds));

    /// <summary>Queues a fade from shown to hidden lasting <paramref name="seconds"/>.</summary>
    public ScreenFader FadeOut(float seconds) => Enqueue(new Step(1f, 0f, seconds));

    /// <summary>Queues a pause that keeps the content as it is.</summary>
    public ScreenFader Hold(float seconds) => Enqueue(new Step(float.NaN, float.NaN, seconds));

    /// <summary>Drops every queued step and leaves the content at its current visibility.</summary>
    public void Clear()
    {
        _steps.Clear();
        _running = false;
    }

    protected internal override void OnUpdate()
    {
        if (!_running && !Next())
        {
            return;
        }

        _elapsed += UseRealTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime;
        Advance();
    }

    protected internal override void OnDisabled()
    {
        Clear();
        Visibility = 1f;
        Apply();
        _graphics.Clear();
        _alphas.Clear();
    }

    private ScreenFader Enqueue(Step step)
    {
        if (!float.IsFinite(step.Seconds) || step.Seconds < 0f)
        {
            Runtime.Log.Write($"Fade of {step.Seconds} s on '{Name}' runs as an instant one");
            step = step with { Seconds = 0f };
        }

        if (_graphics.Count == 0)
        {
            Collect();
        }

        _steps.Enqueue(step);
        if (!_running)
        {
            // The first frame of a fade already shows its start value.
            Next();
        }

        return this;
    }

    private bool Next()
    {
        if (!_steps.TryDequeue(out _current))
        {
            return false;
        }

        _running = true;
        _elapsed = 0f;
        if (!float.IsNaN(_current.From))
        {
            Visibility = _current.From;
            Apply();
        }

        return true;
    }

    private void Advance()
    {
        while (_running)
        {
            var t = _current.Seconds <= 0f ? 1f : Math.Min(1f, _elapsed / _current.Seconds);
            if (!float.IsNaN(_current.From))
            {
                Visibility = _current.From + ((_current.To - _current.From) * t);
                Apply();
            }

            if (t < 1f)
            {
                return;
            }

            var over = _elapsed - _current.Seconds;
            _running = false;
            if (!Next())
            {
                Finished.Invoke();
                return;
            }

            _elapsed = Math.Max(0f, over);
        }
    }

    private void Collect()
    {
        _graphics.AddRange(GameObject.GetBehavioursInChildren<Graphic>(includeInactive: true));
        _alphas.Clear();
        foreach (var g in _graphics)
        {
            _alphas.Add(g.Color.A);
        }
    }

    private void Apply()
    {
        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            g.Color = g.Color.WithAlpha(_alphas[i] * Visibility);
        }
    }

    private readonly record struct Step(float From, float To, float Seconds);
}
