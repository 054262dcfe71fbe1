using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;

namespace SilentMission.Platform.Ui;

/// <summary>
/// The interface of one run (<c>runtime.Ui</c>): the enabled canvases in draw order, hit-testing,
/// and the pointer's effect on widgets. <see cref="Update"/> runs once per frame, after the fixed
/// steps and before <c>OnStart</c>/<c>OnUpdate</c> (see <see cref="Behaviour"/>), so a click's
/// listeners run before this frame's updates and game code sees this frame's
/// <see cref="IsPointerOverUi"/>.
/// <para>Pointer rules: the primary button going down over a selectable presses it (a slider takes
/// the value under the pointer at once and follows while held); the button coming up over the
/// same selectable clicks it (button: <see cref="Button.OnClick"/>; toggle: flips). Only active,
/// enabled, interactable selectables react; a non-interactable one still takes the tap, so what
/// lies under it gets nothing. A press the host latched (down and up again before the frame
/// began, see <see cref="InputState.PressButton"/>) is pressed and clicked in the same update, on
/// what lies under the pointer as the last frame left it, before any update can change the panel.
/// Screen pixels map to canvas units by one division
/// (<see cref="CanvasPointFromScreen"/>), the same scaling the host draws with.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<ScaleLimit> _scaleLimits = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<KeyShortcut> _shortcuts = new();
    private readonly List<KeyShortcut> _shortcutWalk = new();
    private readonly List<Key> _shortcutKeysUsed = new();
    private long _shortcutKeysFrame = -1;
    private bool _orderDirty;
    private int _serial;
    private bool _pressBeganOverUi;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Focus = new FocusNavigator(runtime);
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// How wide a line of text is drawn (text, font size, bold → canvas units), for layouts that
    /// size themselves to their text. The host that draws sets its fonts' measure; without one, an
    /// estimate of 0.55 of the size a character (0.6 bold).
    /// </summary>
    public Func<string, float, bool, float> TextWidth { get; set; } = EstimateTextWidth;

    public static float EstimateTextWidth(string text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.55f);

    /// <summary>Enabled canvases from bottom to top (sort order, then enabling order). The list is reused.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            if (_orderDirty)
            {
                RebuildOrder();
            }

            return _ordered;
        }
    }

    /// <summary>Screen pixels per canvas unit for the window size now.</summary>
    public float Scale => ScaleFor(_runtime.Input.ScreenSize, _runtime.Input.Assists.InterfaceScale, ScaleNeeds);

    public Vector2 CanvasSize => CanvasSizeFor(_runtime.Input.ScreenSize, _runtime.Input.Assists.InterfaceScale, ScaleNeeds);

    /// <summary>The canvas size the screens shown now need (<see cref="ScaleLimit"/>); zero when none asks.</summary>
    public Vector2 ScaleNeeds
    {
        get
        {
            var needs = Vector2.Zero;
            foreach (var limit in _scaleLimits)
            {
                needs = Vector2.Max(needs, limit.Needs);
            }

            return needs;
        }
    }

    internal void AddScaleLimit(ScaleLimit limit)
    {
        if (!_scaleLimits.Contains(limit))
        {
            _scaleLimits.Add(limit);
        }
    }

    internal void RemoveScaleLimit(ScaleLimit limit) => _scaleLimits.Remove(limit);

    /// <summary>The pointer in canvas units, as of this frame's update.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The topmost raycast-target graphic under the pointer in this frame's update, or null.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The selectable that takes taps at the pointer (interactable or not), or null.</summary>
    public Selectable? HoveredSelectable { get; private set; }

    /// <summary>The selectable the pointer went down on and is still held over or dragging, or null.</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>The pointer is over a raycast-target graphic: movement and camera input should leave it alone.</summary>
    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>The primary button is held and went down over the interface.</summary>
    public bool IsPressBeganOverUi => _pressBeganOverUi;

    /// <summary>Either of the above: the pointer belongs to the interface this frame.</summary>
    public bool PointerBelongsToUi => Hovered is not null || _pressBeganOverUi;

    /// <summary>
    /// Screen pixels per canvas unit. At 100 % the canvas is 1080 units high. A larger interface
    /// scale makes the reference that much smaller (720 units high at 150 %), so everything is
    /// drawn that much larger, but never so large that the canvas is narrower than
    /// <see cref="Canvas.MinScaledWidth"/> units (a window squarer than 16:9 gets less of it), and
    /// never smaller than at 100 %. A screen shown now may need a larger canvas (<paramref name="needs"/>,
    /// see <see cref="ScaleLimit"/>): the scale is then as large as still gives it.
    /// </summary>
    public static float ScaleFor(Vector2 screenSize, int percent = 100, Vector2 needs = default)
    {
        if (screenSize.Y <= 0)
        {
            return 1f;
        }

        var normal = screenSize.Y / Canvas.ReferenceResolution.Y;
        if (percent <= 100)
        {
            return normal;
        }

        var larger = Math.Min(normal * percent / 100f, screenSize.X / Canvas.MinScaledWidth);
        if (needs.X > 0f)
        {
            larger = Math.Min(larger, screenSize.X / needs.X);
        }

        if (needs.Y > 0f)
        {
            larger = Math.Min(larger, screenSize.Y / needs.Y);
        }

        return Math.Max(normal, larger);
    }

    public static Vector2 CanvasSizeFor(Vector2 screenSize, int percent = 100, Vector2 needs = default)
    {
        var scale = ScaleFor(screenSize, percent, needs);
        var normal = screenSize.Y > 0 ? screenSize.Y / Canvas.ReferenceResolution.Y : 1f;
        return new Vector2(screenSize.X / scale, scale == normal ? Canvas.ReferenceResolution.Y : screenSize.Y / scale);
    }

    public Vector2 CanvasPointFromScreen(Vector2 screen) => screen / Scale;

    public Vector2 ScreenPointFromCanvas(Vector2 canvas) => canvas * Scale;

    // ---- Frame -----------------------------------------------------------------------------------

    /// <summary>Reads the pointer and drives hover, press, drag and click. Called by the runtime's frame.</summary>
    public void Update()
    {
        var input = _runtime.Input;
        var point = CanvasPointFromScreen(input.MousePosition);
        PointerPosition = point;
        Hovered = HitTest(point);
        HoveredSelectable = Hovered is null ? null : SelectableOf(Hovered);

        if (Pressed is not null && !Pressed.IsInteractable)
        {
            Pressed = null;
        }

        if (input.GetMouseButtonDown(0))
        {
            _pressBeganOverUi = Hovered is not null;
            Pressed = HoveredSelectable is { IsInteractable: true } s ? s : null;
            if (Pressed is not null)
            {
                Pointer(Pressed, PointerDownCall, point);
            }
        }
        else if (input.GetMouseButton(0))
        {
            if (Pressed is Slider slider)
            {
                Pointer(slider, PointerDragCall, point);
            }
        }

        // Released, and also a latched press that went down and came up before this frame: it is
        // clicked here, on what it went down on, before any update can change the panel.
        if (!input.GetMouseButton(0))
        {
            _pressBeganOverUi = false;
            if (Pressed is not null)
            {
                var p = Pressed;
                Pressed = null;
                if (input.GetMouseButtonUp(0) && HoveredSelectable == p && p.IsInteractable)
                {
                    Pointer(p, PointerClickCall, point);
                }
            }
        }

        Focus.Update();

        // Keys that click a control, after the focus (which leaves claimed keys alone). A click can
        // open or close shortcuts: those it enables wait for the next frame.
        _shortcutWalk.Clear();
        _shortcutWalk.AddRange(_shortcuts);
        foreach (var shortcut in _shortcutWalk)
        {
            shortcut.Handle(input);
        }

        _shortcutWalk.Clear();
    }

    // ---- Queries -----------------------------------------------------------------------------

    /// <summary>The topmost drawn raycast-target graphic containing the canvas point, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        var canvases = CanvasesInDrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitInSubtree(canvases[i].GameObject, canvasPoint, isCanvasRoot: true);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The selectable that a tap on this graphic goes to: the nearest enabled one on its object or above.</summary>
    public static Selectable? SelectableOf(Graphic graphic)
    {
        for (var o = graphic.GameObject; o is not null; o = o.Parent)
        {
            var all = o.Behaviours;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i] is Selectable { IsActiveAndEnabled: true } s)
                {
                    return s;
                }
            }

            if (o.GetBehaviour<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Active, interactable buttons whose command name, object name or label text is <paramref name="nameOrCommandOrLabel"/>, in draw order.</summary>
    public List<Button> FindButtons(string nameOrCommandOrLabel)
    {
        var list = new List<Button>();
        FindButtons(nameOrCommandOrLabel, list);
        return list;
    }

    public void FindButtons(string nameOrCommandOrLabel, List<Button> into)
    {
        var canvases = CanvasesInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            CollectButtons(canvases[i].GameObject, nameOrCommandOrLabel, into, isCanvasRoot: true);
        }
    }

    /// <summary>Every drawn selectable (buttons, sliders, toggles) of the enabled canvases, in draw order.</summary>
    public List<Selectable> AllSelectables()
    {
        var list = new List<Selectable>();
        var canvases = CanvasesInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            foreach (var s in canvases[i].GameObject.GetBehavioursInChildren<Selectable>())
            {
                if (s.IsActiveAndEnabled)
                {
                    list.Add(s);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with what to draw, bottom to top: canvases in draw order, each
    /// depth first in hierarchy order; per object its drawn graphics in the order they were added,
    /// then its slider or toggle (drawn over its track or box). This is the order hit-testing
    /// reverses, so what is drawn on top takes the tap.
    /// </summary>
    public void CollectDrawables(List<Behaviour> into)
    {
        into.Clear();
        var canvases = CanvasesInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            CollectDrawables(canvases[i].GameObject, into, isCanvasRoot: true);
        }
    }

    /// <summary>True while an enabled <see cref="KeyShortcut"/> on an active object holds the key.</summary>
    public bool IsKeyClaimed(Key key)
    {
        foreach (var s in _shortcuts)
        {
            if (s.Claims(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// <paramref name="shortcut"/>'s key went down: true when it may click its button, which it then
    /// does. A key belongs to the topmost layer that claims it: no other shortcut claiming the key may
    /// be drawn above this one (a pop-up over it takes the key: Escape closes the topmost pop-up
    /// only), and each key going down clicks one shortcut's button at most, so the pop-up a key
    /// closes does not hand the same press to the one it uncovers.
    /// </summary>
    internal bool TakeShortcutKey(KeyShortcut shortcut, Key key)
    {
        var frame = _runtime.Clock.FrameCount;
        if (frame != _shortcutKeysFrame)
        {
            _shortcutKeysFrame = frame;
            _shortcutKeysUsed.Clear();
        }

        if (_shortcutKeysUsed.Contains(key))
        {
            return false;
        }

        foreach (var other in _shortcuts)
        {
            if (other != shortcut && other.Claims(key) && DrawnAbove(other.GameObject, shortcut.GameObject))
            {
                return false;
            }
        }

        _shortcutKeysUsed.Add(key);
        return true;
    }

    /// <summary>Whether <paramref name="a"/> is drawn after (over) <paramref name="b"/>: a later canvas, or later in its canvas's depth-first order.</summary>
    private bool DrawnAbove(GameObject a, GameObject b)
    {
        var canvasA = CanvasRank(a);
        var canvasB = CanvasRank(b);
        if (canvasA != canvasB)
        {
            return canvasA > canvasB;
        }

        // Below the deepest object both lie under, the branch with the later sibling is drawn later;
        // an object is drawn before everything under it.
        for (var below = a; below is not null; below = below.Parent)
        {
            if (below == b)
            {
                return true;
            }

            for (var other = b; other is not null; other = other.Parent)
            {
                if (other == a)
                {
                    return false;
                }

                if (other.Parent is { } common && common == below.Parent)
                {
                    return below.Transform.SiblingIndex > other.Transform.SiblingIndex;
                }
            }
        }

        return false;
    }

    // Position in the draw order of the canvas the object is drawn with; -1 outside any canvas.
    private int CanvasRank(GameObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.GetBehaviour<Canvas>() is { } canvas)
            {
                var order = CanvasesInDrawOrder;
                for (var i = 0; i < order.Count; i++)
                {
                    if (order[i] == canvas)
                    {
                        return i;
                    }
                }

                return -1;
            }
        }

        return -1;
    }

    // ---- Acting without the pointer ------------------------------------------------------------

    /// <summary>Clicks the button at once if it is active, enabled and interactable; true when it fired.</summary>
    public bool Click(Button button)
    {
        if (!button.IsInteractable)
        {
            return false;
        }

        Pointer(button, PointerClickCall, default);
        return true;
    }

    /// <summary>
    /// A tap at a screen point, at once (no frames pass): what the pointer would hit there is
    /// pressed and released; returns the selectable that took the tap (null if none or if it was
    /// not interactable). To go through the frames instead, write the pointer and the button into
    /// <c>runtime.Input</c> and step one frame held and one released.
    /// </summary>
    public Selectable? ClickAt(Vector2 screenPoint)
    {
        var point = CanvasPointFromScreen(screenPoint);
        var hit = HitTest(point);
        if (hit is null || SelectableOf(hit) is not { IsInteractable: true } s)
        {
            return null;
        }

        Pointer(s, PointerDownCall, point);
        if (s.IsInteractable)
        {
            Pointer(s, PointerClickCall, point);
        }

        return s;
    }

    // ---- Engine side -------------------------------------------------------------------------

    internal void AddShortcut(KeyShortcut s)
    {
        if (!_shortcuts.Contains(s))
        {
            _shortcuts.Add(s);
        }
    }

    internal void RemoveShortcut(KeyShortcut s) => _shortcuts.Remove(s);

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c))
        {
            return;
        }

        c.EnableSerial = ++_serial;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c))
        {
            _orderDirty = true;
        }
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private void RebuildOrder()
    {
        _orderDirty = false;
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            var at = _ordered.Count;
            while (at > 0 && (_ordered[at - 1].SortOrder > c.SortOrder
                              || (_ordered[at - 1].SortOrder == c.SortOrder && _ordered[at - 1].EnableSerial > c.EnableSerial)))
            {
                at--;
            }

            _ordered.Insert(at, c);
        }
    }

    private static Graphic? HitInSubtree(GameObject o, Vector2 point, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy || (!isCanvasRoot && o.GetBehaviour<Canvas>() is not null))
        {
            return null;
        }

        if (o.GetBehaviour<RectMask>() is { IsActiveAndEnabled: true } mask && !mask.Rect.Contains(point))
        {
            return null;
        }

        // Later children draw on top of earlier ones and of their parent.
        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitInSubtree(children[i].GameObject, point, isCanvasRoot: false);
            if (hit is not null)
            {
                return hit;
            }
        }

        var all = o.Behaviours;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && g.Rect.Contains(point))
            {
                return g;
            }
        }

        return null;
    }

    private static void CollectDrawables(GameObject o, List<Behaviour> into, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy || (!isCanvasRoot && o.GetBehaviour<Canvas>() is not null))
        {
            return;
        }

        var all = o.Behaviours;

        // A mask is listed before and after what it clips: the host starts clipping at the first and stops at the second.
        var mask = o.GetBehaviour<RectMask>() is { IsActiveAndEnabled: true } m ? m : null;
        if (mask is not null)
        {
            into.Add(mask);
        }

        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                into.Add(g);
            }
        }

        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is (Slider or Toggle) and { IsActiveAndEnabled: true })
            {
                into.Add(all[i]);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectDrawables(children[i].GameObject, into, isCanvasRoot: false);
        }

        if (mask is not null)
        {
            into.Add(mask);
        }
    }

    private static void CollectButtons(GameObject o, string name, List<Button> into, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy || (!isCanvasRoot && o.GetBehaviour<Canvas>() is not null))
        {
            return;
        }

        var all = o.Behaviours;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Button { IsInteractable: true } b && b.Matches(name))
            {
                into.Add(b);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectButtons(children[i].GameObject, name, into, isCanvasRoot: false);
        }
    }

    private const int PointerDownCall = 0;
    private const int PointerDragCall = 1;
    private const int PointerClickCall = 2;

    // No delegates here: this runs every frame and must not allocate.
    private void Pointer(Selectable s, int call, Vector2 point)
    {
        try
        {
            Dispatch(s, call, point);
        }
        catch (Exception ex) when (!_runtime.Strict)
        {
            _runtime.Log.Write($"Exception in {s.GetType().Name} on '{s.GameObject.Name}': {ex}");
        }
    }

    private static void Dispatch(Selectable s, int call, Vector2 point)
    {
        switch (call)
        {
            case PointerDownCall: s.PointerDown(point); break;
            case PointerDragCall: s.PointerDrag(point); break;
            default: s.PointerClick(); break;
        }
    }
}
