using SilentMission.Desktop.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class FrameProbeTests
{
    // What the pixel held at the start of each frame after the first, as the probe asked.
    public static TheoryData<string, int, bool?> Windows => new()
    {
        // (whether each read found the mark the frame before left: 1 found, 0 something else) -> what the probe decides
        { "both marks found: the window keeps its last frame", 0b11, true },
        { "the first mark gone: a swap that does not keep the frame", 0b00, false },
        { "the first mark found, the second gone: two buffers taking turns", 0b01, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_keeps_its_frames_only_if_each_mark_is_found_the_frame_after(string window, int found, bool? keeps)
    {
        var probe = new FrameProbe();
        Assert.False(probe.Reading);
        for (var frame = 0; probe.Keeps is null; frame++)
        {
            var mark = probe.MarkToLeave!.Value;
            probe.Left();
            Assert.True(probe.Reading);
            var there = ((found >> frame) & 1) == 1;
            probe.Found(there ? mark.R : (byte)0, there ? mark.G : (byte)0, there ? mark.B : (byte)0);
        }

        Assert.Equal((window, keeps), (window, probe.Keeps));
        Assert.Null(probe.MarkToLeave);
        Assert.False(probe.Reading);
    }
}
