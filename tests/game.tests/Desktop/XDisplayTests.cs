using SilentMission.Desktop;

namespace SilentMission.Game.Tests.Desktop;

/// <summary>
/// An X server that resets (its last client just left) closes a connection that arrives meanwhile;
/// the display check asks again after a short wait, and gives up at once only where no server is.
/// </summary>
public class XDisplayTests
{
    public static TheoryData<int[], bool, int> Answers => new()
    {
        // errors of the failed attempts before an answer (0: the display answered), opened, attempts made
        { [0], true, 1 },
        { [104, 0], true, 2 }, // connection reset by peer: the server was resetting
        { [11, 104, 0], true, 3 }, // resource temporarily unavailable, then a reset
        { [104, 104, 104, 104, 104, 104], false, 6 }, // busy for good: given up after the last wait
        { [2], false, 1 }, // no socket: no server to wait for
        { [111], false, 1 }, // connection refused: nobody listening
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_display_that_closes_the_connection_is_asked_again_after_a_short_wait(int[] errors, bool opened, int attempts)
    {
        var made = 0;
        var waited = TimeSpan.Zero;

        var answer = XDisplay.CanOpen(":45", _ => errors[made++] is var e && e == 0 ? (true, 0) : (false, e), w => waited += w);

        Assert.Equal(opened, answer);
        Assert.Equal(attempts, made);
        Assert.Equal(XDisplay.RetryWaits.Take(attempts - 1).Aggregate(TimeSpan.Zero, (a, b) => a + b), waited);
        Assert.True(waited <= TimeSpan.FromSeconds(2));
    }
}
