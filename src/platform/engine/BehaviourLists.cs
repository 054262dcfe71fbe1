namespace SilentMission.Platform.Engine;

/// <summary>
/// The walk lists of the frame (start, update, fixed update). Only behaviours whose class overrides
/// the matching method are listed. Adding is deferred to the start of the next walk; removing takes
/// effect at once (a stale entry is skipped by its token and dropped at the next compaction).
/// </summary>
internal sealed class BehaviourLists
{
    public const int Start = 0;
    public const int Update = 1;
    public const int Fixed = 2;
    public const int Count = 3;

    private readonly WalkList[] _lists = { new(Start), new(Update), new(Fixed) };

    public WalkList this[int list] => _lists[list];

    public void Register(Behaviour b)
    {
        var o = BehaviourTypes.Of(b.GetType());
        if (!b.IsStarted && (o.Walks(Start) || o.Walks(Update) || o.Walks(Fixed)))
        {
            _lists[Start].Add(b);
        }

        if (o.Walks(Update))
        {
            _lists[Update].Add(b);
        }

        if (o.Walks(Fixed))
        {
            _lists[Fixed].Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        for (var i = 0; i < Count; i++)
        {
            if (b.InList[i])
            {
                _lists[i].Remove(b);
            }
        }
    }

    public int Listed(int list) => _lists[list].LiveCount;
}

/// <summary>One value per walk list, stored inline.</summary>
[System.Runtime.CompilerServices.InlineArray(BehaviourLists.Count)]
internal struct WalkSlots<T>
{
    private T _first;
}

internal struct WalkEntry
{
    public Behaviour Behaviour;
    public int Token;
}

internal sealed class WalkList
{
    private readonly int _kind;
    private readonly List<WalkEntry> _pending = new();
    private WalkEntry[] _items = new WalkEntry[64];
    private int _count;
    private int _stale;

    public WalkList(int kind) => _kind = kind;

    public int LiveCount { get; private set; }

    public void Add(Behaviour b)
    {
        var token = ++b.ListTokens[_kind];
        b.InList[_kind] = true;
        _pending.Add(new WalkEntry { Behaviour = b, Token = token });
        LiveCount++;
    }

    public void Remove(Behaviour b)
    {
        b.InList[_kind] = false;
        b.ListTokens[_kind]++;
        _stale++;
        LiveCount--;
    }

    /// <summary>Merges what was added since the last walk and returns the number of entries to walk.</summary>
    public int BeginWalk()
    {
        if (_stale > 0)
        {
            var w = 0;
            for (var i = 0; i < _count; i++)
            {
                if (IsLive(_items[i]))
                {
                    _items[w++] = _items[i];
                }
            }

            Array.Clear(_items, w, _count - w);
            _count = w;
        }

        if (_pending.Count > 0)
        {
            foreach (var e in _pending)
            {
                if (!IsLive(e))
                {
                    continue;
                }

                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _items.Length * 2);
                }

                _items[_count++] = e;
            }

            _pending.Clear();
        }

        _stale = 0;
        return _count;
    }

    /// <summary>The behaviour at a walk position, or null if it left the list since the walk began.</summary>
    public Behaviour? At(int index)
    {
        ref var e = ref _items[index];
        return IsLive(e) ? e.Behaviour : null;
    }

    /// <summary>Drops an entry for good (used by the start walk once a behaviour has started).</summary>
    public void Retire(Behaviour b) => Remove(b);

    private bool IsLive(in WalkEntry e) => e.Behaviour.InList[_kind] && e.Token == e.Behaviour.ListTokens[_kind];
}
