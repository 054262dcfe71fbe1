/*
 * Checks the arithmetic that decides how much of a cached interface layer is drawn again.
 * LayerPlan compares this frame's items with the last frame's and answers keep, redraw a box, or
 * draw directly to the screen. TileCover merges marked boxes into runs of tiles, and
 * ScreenBox.Around turns a float rectangle into whole pixels. The tests work on plain values,
 * without a window.
 */
using SilentMission.Desktop.Rendering;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class CanvasLayerTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Static, so two frames built by Hud share the same source objects and differ only in the
    /// arguments passed.
    /// </summary>
    private static readonly object Timer = new();
    private static readonly object Button = new();

    private static CanvasItem Item(object source, ScreenBox bounds, string? text = null, float alpha = 1f) =>
        new() { Source = source, Kind = CanvasItemKind.Text, Bounds = bounds, S0 = text, C0 = new Color(1f, 1f, 1f, alpha), Keep = 1f };

    private static CanvasItem[] Hud(string timer, float buttonAlpha = 1f, int buttonLeft = 1100) =>
    [
        Item(Timer, new ScreenBox(560, 10, 720, 60), timer),
        Item(Button, new ScreenBox(buttonLeft, 560, buttonLeft + 120, 680), alpha: buttonAlpha),
    ];

    [Fact]
    public void A_frame_like_the_last_keeps_the_layer()
    {
        // The copied string is equal to the literal but a different instance, so keeping the layer
        // must rest on the text's value, not its reference.
        var plan = LayerPlan.Decide(Hud("01:00"), Hud(new string("01:00".ToCharArray())), layerValid: true, Width, Height);

        Assert.Equal((LayerStep.Keep, ScreenBox.Empty), plan);
    }

    [Fact]
    public void Only_the_box_of_what_changed_is_drawn_again()
    {
        // Only the timer's text differs, so its box alone comes back; in the next case only the
        // button's alpha does.
        Assert.Equal((LayerStep.Redraw, new ScreenBox(560, 10, 720, 60)), LayerPlan.Decide(Hud("00:59"), Hud("01:00"), true, Width, Height));
        Assert.Equal((LayerStep.Redraw, new ScreenBox(1100, 560, 1220, 680)), LayerPlan.Decide(Hud("01:00", 0.5f), Hud("01:00"), true, Width, Height));

        // Something that moves: where it was and where it is now.
        Assert.Equal((LayerStep.Redraw, new ScreenBox(1000, 560, 1220, 680)), LayerPlan.Decide(Hud("01:00", buttonLeft: 1000), Hud("01:00"), true, Width, Height));
    }

    [Fact]
    public void A_change_of_what_is_drawn_goes_straight_to_the_screen_and_the_layer_is_made_whole_once_it_holds_still()
    {
        CanvasItem[] more = [.. Hud("01:00"), Item(new object(), new ScreenBox(0, 0, 100, 100), "new")];

        // Three items against two go direct whether or not the layer is valid. Once both frames
        // match, the invalid layer is redrawn over the whole window.
        Assert.Equal(LayerStep.Direct, LayerPlan.Decide(more, Hud("01:00"), true, Width, Height).Step);
        Assert.Equal(LayerStep.Direct, LayerPlan.Decide(more, more.AsSpan(0, 2), false, Width, Height).Step);
        Assert.Equal((LayerStep.Redraw, new ScreenBox(0, 0, Width, Height)), LayerPlan.Decide(more, more, false, Width, Height));
    }

    [Fact]
    public void A_change_over_much_of_the_window_is_drawn_straight_to_the_screen()
    {
        // The changed box covers 900 x 500 = 450,000 of 921,600 pixels, about 49%; the moved
        // button's redraw box covers only 220 x 120, about 3%.
        CanvasItem[] before = [Item(Button, new ScreenBox(0, 0, 900, 500), "panel")];
        CanvasItem[] after = [Item(Button, new ScreenBox(0, 0, 900, 500), "panel", 0.9f)];

        Assert.Equal(LayerStep.Direct, LayerPlan.Decide(after, before, true, Width, Height).Step);
    }

    [Fact]
    public void The_cover_puts_neighbouring_tiles_of_a_row_together_within_the_screen()
    {
        var cover = new TileCover();
        // The expected runs imply 32-pixel tiles: 100 x 70 makes four columns and three rows, the
        // last ones 4 wide and 6 high. The first mark touches columns 0 and 1 of the top row,
        // giving 0..64; the empty box adds nothing.
        cover.Reset(100, 70);
        cover.Mark(new ScreenBox(5, 5, 40, 20));
        cover.Mark(new ScreenBox(90, 60, 100, 70));
        cover.Mark(ScreenBox.Empty);
        var runs = new List<ScreenBox>();
        cover.ForEachRun(ref runs, static (ref List<ScreenBox> list, ScreenBox run) => list.Add(run));

        // 90..100 x 60..70 touches the last two columns of the second and third rows; the last ones are cut at the screen's edge.
        Assert.Equal([new ScreenBox(0, 0, 64, 32), new ScreenBox(64, 32, 100, 64), new ScreenBox(64, 64, 100, 70)], runs);
        Assert.Equal((64 * 32) + (36 * 32) + (36 * 6), cover.Area());
    }

    /// <summary>
    /// Left and top round down, right and bottom up: 10.5 + 30 = 40.5 ends at 41. The margin widens
    /// each side before clamping, so -5 + 20 + 2 = 17. A zero width gives the empty box even with a
    /// margin, as does a rectangle wholly off screen.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 20.2f, 30f, 10f, 0f, 10, 20, 41, 31)]
    [InlineData(-5f, -5f, 20f, 20f, 2f, 0, 0, 17, 17)]
    [InlineData(1270f, 700f, 50f, 50f, 0f, 1270, 700, 1280, 720)]
    [InlineData(10f, 10f, 0f, 10f, 5f, 0, 0, 0, 0)]
    [InlineData(2000f, 10f, 10f, 10f, 0f, 0, 0, 0, 0)]
    public void A_box_covers_every_pixel_a_rectangle_touches_within_the_screen(float x, float y, float w, float h, float margin, int left, int top, int right, int bottom)
    {
        Assert.Equal(new ScreenBox(left, top, right, bottom), ScreenBox.Around(x, y, w, h, margin, Width, Height));
    }
}
