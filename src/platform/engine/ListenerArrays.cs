namespace SilentMission.Platform.Engine;

/// <summary>
/// Listener lists kept as arrays that are replaced, never changed in place, so an invocation that
/// holds the old array is not disturbed by listeners added or removed while it runs.
/// </summary>
internal static class ListenerArrays
{
    /// <summary>A new array: <paramref name="list"/> with <paramref name="item"/> at the end.</summary>
    public static T[] Append<T>(T[] list, T item)
    {
        var next = new T[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    /// <summary>A new array without the last entry equal to <paramref name="item"/>; the same array if there is none.</summary>
    public static T[] WithoutLast<T>(T[] list, T item)
    {
        var index = Array.LastIndexOf(list, item);
        if (index < 0)
        {
            return list;
        }

        var next = new T[list.Length - 1];
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        return next;
    }

    /// <summary>True for a listener whose behaviour has been destroyed: it is skipped.</summary>
    public static bool IsDead(Delegate d) => d.Target is Behaviour b && b.IsDestroyed;
}
