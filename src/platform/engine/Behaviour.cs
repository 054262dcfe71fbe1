using System.Numerics;

namespace SilentMission.Platform.Engine;

/// <summary>
/// A piece of game logic attached to a <see cref="GameObject"/>.
/// <para><b>One frame, in order</b> (<see cref="GameRuntime.Frame"/>):</para>
/// <list type="number">
/// <item>A scene load requested during the last frame takes effect: the old scene's objects are
/// disabled and destroyed (objects marked to survive loads stay), the new scene is built, and each
/// new active object's behaviours get <see cref="OnCreated"/> then <see cref="OnEnabled"/>, object by
/// object in creation order. Presses the host latched for this frame are dropped then: they were
/// meant for the scene that is gone.</item>
/// <item>Time: scaled delta = real delta (capped at 0.1 s) × time scale; the unscaled delta is kept beside it.
/// Playing sounds advance by the unscaled delta (a clip that does not loop stops playing at its end).</item>
/// <item>Fixed steps of 0.02 s of scaled time, as many as have accrued: <see cref="OnFixedUpdate"/>,
/// then walking bodies move and trigger volumes report entries and exits
/// (<see cref="OnTriggerEntered"/>, <see cref="OnTriggerExited"/>); routines waiting for the next fixed step resume.</item>
/// <item>Interface: the pointer is mapped to canvas units and hit-tests the widgets; hover,
/// press and slider drags update, a release over the pressed button runs its click listeners, a
/// press latched between frames is pressed and clicked at once, and key shortcuts click their
/// buttons (<see cref="Ui.UiSystem.Update"/>), so game updates see this frame's pointer-over-interface
/// state and a press goes to the panel that showed when it was made.</item>
/// <item><see cref="OnStart"/> for every enabled behaviour that has not started yet, once, before its first update.</item>
/// <item><see cref="OnUpdate"/> for every enabled behaviour on an active object.</item>
/// <item>Stepped routines whose wait is over resume.</item>
/// <item>Delayed and repeating calls that are due run (by name, scaled time). A call with delay 0
/// runs in the same frame. Calls keep running on a deactivated object until cancelled; destroying
/// the behaviour cancels them.</item>
/// <item>End of frame: the preference store writes what changed.</item>
/// </list>
/// <para>Lifecycle calls caused by a change run at once, before the changing call returns: creating an
/// object runs <see cref="OnCreated"/> and <see cref="OnEnabled"/>; activating runs <see cref="OnEnabled"/>
/// (and <see cref="OnCreated"/> first if the behaviour was never active); deactivating runs
/// <see cref="OnDisabled"/> and ends the object's routines; destroying runs <see cref="OnDisabled"/>
/// then <see cref="OnDestroyed"/>. Only the membership of the lists being walked is deferred: a
/// behaviour enabled during a walk joins that kind of walk from the next one (and its
/// <see cref="OnStart"/> still comes before its first update or fixed update); one disabled or destroyed
/// is skipped at once. Behaviours on an inactive object receive no calls.</para>
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    private List<Routine>? _routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Behaviour is not attached.");
    public Transform Transform => GameObject.Transform;
    public GameRuntime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Lower-case aliases read like the game's own code.</summary>
    public GameObject gameObject => GameObject;
    public Transform transform => Transform;

    public bool IsCreated { get; private set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the behaviour receives calls: enabled, created and on an active object.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            if (!Runtime.Scenes.IsBuilding)
            {
                RefreshEnabledState();
            }
        }
    }

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Called once, when the behaviour first exists on an active object.</summary>
    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    // ---- Scheduling -------------------------------------------------------------------------

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
        => Runtime.Scheduler.Schedule(this, methodName, delay, Math.Max(period, 0f));

    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsScheduled(this, methodName);

    /// <summary>Starts a stepped routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        var routine = new Routine(this, steps);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Runtime.Log.Write($"Routine not started: object '{Name}' is inactive");
            routine.Finish();
            return routine;
        }

        (_routines ??= new List<Routine>()).Add(routine);
        Runtime.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Finish();
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        // Finishing a routine takes it out of the list (and its finally blocks may start others).
        while (_routines.Count > 0)
        {
            var last = _routines[^1];
            _routines.RemoveAt(_routines.Count - 1);
            last.Finish();
        }
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    // ---- Lookups ------------------------------------------------------------------------------

    public T? GetBehaviour<T>()
        where T : class => GameObject.GetBehaviour<T>();

    public T? GetBehaviourInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetBehaviourInChildren<T>(includeInactive);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => $"{GetType().Name} on {(_gameObject?.Name ?? "?")}";

    // ---- Engine side -------------------------------------------------------------------------

    internal void Attach(GameObject owner) => _gameObject = owner;

    // Kept inline in the behaviour (not in arrays of their own) so the frame walk touches one object per entry.
    internal WalkSlots<int> ListTokens;
    internal WalkSlots<bool> InList;

    internal void EnsureCreated()
    {
        if (IsCreated || IsDestroyed)
        {
            return;
        }

        IsCreated = true;
        OnCreated();
    }

    internal void RefreshEnabledState()
    {
        var should = !IsDestroyed && _enabled && IsCreated && GameObject.ActiveInHierarchy;
        if (should == IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = should;
        if (should)
        {
            Runtime.Lists.Register(this);
            OnEnabled();
        }
        else
        {
            Runtime.Lists.Unregister(this);
            OnDisabled();
        }
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed)
        {
            return;
        }

        var wasCreated = IsCreated;
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Runtime.Lists.Unregister(this);
            OnDisabled();
        }

        StopAllRoutines();
        IsDestroyed = true;
        Runtime.Scheduler.Cancel(this, null);
        if (wasCreated)
        {
            OnDestroyed();
        }
    }

    /// <summary>Destroys just this behaviour, leaving its object.</summary>
    public void DestroyBehaviour() => DestroyInternal();
}
