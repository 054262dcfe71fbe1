using System.Numerics;
using SilentMission.Game.Ui;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// What draws the eye to the night-vision button once the binoculars are picked up: a ring that
/// breathes round it and, for its first seconds, one line above it saying what it does. Both are
/// part of the button, so they go with it when it is pressed (the button hides itself then).
/// </summary>
internal static class BinocularHint
{
    public const string ObjectName = "BinocularHint";

    /// <summary>Seconds the line stands above the button.</summary>
    public const float LineSeconds = 10f;

    private const float FontSize = 30f;
    private const float Margin = 32f;

    public static string Line(string key) => "Click the binoculars, or press " + key + ",\nto see in the dark.";

    public static Text Add(Button button, Vector2 size, string key)
    {
        var hint = button.GameObject.Group(ObjectName, Anchor.Stretch, Vector2.Zero);
        hint.Transform.SetSiblingIndex(0);

        var side = Math.Max(size.X, size.Y) + 44f;
        var ring = hint.Image(ObjectName + "Ring", Anchor.Center, new Vector2(side, side), Palette.UiAccent.WithAlpha(0.2f), cornerRadius: side * 0.5f);
        ring.OutlineWidth = 6f;
        ring.OutlineColor = Palette.UiAccent;
        ring.GameObject.AddBehaviour<GlowPulse>();

        // Above the button, its right edge level with the button's, and wide enough for the longer
        // of its two lines whatever the key's name is, so it never breaks into a third.
        var line = Line(key);
        var measure = button.GameObject.Runtime.Ui.TextWidth;
        var widest = 0f;
        foreach (var part in line.Split('\n'))
        {
            widest = Math.Max(widest, measure(part, FontSize, false));
        }

        var above = new Anchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -34f));
        var box = hint.Image(ObjectName + "Box", above, new Vector2(Math.Clamp(widest + Margin + 24f, 540f, 1000f), 100f), Palette.UiPanelLight, cornerRadius: 16f);
        box.OutlineWidth = 2f;
        box.OutlineColor = Palette.UiAccent;

        // The line says its piece and goes; the ring keeps breathing until the button is used.
        box.GameObject.AddBehaviour<DisableAfterTime>(d => d.disableTimer = LineSeconds);
        return box.GameObject.Label(ObjectName + "Text", line, Anchor.Stretch, new Vector2(-Margin, -12f), FontSize);
    }
}
