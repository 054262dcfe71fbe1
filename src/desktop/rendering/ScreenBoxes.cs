using System.Runtime.CompilerServices;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Up to four boxes that together cover what changed in a picture, so that two small things far
/// apart (the agent near the bottom, a marker at the top) are redrawn as two small boxes, not as
/// the large box around both. A box that overlaps another, or that costs hardly more joined than
/// apart, joins it, so no pixel lies in two boxes (what is blended in a box is blended once); one
/// more than four joins the box it grows least.
/// </summary>
internal struct ScreenBoxes
{
    public const int Capacity = 4;

    // Joined anyway when the joined box is at most this many pixels larger than the two apart:
    // each box is a pass of its own, and a pass costs about this much to start.
    private const long JoinSlack = 64 * 64;

    private Four _boxes;

    public static ScreenBoxes Empty => default;

    public static ScreenBoxes Of(ScreenBox box)
    {
        var boxes = default(ScreenBoxes);
        boxes.Add(box);
        return boxes;
    }

    public int Count { get; private set; }

    public readonly bool IsEmpty => Count == 0;

    public readonly ScreenBox this[int index] => _boxes[index];

    /// <summary>The pixels the boxes cover (they never overlap).</summary>
    public readonly long Area
    {
        get
        {
            var area = 0L;
            for (var i = 0; i < Count; i++)
            {
                area += _boxes[i].Area;
            }

            return area;
        }
    }

    public void Add(ScreenBox box)
    {
        if (box.IsEmpty)
        {
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            var joined = _boxes[i].Union(box);
            if (_boxes[i].Overlaps(box) || joined.Area <= _boxes[i].Area + box.Area + JoinSlack)
            {
                RemoveAt(i);
                Add(joined);
                return;
            }
        }

        if (Count == Capacity)
        {
            var best = 0;
            var growth = long.MaxValue;
            for (var i = 0; i < Count; i++)
            {
                var grows = _boxes[i].Union(box).Area - _boxes[i].Area;
                if (grows < growth)
                {
                    (best, growth) = (i, grows);
                }
            }

            var joined = _boxes[best].Union(box);
            RemoveAt(best);
            Add(joined);
            return;
        }

        _boxes[Count++] = box;
    }

    public void Add(in ScreenBoxes other)
    {
        for (var i = 0; i < other.Count; i++)
        {
            Add(other[i]);
        }
    }

    /// <summary>Each box grown by <paramref name="reach"/> on every side, within a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public readonly ScreenBoxes Grown(int reach, int width, int height)
    {
        var grown = default(ScreenBoxes);
        for (var i = 0; i < Count; i++)
        {
            var b = _boxes[i];
            grown.Add(new ScreenBox(Math.Max(0, b.Left - reach), Math.Max(0, b.Top - reach), Math.Min(width, b.Right + reach), Math.Min(height, b.Bottom + reach)));
        }

        return grown;
    }

    /// <summary>Whether one box covers all of a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public readonly bool CoversAll(int width, int height)
    {
        for (var i = 0; i < Count; i++)
        {
            var b = _boxes[i];
            if (b.Left <= 0 && b.Top <= 0 && b.Right >= width && b.Bottom >= height)
            {
                return true;
            }
        }

        return false;
    }

    public override readonly string ToString()
    {
        var parts = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            var b = _boxes[i];
            parts[i] = $"{b.Left} {b.Top} {b.Right} {b.Bottom}";
        }

        return string.Join(" | ", parts);
    }

    private void RemoveAt(int index)
    {
        for (var i = index; i < Count - 1; i++)
        {
            _boxes[i] = _boxes[i + 1];
        }

        Count--;
        _boxes[Count] = default;
    }

    [InlineArray(Capacity)]
    private struct Four
    {
        private ScreenBox _box;
    }
}
