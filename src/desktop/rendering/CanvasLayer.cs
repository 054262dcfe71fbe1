using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Desktop.Rendering;

/// <summary>A rectangle of whole pixels, right and bottom exclusive; empty when it has no area.</summary>
internal readonly record struct ScreenBox(int Left, int Top, int Right, int Bottom)
{
    public static readonly ScreenBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public int Width => Right - Left;

    public int Height => Bottom - Top;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels a rectangle touches, grown by <paramref name="margin"/> on every side, within the screen.</summary>
    public static ScreenBox Around(float x, float y, float width, float height, float margin, int screenWidth, int screenHeight)
    {
        if (!(width > 0f) || !(height > 0f))
        {
            return Empty;
        }

        var left = (int)MathF.Max(0f, MathF.Floor(x - margin));
        var top = (int)MathF.Max(0f, MathF.Floor(y - margin));
        var right = (int)MathF.Min(screenWidth, MathF.Ceiling(x + width + margin));
        var bottom = (int)MathF.Min(screenHeight, MathF.Ceiling(y + height + margin));
        var box = new ScreenBox(left, top, right, bottom);
        return box.IsEmpty ? Empty : box;
    }

    public ScreenBox Union(ScreenBox other)
    {
        if (IsEmpty)
        {
            return other;
        }

        return other.IsEmpty ? this : new ScreenBox(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
    }

    public bool Overlaps(ScreenBox other) => !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;
}

/// <summary>What kind of thing a canvas item draws.</summary>
internal enum CanvasItemKind : byte
{
    Other,
    Image,
    Text,
    Slider,
    Mask,
    Toggle,
    Focus,

    /// <summary>The full-window dimmer that the 3D pass darkens with: not drawn by the canvas.</summary>
    Dimmer,
}

/// <summary>
/// One thing the canvas draws in a frame, reduced to everything its pixels depend on, and the
/// pixels it may touch. Two frames whose items are alike draw the same picture, so the cached
/// interface layer is kept; an item that differs marks its old and new boxes to be drawn again.
/// </summary>
internal struct CanvasItem
{
    public object? Source;
    public CanvasItemKind Kind;
    public ScreenBox Bounds;
    public Rect Pixels;
    public Color C0;
    public Color C1;
    public object? R0;
    public string? S0;
    public float F0;
    public float F1;
    public float F2;
    public float F3;
    public float F4;
    public float F5;

    /// <summary>The factor the dimmer's program darkens this item by (1: drawn as it is).</summary>
    public float Keep;

    public readonly bool SameAs(in CanvasItem other) =>
        ReferenceEquals(Source, other.Source)
        && Kind == other.Kind
        && Bounds == other.Bounds
        && Pixels == other.Pixels
        && C0 == other.C0
        && C1 == other.C1
        && ReferenceEquals(R0, other.R0)
        && string.Equals(S0, other.S0, StringComparison.Ordinal)
        && F0.Equals(other.F0) && F1.Equals(other.F1) && F2.Equals(other.F2)
        && F3.Equals(other.F3) && F4.Equals(other.F4) && F5.Equals(other.F5)
        && Keep.Equals(other.Keep);
}

/// <summary>What the canvas does with its layer in a frame.</summary>
internal enum LayerStep
{
    /// <summary>Nothing changed: the layer goes on the screen as it is.</summary>
    Keep,

    /// <summary>The box is drawn again in the layer, then the layer goes on the screen.</summary>
    Redraw,

    /// <summary>Drawn straight to the screen: the change is too big (or still going on) to pay for drawing it twice.</summary>
    Direct,
}

internal static class LayerPlan
{
    /// <summary>A change bigger than this share of the window is drawn straight to the screen, not through the layer.</summary>
    public const float DirectShare = 0.4f;

    /// <summary>
    /// Compares this frame's items with the last frame's. Items are matched by their place in the
    /// drawing order; a different number of items changes everything. A layer that is not valid is
    /// made whole again, but only once the interface holds still for a frame.
    /// </summary>
    public static (LayerStep Step, ScreenBox Box) Decide(ReadOnlySpan<CanvasItem> items, ReadOnlySpan<CanvasItem> last, bool layerValid, int width, int height)
    {
        var whole = new ScreenBox(0, 0, width, height);
        var changed = items.Length != last.Length;
        var dirty = changed ? whole : ScreenBox.Empty;
        if (items.Length == last.Length)
        {
            for (var i = 0; i < items.Length; i++)
            {
                if (!items[i].SameAs(last[i]))
                {
                    changed = true;
                    dirty = dirty.Union(items[i].Bounds).Union(last[i].Bounds);
                }
            }
        }

        if (!layerValid)
        {
            return changed ? (LayerStep.Direct, ScreenBox.Empty) : (LayerStep.Redraw, whole);
        }

        if (dirty.IsEmpty)
        {
            return (LayerStep.Keep, ScreenBox.Empty);
        }

        return dirty.Area > DirectShare * whole.Area ? (LayerStep.Direct, ScreenBox.Empty) : (LayerStep.Redraw, dirty);
    }
}

/// <summary>
/// The screen in square tiles, marked where the interface has something: the cached layer is put on
/// the screen only over marked tiles, a row's neighbouring marked tiles as one rectangle.
/// </summary>
internal sealed class TileCover
{
    public const int TileSize = 32;

    private bool[] _marked = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;

    public void Reset(int width, int height)
    {
        _width = width;
        _height = height;
        _columns = (width + TileSize - 1) / TileSize;
        _rows = (height + TileSize - 1) / TileSize;
        if (_marked.Length < _columns * _rows)
        {
            _marked = new bool[_columns * _rows];
        }
        else
        {
            Array.Clear(_marked, 0, _columns * _rows);
        }
    }

    public void Mark(ScreenBox box)
    {
        if (box.IsEmpty)
        {
            return;
        }

        var c0 = box.Left / TileSize;
        var c1 = Math.Min(_columns - 1, (box.Right - 1) / TileSize);
        var r0 = box.Top / TileSize;
        var r1 = Math.Min(_rows - 1, (box.Bottom - 1) / TileSize);
        for (var r = r0; r <= r1; r++)
        {
            Array.Fill(_marked, true, (r * _columns) + c0, c1 - c0 + 1);
        }
    }

    /// <summary>Calls <paramref name="each"/> with every run of marked tiles, in pixels within the screen.</summary>
    public void ForEachRun<TState>(ref TState state, RunAction<TState> each)
    {
        for (var r = 0; r < _rows; r++)
        {
            var c = 0;
            while (c < _columns)
            {
                if (!_marked[(r * _columns) + c])
                {
                    c++;
                    continue;
                }

                var start = c;
                while (c < _columns && _marked[(r * _columns) + c])
                {
                    c++;
                }

                var box = new ScreenBox(start * TileSize, r * TileSize, Math.Min(_width, c * TileSize), Math.Min(_height, (r + 1) * TileSize));
                each(ref state, box);
            }
        }
    }

    /// <summary>The marked area in pixels.</summary>
    public long Area()
    {
        var area = 0L;
        ForEachRun(ref area, static (ref long sum, ScreenBox run) => sum += run.Area);
        return area;
    }

    public delegate void RunAction<TState>(ref TState state, ScreenBox run);
}
