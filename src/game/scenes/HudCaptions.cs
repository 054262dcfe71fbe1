using System.Numerics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Names under the icons of the heads-up display's round buttons, inside the button.</summary>
internal static class HudCaptions
{
    /// <summary>Moves the button's icon up and writes <paramref name="caption"/> along its lower edge.</summary>
    public static Text Add(Button button, Vector2 size, string caption, float fontSize)
    {
        var o = button.GameObject;
        var icon = o.Transform.Find(o.Name + "Icon")?.GameObject.GetBehaviour<UiRect>();
        var side = Math.Min(size.X, size.Y) * 0.46f;
        icon?.Set(Anchor.Top.At(0, size.Y * 0.12f), new Vector2(side, side));
        var label = o.Label(o.Name + "Caption", caption, Anchor.Bottom.At(0, -size.Y * 0.1f), new Vector2(size.X - 12f, fontSize * 1.15f), fontSize, TextAlign.Center, Palette.UiText, bold: true);
        button.Label ??= label;
        return label;
    }

    /// <summary>A small key cap in the top-right corner of the button, naming the key that presses it.</summary>
    public static Text KeyHint(Button button, Vector2 size, string key)
    {
        var o = button.GameObject;
        var width = Math.Max(40f, 18f + (key.Length * 16f));
        var cap = o.Image(o.Name + "KeyCap", Anchor.TopRight.At(-6, 6), new Vector2(width, 36), Palette.UiPanel.WithAlpha(0.85f), cornerRadius: 8f);
        return cap.GameObject.Label(o.Name + "KeyHint", key, Anchor.Stretch, Vector2.Zero, 24f, TextAlign.Center, Palette.UiText, bold: true);
    }
}
