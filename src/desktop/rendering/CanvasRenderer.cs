using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;
using static Raylib_cs.Raylib;
using GameImage = SilentMission.Platform.Ui.Image;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// Draws the enabled canvases over the 3D view: images (plain, rounded, circles, icons and
/// pictures, with horizontal, vertical and radial fills), texts in the DejaVu fonts, and sliders'
/// fill and handle. Canvas units become pixels with the interface model's own scale
/// (<see cref="UiSystem.ScaleFor"/>), so what is drawn is where the pointer hits.
/// This file holds the interface layer: gathering the items, deciding what to draw again, and
/// putting the layer on the screen; painting each kind of item is in CanvasRenderer.Widgets.cs.
/// </summary>
internal sealed unsafe partial class CanvasRenderer : IDisposable, IPictureOverlay
{
    private readonly Fonts _fonts = new();

    /// <summary>The fonts the interface is drawn with (the replay bar draws with them too).</summary>
    internal Fonts Fonts => _fonts;
    private readonly List<Behaviour> _drawables = new();
    private readonly Dictionary<Sprite, RlTexture> _textures = new();

    // Pictures come and go (a downloaded picture is a new sprite each time the menu opens): a
    // texture not drawn for a while is unloaded, so they do not pile up on the GPU.
    private const int UnusedFramesBeforeUnload = 120;
    /// <summary>
    /// The frame in which a sprite was last in use. ItemFor also writes it for pictures, because a
    /// picture that shows from the cached layer never reaches TextureOf and would otherwise count
    /// as unused.
    /// </summary>
    private readonly Dictionary<Sprite, long> _lastDrawn = new();
    private readonly List<Sprite> _unused = new();
    private long _frame;
    private readonly Func<string, float, float> _measureRegular;
    private readonly Func<string, float, float> _measureBold;
    private float _scale = 1f;
    /// <summary>
    /// The open mask in pixels, or null outside a mask. DrawItems sets it while it walks the
    /// drawables, and Scissor reads it.
    /// </summary>
    private RlRectangle? _clip;
    /// <summary>
    /// Index in _drawables of the dimmer Collect found, or -1. It means something only until the
    /// list is cleared at the end of the frame.
    /// </summary>
    private int _dimmer = -1;
    private int _width;
    private int _height;

    // The cached interface layer: what the canvases drew, kept in a texture of the window's size
    // with premultiplied alpha, drawn again only inside the box of what changed since the last
    // frame, and put on the screen only over the tiles the interface covers.
    private RlRenderTexture _layer;
    /// <summary>
    /// True only while the layer's pixels match the last frame's items. A frame drawn straight to
    /// the screen and a newly made texture both make it false.
    /// </summary>
    private bool _layerValid;
    /// <summary>
    /// This frame's and the last frame's items. The two arrays swap at the end of a frame and grow
    /// together, so their lengths stay equal; only the first _itemCount and _lastCount entries
    /// count.
    /// </summary>
    private CanvasItem[] _items = new CanvasItem[64];
    private CanvasItem[] _lastItems = new CanvasItem[64];
    private int _itemCount;
    private int _lastCount;
    private readonly TileCover _cover = new();
    /// <summary>
    /// The box of the layer being drawn again, or null when drawing to the screen. While it is set,
    /// Scissor never opens the clip wider than this.
    /// </summary>
    private RlRectangle? _region;

    // The tile runs the layer goes on the screen over; made again when the items change.
    private readonly List<ScreenBox> _runs = new();
    /// <summary>
    /// False only until the first Composite has built the runs; after that a rebuild comes from its
    /// runsChanged argument.
    /// </summary>
    private bool _runsValid;

    // This frame's plan for the layer (see Prepare), the box it drew again, and the dimming it was planned with.
    private LayerStep _step;
    private ScreenBox _changed;
    private int _dimUntil = -1;
    private float _keep = 1f;

    // How the layer did over the run (see LayerSummary).
    private long _framesSeen;
    private long _framesFromLayer;
    /// <summary>
    /// Sum of the boxes drawn again in the layer; frames drawn straight to the screen add nothing.
    /// Ten frames of which two redraw the whole window give 20% in LayerSummary.
    /// </summary>
    private long _pixelsRedrawn;

    /// <summary>One line on how the layer did over the run, for the frame report.</summary>
    public string LayerSummary() => _framesSeen == 0 ? "interface layer: no frames" : string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "interface layer: {0:F0}% of frames from the layer, {1:F2}% of the window drawn again per frame",
        100.0 * _framesFromLayer / _framesSeen,
        100.0 * _pixelsRedrawn / _framesSeen / Math.Max(1L, (long)_width * _height));

    public CanvasRenderer()
    {
        // The measuring delegates are made once and kept, so laying out a text, which can happen
        // twice in a frame, does not allocate a new one.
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
        // Only a plain black rectangle can be replaced by an even darkening of what is beneath it:
        // a sprite, rounded corners, an outline or a partial fill would leave a shape. Alpha 0
        // darkens nothing and alpha 1 hides everything, so both are left to be treated as ordinary
        // images.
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
        Prepare(runtime, dimmed, filter);
        Finish(runtime, overlaid: false, filter);
    }

    /// <summary>
    /// The first half of <see cref="Draw"/>, before the 3D view: what changed since the last frame
    /// is decided and drawn again into the kept layer, which the 3D view's kept picture can then take
    /// in (see <see cref="IPictureOverlay"/>).
    /// </summary>
    public void Prepare(GameRuntime runtime, bool dimmed, EdgeFilter? filter)
    {
        _dimUntil = dimmed && filter is not null ? _dimmer : -1;
        _keep = _dimUntil > 0 ? 1f - ((GameImage)_drawables[_dimUntil]).DrawColor.A : 1f;
        BuildItems(runtime.Ui.Focus, _dimUntil, _keep);
        EnsureLayer();
        (_step, _changed) = _layer.Id == 0
            ? (LayerStep.Direct, ScreenBox.Empty)
            : LayerPlan.Decide(_items.AsSpan(0, _itemCount), _lastItems.AsSpan(0, Math.Max(0, _lastCount)), _layerValid, _width, _height);
        if (_step == LayerStep.Redraw)
        {
            Redraw(runtime.Ui.Focus, _dimUntil, _keep, filter, _changed);
        }

        if (_step != LayerStep.Direct)
        {
            MakeRuns(runsChanged: _step != LayerStep.Keep);
        }
    }

    /// <summary>
    /// The second half of <see cref="Draw"/>, after the 3D view: the layer onto the screen, unless
    /// the 3D view's kept picture took it in (<paramref name="overlaid"/>), or the items straight to
    /// the screen when too much changed for the layer.
    /// </summary>
    public void Finish(GameRuntime runtime, bool overlaid, EdgeFilter? filter)
    {
        if (_step == LayerStep.Direct)
        {
            DrawItems(runtime.Ui.Focus, _dimUntil, _keep, filter, ScreenBox.Empty);
            _layerValid = false;
        }
        else
        {
            if (!overlaid)
            {
                Composite();
            }

            _framesFromLayer++;
            _pixelsRedrawn += _changed.Area;
        }

        _framesSeen++;
        FinishFrame();
    }

    ScreenBox? IPictureOverlay.Changed => _step == LayerStep.Direct ? null : _step == LayerStep.Redraw ? _changed : ScreenBox.Empty;

    // The layer into a target of the window's size stored top row first, inside the boxes only.
    void IPictureOverlay.DrawInto(in ScreenBoxes boxes, int height, bool upright)
    {
        BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        for (var b = 0; b < boxes.Count; b++)
        {
            var box = boxes[b];
            BeginScissorMode(box.Left, upright ? box.Top : height - box.Bottom, box.Width, box.Height);
            foreach (var run in _runs)
            {
                if (!run.Overlaps(box))
                {
                    continue;
                }

                // The layer is upside down: upright as on the screen, or into a target stored top row
                // first with the run's rows as they are, mirrored into place.
                var source = new RlRectangle(run.Left, _layer.Texture.Height - run.Bottom, run.Width, upright ? -run.Height : run.Height);
                DrawTextureRec(_layer.Texture, source, new Vector2(run.Left, upright ? run.Top : height - run.Bottom), RlColor.White);
            }

            EndScissorMode();
        }

        EndBlendMode();
    }

    private void FinishFrame()
    {
        // This frame's items become the last frame's; the spare array lets go of what it held.
        (_items, _lastItems) = (_lastItems, _items);
        _lastCount = _itemCount;
        // After the swap this is the older array. Clearing it drops its references to drawables,
        // sprites and strings, which would otherwise stay alive for another frame.
        Array.Clear(_items);
        _itemCount = 0;
        _drawables.Clear();
        // The sweep runs every 120 frames and takes what has been idle for more than 120, so a
        // texture goes between 121 and 240 frames after its last use.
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
        // The scissor comes before the clear so that only the box is wiped; the rest of the layer
        // must keep its pixels, since nothing outside the box is drawn again.
        BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
        ClearBackground(new RlColor(0, 0, 0, 0));

        // Colour blended as usual, alpha accumulated as coverage: the layer holds premultiplied colour.
        Raylib_cs.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The factors set above take effect with this mode. White at alpha 0.5 on a cleared pixel
        // leaves colour 0.5 and alpha 0.5; Composite blends with AlphaPremultiply, so the colour
        // is not multiplied by its alpha a second time.
        BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        DrawItems(focus, dimUntil, keep, filter, box);
        EndBlendMode();
        EndScissorMode();
        EndTextureMode();
        _layerValid = true;
    }

    /// <summary>
    /// OpenGL's own values for the blend factors and the blend equation, which the call in Redraw
    /// takes as plain integers.
    /// </summary>
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // The tile runs the layer covers, made again when the items changed.
    private void MakeRuns(bool runsChanged)
    {
        if (!runsChanged && _runsValid)
        {
            return;
        }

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

    // The layer onto the screen, tile run by tile run (render textures are stored upside down).
    private void Composite()
    {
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
        // What comes before the dimmer is drawn with the filter's darkening program, which the
        // loop ends when it reaches the dimmer's index.
        if (dimUntil > 0)
        {
            filter!.BeginDimmed(keep);
        }

        // The shapes texture is raylib's global state, so the current one is remembered here and
        // put back at the end. In between, shapes use a patch of the regular font's texture, and
        // going from a shape to regular text needs no texture switch.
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
                // The first mask met opens the clip and the next one closes it, so a mask stands
                // before and after what it clips. This runs ahead of the region test below:
                // skipping a mask outside the region would leave the clip wrong for the items that
                // follow.
                _clip = _clip is null ? Pixels(mask.Rect) : null;
                Scissor(null);
                continue;
            }

            // Items outside the box being mended are left out, since their pixels in the layer
            // were not cleared. This relies on an item's Bounds covering whatever its drawing
            // touches.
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
                // A toggle with a checkmark image leaves the mark to that image. Without one, the
                // tick is drawn here while the toggle is on, and nothing while it is off.
                case Toggle { Checkmark: null, IsOn: true } toggle:
                    IconPainter.Draw(SpriteIcons.Check, Square(Pixels(toggle.Rect)), SceneRenderer.ToRl(Palette.UiGood));
                    break;
            }
        }

        // A mask still open at the end is lifted here, so it neither cuts the focus ring nor
        // reaches into the next frame.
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
            // Doubling keeps growth rare: 65 items turn 64 places into 128. Resizing keeps the
            // last frame's items, which are still to be compared.
            var size = Math.Max(count, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _lastItems, size);
        }

        for (var i = 0; i < _drawables.Count; i++)
        {
            // The darkening factor is part of what an item's pixels depend on: when the dimmer
            // fades, the items under it differ from the last frame and are drawn again.
            _items[i] = ItemFor(_drawables[i], i < dimUntil ? keep : 1f);
        }

        if (dimUntil >= 0 && dimUntil < _drawables.Count)
        {
            // Its Bounds stay empty because the canvas does not draw it; a change of its strength
            // is carried by the items beneath it.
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
        // An item comes back even when no ring shows, with empty bounds. The number of items
        // therefore does not change when the focus appears, and only the ring's box is drawn again
        // instead of the whole window.
        var item = new CanvasItem { Kind = CanvasItemKind.Focus, Keep = 1f };
        if (focus.Visible && focus.Focused is { IsActiveAndEnabled: true } focused)
        {
            item.Source = focused;
            item.Pixels = PixelRect(focused.Rect);
            // The ring's distance from the control, its thickness and two pixels to spare: 7 + 6 +
            // 2 = 15 pixels at scale 1. These numbers must follow those in DrawFocus.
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
        // The out values are set before the early return, so a caller that gets false sees no
        // lines and a top of 0.
        lines = [];
        size = text.FontSize * _scale;
        pixels = Pixels(rect);
        top = 0f;
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f)
        {
            return false;
        }

        // Lines are broken against the width in canvas units, while size and top are in pixels.
        // TextBounds and DrawText both come through here, so the box and the drawn text agree.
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
            // The entry goes even when its Id is 0 and there is nothing to unload, so a sprite
            // that gave no texture is tried again if it is drawn later.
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
        // The result is the overlap of up to three rectangles: the shape's own, the open mask and
        // the region being mended. Calls replace one another rather than nest, so Scissor(null) is
        // how a shape gives up its own clip without losing the other two.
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
        // Rectangles that do not meet give a size of 0, not a negative one: x from 0 to 10 against
        // 20 to 30 gives 10 - 20 = -10, raised to 0, and the scissor lets nothing through.
        return new RlRectangle(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

    public void Dispose()
    {
        // The textures live in the window's graphics context, so this has to run before the window
        // is closed.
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
