namespace SilentMission.Platform.Tests;

/// <summary>
/// Measures managed allocation on the calling thread so that the runtime's own occasional bytes
/// (tiering, a first-call stub) cannot fail a test: the code runs once to warm up, then several
/// rounds are measured and the least is returned. Code that allocates on every call still shows
/// in every round, so the minimum is as strict as one clean measurement.
/// </summary>
internal static class Allocations
{
    public static long LeastBytes(Action action, int rounds = 5)
    {
        action();
        var least = long.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}

public class AllocationsTests
{
    [Fact]
    public void Bytes_that_appear_in_one_round_only_do_not_count()
    {
        var calls = 0;
        object? kept = null;

        // Stray bytes in the second call, as the runtime can leave in any one round.
        var least = Allocations.LeastBytes(() => kept = ++calls == 2 ? new byte[2936] : kept);

        Assert.Equal(0, least);
    }

    [Fact]
    public void Bytes_allocated_every_round_are_counted()
    {
        object? kept = null;

        Assert.True(Allocations.LeastBytes(() => kept = new byte[100]) >= 100);
        GC.KeepAlive(kept);
    }
}
