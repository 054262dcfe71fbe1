/*
 * Turns an icon name into a few filled raylib shapes inside a given square. Draw makes a Pen that
 * holds the square and the colour, and the switch issues that icon's shapes in fractions of the
 * square. Pen converts the fractions to pixels and picks winding and segment counts. Shapes are
 * painted in call order, so dark details have to follow the light shape they sit on. The drawing
 * calls are immediate, so Draw belongs inside an active raylib drawing pass.
 */
using System.Numerics;
using SilentMission.Platform.Ui;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// The interface's small vector icons (<see cref="SpriteIcons"/>), drawn from raylib shapes in a
/// square. Coordinates below are fractions of the square, Y down.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Leaves no state behind: the Pen lives for one call. A name without a case, null included,
    /// falls to the plain ring at the end.
    /// </summary>
    public static void Draw(string icon, RlRectangle square, RlColor c)
    {
        var p = new Pen(square, c);
        switch (icon)
        {
            case SpriteIcons.Lock:
                // Angles run clockwise from the right with Y down, so 180 to 360 is the upper half
                // of a ring. Its ends stop at y 0.45, just below the body's top edge at 0.43,
                // which hides the joint.
                p.Arc(0.5f, 0.45f, 0.15f, 0.23f, 180f, 360f);
                p.Box(0.2f, 0.43f, 0.6f, 0.45f, 0.25f);
                break;
            case SpriteIcons.Unlock:
                // The same shackle raised by 0.15 and stopped at 340 degrees, 20 short of the half
                // turn, so its right end hangs free.
                p.Arc(0.5f, 0.3f, 0.15f, 0.23f, 180f, 340f);
                p.Box(0.2f, 0.43f, 0.6f, 0.45f, 0.25f);
                break;
            case SpriteIcons.Star:
                p.Star(0.5f, 0.52f, 0.46f, 0.19f);
                break;
            case SpriteIcons.Gear:
                // Eight teeth stand 45 degrees apart. They start at radius 0.28, inside the ring's
                // outer edge of 0.33 drawn below, so no gap shows between tooth and ring.
                for (var i = 0; i < 8; i++)
                {
                    p.Spoke(0.5f, 0.5f, i * 45f, 0.28f, 0.46f, 0.16f);
                }

                p.Arc(0.5f, 0.5f, 0.13f, 0.33f, 0f, 360f);
                break;
            case SpriteIcons.Home:
                p.Tri(0.5f, 0.08f, 0.05f, 0.5f, 0.95f, 0.5f);
                p.Box(0.2f, 0.48f, 0.6f, 0.42f, 0f);
                break;
            case SpriteIcons.Play:
                p.Tri(0.25f, 0.12f, 0.25f, 0.88f, 0.88f, 0.5f);
                break;
            case SpriteIcons.Pause:
                p.Box(0.22f, 0.14f, 0.2f, 0.72f, 0.2f);
                p.Box(0.58f, 0.14f, 0.2f, 0.72f, 0.2f);
                break;
            case SpriteIcons.Restart:
                // The sweep covers 290 degrees and leaves a 70 degree opening at the top, from 250
                // to 320. The triangle sits by the end at -40 degrees (the same as 320) and acts
                // as the arrow head.
                p.Arc(0.5f, 0.52f, 0.26f, 0.38f, -40f, 250f);
                p.Tri(0.62f, 0.05f, 0.62f, 0.42f, 0.9f, 0.22f);
                break;
            case SpriteIcons.Close:
            case SpriteIcons.Cross:
                p.Line(0.18f, 0.18f, 0.82f, 0.82f, 0.14f);
                p.Line(0.82f, 0.18f, 0.18f, 0.82f, 0.14f);
                break;
            case SpriteIcons.Check:
                p.Line(0.12f, 0.52f, 0.4f, 0.8f, 0.14f);
                p.Line(0.4f, 0.8f, 0.9f, 0.22f, 0.14f);
                break;
            case SpriteIcons.Eye:
                p.Oval(0.5f, 0.5f, 0.46f, 0.27f);
                // Order matters: the dark disc has to cover the oval, and the small light disc has
                // to come after the dark one.
                p.Dot(0.5f, 0.5f, 0.17f, dark: true);
                p.Dot(0.5f, 0.5f, 0.07f);
                break;
            case SpriteIcons.Binoculars:
                p.Dot(0.27f, 0.62f, 0.22f);
                p.Dot(0.73f, 0.62f, 0.22f);
                p.Box(0.17f, 0.2f, 0.2f, 0.4f, 0.3f);
                p.Box(0.63f, 0.2f, 0.2f, 0.4f, 0.3f);
                p.Box(0.37f, 0.42f, 0.26f, 0.14f, 0f);
                break;
            case SpriteIcons.ArrowLeft:
                p.Tri(0.08f, 0.5f, 0.5f, 0.12f, 0.5f, 0.88f);
                p.Box(0.45f, 0.38f, 0.47f, 0.24f, 0f);
                break;
            case SpriteIcons.ArrowRight:
                p.Tri(0.92f, 0.5f, 0.5f, 0.12f, 0.5f, 0.88f);
                p.Box(0.08f, 0.38f, 0.47f, 0.24f, 0f);
                break;
            case SpriteIcons.Coin:
                p.Dot(0.5f, 0.5f, 0.44f);
                // The dark ring lies between radii 0.3 and 0.36, which leaves a light rim out to
                // the disc's edge at 0.44.
                p.Arc(0.5f, 0.5f, 0.3f, 0.36f, 0f, 360f, dark: true);
                p.Box(0.45f, 0.32f, 0.1f, 0.36f, 0.5f, dark: true);
                break;
            case SpriteIcons.Heart:
                p.Dot(0.32f, 0.36f, 0.2f);
                p.Dot(0.68f, 0.36f, 0.2f);
                // The discs reach x 0.52 and 0.48, so they overlap at the middle. The triangle's
                // top edge at y 0.43 runs through both discs and closes the shape below them.
                p.Tri(0.13f, 0.43f, 0.87f, 0.43f, 0.5f, 0.88f);
                break;
            case SpriteIcons.Clock:
                p.Arc(0.5f, 0.5f, 0.36f, 0.45f, 0f, 360f);
                p.Line(0.5f, 0.5f, 0.5f, 0.24f, 0.08f);
                p.Line(0.5f, 0.5f, 0.7f, 0.58f, 0.08f);
                break;
            case SpriteIcons.Map:
                // Three panels slant in alternate directions, and the 0.03 wide gaps between them
                // (0.36 to 0.39, 0.61 to 0.64) read as folds.
                p.Quad(0.06f, 0.2f, 0.36f, 0.1f, 0.36f, 0.8f, 0.06f, 0.9f);
                p.Quad(0.39f, 0.1f, 0.61f, 0.2f, 0.61f, 0.9f, 0.39f, 0.8f);
                p.Quad(0.64f, 0.2f, 0.94f, 0.1f, 0.94f, 0.8f, 0.64f, 0.9f);
                break;
            case SpriteIcons.Key:
                p.Arc(0.28f, 0.5f, 0.1f, 0.22f, 0f, 360f);
                p.Box(0.48f, 0.44f, 0.46f, 0.12f, 0f);
                p.Box(0.74f, 0.56f, 0.08f, 0.16f, 0f);
                p.Box(0.86f, 0.56f, 0.08f, 0.2f, 0f);
                break;
            case SpriteIcons.Music:
                p.Dot(0.3f, 0.76f, 0.14f);
                p.Dot(0.74f, 0.68f, 0.14f);
                p.Box(0.38f, 0.2f, 0.08f, 0.56f, 0f);
                p.Box(0.82f, 0.12f, 0.08f, 0.56f, 0f);
                p.Quad(0.38f, 0.2f, 0.9f, 0.1f, 0.9f, 0.24f, 0.38f, 0.34f);
                break;
            case SpriteIcons.Sound:
                p.Box(0.1f, 0.36f, 0.18f, 0.28f, 0f);
                p.Tri(0.2f, 0.5f, 0.52f, 0.14f, 0.52f, 0.86f);
                p.Arc(0.5f, 0.5f, 0.18f, 0.25f, -45f, 45f);
                // Arc scales the segment count by the sweep. On a 100 pixel square the outer
                // radius is 40 pixels and a quarter turn counts as 10, which gives 8 segments,
                // where a full ring would get 32.
                p.Arc(0.5f, 0.5f, 0.33f, 0.4f, -45f, 45f);
                break;
            case SpriteIcons.Hand:
                p.Box(0.26f, 0.44f, 0.5f, 0.46f, 0.35f);
                // The fingers end between y 0.52 and 0.54, below the palm's top at 0.44, so the
                // overlap joins them to it. Roundness 1 gives them fully round tips.
                p.Box(0.27f, 0.14f, 0.1f, 0.4f, 1f);
                p.Box(0.39f, 0.08f, 0.1f, 0.44f, 1f);
                p.Box(0.51f, 0.1f, 0.1f, 0.42f, 1f);
                p.Box(0.63f, 0.18f, 0.1f, 0.36f, 1f);
                p.Line(0.28f, 0.66f, 0.12f, 0.46f, 0.1f);
                break;
            case SpriteIcons.Gun:
                p.Box(0.08f, 0.3f, 0.84f, 0.16f, 0.2f);
                p.Quad(0.56f, 0.44f, 0.76f, 0.44f, 0.84f, 0.86f, 0.64f, 0.86f);
                p.Box(0.1f, 0.26f, 0.06f, 0.06f, 0f);
                break;
            case SpriteIcons.Knife:
                p.Quad(0.08f, 0.5f, 0.6f, 0.36f, 0.6f, 0.56f, 0.2f, 0.56f);
                p.Box(0.6f, 0.38f, 0.34f, 0.16f, 0.4f);
                break;
            case SpriteIcons.Video:
                p.Box(0.08f, 0.26f, 0.6f, 0.48f, 0.2f);
                p.Tri(0.66f, 0.5f, 0.92f, 0.28f, 0.92f, 0.72f);
                break;
            case SpriteIcons.Wire:
                p.Line(0.1f, 0.3f, 0.4f, 0.3f, 0.08f);
                p.Line(0.4f, 0.3f, 0.6f, 0.7f, 0.08f);
                p.Line(0.6f, 0.7f, 0.9f, 0.7f, 0.08f);
                p.Dot(0.1f, 0.3f, 0.08f);
                p.Dot(0.9f, 0.7f, 0.08f);
                break;
            case SpriteIcons.WireCut:
                p.Line(0.1f, 0.3f, 0.38f, 0.3f, 0.08f);
                p.Line(0.38f, 0.3f, 0.45f, 0.44f, 0.08f);
                // The wire stops at (0.45, 0.44) and resumes at (0.55, 0.56). The slash drawn last
                // passes through (0.5, 0.5), the middle of that break.
                p.Line(0.55f, 0.56f, 0.62f, 0.7f, 0.08f);
                p.Line(0.62f, 0.7f, 0.9f, 0.7f, 0.08f);
                p.Line(0.3f, 0.62f, 0.7f, 0.38f, 0.06f);
                break;
            case SpriteIcons.Light:
                p.Dot(0.5f, 0.4f, 0.26f);
                p.Box(0.38f, 0.62f, 0.24f, 0.14f, 0f);
                p.Box(0.41f, 0.8f, 0.18f, 0.08f, 0.5f);
                break;
            case SpriteIcons.Target:
                p.Arc(0.5f, 0.5f, 0.36f, 0.44f, 0f, 360f);
                p.Arc(0.5f, 0.5f, 0.18f, 0.26f, 0f, 360f);
                p.Dot(0.5f, 0.5f, 0.08f);
                break;
            case SpriteIcons.Info:
                p.Arc(0.5f, 0.5f, 0.38f, 0.46f, 0f, 360f);
                p.Dot(0.5f, 0.3f, 0.06f);
                p.Box(0.45f, 0.42f, 0.1f, 0.32f, 0f);
                break;
            case SpriteIcons.Warning:
                p.Tri(0.5f, 0.06f, 0.04f, 0.9f, 0.96f, 0.9f);
                p.Box(0.46f, 0.34f, 0.08f, 0.3f, 0f, dark: true);
                p.Dot(0.5f, 0.76f, 0.05f, dark: true);
                break;
            case SpriteIcons.Camera:
                p.Quad(0.12f, 0.22f, 0.78f, 0.34f, 0.72f, 0.6f, 0.06f, 0.48f);
                p.Tri(0.78f, 0.34f, 0.94f, 0.3f, 0.88f, 0.58f);
                p.Box(0.34f, 0.54f, 0.08f, 0.3f, 0f);
                p.Box(0.22f, 0.82f, 0.32f, 0.08f, 0f);
                break;
            case SpriteIcons.Door:
                p.Box(0.22f, 0.08f, 0.56f, 0.84f, 0.06f);
                p.Dot(0.68f, 0.52f, 0.05f, dark: true);
                break;
            case SpriteIcons.Person:
                p.Dot(0.5f, 0.28f, 0.18f);
                // An inner radius of 0 turns the ring into a filled half disc. Its top is at y
                // 0.56, which leaves a gap of 0.1 below the head.
                p.Arc(0.5f, 0.96f, 0f, 0.4f, 180f, 360f);
                break;
            default:
                p.Arc(0.5f, 0.5f, 0.28f, 0.42f, 0f, 360f);
                break;
        }
    }

    /// <summary>
    /// Maps unit fractions to pixels for one square and one colour. Lengths use the width alone, so
    /// the rectangle must really be square: otherwise positions would stretch with the height while
    /// radii and box sizes would not.
    /// </summary>
    private readonly struct Pen(RlRectangle square, RlColor colour)
    {
        /// <summary>
        /// In a 32 pixel square at (10, 20), the point (0.5, 0.25) becomes (26, 28).
        /// </summary>
        private Vector2 At(float x, float y) => new(square.X + (x * square.Width), square.Y + (y * square.Height));

        private float Len(float v) => v * square.Width;

        public void Box(float x, float y, float w, float h, float roundness, bool dark = false)
        {
            var r = new RlRectangle(At(x, y), Len(w), Len(h));
            var c = dark ? Dark : colour;
            // Roundness is raylib's fraction from 0 to 1 of the shorter side, not a radius: 1
            // gives pill ends, and 0 takes the plain rectangle path below.
            if (roundness > 0f)
            {
                DrawRectangleRounded(r, roundness, 8, c);
            }
            else
            {
                DrawRectangleRec(r, c);
            }
        }

        /// <summary>Enough segments for a round edge of this many pixels, and no more (small icons stay cheap).</summary>
        private static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.8f), 6, 36);

        /// <summary>
        /// Black at 60 percent of the icon's own alpha, so details fade together with the icon:
        /// alpha 255 gives 153.
        /// </summary>
        private RlColor Dark => new(0, 0, 0, (int)(colour.A * 0.6f));

        /// <summary>
        /// Drawn as a full sector so the segment count can be chosen: radius 0.44 in a 50 pixel
        /// square is 22 pixels and gets 17 segments. Below 8.75 pixels the minimum of 6 applies.
        /// </summary>
        public void Dot(float x, float y, float radius, bool dark = false)
            => DrawCircleSector(At(x, y), Len(radius), 0f, 360f, Segments(Len(radius)), dark ? Dark : colour);

        /// <summary>A ring segment; angles in degrees, 0 to the right, clockwise on screen.</summary>
        public void Arc(float x, float y, float inner, float outer, float from, float to, bool dark = false)
            => DrawRing(At(x, y), Len(inner), Len(outer), from, to, Segments(Len(outer) * Math.Abs(to - from) / 360f), dark ? Dark : colour);

        public void Oval(float x, float y, float rx, float ry)
        {
            var c = At(x, y);
            // raylib takes the ellipse centre as whole pixels, so it is rounded rather than cut
            // off, which would pull the oval up and left. The radii stay fractional.
            DrawEllipse((int)MathF.Round(c.X), (int)MathF.Round(c.Y), Len(rx), Len(ry), colour);
        }

        public void Line(float x0, float y0, float x1, float y1, float thick)
        {
            DrawLineEx(At(x0, y0), At(x1, y1), Len(thick), colour);
            // DrawLineEx cuts its ends square. A disc of half the thickness rounds each end and
            // also fills the corner where two lines meet, as at the elbow of the check mark.
            Dot(x0, y0, thick / 2);
            Dot(x1, y1, thick / 2);
        }

        /// <summary>A filled triangle in any winding.</summary>
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy)
        {
            var a = At(ax, ay);
            var b = At(bx, by);
            var c = At(cx, cy);
            // With Y down, a positive cross product means clockwise on screen, which raylib's
            // back-face culling would hide, so b and c swap. The left arrow's head comes out
            // positive and is swapped; the right arrow's head is negative and stays as given.
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (cross > 0f)
            {
                (b, c) = (c, b);
            }

            DrawTriangle(a, b, c, colour);
        }

        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy)
        {
            // Splits along the diagonal from a to c, so corners must follow the outline in order
            // and that diagonal must lie inside the shape.
            Tri(ax, ay, bx, by, cx, cy);
            Tri(ax, ay, cx, cy, dx, dy);
        }

        public void Star(float x, float y, float outer, float inner)
        {
            for (var i = 0; i < 5; i++)
            {
                // Tips are 72 degrees apart, and the -90 puts the first one straight up. The inner
                // corners lie 36 degrees to either side, so each point is two triangles from the
                // centre. These two have opposite windings, which Tri evens out.
                var a0 = ((i * 72f) - 90f) * MathF.PI / 180f;
                var a1 = a0 + (36f * MathF.PI / 180f);
                var a2 = a0 - (36f * MathF.PI / 180f);
                Tri(x, y, x + (outer * MathF.Cos(a0)), y + (outer * MathF.Sin(a0)), x + (inner * MathF.Cos(a1)), y + (inner * MathF.Sin(a1)));
                Tri(x, y, x + (outer * MathF.Cos(a0)), y + (outer * MathF.Sin(a0)), x + (inner * MathF.Cos(a2)), y + (inner * MathF.Sin(a2)));
            }
        }

        /// <summary>A tooth of a gear: a thick segment from radius r0 to r1 at an angle.</summary>
        public void Spoke(float x, float y, float degrees, float r0, float r1, float thick)
        {
            var a = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Uses the bare line without round ends, so teeth stay square. For degrees 0 the
            // gear's tooth runs from (0.78, 0.5) to (0.96, 0.5).
            DrawLineEx(At(x + (d.X * r0), y + (d.Y * r0)), At(x + (d.X * r1), y + (d.Y * r1)), Len(thick), colour);
        }
    }
}
