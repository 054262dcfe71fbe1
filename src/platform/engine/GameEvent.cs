namespace SilentMission.Platform.Engine;

/// <summary>
/// Shared listener bookkeeping: listeners run in the order added, a listener added twice runs twice,
/// removing takes out the last matching entry, and a listener whose behaviour has been destroyed is skipped.
/// Adding or removing during an invocation affects the next invocation only.
/// </summary>
public abstract class GameEventBase<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _listeners = Array.Empty<TDelegate>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(TDelegate listener)
    {
        var next = new TDelegate[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(TDelegate listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }

        var next = new TDelegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, index);
        Array.Copy(_listeners, index + 1, next, index, _listeners.Length - index - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<TDelegate>();

    protected TDelegate[] Snapshot() => _listeners;

    protected static bool IsDead(Delegate d) => d.Target is Behaviour b && b.IsDestroyed;
}

public sealed class GameEvent : GameEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot())
        {
            if (!IsDead(l))
            {
                l();
            }
        }
    }
}

public class GameEvent<T> : GameEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var l in Snapshot())
        {
            if (!IsDead(l))
            {
                l(arg);
            }
        }
    }
}

public class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        foreach (var l in Snapshot())
        {
            if (!IsDead(l))
            {
                l(a, b);
            }
        }
    }
}
