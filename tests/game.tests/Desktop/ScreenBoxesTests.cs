/*
 * Checks how ScreenBoxes gathers rectangles: which ones it joins, how many it keeps, and how Grown
 * widens them within a picture. Results are compared through ToString, so the order of the kept
 * boxes counts too.
 */
using SilentMission.Desktop.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class ScreenBoxesTests
{
    /// <summary>
    /// Joining weighs area against the cost of one more box. Two 20x20 boxes 10 apart cover 800
    /// pixels and their join 50x20 = 1000, yet they join. In the last row the box at 900 joins the
    /// one at 1000, making 110x110; joining any other would cover far more.
    /// </summary>
    public static TheoryData<string, int[], string> Adds => new()
    {
        // boxes added in order, (left, top, right, bottom) each -> the boxes kept
        { "overlapping boxes join", [0, 0, 100, 100, 50, 50, 150, 150], "0 0 150 150" },
        { "boxes far apart stay apart", [0, 0, 20, 20, 500, 500, 520, 520], "0 0 20 20 | 500 500 520 520" },
        { "a long flat box and a tall thin one crossing it join: no pixel in two boxes", [0, 100, 1000, 110, 500, 0, 510, 1000], "0 0 1000 1000" },
        { "small boxes close together join: a pass of its own would cost more", [0, 0, 20, 20, 30, 0, 50, 20], "0 0 50 20" },
        { "a box inside another adds nothing", [0, 0, 100, 100, 10, 10, 20, 20], "0 0 100 100" },
        { "a join that reaches a third box takes it in too", [0, 0, 100, 100, 300, 0, 400, 100, 90, 0, 310, 100], "0 0 400 100" },
        { "an empty box adds nothing", [0, 0, 20, 20, 40, 40, 40, 60], "0 0 20 20" },
        {
            "a fifth box far from all joins the one it grows least",
            [0, 0, 10, 10, 1000, 0, 1010, 10, 0, 1000, 10, 1010, 1000, 1000, 1010, 1010, 900, 900, 910, 910],
            "0 0 10 10 | 1000 0 1010 10 | 0 1000 10 1010 | 900 900 1010 1010"
        },
    };

    [Theory]
    [MemberData(nameof(Adds))]
    public void Boxes_join_when_apart_they_would_cost_more_than_joined(string adds, int[] boxes, string expected)
    {
        var set = ScreenBoxes.Empty;
        for (var i = 0; i < boxes.Length; i += 4)
        {
            set.Add(new ScreenBox(boxes[i], boxes[i + 1], boxes[i + 2], boxes[i + 3]));
        }

        // The row's description sits in both tuples so that a failure shows which case it was.
        Assert.Equal((adds, expected), (adds, set.ToString()));
        Assert.True(set.Count <= ScreenBoxes.Capacity);
    }

    [Fact]
    public void Grown_boxes_stay_in_the_picture_and_join_where_they_now_meet()
    {
        var set = ScreenBoxes.Empty;
        set.Add(new ScreenBox(0, 0, 100, 20));
        set.Add(new ScreenBox(0, 130, 100, 150));

        Assert.Equal("0 0 100 20 | 0 130 100 150", set.ToString());
        // Grown by 5, the boxes end at 25 and start at 125, so they stay apart; -5 is cut to 0 and
        // 155 to 150.
        Assert.Equal("0 0 105 25 | 0 125 105 150", set.Grown(5, 200, 150).ToString());
        // Grown by 60, they span Y 0..80 and 70..150, so they overlap and join; the right edge of
        // 160 is cut to 120.
        Assert.Equal("0 0 120 150", set.Grown(60, 120, 150).ToString());
        Assert.True(set.Grown(60, 120, 150).CoversAll(120, 150));
        Assert.False(set.CoversAll(200, 150));
    }
}
