using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Animation;

public enum AnimationParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>A named state of an <see cref="AnimationController"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, float length, bool loop, Action<AnimationController, float>? apply)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Apply = apply;
    }

    public string Name { get; }

    /// <summary>Seconds one run of the state takes; 0 for a state that simply holds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Called every update while the state plays, with the normalised time (0..1, or beyond for a held end).</summary>
    public Action<AnimationController, float>? Apply { get; }

    /// <summary>Where a non-looping state goes when it has run its length (null: it holds its end).</summary>
    public string? Next { get; set; }
}

/// <summary>
/// An animation controller: named parameters (bool, float, int, trigger) that game code sets and the
/// renderer reads, and an optional set of named states with simple transitions.
/// <para>Parameters can be declared up front with <see cref="AddParameter"/> (scene data); setting an
/// unknown name declares it with the setter's type. Setting a parameter with the wrong type writes a
/// log line and changes nothing. Reading an unknown name gives the default (false, 0).</para>
/// <para>A trigger stays set until something consumes it: a transition that fires on it,
/// <see cref="ConsumeTrigger"/> or <see cref="ResetTrigger"/>. Every <see cref="SetTrigger"/> is
/// recorded in <see cref="TriggerLog"/> and raised as <see cref="TriggerFired"/>.</para>
/// <para>While the controller is enabled, each update first takes the first transition whose
/// condition holds, then advances the state's time by the scaled frame time × <see cref="Speed"/>
/// and calls the state's <see cref="AnimationState.Apply"/>. A disabled controller keeps its values
/// and its state but does not advance; its parameters can still be set.</para>
/// </summary>
public sealed class AnimationController : Behaviour
{
    private const int MaxLoggedTriggers = 1024;

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly List<string> _parameterNames = new();
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private readonly List<string> _triggerLog = new();

    /// <summary>Raised with the trigger's name on every <see cref="SetTrigger"/>.</summary>
    public event Action<string>? TriggerFired;

    /// <summary>Raised with the new state's name whenever a state starts playing.</summary>
    public event Action<string>? StateChanged;

    /// <summary>Playback speed of the states (1 = normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Names of the declared parameters, in declaration order.</summary>
    public IReadOnlyList<string> ParameterNames => _parameterNames;

    /// <summary>Names of the triggers set so far, oldest first (the last 1024).</summary>
    public IReadOnlyList<string> TriggerLog => _triggerLog;

    public AnimationState? CurrentState { get; private set; }

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime { get; private set; }

    /// <summary>Played fraction of the current state (its time over its length; 0 for a state without length).</summary>
    public float NormalizedTime => CurrentState is { Length: > 0f } s ? StateTime / s.Length : 0f;

    // ---- Parameters ---------------------------------------------------------------------------

    public void AddParameter(string name, AnimationParameterType type, float defaultValue = 0f)
    {
        if (_parameters.ContainsKey(name))
        {
            return;
        }

        _parameters[name] = new Parameter { Type = type, Value = defaultValue };
        _parameterNames.Add(name);
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public AnimationParameterType? TypeOf(string name) => _parameters.TryGetValue(name, out var p) ? p.Type : null;

    public void SetBool(string name, bool value)
    {
        var p = Writable(name, AnimationParameterType.Bool);
        if (p is not null)
        {
            p.Value = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name) => Read(name, AnimationParameterType.Bool) != 0f;

    public void SetFloat(string name, float value)
    {
        var p = Writable(name, AnimationParameterType.Float);
        if (p is not null)
        {
            p.Value = value;
            p.Velocity = 0f;
        }
    }

    /// <summary>
    /// One damped update towards <paramref name="target"/>: the value moves as
    /// <see cref="Damping.SmoothDamp(float, float, ref float, float, float, float)"/> over
    /// <paramref name="deltaTime"/> with damping time <paramref name="dampTime"/>, the speed kept per parameter.
    /// </summary>
    public void SetFloat(string name, float target, float dampTime, float deltaTime)
    {
        var p = Writable(name, AnimationParameterType.Float);
        if (p is not null)
        {
            p.Value = Damping.SmoothDamp(p.Value, target, ref p.Velocity, dampTime, deltaTime);
        }
    }

    public float GetFloat(string name) => Read(name, AnimationParameterType.Float);

    public void SetInteger(string name, int value)
    {
        var p = Writable(name, AnimationParameterType.Int);
        if (p is not null)
        {
            p.Value = value;
        }
    }

    public int GetInteger(string name) => (int)Read(name, AnimationParameterType.Int);

    public void SetInt(string name, int value) => SetInteger(name, value);

    public int GetInt(string name) => GetInteger(name);

    public void SetTrigger(string name)
    {
        var p = Writable(name, AnimationParameterType.Trigger);
        if (p is null)
        {
            return;
        }

        p.Value = 1f;
        if (_triggerLog.Count >= MaxLoggedTriggers)
        {
            _triggerLog.RemoveAt(0);
        }

        _triggerLog.Add(name);
        TriggerFired?.Invoke(name);
    }

    public void ResetTrigger(string name)
    {
        var p = Writable(name, AnimationParameterType.Trigger);
        if (p is not null)
        {
            p.Value = 0f;
        }
    }

    public bool IsTriggerSet(string name) => Read(name, AnimationParameterType.Trigger) != 0f;

    /// <summary>True if the trigger was set; it is cleared either way.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_parameters.TryGetValue(name, out var p) || p.Type != AnimationParameterType.Trigger || p.Value == 0f)
        {
            return false;
        }

        p.Value = 0f;
        return true;
    }

    // ---- States -------------------------------------------------------------------------------

    /// <summary>Adds a state; the first one added becomes the current state.</summary>
    public AnimationState AddState(string name, float length = 0f, bool loop = true, Action<AnimationController, float>? apply = null)
    {
        var state = new AnimationState(name, Math.Max(length, 0f), loop, apply);
        _states[name] = state;
        if (CurrentState is null)
        {
            CurrentState = state;
            StateTime = 0f;
        }

        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public IEnumerable<string> StateNames => _states.Keys;

    /// <summary>
    /// Goes to the state when the parameter holds: a bool that is true (or false, with
    /// <paramref name="whenTrue"/> false), a trigger that is set (and is then consumed), a float or int above
    /// <paramref name="threshold"/> (below it, with <paramref name="whenTrue"/> false). A null
    /// <paramref name="fromState"/> means from any other state.
    /// </summary>
    public void AddTransition(string? fromState, string toState, string parameter, bool whenTrue = true, float threshold = 0f)
        => _transitions.Add(new Transition(fromState, toState, parameter, whenTrue, threshold));

    /// <summary>Starts the named state from its beginning; an unknown name writes a log line and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Runtime.Log.Write($"Animation state '{stateName}' not found on '{Name}'");
            return;
        }

        CurrentState = state;
        StateTime = 0f;
        StateChanged?.Invoke(state.Name);
    }

    protected internal override void OnUpdate()
    {
        if (CurrentState is null)
        {
            return;
        }

        TakeTransition();
        var state = CurrentState;
        StateTime += Runtime.Clock.DeltaTime * Speed;
        if (state.Length > 0f && StateTime >= state.Length)
        {
            if (state.Loop)
            {
                StateTime %= state.Length;
            }
            else if (state.Next is not null && _states.ContainsKey(state.Next))
            {
                state.Apply?.Invoke(this, 1f);
                Play(state.Next);
                return;
            }
        }

        state.Apply?.Invoke(this, NormalizedTime);
    }

    private void TakeTransition()
    {
        foreach (var t in _transitions)
        {
            if (t.To == CurrentState!.Name || (t.From is not null && t.From != CurrentState.Name) || !_parameters.TryGetValue(t.Parameter, out var p))
            {
                continue;
            }

            var holds = p.Type switch
            {
                AnimationParameterType.Bool => (p.Value != 0f) == t.WhenTrue,
                AnimationParameterType.Trigger => p.Value != 0f,
                _ => (p.Value > t.Threshold) == t.WhenTrue,
            };
            if (!holds)
            {
                continue;
            }

            if (p.Type == AnimationParameterType.Trigger)
            {
                p.Value = 0f;
            }

            Play(t.To);
            return;
        }
    }

    private Parameter? Writable(string name, AnimationParameterType type)
    {
        if (!_parameters.TryGetValue(name, out var p))
        {
            p = new Parameter { Type = type };
            _parameters[name] = p;
            _parameterNames.Add(name);
            return p;
        }

        if (p.Type != type)
        {
            Runtime.Log.Write($"Animation parameter '{name}' on '{Name}' is a {p.Type}, not a {type}");
            return null;
        }

        return p;
    }

    private float Read(string name, AnimationParameterType type)
        => _parameters.TryGetValue(name, out var p) && p.Type == type ? p.Value : 0f;

    private sealed class Parameter
    {
        public AnimationParameterType Type;
        public float Value;
        public float Velocity;
    }

    private readonly record struct Transition(string? From, string To, string Parameter, bool WhenTrue, float Threshold);
}
