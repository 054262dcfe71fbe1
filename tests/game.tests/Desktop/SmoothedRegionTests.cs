/*
 * Checks SmoothedRegion.Decide, which picks the parts of a picture to smooth again from what moves
 * now and what moved in the frame before. It keeps state between calls, so each test makes its own
 * region and the order of its Decide calls is part of the case. Null in place of boxes means that
 * anything may have changed.
 */
using SilentMission.Desktop.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class SmoothedRegionTests
{
    private const int Width = 200;
    private const int Height = 100;
    private const uint Picture = 7;
    /// <summary>
    /// Added on each side of a box: the agent's 50 40 60 70 becomes 45 35 65 75.
    /// </summary>
    private const int Reach = 5;

    // The first frames over a reused backdrop: the agent at (50, 40)-(60, 70).
    private static readonly int[] Agent = [50, 40, 60, 70];

    /// <summary>
    /// In the first row the old box 50..60 and the new one 54..64 unite to 50..64, and the reach
    /// makes that 45..69. The box of four zeros is empty and adds nothing, which leaves the old
    /// place to smooth. A new size or picture number calls for the whole picture at the size now
    /// given.
    /// </summary>
    public static TheoryData<string, int[]?, int, int, uint, string> NextFrames => new()
    {
        // (left, top, right, bottom) of what moved this frame (null: anything may have changed) -> the box smoothed again
        { "the agent stepped right: where it was and where it is, grown by the reach", [54, 40, 64, 70], Width, Height, Picture, "45 35 69 75" },
        { "nothing moves now: only where the agent was", [0, 0, 0, 0], Width, Height, Picture, "45 35 65 75" },
        { "something at the picture's corner: its grown box ends at the picture", [190, 90, 200, 100], Width, Height, Picture, "45 35 65 75 | 185 85 200 100" },
        { "the view changed", null, Width, Height, Picture, "0 0 200 100" },
        { "the window was resized", Agent, 300, 150, Picture, "0 0 300 150" },
        { "another picture was smoothed", Agent, Width, Height, 8, "0 0 200 100" },
        { "the agent and a lamp far from it: two boxes, not the one round both", [50, 40, 60, 70, 150, 5, 160, 15], Width, Height, Picture, "45 35 65 75 | 145 0 165 20" },
    };

    [Theory]
    [MemberData(nameof(NextFrames))]
    public void Only_what_can_have_changed_is_smoothed_again_while_the_backdrop_is_reused(string frame, int[]? moving, int width, int height, uint picture, string expected)
    {
        var region = new SmoothedRegion();
        // Two frames lead up to the one under test. The second is whole as well, since the null
        // frame before it left no boxes to compare with.
        Assert.Equal(Whole(), Box(region.Decide(null, Width, Height, Picture, Reach)));
        Assert.Equal(Whole(), Box(region.Decide(Of(Agent), Width, Height, Picture, Reach)));

        Assert.Equal((frame, expected), (frame, Box(region.Decide(moving is null ? null : Of(moving), width, height, picture, Reach))));
    }

    [Fact]
    public void The_frame_after_a_changed_view_is_smoothed_whole_and_a_still_one_not_at_all()
    {
        var region = new SmoothedRegion();
        region.Decide(Of(Agent), Width, Height, Picture, Reach);
        region.Decide(Of(Agent), Width, Height, Picture, Reach);
        region.Decide(null, Width, Height, Picture, Reach);

        Assert.Equal(Whole(), Box(region.Decide(Of(Agent), Width, Height, Picture, Reach)));
        // This frame still has the agent's old place to clear; after it neither the last frame nor
        // the present one holds a box, so the next result is empty.
        region.Decide(ScreenBoxes.Empty, Width, Height, Picture, Reach);
        Assert.True(region.Decide(ScreenBoxes.Empty, Width, Height, Picture, Reach).IsEmpty);
    }

    [Fact]
    public void A_forgotten_smoothed_picture_is_smoothed_whole()
    {
        var region = new SmoothedRegion();
        region.Decide(Of(Agent), Width, Height, Picture, Reach);
        region.Forget();

        // The arguments equal those of the first call, so it is Forget that makes the whole
        // picture due again.
        Assert.Equal(Whole(), Box(region.Decide(Of(Agent), Width, Height, Picture, Reach)));
    }

    // Boxes as (left, top, right, bottom) four numbers each.
    private static ScreenBoxes Of(int[] b)
    {
        var boxes = ScreenBoxes.Empty;
        // Stops before an incomplete group of four; an empty array gives no boxes.
        for (var i = 0; i + 3 < b.Length; i += 4)
        {
            boxes.Add(new ScreenBox(b[i], b[i + 1], b[i + 2], b[i + 3]));
        }

        return boxes;
    }

    private static string Box(ScreenBoxes b) => b.ToString();

    /// <summary>
    /// Must match the format of ScreenBoxes.ToString, as boxes are compared as text.
    /// </summary>
    private static string Whole() => $"0 0 {Width} {Height}";
}
