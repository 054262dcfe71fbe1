using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

/// <summary>The objective's box beside the opening sweep is as tall as its text, for a short and a long objective.</summary>
public class ObjectiveAsideTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void The_box_beside_the_sweep_fits_its_text_with_no_empty_foot(int level)
    {
        using var play = Gameplay.Start(level);
        play.Frames(10);
        var text = play.Ui.objectiveText!;
        var box = UiRect.RectOf(text.GameObject.Parent!);
        var textRect = UiRect.RectOf(text.GameObject);
        var ok = UiRect.RectOf(play.Runtime.Ui.FindButtons("ObjectiveOk").Single().GameObject);

        // Standing aside: left of the view, not over the dimmed middle.
        Assert.True(box.Right < play.Runtime.Ui.CanvasSize.X * 0.5f, $"box {box}");

        var lines = text.GetLines(textRect.Width, (line, size) => play.Runtime.Ui.TextWidth(line, size, text.Bold)).Count;
        var textBottom = textRect.Y + ((textRect.Height + (lines * text.FontSize)) * 0.5f);
        Assert.True(lines * text.FontSize <= textRect.Height, $"{lines} lines do not fit in {textRect}");
        Assert.InRange(ok.Y - textBottom, 20f, 70f);
        Assert.InRange(box.Bottom - ok.Bottom, 40f, 60f);
    }
}

/// <summary>The mission's title card over the opening sweep leaves the task line readable.</summary>
public class TitleCardTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_title_card_stands_below_the_task_line_not_over_it(int level)
    {
        using var play = Gameplay.Start(level);
        play.Frames(10);
        var strip = UiRect.RectOf(play.Runtime.AllObjects().Single(o => o.Name == "TaskStrip"));
        var card = UiRect.RectOf(play.Runtime.AllObjects().Single(o => o.Name == "MissionCard"));

        Assert.True(card.Y >= strip.Bottom, $"card {card} over the task line {strip}");
    }
}
