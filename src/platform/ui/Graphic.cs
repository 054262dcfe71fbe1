using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Ui;

/// <summary>
/// Something drawn on a canvas in its object's rectangle (<see cref="UiRect.RectOf"/>): an image
/// or a text. A graphic with <see cref="RaycastTarget"/> takes the pointer: the topmost one under
/// the pointer is what a tap hits, and it hands the tap to the nearest selectable (button, slider,
/// toggle) on its object or above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Selectable? _tintSource;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer (tappable, and blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Rect Rect => UiRect.RectOf(GameObject);

    /// <summary>Drawn: enabled, on an active object.</summary>
    public bool IsDrawn => IsActiveAndEnabled;

    /// <summary>
    /// The colour to draw with: <see cref="Color"/> shaded by the visual state of the selectable
    /// that uses this graphic as its target (lighter when hovered, darker when pressed, faded when
    /// disabled).
    /// </summary>
    public Color DrawColor
    {
        get
        {
            var state = _tintSource is { IsDestroyed: false } s ? s.State : SelectionState.Normal;
            return state switch
            {
                SelectionState.Hover => Color.Shade(1.18f),
                SelectionState.Pressed => Color.Shade(0.72f),
                SelectionState.Disabled => Color.Lerp(Color, Palette.UiButtonDisabled, 0.7f).WithAlpha(Color.A * 0.75f),
                _ => Color,
            };
        }
    }

    internal Selectable? TintSource
    {
        get => _tintSource;
        set => _tintSource = value;
    }
}

/// <summary>How an image's <see cref="Image.FillAmount"/> cuts it.</summary>
public enum FillMethod
{
    /// <summary>Drawn whole whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A clockwise pie from <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical, top for radial.</summary>
    Start,

    /// <summary>Right for horizontal fills, top for vertical, bottom for radial.</summary>
    End,
}

/// <summary>A sprite (or plain colour) drawn in its rectangle, tinted by its colour, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture; null draws a plain (rounded, see <see cref="CornerRadius"/>) rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>0..1, how much of the image shows (with a fill method).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rounded corners, in canvas units; 0 for square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Border width in canvas units (0 = none) and its colour.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.4f);

    /// <summary>Pictures keep their width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A text label in its rectangle. It word-wraps at the rectangle's width when <see cref="WordWrap"/> is on.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
        Color = Palette.UiText;
    }

    public string Value { get; set; } = string.Empty;

    /// <summary>Lower-case alias, as the game's code reads it.</summary>
    public string text
    {
        get => Value;
        set => Value = value;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>With <see cref="WordWrap"/>, a word longer than a line is broken between characters instead of overflowing.</summary>
    public bool BreakLongWords { get; set; }

    /// <summary>A soft drop shadow for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>A solid box of this colour behind each line (transparent: none), for high contrast over the 3D view.</summary>
    public Color Backing { get; set; }

    private readonly List<string> _lines = new();
    private string? _linesValue;
    private float _linesSize = -1f;
    private float _linesWidth = -1f;
    private bool _linesWrapped;
    private bool _linesBroken;

    /// <summary>
    /// The lines to draw at <paramref name="width"/> (canvas units), wrapped with the host's
    /// <paramref name="measure"/> when <see cref="WordWrap"/> is on, else split at line breaks only.
    /// Kept until the text, font size or width change, so drawing an unchanged label allocates nothing.
    /// </summary>
    public IReadOnlyList<string> GetLines(float width, Func<string, float, float> measure)
    {
        if (!ReferenceEquals(_linesValue, Value) || _linesSize != FontSize || _linesWidth != width || _linesWrapped != WordWrap || _linesBroken != BreakLongWords)
        {
            _linesValue = Value;
            _linesSize = FontSize;
            _linesWidth = width;
            _linesWrapped = WordWrap;
            _linesBroken = BreakLongWords;
            if (WordWrap)
            {
                Wrap(Value, FontSize, width, measure, _lines, BreakLongWords);
            }
            else
            {
                _lines.Clear();
                _lines.AddRange(Value.Split('\n'));
            }
        }

        return _lines;
    }

    /// <summary>
    /// Breaks <paramref name="value"/> into lines no wider than <paramref name="width"/> using the
    /// host's <paramref name="measure"/> (text, font size → width in the same units). Words longer
    /// than a line stand on their own line, or are broken between characters with
    /// <paramref name="breakLongWords"/>; explicit line breaks are kept.
    /// </summary>
    public static void Wrap(string value, float fontSize, float width, Func<string, float, float> measure, List<string> lines, bool breakLongWords = false)
    {
        lines.Clear();
        foreach (var paragraph in value.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                if (breakLongWords && word.Length > 1 && measure(word, fontSize) > width)
                {
                    if (line.Length > 0)
                    {
                        lines.Add(line);
                    }

                    line = string.Empty;
                    foreach (var c in word)
                    {
                        if (line.Length > 0 && measure(line + c, fontSize) > width)
                        {
                            lines.Add(line);
                            line = string.Empty;
                        }

                        line += c;
                    }

                    continue;
                }

                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate, fontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }
    }
}
