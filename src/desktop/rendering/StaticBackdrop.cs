namespace SilentMission.Desktop.Rendering;

/// <summary>What a frame does with the kept picture of the 3D view's still part.</summary>
internal enum BackdropStep
{
    /// <summary>The view changed since the last frame: everything is drawn as usual, nothing kept.</summary>
    Direct,

    /// <summary>The view held for a second frame: the still part is drawn into the kept picture, then used.</summary>
    Redraw,

    /// <summary>The view is as it was when the kept picture was drawn: it is copied, only what moves is drawn.</summary>
    Reuse,
}

/// <summary>
/// Decides frame by frame whether the still part of a camera's picture (the level's static
/// geometry, under the same camera, lights and settings, at the same size) can be kept and only
/// what moves drawn over it: the menu's backdrop behind the turning agent, a level standing still
/// behind a panel. Everything the still part's pixels depend on is written into a key; a key that
/// differs from the last frame's draws the frame as usual, one that has held for two frames has its
/// picture drawn and kept, and reused while it holds. A view that changes every frame (the camera
/// following the agent) so pays nothing but the key.
/// </summary>
internal sealed class StaticBackdrop
{
    private float[] _last = new float[64];
    private int _lastLength = -1;
    private object? _lastScene;
    private bool _kept;

    /// <summary>The step for a frame whose still part depends on <paramref name="key"/> and <paramref name="scene"/>.</summary>
    public BackdropStep Decide(ReadOnlySpan<float> key, object scene)
    {
        if (_lastLength == key.Length && ReferenceEquals(scene, _lastScene) && key.SequenceEqual(_last.AsSpan(0, _lastLength)))
        {
            if (_kept)
            {
                return BackdropStep.Reuse;
            }

            _kept = true;
            return BackdropStep.Redraw;
        }

        if (_last.Length < key.Length)
        {
            _last = new float[key.Length * 2];
        }

        key.CopyTo(_last);
        _lastLength = key.Length;
        _lastScene = scene;
        _kept = false;
        return BackdropStep.Direct;
    }

    /// <summary>The kept picture is gone (or was never drawn): the next frame draws as usual.</summary>
    public void Forget()
    {
        _lastLength = -1;
        _lastScene = null;
        _kept = false;
    }
}

/// <summary>
/// Which part of the edge filter's smoothed picture a frame draws again. While the kept backdrop
/// is reused frame after frame, the picture changes only where the moving objects are and were
/// last frame; the filter's output changes only there and within its reach of it, so the rest of
/// the smoothed picture kept from the last frame is already what the filter would draw.
/// </summary>
internal sealed class SmoothedRegion
{
    private ScreenBoxes _lastMoving;
    private (int Width, int Height, uint Source) _last;
    private bool _kept;

    /// <summary>
    /// The boxes of the smoothed picture (<paramref name="width"/> × <paramref name="height"/>, smoothed
    /// from the picture <paramref name="source"/>) to draw again this frame. <paramref name="moving"/>:
    /// the boxes of everything drawn over the reused backdrop this frame, or null when anything else may
    /// have changed (the view changed, another camera or an effect drew, an empty frame).
    /// </summary>
    public ScreenBoxes Decide(ScreenBoxes? moving, int width, int height, uint source, int reach)
    {
        var region = ScreenBoxes.Of(new ScreenBox(0, 0, width, height));
        if (_kept && moving is { } boxes && _last == (width, height, source))
        {
            var changed = _lastMoving;
            changed.Add(boxes);
            region = changed.Grown(reach, width, height);
        }

        _kept = moving is not null;
        _lastMoving = moving ?? ScreenBoxes.Empty;
        _last = (width, height, source);
        return region;
    }

    /// <summary>The smoothed picture is gone (made again, or drawn by something else): the next frame draws it whole.</summary>
    public void Forget() => _kept = false;
}
