using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Platform.Ui;

/// <summary>
/// Keeps the control on this object out of key focus (not those below it): the heads-up display's
/// buttons, which the arrow keys would otherwise reach while they steer the player.
/// </summary>
public sealed class SkipKeyFocus : Behaviour
{
}

/// <summary>
/// The keyboard and gamepad focus of a run (<c>runtime.Ui.Focus</c>), moved once per frame by
/// <see cref="UiSystem.Update"/> after the pointer. Only a selectable whose middle is on screen and
/// that a tap there would reach can hold the focus, so an open pop-up (whose dimmer takes every tap) keeps the focus among
/// its own controls, and one with a <see cref="SkipKeyFocus"/> never takes it.
/// <para>Tab and Shift+Tab step through the reachable controls in reading order; the arrows and
/// the gamepad's pad move to the nearest control that way (on a focused slider, left and right move
/// its value by a twentieth); Enter, Space and the gamepad's lower face button press the focused
/// button or flip the focused toggle. A key that a <see cref="KeyShortcut"/> claims is left to it.
/// The first key with nothing focused focuses the reachable control with the highest
/// <see cref="Selectable.FocusPriority"/> (then the first in reading order) and does nothing else.
/// When the focused control goes away (its panel closed, its scene left), nothing is focused until
/// the next key. A press of the pointer hides the focus until a key is used again.</para>
/// </summary>
public sealed class FocusNavigator
{
    private static readonly Key[] Confirm = [Key.Enter, Key.Space, Key.GamepadFaceDown];

    private readonly GameRuntime _runtime;
    private readonly List<Selectable> _candidates = new();
    private Selectable? _focused;

    internal FocusNavigator(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The focused control, or null.</summary>
    public Selectable? Focused => _focused;

    /// <summary>A key moved or used the focus since the pointer was last pressed: the host draws the focus ring.</summary>
    public bool Visible { get; private set; }

    /// <summary>Focuses <paramref name="selectable"/> (null clears the focus).</summary>
    public void Set(Selectable? selectable)
    {
        _focused = selectable;
        Visible = selectable is not null;
    }

    internal void Update()
    {
        var input = _runtime.Input;
        if (input.GetMouseButtonDown(0))
        {
            Visible = false;
        }

        if (_focused is not null && !CanFocus(_focused))
        {
            _focused = null;
        }

        var ui = _runtime.Ui;
        Vector2? direction = null;
        var step = 0;
        if (Pressed(input, Key.Tab))
        {
            step = input.GetKey(Key.LeftShift) ? -1 : 1;
        }
        else if (Pressed(input, Key.Up) || Pressed(input, Key.GamepadUp))
        {
            direction = new Vector2(0f, -1f);
        }
        else if (Pressed(input, Key.Down) || Pressed(input, Key.GamepadDown))
        {
            direction = new Vector2(0f, 1f);
        }
        else if (Pressed(input, Key.Left) || Pressed(input, Key.GamepadLeft))
        {
            direction = new Vector2(-1f, 0f);
        }
        else if (Pressed(input, Key.Right) || Pressed(input, Key.GamepadRight))
        {
            direction = new Vector2(1f, 0f);
        }

        var confirm = false;
        foreach (var key in Confirm)
        {
            confirm |= Pressed(input, key);
        }

        if (step == 0 && direction is null && !confirm)
        {
            return;
        }

        if (_focused is null)
        {
            _focused = Default();
            Visible = _focused is not null;
            return;
        }

        Visible = true;
        if (confirm)
        {
            Press(ui, _focused);
        }
        else if (_focused is Slider slider && direction is { Y: 0f } d)
        {
            slider.Value += d.X * (slider.Max - slider.Min) / 20f;
        }
        else if (step != 0)
        {
            var list = Candidates();
            var at = list.IndexOf(_focused);
            _focused = list.Count == 0 ? null : list[((at < 0 ? 0 : at + step) % list.Count + list.Count) % list.Count];
        }
        else
        {
            _focused = Nearest(_focused, direction!.Value) ?? _focused;
        }
    }

    private bool Pressed(InputState input, Key key) => input.GetKeyDown(key) && !_runtime.Ui.IsKeyClaimed(key);

    private static void Press(UiSystem ui, Selectable s)
    {
        switch (s)
        {
            case Button b:
                ui.Click(b);
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    /// <summary>Whether the control can hold the focus now: drawn, interactable, not skipped and reached by a tap at its middle.</summary>
    public bool CanFocus(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable)
        {
            return false;
        }

        if (s.GameObject.GetBehaviour<SkipKeyFocus>() is not null)
        {
            return false;
        }

        var ui = _runtime.Ui;
        var centre = s.Rect.Center;
        var canvas = ui.CanvasSize;
        if (centre.X < 0f || centre.Y < 0f || centre.X > canvas.X || centre.Y > canvas.Y)
        {
            return false;
        }

        var hit = ui.HitTest(centre);
        return hit is not null && UiSystem.SelectableOf(hit) == s;
    }

    /// <summary>The controls that can hold the focus, in reading order (rows of 40 units, then left to right).</summary>
    public List<Selectable> Candidates()
    {
        _candidates.Clear();
        foreach (var s in _runtime.Ui.AllSelectables())
        {
            if (CanFocus(s))
            {
                _candidates.Add(s);
            }
        }

        _candidates.Sort(static (a, b) =>
        {
            var ra = a.Rect;
            var rb = b.Rect;
            var rowA = MathF.Floor(ra.Center.Y / 40f);
            var rowB = MathF.Floor(rb.Center.Y / 40f);
            return rowA != rowB ? rowA.CompareTo(rowB) : ra.Center.X.CompareTo(rb.Center.X);
        });
        return _candidates;
    }

    private Selectable? Default()
    {
        Selectable? best = null;
        foreach (var s in Candidates())
        {
            if (best is null || s.FocusPriority > best.FocusPriority)
            {
                best = s;
            }
        }

        return best;
    }

    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = from.Rect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from)
            {
                continue;
            }

            var delta = s.Rect.Center - origin;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }
}
