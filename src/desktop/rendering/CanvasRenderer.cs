using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;
using static Raylib_cs.Raylib;
using GameImage = SilentMission.Platform.Ui.Image;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Draws the enabled canvases over the 3D view: images (plain, rounded, circles, icons and
/// pictures, with horizontal, vertical and radial fills), texts in the DejaVu fonts, and sliders'
/// fill and handle. Canvas units become pixels with the interface model's own scale
/// (<see cref="UiSystem.ScaleFor"/>), so what is drawn is where the pointer hits.
/// </summary>
internal sealed unsafe class CanvasRenderer : IDisposable
{
    private readonly Fonts _fonts = new();

    /// <summary>The fonts the interface is drawn with (the replay bar draws with them too).</summary>
    internal Fonts Fonts => _fonts;
    private readonly List<Behaviour> _drawables = new();
    private readonly Dictionary<Sprite, RlTexture> _textures = new();

    // Pictures come and go (a downloaded picture is a new sprite each time the menu opens): a
    // texture not drawn for a while is unloaded, so they do not pile up on the GPU.
    private const int UnusedFramesBeforeUnload = 120;
    private readonly Dictionary<Sprite, long> _lastDrawn = new();
    private readonly List<Sprite> _unused = new();
    private long _frame;
    private readonly Func<string, float, float> _measureRegular;
    private readonly Func<string, float, float> _measureBold;
    private float _scale = 1f;
    private RlRectangle? _clip;
    private int _dimmer = -1;
    private int _width;
    private int _height;

    // The cached interface layer: what the canvases drew, kept in a texture of the window's size
    // with premultiplied alpha, drawn again only inside the box of what changed since the last
    // frame, and put on the screen only over the tiles the interface covers.
    private RlRenderTexture _layer;
    private bool _layerValid;
    private CanvasItem[] _items = new CanvasItem[64];
    private CanvasItem[] _lastItems = new CanvasItem[64];
    private int _itemCount;
    private int _lastCount;
    private readonly TileCover _cover = new();
    private RlRectangle? _region;

    // The tile runs the layer goes on the screen over; made again when the items change.
    private readonly List<ScreenBox> _runs = new();
    private bool _runsValid;

    // How the layer did over the run (see LayerSummary).
    private long _framesSeen;
    private long _framesFromLayer;
    private long _pixelsRedrawn;

    /// <summary>One line on how the layer did over the run, for the frame report.</summary>
    public string LayerSummary() => _framesSeen == 0 ? "interface layer: no frames" : string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "interface layer: {0:F0}% of frames from the layer, {1:F2}% of the window drawn again per frame",
        100.0 * _framesFromLayer / _framesSeen,
        100.0 * _pixelsRedrawn / _framesSeen / Math.Max(1L, (long)_width * _height));

    public CanvasRenderer()
    {
        _measureRegular = (s, size) => _fonts.Measure(false, s, size);
        _measureBold = (s, size) => _fonts.Measure(true, s, size);
    }

    /// <summary>
    /// Gathers what the canvases draw this frame; returns the alpha of the last black dimmer that
    /// covers the whole window (0 if there is none), which the 3D view may take over.
    /// </summary>
    public float Collect(GameRuntime runtime, int width, int height)
    {
        _width = width;
        _height = height;
        _scale = UiSystem.ScaleFor(new Vector2(width, height), runtime.Input.Assists.InterfaceScale, runtime.Ui.ScaleNeeds);
        runtime.Ui.CollectDrawables(_drawables);
        _dimmer = -1;
        for (var i = _drawables.Count - 1; i >= 0; i--)
        {
            if (_drawables[i] is GameImage image && IsDimmer(image, width, height))
            {
                _dimmer = i;
                return image.DrawColor.A;
            }
        }

        return 0f;
    }

    private bool IsDimmer(GameImage image, int width, int height)
    {
        var c = image.DrawColor;
        var r = Pixels(image.Rect);
        return image.Sprite is null && image.CornerRadius <= 0f && image.OutlineWidth <= 0f && image.FillMethod == FillMethod.None
            && c.R == 0f && c.G == 0f && c.B == 0f && c.A > 0f && c.A < 1f
            && r.X <= 0f && r.Y <= 0f && r.X + r.Width >= width && r.Y + r.Height >= height;
    }

    /// <summary>
    /// Draws what <see cref="Collect"/> gathered. <paramref name="dimmed"/>: the 3D view is already
    /// darkened by the dimmer, so it is not drawn, and what lies under it is darkened by <paramref name="filter"/>'s program instead.
    /// </summary>
    public void Draw(GameRuntime runtime, bool dimmed = false, EdgeFilter? filter = null)
    {
        var dimUntil = dimmed && filter is not null ? _dimmer : -1;
        var keep = dimUntil > 0 ? 1f - ((GameImage)_drawables[dimUntil]).DrawColor.A : 1f;
        BuildItems(runtime.Ui.Focus, dimUntil, keep);
        EnsureLayer();
        var (step, box) = _layer.Id == 0
            ? (LayerStep.Direct, ScreenBox.Empty)
            : LayerPlan.Decide(_items.AsSpan(0, _itemCount), _lastItems.AsSpan(0, Math.Max(0, _lastCount)), _layerValid, _width, _height);
        if (step == LayerStep.Direct)
        {
            DrawItems(runtime.Ui.Focus, dimUntil, keep, filter, ScreenBox.Empty);
            _layerValid = false;
        }
        else
        {
            if (step == LayerStep.Redraw)
            {
                Redraw(runtime.Ui.Focus, dimUntil, keep, filter, box);
            }

            Composite(runsChanged: step != LayerStep.Keep);
            _framesFromLayer++;
            _pixelsRedrawn += box.Area;
        }

        _framesSeen++;
        FinishFrame();
    }

    private void FinishFrame()
    {
        // This frame's items become the last frame's; the spare array lets go of what it held.
        (_items, _lastItems) = (_lastItems, _items);
        _lastCount = _itemCount;
        Array.Clear(_items);
        _itemCount = 0;
        _drawables.Clear();
        if (++_frame % UnusedFramesBeforeUnload == 0)
        {
            UnloadUnusedTextures();
        }
    }

    private void EnsureLayer()
    {
        if (_layer.Id != 0 && _layer.Texture.Width == _width && _layer.Texture.Height == _height)
        {
            return;
        }

        if (_layer.Id != 0)
        {
            UnloadRenderTexture(_layer);
        }

        _layer = _width > 0 && _height > 0 ? ColourTarget.Load(_width, _height) : default;
        _layerValid = false;
    }

    // Clears the box in the layer and draws into it again everything that touches it.
    private void Redraw(FocusNavigator focus, int dimUntil, float keep, EdgeFilter? filter, ScreenBox box)
    {
        BeginTextureMode(_layer);
        BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
        ClearBackground(new RlColor(0, 0, 0, 0));

        // Colour blended as usual, alpha accumulated as coverage: the layer holds premultiplied colour.
        Raylib_cs.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        DrawItems(focus, dimUntil, keep, filter, box);
        EndBlendMode();
        EndScissorMode();
        EndTextureMode();
        _layerValid = true;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // The layer onto the screen, tile run by tile run (render textures are stored upside down).
    // The runs stay as they were while no item changed.
    private void Composite(bool runsChanged)
    {
        if (runsChanged || !_runsValid)
        {
            _cover.Reset(_width, _height);
            for (var i = 0; i < _itemCount; i++)
            {
                _cover.Mark(_items[i].Bounds);
            }

            _runs.Clear();
            var runs = _runs;
            _cover.ForEachRun(ref runs, static (ref List<ScreenBox> list, ScreenBox run) => list.Add(run));
            _runsValid = true;
        }

        BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        foreach (var run in _runs)
        {
            var source = new RlRectangle(run.Left, _layer.Texture.Height - run.Bottom, run.Width, -run.Height);
            DrawTextureRec(_layer.Texture, source, new Vector2(run.Left, run.Top), RlColor.White);
        }

        EndBlendMode();
    }

    /// <summary>
    /// Draws the items, all of them (an empty <paramref name="region"/>: to the screen) or those
    /// touching <paramref name="region"/>, clipped to it.
    /// </summary>
    private void DrawItems(FocusNavigator focus, int dimUntil, float keep, EdgeFilter? filter, ScreenBox region)
    {
        _region = region.IsEmpty ? null : new RlRectangle(region.Left, region.Top, region.Width, region.Height);
        if (dimUntil > 0)
        {
            filter!.BeginDimmed(keep);
        }

        var shapes = GetShapesTexture();
        var shapesSource = GetShapesTextureRectangle();
        if (_fonts.ShapesSource is { } patch)
        {
            SetShapesTexture(_fonts.Regular.Texture, patch);
        }

        for (var i = 0; i < _drawables.Count; i++)
        {
            if (i == dimUntil)
            {
                EdgeFilter.End();
                continue;
            }

            var drawable = _drawables[i];
            if (drawable is RectMask mask)
            {
                _clip = _clip is null ? Pixels(mask.Rect) : null;
                Scissor(null);
                continue;
            }

            if (!region.IsEmpty && !_items[i].Bounds.Overlaps(region))
            {
                continue;
            }

            switch (drawable)
            {
                case GameImage image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case Toggle { Checkmark: null, IsOn: true } toggle:
                    IconPainter.Draw(SpriteIcons.Check, Square(Pixels(toggle.Rect)), SceneRenderer.ToRl(Palette.UiGood));
                    break;
            }
        }

        if (_clip is not null)
        {
            _clip = null;
            Scissor(null);
        }

        if (region.IsEmpty || _items[_itemCount - 1].Bounds.Overlaps(region))
        {
            DrawFocus(focus);
        }

        SetShapesTexture(shapes, shapesSource);
        _region = null;
    }

    // ---- What each item depends on ---------------------------------------------------------------

    /// <summary>Fills this frame's items: one per drawable, then the focus ring.</summary>
    private void BuildItems(FocusNavigator focus, int dimUntil, float keep)
    {
        var count = _drawables.Count + 1;
        if (_items.Length < count)
        {
            var size = Math.Max(count, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _lastItems, size);
        }

        for (var i = 0; i < _drawables.Count; i++)
        {
            _items[i] = ItemFor(_drawables[i], i < dimUntil ? keep : 1f);
        }

        if (dimUntil >= 0 && dimUntil < _drawables.Count)
        {
            _items[dimUntil] = new CanvasItem { Source = _drawables[dimUntil], Kind = CanvasItemKind.Dimmer, Keep = keep };
        }

        _items[_drawables.Count] = FocusItem(focus);
        _itemCount = count;
    }

    private CanvasItem ItemFor(Behaviour drawable, float keep)
    {
        var item = new CanvasItem { Source = drawable, Keep = keep };
        switch (drawable)
        {
            case GameImage image:
                item.Kind = CanvasItemKind.Image;
                item.Pixels = PixelRect(image.Rect);
                item.C0 = image.DrawColor;
                item.C1 = image.OutlineColor;
                item.R0 = image.Sprite;
                item.F0 = (float)image.FillMethod;
                item.F1 = image.FillAmount;
                item.F2 = (float)image.FillOrigin;
                item.F3 = image.CornerRadius;
                item.F4 = image.OutlineWidth;
                item.F5 = image.PreserveAspect ? 1f : 0f;
                if (image.Sprite is { Kind: SpriteKind.Picture } picture)
                {
                    _lastDrawn[picture] = _frame;
                }

                // An image drawn at no opacity (a fade at rest, a tap catcher) covers nothing.
                item.Bounds = Shows(image, out _, out _) ? Box(item.Pixels, MathF.Max(1f, image.OutlineWidth * _scale) + 2f) : ScreenBox.Empty;
                break;
            case Text text:
                var rect = text.Rect;
                item.Kind = CanvasItemKind.Text;
                item.Pixels = PixelRect(rect);
                item.C0 = text.DrawColor;
                item.C1 = text.Color;
                item.S0 = text.Value;
                item.F0 = text.FontSize;
                item.F1 = (text.Bold ? 1f : 0f) + (text.Shadow ? 2f : 0f) + (text.WordWrap ? 4f : 0f) + (text.BreakLongWords ? 8f : 0f) + (text.Backing.A > 0f ? 16f : 0f);
                item.F2 = (float)text.Alignment;
                item.Bounds = TextBounds(text, rect);
                break;
            case Slider slider:
                item.Kind = CanvasItemKind.Slider;
                item.Pixels = PixelRect(slider.Rect);
                item.C0 = slider.FillColor;
                item.C1 = slider.HandleColor;
                item.F0 = slider.NormalizedValue;
                item.F1 = (float)slider.State;
                item.Bounds = Box(item.Pixels, (item.Pixels.Height * 0.85f * 1.15f) + 2f);
                break;
            case RectMask mask:
                item.Kind = CanvasItemKind.Mask;
                item.Pixels = PixelRect(mask.Rect);
                item.Bounds = Box(item.Pixels, 1f);
                break;
            case Toggle toggle:
                item.Kind = CanvasItemKind.Toggle;
                item.Pixels = PixelRect(toggle.Rect);
                item.R0 = toggle.Checkmark;
                item.F0 = toggle.IsOn ? 1f : 0f;
                item.Bounds = Box(item.Pixels, 2f);
                break;
        }

        return item;
    }

    private CanvasItem FocusItem(FocusNavigator focus)
    {
        var item = new CanvasItem { Kind = CanvasItemKind.Focus, Keep = 1f };
        if (focus.Visible && focus.Focused is { IsActiveAndEnabled: true } focused)
        {
            item.Source = focused;
            item.Pixels = PixelRect(focused.Rect);
            item.Bounds = Box(item.Pixels, (7f * _scale) + MathF.Max(2f, 6f * _scale) + 2f);
        }

        return item;
    }

    // Where a text's lines fall, as DrawText puts them, with its shadow and a pixel to spare.
    private ScreenBox TextBounds(Text text, Rect rect)
    {
        if (!Layout(text, rect, out var lines, out var size, out var r, out var top))
        {
            return ScreenBox.Empty;
        }

        var left = r.X;
        var right = r.X + r.Width;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = _fonts.Line(text.Bold, lines[i]).Width(size);
            var x = LineLeft(text.Alignment, r.X, r.Width, w);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + w);
        }

        var bottom = MathF.Max(r.Y + r.Height, top + (lines.Count * size));
        top = MathF.Min(r.Y, top);
        var spare = 2f + (text.Shadow ? MathF.Max(1f, MathF.Round(size * 0.06f)) : 0f) + (size * 0.1f) + (text.Backing.A > 0f ? BackingPad(size) : 0f);
        return ScreenBox.Around(left, top, right - left, bottom - top, spare, _width, _height);
    }

    /// <summary>
    /// How a text in <paramref name="rect"/> (canvas units) is laid out: its lines, their height in
    /// pixels (<paramref name="size"/>), its pixel rectangle and the top of its first line. False
    /// when it draws nothing.
    /// </summary>
    private bool Layout(Text text, Rect rect, out IReadOnlyList<string> lines, out float size, out RlRectangle pixels, out float top)
    {
        lines = [];
        size = text.FontSize * _scale;
        pixels = Pixels(rect);
        top = 0f;
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f)
        {
            return false;
        }

        lines = text.GetLines(rect.Width, text.Bold ? _measureBold : _measureRegular);
        top = LinesTop(text.Alignment, pixels.Y, pixels.Height, lines.Count * size);
        return true;
    }

    private ScreenBox Box(Rect pixels, float margin) => ScreenBox.Around(pixels.X, pixels.Y, pixels.Width, pixels.Height, margin, _width, _height);

    private Rect PixelRect(Rect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private RlRectangle Pixels(Rect r)
    {
        var p = PixelRect(r);
        return new RlRectangle(p.X, p.Y, p.Width, p.Height);
    }

    private void UnloadUnusedTextures()
    {
        foreach (var (sprite, drawn) in _lastDrawn)
        {
            if (_frame - drawn > UnusedFramesBeforeUnload)
            {
                _unused.Add(sprite);
            }
        }

        foreach (var sprite in _unused)
        {
            if (_textures.Remove(sprite, out var texture) && texture.Id != 0)
            {
                UnloadTexture(texture);
            }

            _lastDrawn.Remove(sprite);
        }

        _unused.Clear();
    }

    // Clipping: a shape's own clip (a fill) within the current mask's, or the mask's alone (null).
    private void Scissor(RlRectangle? own)
    {
        RlRectangle? r = own;
        if (_clip is { } mask)
        {
            r = own is { } o ? Intersect(o, mask) : mask;
        }

        if (_region is { } region)
        {
            r = r is { } c ? Intersect(c, region) : region;
        }

        if (r is { } s)
        {
            BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
        else
        {
            EndScissorMode();
        }
    }

    private static RlRectangle Intersect(RlRectangle a, RlRectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RlRectangle(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

    // The key focus: a bright rounded ring just outside the focused control.
    private void DrawFocus(FocusNavigator focus)
    {
        if (!focus.Visible || focus.Focused is not { IsActiveAndEnabled: true } focused)
        {
            return;
        }

        var rect = focused.Rect;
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
        fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        return colour.A > 0f && (fill > 0f || (image.OutlineWidth > 0f && image.OutlineColor.A > 0f));
    }

    private void DrawImage(GameImage image)
    {
        var r = Pixels(image.Rect);
        if (r.Width <= 0 || r.Height <= 0 || !Shows(image, out var colour, out var fill))
        {
            return;
        }

        var sprite = image.Sprite;
        var kind = sprite?.Kind ?? SpriteKind.Solid;
        var radius = kind == SpriteKind.Rounded ? MathF.Max(sprite!.CornerRadius, image.CornerRadius) : image.CornerRadius;

        if (fill > 0f)
        {
            var clipped = fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
            if (clipped)
            {
                var part = FillPart(r, image.FillMethod, image.FillOrigin, fill);
                Scissor(part);
            }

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

    private void DrawShape(GameImage image, Sprite? sprite, SpriteKind kind, RlRectangle r, float radius, Color colour)
    {
        var c = SceneRenderer.ToRl(colour);
        switch (kind)
        {
            case SpriteKind.Circle:
                DrawEllipse((int)MathF.Round(r.X + (r.Width / 2)), (int)MathF.Round(r.Y + (r.Height / 2)), r.Width / 2, r.Height / 2, c);
                break;
            case SpriteKind.Icon when (sprite!.Icon ?? sprite.Name) == SpriteIcons.BinocularView:
                DrawBinocularView(r, c);
                break;
            case SpriteKind.Icon:
                IconPainter.Draw(sprite!.Icon ?? sprite.Name, Square(r), c);
                break;
            case SpriteKind.Picture:
                var texture = TextureOf(sprite!);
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
        if (_binocularView.Id == 0)
        {
            _binocularView = MakeBinocularView(640, 360);
        }

        DrawTexturePro(_binocularView, new RlRectangle(0, 0, _binocularView.Width, _binocularView.Height), r, Vector2.Zero, 0f, c);
    }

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
                var d = MathF.Min(Vector2.Distance(p, left), Vector2.Distance(p, right));
                var t = Math.Clamp((d - (radius - soft)) / (2f * soft), 0f, 1f);
                var alpha = t * t * (3f - (2f * t));
                ImageDrawPixel(ref image, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f)));
            }
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A clockwise pie from the top (start) or the bottom (end), cut to the image's shape.</summary>
    private void DrawRadial(GameImage image, Sprite? sprite, SpriteKind kind, RlRectangle r, Color colour, float fill)
    {
        var c = SceneRenderer.ToRl(colour);
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        var start = image.FillOrigin == FillOrigin.Start ? -90f : 90f;
        var end = start + (360f * fill);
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
        DrawCircleSector(centre, MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height)) / 2, start, end, 48, c);
        Scissor(null);
    }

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
            Vertex(r, centre);
            Vertex(r, next);
            Vertex(r, prev);
            prev = next;
        }

        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);
    }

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
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
        return new Vector2(r.X, r.Y) + half + (d * t);
    }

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
        _lastDrawn[sprite] = _frame;
        if (_textures.TryGetValue(sprite, out var cached))
        {
            return cached;
        }

        RlTexture texture = default;
        if (sprite.Pixels is { } pixels)
        {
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

        if (texture.Id != 0)
        {
            GenTextureMipmaps(&texture);
            SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        }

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
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.55f));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = _fonts.Line(text.Bold, lines[i]);
            var w = line.Width(size);
            var left = LineLeft(text.Alignment, r.X, r.Width, w);
            var at = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
            if (text.Backing.A > 0f && w > 0f)
            {
                var pad = BackingPad(size);
                DrawRectangleRec(new RlRectangle(at.X - pad, at.Y - (pad * 0.5f), w + (2f * pad), lineHeight + pad), SceneRenderer.ToRl(text.Backing));
            }

            if (text.Shadow)
            {
                var offset = MathF.Max(1f, MathF.Round(size * 0.06f));
                _fonts.Draw(text.Bold, line.Utf8, at + new Vector2(offset, offset), size, shadow);
            }

            _fonts.Draw(text.Bold, line.Utf8, at, size, colour);
        }
    }

    /// <summary>How far a text's backing reaches beyond its letters, in pixels.</summary>
    private static float BackingPad(float size) => MathF.Max(2f, MathF.Round(size * 0.2f));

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
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius * _scale / shorter, 0f, 1f);
    }

    private int Segments(float radius) => Math.Clamp((int)(radius * _scale / 2f), 6, 24);

    private static RlRectangle Square(RlRectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new RlRectangle(r.X + ((r.Width - side) / 2), r.Y + ((r.Height - side) / 2), side, side);
    }

    private static RlRectangle Fit(RlRectangle r, int width, int height)
    {
        var s = MathF.Min(r.Width / width, r.Height / height);
        var w = width * s;
        var h = height * s;
        return new RlRectangle(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - h) / 2), w, h);
    }


    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.Id != 0)
            {
                UnloadTexture(texture);
            }
        }

        _textures.Clear();
        _lastDrawn.Clear();
        if (_binocularView.Id != 0)
        {
            UnloadTexture(_binocularView);
        }

        if (_layer.Id != 0)
        {
            UnloadRenderTexture(_layer);
        }

        _fonts.Dispose();
    }
}
