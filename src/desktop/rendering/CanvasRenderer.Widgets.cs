/*
 * Paints one item at a time when DrawItems calls it, in pixels that come from canvas units times
 * _scale, which Collect must have set for the frame. Images pass through DrawShape or DrawRadial,
 * which take pictures from the cache in TextureOf; texts share Layout with TextBounds, so
 * measuring and drawing agree. Clips go through Scissor, which cuts them to the current mask and
 * the box being redrawn. ItemFor, FocusItem and TextBounds predict how far these methods paint, so
 * a wider margin, offset or radius here needs the same change there, or a partial redraw leaves
 * old pixels behind.
 */
using System.Numerics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;
using static Raylib_cs.Raylib;
using GameImage = SilentMission.Platform.Ui.Image;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace SilentMission.Desktop.Rendering;

// Painting each kind of item: the focus ring, images (shapes, icons, pictures, horizontal,
// vertical and radial fills, the binocular view), sliders and texts. What is drawn and when (the
// layer, its items and the compositing) is in CanvasRenderer.cs.
internal sealed unsafe partial class CanvasRenderer
{
    // The key focus: a bright rounded ring just outside the focused control.
    private void DrawFocus(FocusNavigator focus)
    {
        // FocusItem tests the same condition, so its box is empty exactly when no ring is drawn
        // here.
        if (!focus.Visible || focus.Focused is not { IsActiveAndEnabled: true } focused)
        {
            return;
        }

        var rect = focused.Rect;
        // Seven units of gap on both sides add 14 to the size. FocusItem's margin is built from
        // this 7 and from the line width below, so the numbers must change together.
        var r = Pixels(new Rect(rect.X - 7f, rect.Y - 7f, rect.Width + 14f, rect.Height + 14f));
        var radius = 24f;
        DrawRectangleRoundedLinesEx(r, Roundness(r, radius), Segments(radius), MathF.Max(2f, 6f * _scale), SceneRenderer.ToRl(Palette.UiAccent));
    }

    // ---- Images ---------------------------------------------------------------------------------

    /// <summary>
    /// Whether an image puts anything on the screen: its colour (times its sprite's tint) shows,
    /// and some of its fill or its outline does.
    /// </summary>
    private static bool Shows(GameImage image, out Color colour, out float fill)
    {
        colour = image.Sprite is { } tinted ? image.DrawColor * tinted.Tint : image.DrawColor;
        // Without a fill method the amount is ignored and the image counts as full.
        fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        // A transparent image colour hides the outline too, while a fill of 0 still lets a visible
        // outline through. ItemFor gives an image an empty box when this is false, so DrawImage
        // has to use the same test.
        return colour.A > 0f && (fill > 0f || (image.OutlineWidth > 0f && image.OutlineColor.A > 0f));
    }

    /// <summary>
    /// Paints the filled part first and the outline after it, so the outline lies on top and runs
    /// round the whole rectangle however little is filled.
    /// </summary>
    private void DrawImage(GameImage image)
    {
        var r = Pixels(image.Rect);
        if (r.Width <= 0 || r.Height <= 0 || !Shows(image, out var colour, out var fill))
        {
            return;
        }

        var sprite = image.Sprite;
        var kind = sprite?.Kind ?? SpriteKind.Solid;
        // A rounded sprite and its image may both ask for a corner radius, and the larger wins. It
        // stays in canvas units, because Roundness and Segments apply the scale.
        var radius = kind == SpriteKind.Rounded ? MathF.Max(sprite!.CornerRadius, image.CornerRadius) : image.CornerRadius;

        if (fill > 0f)
        {
            // Horizontal and vertical fills draw the full shape through a clip, so corners and
            // pictures keep their size instead of being squeezed into the filled part.
            var clipped = fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
            if (clipped)
            {
                var part = FillPart(r, image.FillMethod, image.FillOrigin, fill);
                Scissor(part);
            }

            // A radial fill of 1 or more is a complete shape and takes the plain path below.
            if (fill < 1f && image.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(image, sprite, kind, r, colour, fill);
            }
            else
            {
                DrawShape(image, sprite, kind, r, radius, colour);
            }

            if (clipped)
            {
                // Null goes back to the clip of the mask and redraw box, if there is one, rather
                // than to no clip at all.
                Scissor(null);
            }
        }

        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            var thick = MathF.Max(1f, image.OutlineWidth * _scale);
            var outline = SceneRenderer.ToRl(image.OutlineColor);
            if (kind == SpriteKind.Circle)
            {
                DrawEllipseLines((int)(r.X + (r.Width / 2)), (int)(r.Y + (r.Height / 2)), r.Width / 2, r.Height / 2, outline);
            }
            else
            {
                DrawRectangleRoundedLinesEx(r, Roundness(r, radius), Segments(radius), thick, outline);
            }
        }
    }

    /// <summary>
    /// Draws the complete shape for its kind; any partial fill has already been set up as a clip by
    /// DrawImage. A missing sprite counts as Solid, so the cases that use the sprite can rely on
    /// having one.
    /// </summary>
    private void DrawShape(GameImage image, Sprite? sprite, SpriteKind kind, RlRectangle r, float radius, Color colour)
    {
        var c = SceneRenderer.ToRl(colour);
        switch (kind)
        {
            case SpriteKind.Circle:
                DrawEllipse((int)MathF.Round(r.X + (r.Width / 2)), (int)MathF.Round(r.Y + (r.Height / 2)), r.Width / 2, r.Height / 2, c);
                break;
            // This case must stand before the general icon case, which would otherwise take the
            // binocular view and draw it in a square.
            case SpriteKind.Icon when (sprite!.Icon ?? sprite.Name) == SpriteIcons.BinocularView:
                DrawBinocularView(r, c);
                break;
            case SpriteKind.Icon:
                IconPainter.Draw(sprite!.Icon ?? sprite.Name, Square(r), c);
                break;
            case SpriteKind.Picture:
                var texture = TextureOf(sprite!);
                // A picture whose texture could not be made still shows as a flat rectangle in its
                // colour.
                if (texture.Id == 0)
                {
                    DrawRectangleRec(r, c);
                    break;
                }

                var dest = image.PreserveAspect ? Fit(r, texture.Width, texture.Height) : r;
                DrawTexturePro(texture, new RlRectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, c);
                break;
            default:
                if (radius > 0f)
                {
                    DrawRectangleRounded(r, Roundness(r, radius), Segments(radius), c);
                }
                else
                {
                    DrawRectangleRec(r, c);
                }

                break;
        }
    }

    // The binocular view is one soft-edged mask, made once and stretched over its rectangle.
    private RlTexture _binocularView;

    private void DrawBinocularView(RlRectangle r, RlColor c)
    {
        // Made at the first draw and kept until Dispose, since filling it pixel by pixel is too
        // slow to repeat per frame.
        if (_binocularView.Id == 0)
        {
            _binocularView = MakeBinocularView(640, 360);
        }

        DrawTexturePro(_binocularView, new RlRectangle(0, 0, _binocularView.Width, _binocularView.Height), r, Vector2.Zero, 0f, c);
    }

    /// <summary>
    /// Builds a white image that is clear inside two overlapping circles and opaque outside them;
    /// being white, it takes on the tint it is drawn with.
    /// </summary>
    private static RlTexture MakeBinocularView(int width, int height)
    {
        var image = GenImageColor(width, height, new RlColor(255, 255, 255, 255));
        var radius = height * 0.47f;
        var soft = height * 0.05f;
        var left = new Vector2(width * 0.36f, height * 0.5f);
        var right = new Vector2(width * 0.64f, height * 0.5f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The distance to the nearer centre makes the two circles one joined opening with
                // no edge between them.
                var d = MathF.Min(Vector2.Distance(p, left), Vector2.Distance(p, right));
                // At height 360 the radius is 169.2 and soft is 18, so alpha is 0 up to a distance
                // of 151.2, one half at 169.2 and full from 187.2. The next line smooths both ends
                // of that ramp.
                var t = Math.Clamp((d - (radius - soft)) / (2f * soft), 0f, 1f);
                var alpha = t * t * (3f - (2f * t));
                ImageDrawPixel(ref image, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f)));
            }
        }

        var texture = LoadTextureFromImage(image);
        // The pixels have been uploaded by now, so the copy in main memory can go.
        UnloadImage(image);
        SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A clockwise pie from the top (start) or the bottom (end), cut to the image's shape.</summary>
    private void DrawRadial(GameImage image, Sprite? sprite, SpriteKind kind, RlRectangle r, Color colour, float fill)
    {
        var c = SceneRenderer.ToRl(colour);
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        // Screen y grows downwards, so angles grow clockwise and -90 is the top. A fill of 0.25
        // from the start runs from -90 to 0, the top right quarter.
        var start = image.FillOrigin == FillOrigin.Start ? -90f : 90f;
        var end = start + (360f * fill);
        // A picture without a texture fails this test and falls through to the clipped pie in
        // plain colour.
        if (kind == SpriteKind.Picture && TextureOf(sprite!) is { Id: not 0 } texture)
        {
            TexturedPie(texture, image.PreserveAspect ? Fit(r, texture.Width, texture.Height) : r, start, end, c);
            return;
        }

        if (kind == SpriteKind.Circle)
        {
            DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2, start, end, 48, c);
            return;
        }

        // Other shapes: a pie large enough to cover the rectangle, clipped to it.
        Scissor(r);
        // Half the diagonal reaches the corners: a 60 by 80 rectangle needs a radius of 50, where
        // half its longer side would give 40.
        DrawCircleSector(centre, MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height)) / 2, start, end, 48, c);
        Scissor(null);
    }

    /// <summary>
    /// Fans 48 triangles out from the centre to points on the rectangle's edge, so the picture is
    /// uncovered in place without being bent or scaled.
    /// </summary>
    private static void TexturedPie(RlTexture texture, RlRectangle r, float startDegrees, float endDegrees, RlColor c)
    {
        const int Steps = 48;
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Raylib_cs.Rlgl.SetTexture(texture.Id);
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Raylib_cs.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(r, startDegrees);
        for (var i = 1; i <= Steps; i++)
        {
            var next = EdgePoint(r, startDegrees + ((endDegrees - startDegrees) * i / Steps));
            // Centre, next, previous runs counter-clockwise on the screen, the winding raylib
            // treats as front-facing; the other order would be culled.
            Vertex(r, centre);
            Vertex(r, next);
            Vertex(r, prev);
            prev = next;
        }

        Raylib_cs.Rlgl.End();
        // Lets go of the picture so that later drawing does not sample it.
        Raylib_cs.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The texture coordinate comes first because Rlgl attaches the current one to the vertex that
    /// follows. It is the point's share of the rectangle, so the centre gives 0.5, 0.5; the
    /// rectangle must have an area, which DrawImage checks.
    /// </summary>
    private static void Vertex(RlRectangle r, Vector2 p)
    {
        Raylib_cs.Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Raylib_cs.Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at this screen angle (0 = right, clockwise) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RlRectangle r, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var half = new Vector2(r.Width / 2, r.Height / 2);
        // The nearer of the side and the top or bottom edge stops the ray. In a 100 by 50
        // rectangle at 45 degrees the limits are about 70.7 and 35.4, so the point lies 25 right
        // of and 25 below the centre. A direction almost parallel to an edge skips that division.
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
        return new Vector2(r.X, r.Y) + half + (d * t);
    }

    /// <summary>
    /// The part of the rectangle a straight fill leaves visible. At 0.25 of a width of 200, Start
    /// keeps the left 50 pixels and End the right 50; vertically, Start grows up from the bottom
    /// and End down from the top.
    /// </summary>
    private static RlRectangle FillPart(RlRectangle r, FillMethod method, FillOrigin origin, float fill)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = r.Width * fill;
            return origin == FillOrigin.Start ? new RlRectangle(r.X, r.Y, w, r.Height) : new RlRectangle(r.X + r.Width - w, r.Y, w, r.Height);
        }

        var h = r.Height * fill;
        return origin == FillOrigin.Start ? new RlRectangle(r.X, r.Y + r.Height - h, r.Width, h) : new RlRectangle(r.X, r.Y, r.Width, h);
    }

    private RlTexture TextureOf(Sprite sprite)
    {
        // Stamped before the lookup so that cache hits count as use too. UnloadUnusedTextures
        // drops sprites whose stamp is too old; ItemFor also stamps pictures, as those shown from
        // the kept layer do not pass through here.
        _lastDrawn[sprite] = _frame;
        if (_textures.TryGetValue(sprite, out var cached))
        {
            return cached;
        }

        RlTexture texture = default;
        if (sprite.Pixels is { } pixels)
        {
            // UnloadImage below frees this buffer with raylib's allocator, so it has to come from
            // MemAlloc and not be managed memory.
            var data = (byte*)MemAlloc((uint)pixels.Length);
            pixels.AsSpan().CopyTo(new Span<byte>(data, pixels.Length));
            var img = new RlImage
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(img);
            UnloadImage(img);
        }
        else if (sprite.FilePath is { } path && File.Exists(path))
        {
            var img = LoadImage(path);
            if (img.Width > 0)
            {
                texture = LoadTextureFromImage(img);
            }

            UnloadImage(img);
        }

        // Trilinear filtering blends between mipmaps, so they are generated first.
        if (texture.Id != 0)
        {
            GenTextureMipmaps(&texture);
            SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        }

        // A failed load is stored as well, with Id 0, so a missing file is not looked for again at
        // each draw.
        _textures[sprite] = texture;
        return texture;
    }

    // ---- Sliders --------------------------------------------------------------------------------

    private void DrawSlider(Slider slider)
    {
        var r = Pixels(slider.Rect);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var state = slider.State;
        var t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        var x = r.X + (r.Width * t);
        var fillColour = state == SelectionState.Disabled ? Color.Lerp(slider.FillColor, Palette.UiButtonDisabled, 0.7f) : slider.FillColor;
        if (t > 0f)
        {
            // The bar is never shorter than it is high, which keeps its round ends whole: at
            // height 20, a value reaching 10 pixels still draws 20. The handle covers the excess.
            var part = new RlRectangle(r.X, r.Y, MathF.Max(r.Height, x - r.X), r.Height);
            DrawRectangleRounded(part, 1f, 12, SceneRenderer.ToRl(fillColour));
        }

        var handle = state switch
        {
            SelectionState.Hover => slider.HandleColor.Shade(1.15f),
            SelectionState.Pressed => slider.HandleColor.Shade(0.8f),
            SelectionState.Disabled => Color.Lerp(slider.HandleColor, Palette.UiButtonDisabled, 0.7f),
            _ => slider.HandleColor,
        };
        // ItemFor's margin for a slider uses the pressed factor 0.85 plus room for the shadow, so
        // a larger handle needs a larger margin there.
        var radius = r.Height * (state == SelectionState.Pressed ? 0.85f : 0.75f);
        var centre = new Vector2(x, r.Y + (r.Height / 2));
        DrawCircleV(centre + new Vector2(0, radius * 0.12f), radius, new RlColor(0, 0, 0, 70));
        DrawCircleV(centre, radius, SceneRenderer.ToRl(handle));
    }

    // ---- Texts ----------------------------------------------------------------------------------

    private void DrawText(Text text)
    {
        if (!Layout(text, text.Rect, out var lines, out var size, out var r, out var top))
        {
            return;
        }

        var lineHeight = size;
        var colour = SceneRenderer.ToRl(text.DrawColor);
        // The shadow fades with its text: opaque letters at 255 give it 140.
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.55f));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = _fonts.Line(text.Bold, lines[i]);
            var w = line.Width(size);
            var left = LineLeft(text.Alignment, r.X, r.Width, w);
            // Whole pixels keep the letters sharp; lines follow each other at exactly the font's
            // pixel size.
            var at = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
            if (text.Backing.A > 0f && w > 0f)
            {
                var pad = BackingPad(size);
                DrawRectangleRec(new RlRectangle(at.X - pad, at.Y - (pad * 0.5f), w + (2f * pad), lineHeight + pad), SceneRenderer.ToRl(text.Backing));
            }

            if (text.Shadow)
            {
                // TextBounds repeats this formula to leave room for the shadow, so both must stay
                // the same.
                var offset = MathF.Max(1f, MathF.Round(size * 0.06f));
                _fonts.Draw(text.Bold, line.Utf8, at + new Vector2(offset, offset), size, shadow);
            }

            _fonts.Draw(text.Bold, line.Utf8, at, size, colour);
        }
    }

    /// <summary>How far a text's backing reaches beyond its letters, in pixels.</summary>
    private static float BackingPad(float size) => MathF.Max(2f, MathF.Round(size * 0.2f));

    /// <summary>
    /// Lines taller than their rectangle spill out below, above, or evenly both ways, depending on
    /// the alignment; TextBounds widens its box for that.
    /// </summary>
    private static float LinesTop(TextAlign alignment, float y, float height, float total) => alignment switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => y,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => y + height - total,
        _ => y + ((height - total) / 2),
    };

    private static float LineLeft(TextAlign alignment, float x, float width, float lineWidth) => alignment switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => x,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => x + width - lineWidth,
        _ => x + ((width - lineWidth) / 2),
    };

    // ---- Helpers --------------------------------------------------------------------------------


    private float Roundness(RlRectangle r, float radius)
    {
        // Raylib takes roundness as a share of half the shorter side, so the radius is converted:
        // 24 units at scale 0.5 on a side of 48 give 0.5, which is 12 pixels. Larger radii stop at
        // 1, fully round ends.
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius * _scale / shorter, 0f, 1f);
    }

    /// <summary>
    /// Bigger corners get more segments, within 6 to 24: a radius of 24 units at scale 1 gives 12.
    /// </summary>
    private int Segments(float radius) => Math.Clamp((int)(radius * _scale / 2f), 6, 24);

    private static RlRectangle Square(RlRectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new RlRectangle(r.X + ((r.Width - side) / 2), r.Y + ((r.Height - side) / 2), side, side);
    }

    /// <summary>
    /// The smaller of the two ratios makes the whole picture fit, centred: 50 by 100 in a rectangle
    /// of 200 by 100 keeps its size and starts 75 pixels in. Width and height must not be 0, so
    /// callers check for a loaded texture first.
    /// </summary>
    private static RlRectangle Fit(RlRectangle r, int width, int height)
    {
        var s = MathF.Min(r.Width / width, r.Height / height);
        var w = width * s;
        var h = height * s;
        return new RlRectangle(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - h) / 2), w, h);
    }
}
