using System.Globalization;

namespace SilentMission.Desktop.Rendering;

/// <summary>The parts of a frame whose fragments the bench counts.</summary>
internal enum FramePart
{
    /// <summary>The 3D view's solid objects.</summary>
    Solid,

    /// <summary>The 3D view's see-through objects, blended.</summary>
    SeeThrough,

    /// <summary>Full-screen image effects (the night-vision look).</summary>
    Effects,

    /// <summary>The pass that takes the 3D picture to the screen (the edge filter, or a scaled copy).</summary>
    Picture,

    /// <summary>The interface: drawing its layer again where it changed, and putting it on the screen.</summary>
    Interface,
}

/// <summary>
/// The renderer's own counters over a few frames of the bench: how many fragments each part of a
/// frame shades (pipeline statistics, where the driver has them) and how many reach the picture
/// (samples passed). Off unless the bench turns it on; reading a query waits for the GPU, so the
/// frames it counts are not the timed ones.
/// </summary>
internal static unsafe class GpuCounters
{
    private const uint SamplesPassed = 0x8914;
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;
    private const int Parts = 5;

    private static bool s_looked;
    private static delegate* unmanaged<int, uint*, void> s_genQueries;
    private static delegate* unmanaged<uint, uint, void> s_beginQuery;
    private static delegate* unmanaged<uint, void> s_endQuery;
    private static delegate* unmanaged<uint, uint, ulong*, void> s_getQueryObjectui64v;
    private static delegate* unmanaged<uint> s_getError;
    private static delegate* unmanaged<void> s_finish;
    private static bool s_invocations;

    private static readonly List<(FramePart Part, uint Shaded, uint Passed)> s_used = new();
    private static readonly List<(uint Shaded, uint Passed)> s_pool = new();
    private static readonly ulong[] s_shaded = new ulong[Parts];
    private static readonly ulong[] s_passed = new ulong[Parts];
    private static readonly double[] s_seconds = new double[Parts];
    private static long s_partStart;
    private static long s_frameStart;
    private static double s_frameSeconds;
    private static int s_frames;
    private static FramePart? s_open;

    /// <summary>Whether the parts of each frame are counted now.</summary>
    public static bool Counting { get; private set; }

    /// <summary>Starts counting; false (and nothing counted) when the driver has no queries.</summary>
    public static bool Start()
    {
        Counting = Look();
        s_frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        return Counting;
    }

    public static void Stop() => Counting = false;

    /// <summary>Counts what is drawn from here to <see cref="End"/> as <paramref name="part"/> (one part open at a time).</summary>
    public static void Begin(FramePart part)
    {
        if (!Counting || s_open is not null)
        {
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var index = s_used.Count;
        if (s_pool.Count <= index)
        {
            uint* ids = stackalloc uint[2];
            s_genQueries(2, ids);
            s_pool.Add((ids[0], ids[1]));
        }

        // Each part's time from a finished pipeline to a finished pipeline.
        s_finish();
        s_partStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var (shaded, passed) = s_pool[index];
        s_used.Add((part, shaded, passed));
        if (s_invocations)
        {
            s_beginQuery(FragmentShaderInvocations, shaded);
        }

        s_beginQuery(SamplesPassed, passed);
        s_open = part;
    }

    public static void End()
    {
        if (!Counting || s_open is null)
        {
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_endQuery(SamplesPassed);
        if (s_invocations)
        {
            s_endQuery(FragmentShaderInvocations);
        }

        s_finish();
        s_seconds[(int)s_open.Value] += System.Diagnostics.Stopwatch.GetElapsedTime(s_partStart).TotalSeconds;
        s_open = null;
    }

    /// <summary>After a counted frame is presented: its queries' results added to the totals.</summary>
    public static void EndFrame()
    {
        if (!Counting)
        {
            return;
        }

        End();
        s_finish();
        s_frameSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(s_frameStart).TotalSeconds;

        foreach (var (part, shaded, passed) in s_used)
        {
            ulong value;
            if (s_invocations)
            {
                s_getQueryObjectui64v(shaded, QueryResult, &value);
                s_shaded[(int)part] += value;
            }

            s_getQueryObjectui64v(passed, QueryResult, &value);
            s_passed[(int)part] += value;
        }

        s_used.Clear();
        s_frames++;
        s_frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>The counted fragments per frame, in screens of <paramref name="width"/> × <paramref name="height"/>; null when nothing was counted.</summary>
    public static string? Line(int width, int height)
    {
        if (s_frames == 0)
        {
            return null;
        }

        var c = CultureInfo.InvariantCulture;
        var screen = (double)width * height * s_frames;
        var names = new[] { "3D solid", "3D see-through", "image effects", "picture pass", "interface" };
        var parts = new List<string>();
        double shadedTotal = 0, passedTotal = 0;
        for (var i = 0; i < Parts; i++)
        {
            shadedTotal += s_shaded[i];
            passedTotal += s_passed[i];
            var ms = s_seconds[i] * 1e3 / s_frames;
            parts.Add(s_invocations
                ? string.Format(c, "{0} {1:F2} shaded / {2:F2} passed, {3:F2} ms", names[i], s_shaded[i] / screen, s_passed[i] / screen, ms)
                : string.Format(c, "{0} {1:F2} passed, {2:F2} ms", names[i], s_passed[i] / screen, ms));
        }

        return string.Format(
            c,
            "fragments per frame ({0} frames, in screens of {1}x{2}, from the renderer's counters; times with the pipeline finished around each part): total {3} {4:F2} passed, {6:F2} ms a frame; {5}",
            s_frames,
            width,
            height,
            s_invocations ? string.Format(c, "{0:F2} shaded /", shadedTotal / screen) : "(shaded: no pipeline statistics)",
            passedTotal / screen,
            string.Join("; ", parts),
            s_frameSeconds * 1e3 / s_frames);
    }

    private static bool Look()
    {
        if (s_looked)
        {
            return s_getQueryObjectui64v is not null;
        }

        s_looked = true;
        if (GlExports.TryGet("glGenQueries", out var genQueries)
            && GlExports.TryGet("glBeginQuery", out var beginQuery)
            && GlExports.TryGet("glEndQuery", out var endQuery)
            && GlExports.TryGet("glGetQueryObjectui64v", out var getResult)
            && GlExports.TryGet("glGetError", out var getError)
            && GlExports.TryGet("glFinish", out var finish))
        {
            s_genQueries = (delegate* unmanaged<int, uint*, void>)genQueries;
            s_beginQuery = (delegate* unmanaged<uint, uint, void>)beginQuery;
            s_endQuery = (delegate* unmanaged<uint, void>)endQuery;
            s_getQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)getResult;
            s_getError = (delegate* unmanaged<uint>)getError;
            s_finish = (delegate* unmanaged<void>)finish;
            s_invocations = HasInvocations();
            return true;
        }

        return false;
    }

    // Whether the driver takes a pipeline-statistics query of fragment shader invocations.
    private static bool HasInvocations()
    {
        ClearErrors();
        uint id;
        s_genQueries(1, &id);
        s_beginQuery(FragmentShaderInvocations, id);
        var ok = s_getError() == 0;
        if (ok)
        {
            s_endQuery(FragmentShaderInvocations);
        }

        ClearErrors();
        return ok;
    }

    private static void ClearErrors()
    {
        for (var i = 0; i < 16 && s_getError() != 0; i++)
        {
        }
    }
}
