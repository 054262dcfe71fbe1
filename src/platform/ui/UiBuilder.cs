using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Ui;

/// <summary>
/// Builds interface objects for scene data in the game's look: panels are rounded rectangles with a
/// title, buttons are rounded with a centred label and show hover, press and disabled shades.
/// Positions and sizes are canvas units with Y down (see <see cref="UiRect"/> and <see cref="Anchor"/>).
/// <code>
/// var canvas = UiBuilder.Canvas("HUD");
/// var pause = canvas.GameObject.Panel("PausePanel", Anchor.Center, new(900, 600), title: "Paused");
/// pause.Button("Resume", "Resume", Anchor.Bottom.At(0, -60), new(360, 96), command: "Resume", onClick: ui.Resume);
/// </code>
/// </summary>
public static class UiBuilder
{
    public const float TitleHeight = 88f;

    /// <summary>The canvas at the largest interface scale in a 16:9 window, less a margin: panels larger get a <see cref="ScaleLimit"/>.</summary>
    public static readonly Vector2 CompactCanvas = new(1240f, 680f);

    /// <summary>Room a limited panel keeps around itself, for what stands just outside it (a clock, a caption).</summary>
    public static readonly Vector2 LimitMargin = new(40f, 140f);
    public const float PanelCornerRadius = 28f;
    public const float ButtonCornerRadius = 18f;
    public const float TitleFontSize = 46f;
    public const float ButtonFontSize = 38f;

    /// <summary>A new root object with a canvas (and a full-canvas rectangle).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, GameObject? parent = null)
    {
        var o = parent is null ? new GameObject(name) : new GameObject(parent.Runtime, name, parent);
        return o.AddBehaviour<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>A new child object with a rectangle: empty, it groups widgets; every widget below starts as one.</summary>
    public static GameObject Group(this GameObject parent, string name, Anchor anchor, Vector2 size)
    {
        var o = new GameObject(parent.Runtime, name, parent);
        o.Rect(anchor, size);
        return o;
    }

    /// <summary>Gives an object a rectangle (or resets the one it has).</summary>
    public static UiRect Rect(this GameObject o, Anchor anchor, Vector2 size)
    {
        var r = o.GetBehaviour<UiRect>() ?? o.AddBehaviour<UiRect>();
        r.Set(anchor, size);
        return r;
    }

    /// <summary>
    /// A rounded panel that takes taps (so nothing under it reacts, and the pointer counts as over
    /// the interface) unless its colour is fully transparent, with its title along the top
    /// when <paramref name="title"/> is given (a bold text named <c>{name}Title</c> over an accent
    /// line). Content below the title starts at <see cref="TitleHeight"/>.
    /// </summary>
    public static GameObject Panel(
        this GameObject parent,
        string name,
        Anchor anchor,
        Vector2 size,
        Color? color = null,
        float cornerRadius = PanelCornerRadius,
        string? title = null)
    {
        var o = parent.Group(name, anchor, size);
        o.AddBehaviour<Image>(i =>
        {
            i.Color = color ?? Palette.UiPanel;
            i.RaycastTarget = i.Color.A > 0f;
            i.CornerRadius = cornerRadius;
            i.OutlineWidth = 2f;
            i.OutlineColor = Palette.UiTitleBar;
        });
        // Larger than the canvas of the largest interface scale: the interface is drawn smaller while it shows.
        if (size.X > CompactCanvas.X || size.Y > CompactCanvas.Y)
        {
            var offset = new Vector2(Math.Abs(anchor.Offset.X), Math.Abs(anchor.Offset.Y));
            o.AddBehaviour<ScaleLimit>(l => l.Needs = size + (2f * offset) + LimitMargin);
        }

        if (title is not null)
        {
            o.Label(name + "Title", title, Anchor.StretchTop.At(0, 8), new Vector2(-2 * cornerRadius, TitleHeight - 16), TitleFontSize, TextAlign.Center, Palette.UiText, bold: true);
            o.Image(name + "TitleLine", Anchor.Top.At(0, TitleHeight - 6), new Vector2(size.X > 0 ? Math.Min(size.X * 0.6f, 520f) : 400f, 4f), Palette.UiAccent);
        }

        return o;
    }

    public static Text Label(
        this GameObject parent,
        string name,
        string text,
        Anchor anchor,
        Vector2 size,
        float fontSize = 36f,
        TextAlign align = TextAlign.Center,
        Color? color = null,
        bool bold = false)
    {
        var o = parent.Group(name, anchor, size);
        return o.AddBehaviour<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Color = color ?? Palette.UiText;
            t.Bold = bold;
        });
    }

    /// <summary>An image; plain colour when <paramref name="sprite"/> is null. Not tappable unless asked.</summary>
    public static Image Image(
        this GameObject parent,
        string name,
        Anchor anchor,
        Vector2 size,
        Color? color = null,
        Sprite? sprite = null,
        float cornerRadius = 0f,
        bool raycastTarget = false)
    {
        var o = parent.Group(name, anchor, size);
        return o.AddBehaviour<Image>(i =>
        {
            i.Color = color ?? Color.White;
            i.Sprite = sprite;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = raycastTarget;
        });
    }

    /// <summary>
    /// A rounded button with a centred label (a text named <c>{name}Label</c>, empty when
    /// <paramref name="label"/> is empty). <paramref name="onClick"/> is added as a persistent
    /// listener, as scene wiring is.
    /// </summary>
    public static Button Button(
        this GameObject parent,
        string name,
        string label,
        Anchor anchor,
        Vector2 size,
        string? command = null,
        Action? onClick = null,
        Color? color = null,
        float fontSize = ButtonFontSize,
        Sprite? icon = null)
    {
        var o = parent.Group(name, anchor, size);
        var image = o.AddBehaviour<Image>(i =>
        {
            i.Color = color ?? Palette.UiButton;
            i.CornerRadius = Math.Min(ButtonCornerRadius, Math.Min(size.X, size.Y) * 0.5f);
        });
        // With an icon the label is centred in the room right of it, so a long label never runs into it.
        var iconRoom = 0f;
        if (icon is not null)
        {
            var side = Math.Min(size.X, size.Y) * 0.6f;
            var iconAnchor = label.Length == 0 ? Anchor.Center : Anchor.Left.At(side * 0.35f, 0);
            o.Image(name + "Icon", iconAnchor, new Vector2(side, side), Palette.UiText, icon);
            iconRoom = label.Length == 0 ? 0f : (side * 1.35f) - 8f;
        }

        Text? text = null;
        if (label.Length > 0)
        {
            text = o.Label(name + "Label", label, Anchor.Stretch.At(iconRoom * 0.5f, 0), new Vector2(-24f - iconRoom, -8f), fontSize, TextAlign.Center, Palette.UiText, bold: true);
        }

        return o.AddBehaviour<Button>(b =>
        {
            b.CommandName = command ?? string.Empty;
            b.Label = text;
            b.TargetGraphic = image;
            if (onClick is not null)
            {
                b.OnClick.AddPersistentListener(onClick);
            }
        });
    }

    /// <summary>A horizontal slider; its start value is set without raising the value-changed event.</summary>
    public static Slider Slider(
        this GameObject parent,
        string name,
        Anchor anchor,
        Vector2 size,
        float min = 0f,
        float max = 1f,
        float value = 0f)
    {
        var o = parent.Group(name, anchor, size);
        var track = o.AddBehaviour<Image>(i =>
        {
            i.Color = Palette.UiSliderTrack;
            i.CornerRadius = size.Y * 0.5f;
        });
        return o.AddBehaviour<Slider>(s =>
        {
            s.Min = min;
            s.Max = max;
            s.SetValueWithoutNotify(value);
            s.TargetGraphic = track;
        });
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(
        this GameObject parent,
        string name,
        string label,
        Anchor anchor,
        Vector2 size,
        bool isOn = false)
    {
        var o = parent.Group(name, anchor, size);
        var box = o.Image(name + "Box", Anchor.Left, new Vector2(size.Y, size.Y), Palette.UiSliderTrack, cornerRadius: 10f, raycastTarget: true);
        var check = box.GameObject.Image(name + "Check", Anchor.Center, new Vector2(size.Y * 0.7f, size.Y * 0.7f), Palette.UiGood, Sprite.FromIcon(SpriteIcons.Check));
        if (label.Length > 0)
        {
            o.Label(name + "Label", label, Anchor.Stretch.At(size.Y * 0.6f, 0), new Vector2(-size.Y * 1.2f, 0), ButtonFontSize, TextAlign.Left);
        }

        // The whole row takes taps.
        o.AddBehaviour<Image>(i => i.Color = Color.Clear);
        return o.AddBehaviour<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Checkmark = check;
            t.SetIsOnWithoutNotify(isOn);
        });
    }
}
