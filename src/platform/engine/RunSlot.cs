namespace SilentMission.Platform.Engine;

/// <summary>
/// A typed value that lives for one run of the game. Game classes keep their "static" fields in
/// slots, so every <see cref="GameRuntime"/> (every test) gets its own copy. The slot object itself
/// is only a key and holds no state.
/// </summary>
public sealed class RunSlot<T>
{
    private readonly int _id;
    private readonly Func<T>? _initial;

    public RunSlot(Func<T>? initial = null)
    {
        _id = RunSlotIds.Next();
        _initial = initial;
    }

    public T Value
    {
        get => Box(GameRuntime.Current).Value;
        set => Box(GameRuntime.Current).Value = value;
    }

    /// <summary>Reads the slot of a given run (useful when the current run is not set on this thread).</summary>
    public T Get(GameRuntime runtime) => Box(runtime).Value;

    public void Set(GameRuntime runtime, T value) => Box(runtime).Value = value;

    private Holder Box(GameRuntime runtime)
    {
        var slots = runtime.SlotStorage;
        if (_id >= slots.Length)
        {
            runtime.GrowSlots(_id + 1);
            slots = runtime.SlotStorage;
        }

        if (slots[_id] is Holder h)
        {
            return h;
        }

        var created = new Holder { Value = _initial is null ? default! : _initial() };
        slots[_id] = created;
        return created;
    }

    private sealed class Holder
    {
        public T Value = default!;
    }
}

internal static class RunSlotIds
{
    private static int s_next;

    public static int Next() => Interlocked.Increment(ref s_next) - 1;
}
