/*
 * Keeps a list of pending calls on behaviours and runs those whose scaled time has come. Schedule
 * resolves the method name once and appends an entry; RunDue gathers due entries into a separate
 * list, sorts them and invokes them. Cancelling only sets a flag, so it can happen while the lists
 * are being walked. Flagged entries leave the list, and return to the pool, only when Compact runs
 * at the end of RunDue.
 */
namespace SilentMission.Platform.Engine;

/// <summary>
/// Delayed and repeating calls by method name, measured in scaled time. A due call runs once per
/// frame at most; a repeating call then moves on by its period. Calls keep running while their
/// object is inactive and stop when cancelled or when their behaviour is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly GameRuntime _runtime;
    private readonly List<Invocation> _items = new();
    private readonly List<Invocation> _due = new();
    private readonly Stack<Invocation> _pool = new();
    private long _sequence;

    internal Scheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes cancelled entries until the next Compact.
    /// </summary>
    public int Count => _items.Count;

    internal void Schedule(Behaviour owner, string name, float delay, float period)
    {
        if (owner.IsDestroyed)
        {
            return;
        }

        var call = BehaviourTypes.Find(owner, name);
        if (call is null || call.TakesArgument)
        {
            _runtime.Log.Write($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }

        var inv = _pool.Count > 0 ? _pool.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Name = name;
        inv.Call = call;
        // A negative, NaN or infinite delay counts as 0.
        inv.Due = _runtime.Clock.Time + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        inv.Period = period;
        inv.Cancelled = false;
        inv.Sequence = _sequence++;
        // No frame has run it yet, so a call scheduled from inside another can still run in the
        // same frame.
        inv.LastRunFrame = -1;
        _items.Add(inv);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var inv in _items)
        {
            if (inv.Owner == owner && (name is null || inv.Name == name))
            {
                inv.Cancelled = true;
            }
        }
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var inv in _items)
        {
            if (!inv.Cancelled && inv.Owner == owner && inv.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due, in due order; calls made due by those calls run too.</summary>
    internal void RunDue()
    {
        var now = _runtime.Clock.Time;
        var frame = _runtime.Clock.FrameCount;
        // Each pass picks up calls added by the previous one; the cap stops an endless chain of
        // zero-delay calls, leaving the rest for the next frame.
        for (var pass = 0; pass < 64; pass++)
        {
            _due.Clear();
            foreach (var inv in _items)
            {
                if (!inv.Cancelled && inv.Due <= now && inv.LastRunFrame != frame)
                {
                    _due.Add(inv);
                }
            }

            if (_due.Count == 0)
            {
                break;
            }

            if (_due.Count > 1)
            {
                // List.Sort is unstable, so equal due times fall back to scheduling order.
                _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
            }

            foreach (var inv in _due)
            {
                // An earlier call in this batch may have cancelled this one or destroyed its
                // owner.
                if (inv.Cancelled || inv.Owner.IsDestroyed)
                {
                    inv.Cancelled = true;
                    continue;
                }

                inv.LastRunFrame = frame;
                if (inv.Period < 0f)
                {
                    // Flagged before the call runs, so the method sees itself as unscheduled and
                    // can schedule itself again.
                    inv.Cancelled = true;
                }
                else
                {
                    // Steps from the due time, not from now, so lateness does not add up: due 1.0,
                    // period 0.5, run at 1.03, next 1.5.
                    inv.Due = inv.Period > 0f ? inv.Due + inv.Period : now;
                }

                _runtime.Guard(inv.Call, inv.Owner);
            }
        }

        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var inv = _items[i];
            if (inv.Cancelled || inv.Owner.IsDestroyed)
            {
                // Pooled entries must not keep a behaviour reachable.
                inv.Owner = null!;
                inv.Call = null!;
                _pool.Push(inv);
                continue;
            }

            _items[w++] = inv;
        }

        if (w < _items.Count)
        {
            _items.RemoveRange(w, _items.Count - w);
        }
    }

    private sealed class Invocation
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public NamedCall Call = null!;
        public double Due;
        /// <summary>
        /// Negative runs once, zero runs every frame, positive is the gap in scaled seconds.
        /// </summary>
        public float Period;
        public bool Cancelled;
        public long Sequence;
        public long LastRunFrame;
    }
}
