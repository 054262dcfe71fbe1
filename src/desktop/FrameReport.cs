using System.Diagnostics;
using System.Globalization;

namespace SilentMission.Desktop;

/// <summary>
/// Frame times measured by the host (whole frames: game, drawing and presenting), and the managed
/// bytes allocated per frame. Storage is allocated up front so measuring allocates nothing.
/// </summary>
public sealed class FrameReport
{
    /// <summary>Frames at the start that are not counted (scene build, JIT, first uploads).</summary>
    public const int WarmUpFrames = 60;

    private readonly double[] _times;
    private readonly long[] _bytes;
    private int _count;
    private int _seen;
    private long _frameStart;
    private long _bytesStart;

    public FrameReport(int capacity)
    {
        _times = new double[Math.Max(1, capacity)];
        _bytes = new long[Math.Max(1, capacity)];
    }

    public int Count => _count;

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _bytesStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
        if (_seen++ < WarmUpFrames || _count >= _times.Length)
        {
            return;
        }

        _times[_count] = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
        _bytes[_count] = bytes;
        _count++;
    }

    /// <summary>Frames per second of frame time (frames run back to back, so this is the wall-clock rate).</summary>
    public double FramesPerSecond
    {
        get
        {
            double total = 0;
            for (var i = 0; i < _count; i++)
            {
                total += _times[i];
            }

            return total <= 0 ? 0 : _count / (total / 1000.0);
        }
    }

    public double Percentile(double p)
    {
        if (_count == 0)
        {
            return 0;
        }

        var sorted = _times.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * _count) - 1;
        return sorted[Math.Clamp(rank, 0, _count - 1)];
    }

    public double BytesPerFrame
    {
        get
        {
            long total = 0;
            for (var i = 0; i < _count; i++)
            {
                total += _bytes[i];
            }

            return _count == 0 ? 0 : (double)total / _count;
        }
    }

    public long MaxBytesInFrame
    {
        get
        {
            long max = 0;
            for (var i = 0; i < _count; i++)
            {
                max = Math.Max(max, _bytes[i]);
            }

            return max;
        }
    }

    /// <summary>One line: frames, fps, median, 99th-percentile and longest frame time, and allocations.</summary>
    public string Summary(string label)
        => string.Format(
            CultureInfo.InvariantCulture,
            "frame report ({0}): {1} frames after {2} warm-up, {3:F1} fps, median {4:F3} ms, p99 {5:F3} ms, longest {8:F3} ms, allocated {6:F1} bytes/frame (max {7} in one frame)",
            label,
            _count,
            WarmUpFrames,
            FramesPerSecond,
            Percentile(50),
            Percentile(99),
            BytesPerFrame,
            MaxBytesInFrame,
            Percentile(100));
}
