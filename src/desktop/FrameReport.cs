using System.Diagnostics;
using System.Globalization;

namespace SilentMission.Desktop;

/// <summary>
/// Frame times measured by the host (whole frames: game, drawing and presenting), and the managed
/// bytes allocated per frame. Totals and the largest frame count every frame; the percentiles come
/// from a fixed-size sample (every frame while it fits, then a uniform random sample), so a run of
/// any length measures in the same small, preallocated space and measuring allocates nothing.
/// </summary>
public sealed class FrameReport
{
    /// <summary>Frames at the start that are not counted (scene build, JIT, first uploads), in a run long enough to have them.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Frame times kept for the percentiles, at most.</summary>
    public const int MaxSamples = 1 << 16;

    private readonly double[] _times;
    private readonly Random _sampler = new(1);
    private long _count;
    private long _seen;
    private double _totalMs;
    private long _totalBytes;
    private long _maxBytes;
    private long _frameStart;
    private long _bytesStart;

    /// <param name="expectedFrames">Frames the run means to measure (warm-up included); a run may go on longer.</param>
    public FrameReport(long expectedFrames)
    {
        // A short run keeps half of its frames, so it still reports something.
        WarmUp = (int)Math.Min(WarmUpFrames, Math.Max(0, expectedFrames) / 2);
        _times = new double[(int)Math.Clamp(expectedFrames - WarmUp, 1, MaxSamples)];
    }

    /// <summary>Frames not counted at the start of this run.</summary>
    public int WarmUp { get; }

    /// <summary>Frames measured (after the warm-up).</summary>
    public long Count => _count;

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _bytesStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
        if (_seen++ < WarmUp)
        {
            return;
        }

        var ms = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
        _totalMs += ms;
        _totalBytes += bytes;
        _maxBytes = Math.Max(_maxBytes, bytes);
        if (_count < _times.Length)
        {
            _times[_count] = ms;
        }
        else
        {
            var slot = _sampler.NextInt64(_count + 1);
            if (slot < _times.Length)
            {
                _times[slot] = ms;
            }
        }

        _count++;
    }

    /// <summary>Frames per second of frame time (frames run back to back, so this is the wall-clock rate).</summary>
    public double FramesPerSecond => _totalMs <= 0 ? 0 : _count / (_totalMs / 1000.0);

    public double Percentile(double p)
    {
        var kept = (int)Math.Min(_count, _times.Length);
        if (kept == 0)
        {
            return 0;
        }

        var sorted = _times.AsSpan(0, kept).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * kept) - 1;
        return sorted[Math.Clamp(rank, 0, kept - 1)];
    }

    public double BytesPerFrame => _count == 0 ? 0 : (double)_totalBytes / _count;

    public long MaxBytesInFrame => _maxBytes;

    /// <summary>One line: frames, fps, median, 99th-percentile and longest frame time, and allocations.</summary>
    public string Summary(string label)
        => string.Format(
            CultureInfo.InvariantCulture,
            "frame report ({0}): {1} frames after {2} warm-up, {3:F1} fps, median {4:F3} ms, p99 {5:F3} ms, longest {8:F3} ms, allocated {6:F1} bytes/frame (max {7} in one frame)",
            label,
            _count,
            WarmUp,
            FramesPerSecond,
            Percentile(50),
            Percentile(99),
            BytesPerFrame,
            MaxBytesInFrame,
            Percentile(100));
}
