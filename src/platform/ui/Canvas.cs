using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Ui;

/// <summary>
/// A screen-space overlay: its object's subtree of widgets is drawn over the 3D view. Canvas units
/// scale with the window matching its HEIGHT to the reference resolution 1920×1080: scale = window
/// height / 1080, so the canvas is 1080 units high and window width / scale units wide (1920 at
/// 16:9). The interface scale assist makes the reference smaller (see <see cref="UiSystem.ScaleFor"/>). Canvases draw in <see cref="SortOrder"/> order (higher on top; equal orders in
/// the order they were enabled); inside a canvas, widgets draw depth first in hierarchy order, a
/// parent before its children and later siblings on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>A larger interface scale leaves the canvas at least this many units wide (1280 at 150 %, a 16:9 window).</summary>
    public const float MinScaledWidth = 1280f;

    private int _sortOrder;

    internal int EnableSerial;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsActiveAndEnabled)
            {
                Runtime.Ui.MarkOrderDirty();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => Runtime.Ui.Scale;

    /// <summary>The canvas size in canvas units (height 1080).</summary>
    public Vector2 Size => Runtime.Ui.CanvasSize;

    public Rect Rect => new(0f, 0f, Size.X, Size.Y);

    protected internal override void OnEnabled() => Runtime.Ui.AddCanvas(this);

    protected internal override void OnDisabled() => Runtime.Ui.RemoveCanvas(this);
}

/// <summary>
/// The rectangle of a widget, in canvas units with Y DOWN from the top-left corner, so canvas
/// points map to screen pixels by one multiplication (<see cref="Canvas.Scale"/>).
/// <para>Given the parent rectangle P (the nearest ancestor's <see cref="UiRect"/>, else the canvas):
/// the anchor corners are P.Position + AnchorMin × P.Size and P.Position + AnchorMax × P.Size; the
/// size is (anchor corners apart) + <see cref="SizeDelta"/>; the pivot point sits at
/// <see cref="AnchoredPosition"/> from the point between the anchor corners chosen by
/// <see cref="Pivot"/>; the rectangle is placed so that its own pivot (0,0 top-left, 1,1
/// bottom-right) is on the pivot point.</para>
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// Also moves with the object's transform: the rectangle is offset by the transform's local
    /// position (X right, Y UP as in the world, so +Y moves it up the screen). For widgets that
    /// game code animates through the transform or that carry 2D trigger areas, so that what is
    /// drawn and what collides agree.
    /// </summary>
    public bool FollowTransform { get; set; }

    /// <summary>The rectangle in canvas units.</summary>
    public Rect Rect => Compute(ParentRect(GameObject));

    public void Set(Anchor anchor, Vector2 size)
    {
        AnchorMin = anchor.Min;
        AnchorMax = anchor.Max;
        Pivot = anchor.Pivot;
        AnchoredPosition = anchor.Offset;
        SizeDelta = size;
    }

    /// <summary>Stretches over the parent with the given margins (left, top, right, bottom).</summary>
    public void SetInsets(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(left, top);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
    }

    public Rect Compute(Rect parent)
    {
        var a = parent.Position + AnchorMin * parent.Size;
        var b = parent.Position + AnchorMax * parent.Size;
        var size = b - a + SizeDelta;
        var pivotPoint = a + (b - a) * Pivot + AnchoredPosition;
        if (FollowTransform)
        {
            var local = Transform.LocalPosition;
            pivotPoint += new Vector2(local.X, -local.Y);
        }

        var topLeft = pivotPoint - Pivot * size;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>
    /// The rectangle of any object in a canvas: its <see cref="UiRect"/>'s, the canvas's for the
    /// canvas object, or its parent's when it has neither.
    /// </summary>
    public static Rect RectOf(GameObject o)
    {
        if (o.GetBehaviour<Canvas>() is { } canvas)
        {
            return canvas.Rect;
        }

        return o.GetBehaviour<UiRect>() is { } r ? r.Rect : ParentRect(o);
    }

    private static Rect ParentRect(GameObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetBehaviour<Canvas>() is { } canvas)
            {
                return canvas.Rect;
            }

            if (p.GetBehaviour<UiRect>() is { } r)
            {
                return r.Rect;
            }
        }

        var size = o.Runtime.Ui.CanvasSize;
        return new Rect(0f, 0f, size.X, size.Y);
    }
}
