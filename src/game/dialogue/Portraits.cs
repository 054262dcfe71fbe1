/*
 * Builds the speakers' portraits from fixed drawing steps. Each public property reads a lazy
 * sprite whose first access hands a Look to Paint, which lays shapes on a new Canvas from back to
 * front and turns the pixels into a sprite. A later shape covers an earlier one, so the order of
 * the calls decides what is visible. All drawing ends in Blend, except the final circular clip,
 * which only lowers alpha. Coordinates are pixels, with y growing downwards.
 */
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Dialogue;

/// <summary>
/// The speakers' portraits, painted in code: a head-and-shoulders bust on a round backdrop, with
/// each speaker's skin, hair, clothes and one telling extra (the hero's earpiece, the handler's
/// headset, the technician's glasses). Each picture is painted once and shared.
/// </summary>
public static class Portraits
{
    /// <summary>
    /// Width and height in pixels. Paint derives its centre from this, but most radii and heights
    /// are literal pixels chosen for 160, so changing the size alone pulls the features apart.
    /// </summary>
    public const int Size = 160;

    /// <summary>
    /// Sets how high the top hair rises; Long also adds hair behind the head and down both sides.
    /// </summary>
    private enum Hair
    {
        Short,
        Long,
        Cropped,
    }

    private enum Extra
    {
        Earpiece,
        Headset,
        Glasses,
    }

    /// <summary>
    /// Trim colours both the backdrop's rim and, darker, the collar; Name becomes the sprite's
    /// name.
    /// </summary>
    private sealed record Look(string Name, Color Backdrop, Color Skin, Color HairColor, Hair Hair, Color Outfit, Color Trim, Extra Extra);

    /// <summary>
    /// Lazy runs its factory under a lock: a caller arriving while another thread paints waits and
    /// gets the same sprite. An exception from the factory is kept and thrown again at each later
    /// access.
    /// </summary>
    private static readonly Lazy<Sprite> s_hero = new(() => Paint(new Look("PortraitHero", Palette.Player.Shade(0.45f), Color.FromHex("#C89B7B"), Color.FromHex("#2B2420"), Hair.Short, Color.FromHex("#263445"), Palette.Player, Extra.Earpiece)));
    private static readonly Lazy<Sprite> s_control = new(() => Paint(new Look("PortraitControl", Palette.Accent.Shade(0.4f), Color.FromHex("#8D5B3E"), Color.FromHex("#BDBDBD"), Hair.Cropped, Color.FromHex("#3E4A3D"), Palette.Accent, Extra.Headset)));
    private static readonly Lazy<Sprite> s_technician = new(() => Paint(new Look("PortraitTechnician", Palette.Companion.Shade(0.4f), Color.FromHex("#E2B999"), Color.FromHex("#7A3B1E"), Hair.Long, Color.FromHex("#D4D8DC"), Palette.Companion, Extra.Glasses)));

    /// <summary>The hero, Dario Kessel.</summary>
    public static Sprite Hero => s_hero.Value;

    /// <summary>The handler on the radio.</summary>
    public static Sprite Control => s_control.Value;

    /// <summary>The captive technician.</summary>
    public static Sprite Technician => s_technician.Value;

    /// <summary>
    /// Paints the hero, whom every level's dialogue box shows, on a worker thread: the host starts
    /// it while its window opens, so a level's build finds the picture made (or waits for the rest).
    /// Painting is pure arithmetic on its own pixels; nothing of the run is touched.
    /// </summary>
    public static Task PaintAhead() => Task.Run(() => _ = s_hero.Value);

    private static Sprite Paint(Look look)
    {
        var c = new Canvas(Size);
        const float mid = Size * 0.5f;

        // Round backdrop, lighter towards the top.
        c.Disc(mid, mid, mid - 2f, mid - 2f, (x, y) => Color.Lerp(look.Backdrop.Shade(1.35f), look.Backdrop, y / Size));
        // Drawn before the bust, so the shoulders cover the rim at the bottom.
        c.Ring(mid, mid, mid - 2f, 3f, look.Trim);

        // Shoulders and collar.
        c.Disc(mid, Size + 14f, 70f, 52f, (_, _) => look.Outfit);
        c.Disc(mid, Size + 2f, 24f, 30f, (_, _) => look.Trim.Shade(0.8f));
        // The neck reaches up to y 104 while the head ends at y 110, so the head, painted later,
        // overlaps it without a gap.
        c.Box(mid - 11f, 104f, 22f, 22f, look.Skin.Shade(0.85f));

        // Hair behind the head for long hair.
        if (look.Hair == Hair.Long)
        {
            // Seven pixels wider than the head on each side, so a border of hair still shows once
            // the head covers the middle.
            c.Disc(mid, 78f, 40f, 46f, (_, _) => look.HairColor);
        }

        // Head, ears and face.
        c.Disc(mid - 33f, 74f, 7f, 10f, (_, _) => look.Skin.Shade(0.9f));
        c.Disc(mid + 33f, 74f, 7f, 10f, (_, _) => look.Skin.Shade(0.9f));
        // The shading runs over the whole canvas, not the face: from x 47 to 113 the blend only
        // goes from about 0.29 to 0.71.
        c.Disc(mid, 70f, 33f, 40f, (x, _) => Color.Lerp(look.Skin.Shade(1.08f), look.Skin.Shade(0.86f), x / Size));

        // Hair on top.
        var hairDepth = look.Hair switch { Hair.Cropped => 22f, Hair.Short => 30f, _ => 34f };
        // The ellipse is centred at y 50, so its depth sets the crown: y 28 for cropped, 20 for
        // short, 16 for long. Without the clip at 52, short hair would hang down to y 80, over the
        // eyes at 70.
        c.Disc(mid, 50f, 35f, hairDepth, (_, _) => look.HairColor, clipBelow: 52f);
        if (look.Hair == Hair.Long)
        {
            // Painted after the head so that the strands fall over the ears.
            c.Box(mid - 36f, 50f, 9f, 44f, look.HairColor);
            c.Box(mid + 27f, 50f, 9f, 44f, look.HairColor);
        }

        // Eyes, brows, nose and mouth.
        var eye = Color.FromHex("#1B1B1B");
        c.Disc(mid - 12f, 70f, 4f, 4.5f, (_, _) => eye);
        c.Disc(mid + 12f, 70f, 4f, 4.5f, (_, _) => eye);
        c.Box(mid - 19f, 60f, 14f, 3f, look.HairColor.Shade(0.8f));
        c.Box(mid + 5f, 60f, 14f, 3f, look.HairColor.Shade(0.8f));
        c.Box(mid - 2f, 74f, 4f, 12f, look.Skin.Shade(0.78f));
        c.Box(mid - 9f, 93f, 18f, 3f, look.Skin.Shade(0.55f));

        // The extras come last among the shapes, so they lie over hair and face.
        switch (look.Extra)
        {
            case Extra.Earpiece:
                c.Disc(mid + 34f, 76f, 5f, 5f, (_, _) => Color.FromHex("#111111"));
                c.Box(mid + 33f, 80f, 2f, 26f, Color.FromHex("#111111"));
                break;
            case Extra.Headset:
                // Only the arc above y 70 is kept, a band over the head whose ends meet the ear
                // cups.
                c.Ring(mid, 66f, 40f, 4f, Color.FromHex("#222222"), clipBelow: 70f);
                c.Disc(mid - 36f, 74f, 8f, 12f, (_, _) => Color.FromHex("#222222"));
                c.Disc(mid + 36f, 74f, 8f, 12f, (_, _) => Color.FromHex("#222222"));
                // The microphone arm drops from the left cup, then turns towards the mouth.
                c.Box(mid - 36f, 86f, 3f, 10f, Color.FromHex("#222222"));
                c.Box(mid - 36f, 94f, 22f, 3f, Color.FromHex("#222222"));
                break;
            case Extra.Glasses:
                c.Ring(mid - 12f, 70f, 9f, 2.5f, Color.FromHex("#2A2A2A"));
                c.Ring(mid + 12f, 70f, 9f, 2.5f, Color.FromHex("#2A2A2A"));
                // Bridges the lenses: their centre lines come closest at x 77 and 83, exactly this
                // box's span.
                c.Box(mid - 3f, 69f, 6f, 2.5f, Color.FromHex("#2A2A2A"));
                break;
        }

        // Everything outside the backdrop circle stays clear.
        c.ClipToCircle(mid, mid, mid - 0.5f);
        return Sprite.FromPixels(look.Name, Size, Size, c.Pixels);
    }

    /// <summary>An RGBA picture with soft-edged shapes painted over each other.</summary>
    private sealed class Canvas
    {
        private readonly int _size;

        public Canvas(int size)
        {
            _size = size;
            Pixels = new byte[size * size * 4];
        }

        /// <summary>
        /// Four bytes per pixel, row by row from the top; a new array is all zero, hence fully
        /// clear.
        /// </summary>
        public byte[] Pixels { get; }

        /// <summary>
        /// Fills an ellipse. The distance d is 1 on the outline, and scaling 1 - d by the shorter
        /// radius gives roughly a one-pixel soft edge: with radii 7 and 10, d = 0.95 gives coverage
        /// 0.35. Rows whose centre lies below clipBelow are skipped.
        /// </summary>
        public void Disc(float cx, float cy, float rx, float ry, Func<float, float, Color> color, float clipBelow = float.MaxValue)
        {
            for (var y = 0; y < _size; y++)
            {
                for (var x = 0; x < _size; x++)
                {
                    if (y + 0.5f > clipBelow)
                    {
                        continue;
                    }

                    // Adding 0.5 measures from the pixel's centre, which keeps shapes symmetric
                    // about the middle.
                    var dx = (x + 0.5f - cx) / rx;
                    var dy = (y + 0.5f - cy) / ry;
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    var edge = Math.Clamp((1f - d) * Math.Min(rx, ry), 0f, 1f);
                    if (edge > 0f)
                    {
                        Blend(x, y, color(x, y), edge);
                    }
                }
            }
        }

        /// <summary>
        /// Coverage depends on the distance from the circle of radius r: at width 3 it is full up
        /// to 1 pixel away and gone at 2.
        /// </summary>
        public void Ring(float cx, float cy, float r, float width, Color color, float clipBelow = float.MaxValue)
        {
            for (var y = 0; y < _size; y++)
            {
                for (var x = 0; x < _size; x++)
                {
                    if (y + 0.5f > clipBelow)
                    {
                        continue;
                    }

                    var d = MathF.Abs(MathF.Sqrt(Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy)) - r);
                    var edge = Math.Clamp((width * 0.5f) - d + 0.5f, 0f, 1f);
                    if (edge > 0f)
                    {
                        Blend(x, y, color, edge);
                    }
                }
            }
        }

        /// <summary>
        /// Hard-edged: bounds are cut to whole pixels and to the canvas, with the far edge
        /// excluded. Top 69 with height 2.5 fills rows 69 and 70.
        /// </summary>
        public void Box(float left, float top, float width, float height, Color color)
        {
            for (var y = (int)MathF.Max(0f, top); y < (int)MathF.Min(_size, top + height); y++)
            {
                for (var x = (int)MathF.Max(0f, left); x < (int)MathF.Min(_size, left + width); x++)
                {
                    Blend(x, y, color, 1f);
                }
            }
        }

        /// <summary>
        /// Scales alpha only, fading over the last pixel inside r. It must follow all painting,
        /// since a later shape would raise the alpha again.
        /// </summary>
        public void ClipToCircle(float cx, float cy, float r)
        {
            for (var y = 0; y < _size; y++)
            {
                for (var x = 0; x < _size; x++)
                {
                    var keep = Math.Clamp(r - MathF.Sqrt(Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy)), 0f, 1f);
                    var i = ((y * _size) + x) * 4;
                    Pixels[i + 3] = (byte)(Pixels[i + 3] * keep);
                }
            }
        }

        /// <summary>
        /// Mixes the colour over what is there, weighted by its alpha times coverage. Half coverage
        /// of red 200 on an empty pixel stores red 100 and alpha 127. There is no bounds check
        /// here; the callers' loops keep x and y on the canvas.
        /// </summary>
        private void Blend(int x, int y, Color c, float coverage)
        {
            var i = ((y * _size) + x) * 4;
            var a = c.A * coverage;
            var keep = 1f - a;
            Pixels[i] = (byte)((c.R8 * a) + (Pixels[i] * keep));
            Pixels[i + 1] = (byte)((c.G8 * a) + (Pixels[i + 1] * keep));
            Pixels[i + 2] = (byte)((c.B8 * a) + (Pixels[i + 2] * keep));
            Pixels[i + 3] = (byte)Math.Min(255f, (255f * a) + (Pixels[i + 3] * keep));
        }

        private static float Sq(float v) => v * v;
    }
}
