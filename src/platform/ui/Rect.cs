using System.Numerics;

namespace SilentMission.Platform.Ui;

/// <summary>A rectangle in canvas units: X, Y of its top-left corner (Y grows downwards), width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>Inside, edges included on the top-left and excluded on the bottom-right.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Rect Inset(float by) => new(X + by, Y + by, Math.Max(0f, Width - 2 * by), Math.Max(0f, Height - 2 * by));

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})");
}

/// <summary>
/// Where a rectangle sits in its parent: anchors, pivot and offset, all with Y DOWN from the
/// top-left ((0,0) = parent's top-left corner, (1,1) = bottom-right). Used by the builder; see
/// <see cref="UiRect"/> for the rules.
/// </summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Offset = default)
{
    private static Anchor Point(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));

    public static Anchor TopLeft => Point(0f, 0f);
    public static Anchor Top => Point(0.5f, 0f);
    public static Anchor TopRight => Point(1f, 0f);
    public static Anchor Left => Point(0f, 0.5f);
    public static Anchor Center => Point(0.5f, 0.5f);
    public static Anchor Right => Point(1f, 0.5f);
    public static Anchor BottomLeft => Point(0f, 1f);
    public static Anchor Bottom => Point(0.5f, 1f);
    public static Anchor BottomRight => Point(1f, 1f);

    /// <summary>Fills the parent; the size passed with it is added (negative values inset).</summary>
    public static Anchor Stretch => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));

    /// <summary>Full width along the parent's top edge; the size's Y is the height.</summary>
    public static Anchor StretchTop => new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));

    /// <summary>Full width along the parent's bottom edge; the size's Y is the height.</summary>
    public static Anchor StretchBottom => new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));

    /// <summary>The same anchor moved by (x, y) canvas units (right and down).</summary>
    public Anchor At(float x, float y) => this with { Offset = new Vector2(x, y) };
}
