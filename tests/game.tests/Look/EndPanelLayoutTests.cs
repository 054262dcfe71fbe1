/*
 * Opens an end panel, lets it lay itself out, and measures the drawn lines of each visible text
 * against each visible button. The measure is the height the wrapped lines take up, not the text's
 * rectangle, which may be taller or shorter than they are.
 */
using SilentMission.Game.Minigames;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

/// <summary>The end panels' lines of text keep clear of their buttons.</summary>
public class EndPanelLayoutTests
{
    // The least gap between a line of text and a button, in the interface's units (a caption such
    // as "Next: choose a level" sits just under its button, on purpose).
    private const float Gap = 8f;

    /// <summary>
    /// The row with a reason puts a fail message on panel 3, since added text can wrap to more
    /// lines and reach a button.
    /// </summary>
    [Theory]
    [InlineData(2, null)]
    [InlineData(3, null)]
    [InlineData(3, FailReasons.WireBoardTime)]
    [InlineData(4, null)]
    public void No_line_of_text_crowds_a_button(int panel, string? reason)
    {
        using var play = Gameplay.Start(0);
        play.Ui.activatingPanels(panel);
        if (reason is not null)
        {
            play.Ui.setFailReason(reason);
        }

        play.Frames(2);
        var root = play.Ui.panels[panel];
        var buttons = root.GetBehavioursInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject).ToList();
        foreach (var text in root.GetBehavioursInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(t.Value)))
        {
            // A button's own caption lies on the button by design, so it is left out.
            if (buttons.Any(b => IsWithin(text.GameObject, b)))
            {
                continue;
            }

            var r = UiRect.RectOf(text.GameObject);
            var lines = text.GetLines(r.Width, (line, size) => play.Runtime.Ui.TextWidth(line, size, text.Bold)).Count;
            var middle = r.Y + (r.Height * 0.5f);
            // The lines are taken as centred on the rectangle's middle, one font size each: two
            // lines of size 30 about 200 span 170 to 230. A button from 235 to 280 is then
            // crowded, as 230 is past 235 - 8.
            var (top, bottom) = (middle - (lines * text.FontSize * 0.5f), middle + (lines * text.FontSize * 0.5f));
            foreach (var button in buttons)
            {
                var b = UiRect.RectOf(button);
                var across = r.X < b.Right && b.X < r.Right;
                Assert.False(across && top < b.Bottom + Gap && bottom > b.Y - Gap, $"\"{text.Value}\" ({top:F0}-{bottom:F0}) crowds the button {button.Name} {b}");
            }
        }
    }

    /// <summary>
    /// Walks up the parents starting with the object itself, so an object counts as within itself.
    /// </summary>
    private static bool IsWithin(SilentMission.Platform.Engine.GameObject o, SilentMission.Platform.Engine.GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
