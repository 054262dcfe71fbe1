using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// The level's intro: while the objective is read, the main camera sweeps high over the level
/// from behind the spawn to the exit end. At the end of the sweep it skips itself through
/// <see cref="skip"/> (the screen fades out and back in on the player); accepting the objective
/// before that cuts straight to the player's camera. The follow camera waits meanwhile.
/// </summary>
public class IntroFlyover : Behaviour
{
    public Transform? view;
    public FollowCamera? follow;
    public SkipButton? skip;

    /// <summary>The objective panel; once it closes the intro gives way at once.</summary>
    public GameObject? objective;

    /// <summary>
    /// While the sweep plays the objective's box stands here, at the side, over an undimmed view,
    /// as wide as <see cref="sideSize"/> and as tall as its text needs (at most the size's height).
    /// </summary>
    public Anchor sideAnchor = Anchor.Left.At(40, 70);
    public Vector2 sideSize = new(760, 720);

    /// <summary>The box's height beside the text's lines: title above, the button and margins below.</summary>
    public float sideFrame = 310f;

    /// <summary>Removed with the intro when it hands over (the skip button's canvas).</summary>
    public GameObject? leftovers;

    /// <summary>Raised when the sweep begins (the title card listens).</summary>
    public GameEvent started = new();

    public float seconds = 6f;
    public float height = 15f;

    private Anchor _boxAnchor;
    private Vector2 _boxSize;
    private Vector2 _textSize;
    private string? _fitted;
    private readonly List<string> _lines = new();
    private Color _dim;
    private bool _aside;
    private Vector3 _from;
    private Vector3 _to;
    private float _elapsed;
    private bool _done;

    protected override void OnEnabled()
    {
        if (view is null || !LevelSpan(out var minZ, out var maxZ, out var x))
        {
            // No level to show: the player's camera stays.
            _done = true;
            return;
        }

        // Reduced motion: no sweep at all; the player's camera and the objective are there at once.
        if (Runtime.Input.Assists.ReduceMotion)
        {
            HandOver();
            return;
        }

        if (follow is not null)
        {
            follow.Enabled = false;
        }

        _from = new Vector3(x, height, minZ - 6f);
        _to = new Vector3(x, height, Math.Max(minZ - 6f, maxZ - 14f));
        _elapsed = 0f;
        Place(0f);
        StandAside(true);
        started.Invoke();
    }

    protected override void OnUpdate()
    {
        if (_done)
        {
            return;
        }

        if (objective is not null && !objective.ActiveSelf)
        {
            HandOver();
            return;
        }

        FitAside();

        _elapsed += Time.deltaTime;
        Place(Math.Min(_elapsed / Math.Max(seconds, 0.01f), 1f));
        if (_elapsed >= seconds)
        {
            _done = true;
            if (skip is not null)
            {
                skip.skip();
            }
            else
            {
                HandOver();
            }
        }
    }

    /// <summary>Gives the view back to the follow camera and removes the intro.</summary>
    public void HandOver()
    {
        _done = true;
        StandAside(false);
        if (follow is not null)
        {
            follow.Enabled = true;
            follow.Snap();
        }

        leftovers?.Destroy();
        GameObject.Destroy();
    }

    /// <summary>
    /// Moves the objective's box to the side and clears its dimmer while the sweep plays (true), or
    /// puts both back as they were (false).
    /// </summary>
    private void StandAside(bool aside)
    {
        var dimmer = objective?.GetBehaviour<Image>();
        var box = objective is { ChildCount: > 0 } ? objective.GetChild(0).GetBehaviour<UiRect>() : null;
        if (aside == _aside || dimmer is null || box is null)
        {
            return;
        }

        _aside = aside;
        if (aside)
        {
            _dim = dimmer.Color;
            _boxAnchor = new Anchor(box.AnchorMin, box.AnchorMax, box.Pivot, box.AnchoredPosition);
            _boxSize = box.SizeDelta;
            dimmer.Color = _dim.WithAlpha(0f);
            if (TextRect() is { } text)
            {
                _textSize = text.SizeDelta;
            }

            _fitted = null;
            box.Set(sideAnchor, sideSize);
            FitAside();
            return;
        }

        dimmer.Color = _dim;
        box.Set(_boxAnchor, _boxSize);
        if (TextRect() is { } rect)
        {
            rect.SizeDelta = _textSize;
        }
    }

    private UiRect? TextRect() => UIManager.Instance?.objectiveText?.GetBehaviour<UiRect>();

    /// <summary>
    /// While the box stands aside: its height follows the objective's lines (wrapped at the
    /// width it has there), so a short objective leaves no empty foot under its text.
    /// </summary>
    private void FitAside()
    {
        var text = UIManager.Instance?.objectiveText;
        var box = objective is { ChildCount: > 0 } ? objective.GetChild(0).GetBehaviour<UiRect>() : null;
        if (!_aside || text is null || box is null || ReferenceEquals(_fitted, text.Value) || text.GetBehaviour<UiRect>() is not { } rect)
        {
            return;
        }

        _fitted = text.Value;
        var width = sideSize.X + rect.SizeDelta.X;
        var measure = Runtime.Ui.TextWidth;
        Text.Wrap(text.Value, text.FontSize, width, (line, size) => measure(line, size, text.Bold), _lines, text.BreakLongWords);
        var height = Math.Max(1, _lines.Count) * text.FontSize * 1.1f;
        var boxHeight = Math.Min(sideSize.Y, height + sideFrame);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, boxHeight - sideFrame);
        box.Set(sideAnchor, new Vector2(sideSize.X, boxHeight));
    }

    private void Place(float t)
    {
        var eased = t * t * (3f - (2f * t));
        var at = Vector3.Lerp(_from, _to, eased);
        view!.Position = at;
        view.LookAt(at + new Vector3(0f, -height, 12f));
    }

    /// <summary>The Z extent and the middle X of the floors of the level being played.</summary>
    private static bool LevelSpan(out float minZ, out float maxZ, out float x)
    {
        minZ = float.MaxValue;
        maxZ = float.MinValue;
        x = 0f;
        var manager = GameManager.Instance;
        if (manager is null || manager.dummyLevelNum < 0 || manager.dummyLevelNum >= manager.GameObject.ChildCount)
        {
            return false;
        }

        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var child in manager.GameObject.GetChild(manager.dummyLevelNum).Transform.Children)
        {
            if (child.GameObject.Name != "Floor")
            {
                continue;
            }

            var half = child.LossyScale * 0.5f;
            var p = child.Position;
            minZ = Math.Min(minZ, p.Z - half.Z);
            maxZ = Math.Max(maxZ, p.Z + half.Z);
            minX = Math.Min(minX, p.X - half.X);
            maxX = Math.Max(maxX, p.X + half.X);
        }

        x = (minX + maxX) * 0.5f;
        return minZ <= maxZ;
    }
}

/// <summary>
/// What the skip leads to in the gameplay scene: once the screen is dark, the follow camera takes
/// the view again and the intro is removed (its fade-in is the object's <see cref="FadeEnable"/>).
/// </summary>
public class IntroHandOver : Behaviour
{
    public IntroFlyover? intro;

    protected override void OnEnabled()
    {
        if (intro is { IsDestroyed: false })
        {
            intro.HandOver();
        }
    }
}
