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

    /// <summary>A steady warm-up lasts at least this long: the tiered compiler optimises a method only after it has run a while.</summary>
    public const double SteadyMinSeconds = 0.5;

    /// <summary>A steady warm-up ends after this long even if methods are still being compiled.</summary>
    public const double SteadyMaxSeconds = 5.0;

    /// <summary>Frames in a row without a method compiled that end a steady warm-up.</summary>
    public const int QuietFrames = 30;

    private readonly double[] _times;
    private readonly Random _sampler = new(1);
    private long _count;
    private long _seen;
    private double _totalMs;
    private long _totalBytes;
    private long _maxBytes;
    private long _frameStart;
    private long _bytesStart;
    private readonly bool _untilSteady;
    private long _firstFrame;
    private long _compiled = -1;
    private int _quiet;
    private int _sorted = -1;

    /// <param name="expectedFrames">Frames the run means to measure (warm-up included); a run may go on longer.</param>
    /// <param name="untilSteady">
    /// The warm-up goes on past its frames until the code is optimised: at least
    /// <see cref="SteadyMinSeconds"/> and then until no method has been compiled for
    /// <see cref="QuietFrames"/> frames (at most <see cref="SteadyMaxSeconds"/>).
    /// </param>
    public FrameReport(long expectedFrames, bool untilSteady = false)
    {
        // A short run keeps half of its frames, so it still reports something.
        WarmUp = (int)Math.Min(WarmUpFrames, Math.Max(0, expectedFrames) / 2);
        _times = new double[(int)Math.Clamp(expectedFrames - WarmUp, 1, MaxSamples)];
        _untilSteady = untilSteady;
    }

    /// <summary>Frames not counted at the start of this run (so far, while it is still warming up).</summary>
    public int WarmUp { get; private set; }

    /// <summary>True until the first counted frame.</summary>
    public bool WarmingUp => _seen < WarmUp || (_untilSteady && _count == 0 && !_steady);

    private bool _steady;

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
        if (_seen == 0)
        {
            _firstFrame = _frameStart;
        }

        if (_seen++ < WarmUp)
        {
            return;
        }

        if (_untilSteady && !_steady)
        {
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            _quiet = compiled == _compiled ? _quiet + 1 : 0;
            _compiled = compiled;
            var warmed = Stopwatch.GetElapsedTime(_firstFrame, end).TotalSeconds;
            _steady = (warmed >= SteadyMinSeconds && _quiet >= QuietFrames) || warmed >= SteadyMaxSeconds;
            WarmUp = (int)Math.Min(_seen, int.MaxValue);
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
        _sorted = -1;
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

        // Sorted in place once for all the percentiles of a report (the sample's order no longer matters).
        if (_sorted != kept)
        {
            Array.Sort(_times, 0, kept);
            _sorted = kept;
        }

        var rank = (int)Math.Ceiling(p / 100.0 * kept) - 1;
        return _times[Math.Clamp(rank, 0, kept - 1)];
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
