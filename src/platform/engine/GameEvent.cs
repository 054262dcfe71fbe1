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

    public void AddListener(TDelegate listener) => _listeners = ListenerArrays.Append(_listeners, listener);

    public void RemoveListener(TDelegate listener) => _listeners = ListenerArrays.WithoutLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<TDelegate>();

    protected TDelegate[] Snapshot() => _listeners;

    protected static bool IsDead(Delegate d) => ListenerArrays.IsDead(d);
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
