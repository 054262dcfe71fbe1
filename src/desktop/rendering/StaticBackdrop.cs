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
