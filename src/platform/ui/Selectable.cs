using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Ui;

public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// A widget the pointer operates: a button, slider or toggle. It receives the taps that land on a
/// raycast-target graphic of its object or its descendants (unless a nearer selectable takes them).
/// Its <see cref="State"/> comes from the interface system; its <see cref="TargetGraphic"/> (by
/// default the image on its own object) is drawn in that state's shade.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>Which control takes the key focus first when a panel opens (the highest wins; then reading order).</summary>
    public int FocusPriority { get; set; }

    /// <summary>The key focus is on this control and shown.</summary>
    public bool HasVisibleFocus => Runtime.Ui.Focus.Visible && Runtime.Ui.Focus.Focused == this;

    /// <summary>The graphic shaded by the state; null finds the image on this object when created.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && _target.TintSource == this)
            {
                _target.TintSource = null;
            }

            _target = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    /// <summary>Active, enabled and interactable: it reacts to the pointer.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable)
            {
                return SelectionState.Disabled;
            }

            var ui = Runtime.Ui;
            return ui.Pressed == this ? (ui.HoveredSelectable == this ? SelectionState.Pressed : SelectionState.Hover)
                : ui.HoveredSelectable == this && ui.Pressed is null ? SelectionState.Hover
                : SelectionState.Normal;
        }
    }

    public Rect Rect => UiRect.RectOf(GameObject);

    protected internal override void OnCreated()
    {
        if (_target is null && GameObject.GetBehaviour<Image>() is { } image)
        {
            TargetGraphic = image;
        }
    }

    /// <summary>The pointer went down on this widget (canvas point).</summary>
    internal virtual void PointerDown(Vector2 point)
    {
    }

    /// <summary>The pointer moved while held after going down on this widget.</summary>
    internal virtual void PointerDrag(Vector2 point)
    {
    }

    /// <summary>The pointer came up over this widget after going down on it.</summary>
    internal virtual void PointerClick()
    {
    }
}

/// <summary>
/// The listeners of a button's click. Listeners set by scene data are persistent
/// (<see cref="AddPersistentListener"/>): <see cref="RemoveAllListeners"/> leaves them, as it only
/// removes listeners added by code (<see cref="AddListener"/>). An invocation calls the persistent
/// listeners first, then the code ones, each in the order added; listeners of destroyed behaviours
/// are skipped; changes during an invocation apply to the next one.
/// </summary>
public sealed class ClickEvent
{
    private Action[] _persistent = Array.Empty<Action>();
    private Action[] _runtime = Array.Empty<Action>();

    public int PersistentCount => _persistent.Length;

    /// <summary>Listeners added by code.</summary>
    public int ListenerCount => _runtime.Length;

    /// <summary>A listener wired by the scene data; <see cref="RemoveAllListeners"/> keeps it.</summary>
    public void AddPersistentListener(Action listener) => _persistent = ListenerArrays.Append(_persistent, listener);

    public void AddListener(Action listener) => _runtime = ListenerArrays.Append(_runtime, listener);

    /// <summary>Removes the last matching listener added by code.</summary>
    public void RemoveListener(Action listener) => _runtime = ListenerArrays.WithoutLast(_runtime, listener);

    /// <summary>Removes every listener added by code; persistent ones stay.</summary>
    public void RemoveAllListeners() => _runtime = Array.Empty<Action>();

    public void Invoke()
    {
        var persistent = _persistent;
        var runtime = _runtime;
        foreach (var l in persistent)
        {
            if (!ListenerArrays.IsDead(l))
            {
                l();
            }
        }

        foreach (var l in runtime)
        {
            if (!ListenerArrays.IsDead(l))
            {
                l();
            }
        }
    }
}

/// <summary>
/// A push button: a click (pointer down and up over it) invokes <see cref="OnClick"/>.
/// <see cref="CommandName"/> is the string it passes to its screen's command handler; scripts find
/// buttons by it, by object name or by label text.
/// </summary>
public sealed class Button : Selectable
{
    public ClickEvent OnClick { get; } = new();

    /// <summary>The command this button passes to its screen's handler; empty when it has none.</summary>
    public string CommandName { get; set; } = string.Empty;

    /// <summary>The button's caption, if it has one.</summary>
    public Text? Label { get; set; }

    /// <summary>The name, command or label text matches exactly (case-sensitive).</summary>
    public bool Matches(string nameOrCommandOrLabel)
        => (CommandName.Length > 0 && CommandName == nameOrCommandOrLabel)
           || GameObject.Name == nameOrCommandOrLabel
           || (Label is { IsDestroyed: false } l && l.Value == nameOrCommandOrLabel);

    internal override void PointerClick() => OnClick.Invoke();
}

/// <summary>A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right), set by pressing and dragging on it.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public Color TrackColor { get; set; } = Palette.UiSliderTrack;
    public Color FillColor { get; set; } = Palette.UiButton;
    public Color HandleColor { get; set; } = Palette.UiText;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public GameEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value)
            {
                return;
            }

            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>0..1 position of the value between min and max.</summary>
    public float NormalizedValue
    {
        get => Max > Min ? (_value - Min) / (Max - Min) : 0f;
        set => Value = Min + Math.Clamp(value, 0f, 1f) * (Max - Min);
    }

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>The value a pointer at this canvas point selects.</summary>
    public float ValueAt(Vector2 point)
    {
        var r = Rect;
        var t = r.Width > 0 ? Math.Clamp((point.X - r.X) / r.Width, 0f, 1f) : 0f;
        return Clamp(Min + t * (Max - Min));
    }

    internal override void PointerDown(Vector2 point) => Value = ValueAt(point);

    internal override void PointerDrag(Vector2 point) => Value = ValueAt(point);

    private float Clamp(float v)
    {
        var lo = Math.Min(Min, Max);
        var hi = Math.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>The check mark graphic shown while on (the host draws a check when null).</summary>
    public Graphic? Checkmark { get; set; }

    public GameEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            if (Checkmark is not null)
            {
                Checkmark.Enabled = value;
            }

            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is not null)
        {
            Checkmark.Enabled = value;
        }
    }

    internal override void PointerClick() => IsOn = !IsOn;
}
