/*
 * Checks the UI through a real GameRuntime: canvases are built with UiBuilder, input is set on
 * runtime.Input, and Frame or a direct call on runtime.Ui produces the result. The tests cover
 * canvas scaling, clicks and their order against updates, button lookup, which widget takes a tap,
 * slider drags, rectangle layout, shared shortcut keys, draw order and text wrapping. Input takes
 * effect only when a frame runs, so each pointer or key change is followed by one. Tap wraps the
 * usual two-frame press and release, and UpdateProbe records updates so that a click can be placed
 * among them.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Tests.Ui;

public sealed class UiTests
{
    /// <summary>
    /// Presses in one frame and releases in the next, because a click needs both edges; the
    /// callback runs during the second frame.
    /// </summary>
    private static void Tap(GameRuntime runtime, Vector2 screen)
    {
        runtime.Input.SetPointer(screen);
        runtime.Input.SetButton(0, true);
        runtime.Frame(1f / 60f);
        runtime.Input.SetButton(0, false);
        runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// The button is 200 by 100 and sits 100 in from the top right corner, so its centre is 200
    /// from the right edge and 150 down. At 1280×720 the scale is 2/3, which turns canvas point
    /// (1720, 150) into pixel (1146.7, 100). At 2560×1080 the scale stays 1 and the canvas grows
    /// wider, so the centre moves to 2560 - 200 = 2360.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1720, 150)]
    [InlineData(1280, 720, 1146.7f, 100)]
    [InlineData(2560, 1080, 2360, 150)]
    public void TappingAButtonHitsTheSameCanvasSpotAtAnyWindowSize(int width, int height, float x, float y)
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(width, height);
        var canvas = UiBuilder.Canvas("HUD");
        var clicks = 0;
        canvas.GameObject.Button("Pause", "Pause", Anchor.TopRight.At(-100, 100), new Vector2(200, 100), onClick: () => clicks++);

        Tap(runtime, new Vector2(x, y));

        Assert.Equal(1, clicks);
        // The tolerance absorbs the rounded test input: 1146.7 × 1.5 is 1720.05, not 1720.
        Assert.Equal(new Vector2(canvas.Size.X - 200, 150), runtime.Ui.CanvasPointFromScreen(new Vector2(x, y)), new Vector2Comparer(0.1f));
    }

    [Fact]
    public void AClickNeedsTheReleaseOverThePressedButtonAndRunsBeforeUpdates()
    {
        using var runtime = new GameRuntime();
        var canvas = UiBuilder.Canvas("HUD");
        var probe = new GameObject("probe").AddBehaviour<UpdateProbe>();
        canvas.GameObject.Button("Go", "Go", Anchor.TopLeft, new Vector2(200, 100), onClick: () => probe.Trace.Add("click"));

        runtime.Input.SetPointer(new Vector2(50, 50));
        runtime.Input.SetButton(0, true);
        runtime.Frame(1f / 60f);
        // The pointer leaves the button while still pressed, so the release falls on empty canvas
        // and must not click.
        runtime.Input.SetPointer(new Vector2(500, 500));
        runtime.Input.SetButton(0, false);
        runtime.Frame(1f / 60f);
        Assert.DoesNotContain("click", probe.Trace);

        // Drops the updates recorded by the first two frames, leaving only those of the tap.
        probe.Trace.Clear();
        Tap(runtime, new Vector2(50, 50));
        // The press frame gives the first "update"; the release frame gives "click" and then its
        // own "update".
        Assert.Equal(new[] { "update", "click", "update" }, probe.Trace);
    }

    /// <summary>
    /// The first three queries reach the same button by command, name and label in turn. "Home" is
    /// the label of one button and the command of another, so both come back in creation order. The
    /// lower-case "resume" finds nothing, which shows that matching is case-sensitive and ignores
    /// the tag.
    /// </summary>
    [Theory]
    [InlineData("Resume", new[] { "resume" })]
    [InlineData("ResumeButton", new[] { "resume" })]
    [InlineData("Carry on", new[] { "resume" })]
    [InlineData("Home", new[] { "home-a", "home-b" })]
    [InlineData("Hidden", new string[0])]
    [InlineData("Locked", new string[0])]
    [InlineData("resume", new string[0])]
    public void ButtonsAreFoundByCommandNameOrLabelWhenActiveAndInteractable(string query, string[] expected)
    {
        using var runtime = new GameRuntime();
        var root = UiBuilder.Canvas("HUD").GameObject;
        Button Make(string name, string label, string command) => root.Button(name, label, Anchor.Center, new Vector2(100, 50), command);

        Make("ResumeButton", "Carry on", "Resume").GameObject.Tag = "resume";
        Make("HomeA", "Home", "Menu").GameObject.Tag = "home-a";
        Make("HomeB", "Main", "Home").GameObject.Tag = "home-b";
        // Name, label and command all equal the query here and in the next button, so only the
        // inactive or non-interactable state can keep them out.
        Make("Hidden", "Hidden", "Hidden").GameObject.SetActive(false);
        Make("Locked", "Locked", "Locked").Interactable = false;

        Assert.Equal(expected, runtime.Ui.FindButtons(query).Select(b => b.GameObject.Tag));
    }

    /// <summary>
    /// A widget that cannot be used still blocks what lies beneath it, hence "none" for the
    /// non-interactable button and for the opaque panel in front. A fully clear panel lets the tap
    /// through, and a switched-off button is as good as absent.
    /// </summary>
    [Theory]
    [InlineData("later sibling on top", "top")]
    [InlineData("non-interactable on top", "none")]
    [InlineData("panel on a higher canvas", "none")]
    [InlineData("panel on a lower canvas", "bottom")]
    [InlineData("top switched off", "bottom")]
    [InlineData("clear panel on a higher canvas", "top")]
    public void TheTopmostTappableWidgetTakesTheTap(string setup, string expected)
    {
        using var runtime = new GameRuntime();
        var fired = "none";
        // Sort order 1 leaves room for the cases to put a canvas in front (2) or behind (0).
        var main = UiBuilder.Canvas("Main", sortOrder: 1).GameObject;
        main.Button("Bottom", "B", Anchor.Center, new Vector2(300, 300), onClick: () => fired = "bottom");
        var top = main.Button("Top", "T", Anchor.Center, new Vector2(200, 200), onClick: () => fired = "top");
        // "later sibling on top" has no case because the scene as built already is that setup.
        switch (setup)
        {
            case "non-interactable on top":
                top.Interactable = false;
                break;
            case "panel on a higher canvas":
                UiBuilder.Canvas("Popup", sortOrder: 2).GameObject.Panel("Dialog", Anchor.Center, new Vector2(600, 600), title: "Sure?");
                break;
            case "clear panel on a higher canvas":
                UiBuilder.Canvas("Hud", sortOrder: 2).GameObject.Panel("Layout", Anchor.Stretch, Vector2.Zero, Color.Clear);
                break;
            case "panel on a lower canvas":
                top.GameObject.SetActive(false);
                UiBuilder.Canvas("Back", sortOrder: 0).GameObject.Panel("Dialog", Anchor.Center, new Vector2(600, 600));
                break;
            case "top switched off":
                top.GameObject.SetActive(false);
                break;
        }

        Tap(runtime, new Vector2(960, 540));

        Assert.Equal(expected, fired);
        // The pointer counts as over the UI even when the tap fired nothing.
        Assert.True(runtime.Ui.IsPointerOverUi);
    }

    [Fact]
    public void RemoveAllListenersKeepsTheSceneWiring()
    {
        using var runtime = new GameRuntime();
        var trace = new List<string>();
        var button = UiBuilder.Canvas("HUD").GameObject.Button("Wire", "", Anchor.Center, new Vector2(100, 100), onClick: () => trace.Add("scene"));
        // A listener added from code is separate from the onClick given at build time; only the
        // former goes away with RemoveAllListeners.
        button.OnClick.AddListener(() => trace.Add("code"));

        Assert.True(runtime.Ui.Click(button));
        button.OnClick.RemoveAllListeners();
        Assert.True(runtime.Ui.Click(button));
        button.Interactable = false;
        Assert.False(runtime.Ui.Click(button));

        // The first click runs both handlers, the second only the scene's, and the refused third
        // adds nothing.
        Assert.Equal(new[] { "scene", "code", "scene" }, trace);
    }

    [Fact]
    public void DraggingASliderFollowsThePointerWithinItsRange()
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        var slider = UiBuilder.Canvas("Settings").GameObject.Slider("Music", Anchor.TopLeft.At(100, 100), new Vector2(400, 40), 0f, 1f, 0.5f);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // Positions below are in canvas units and are multiplied by the scale to give window
        // pixels. The slider spans x 100 to 500 and y 100 to 140.
        var s = runtime.Ui.Scale;

        runtime.Input.SetPointer(new Vector2(200, 120) * s);
        runtime.Input.SetButton(0, true);
        runtime.Frame(1f / 60f);
        Assert.Equal(SelectionState.Pressed, slider.State);
        // At y 300 the pointer is well off the slider, yet the drag goes on: (400 - 100) / 400 =
        // 0.75.
        runtime.Input.SetPointer(new Vector2(400, 300) * s);
        runtime.Frame(1f / 60f);
        // Past the right end the value is held at 1, and the second frame at the same spot must
        // not report it again.
        runtime.Input.SetPointer(new Vector2(900, 120) * s);
        runtime.Frame(1f / 60f);
        runtime.Frame(1f / 60f);
        runtime.Input.SetButton(0, false);
        runtime.Frame(1f / 60f);
        // Moving to the left end after the release must leave the value alone.
        runtime.Input.SetPointer(new Vector2(100, 120) * s);
        runtime.Frame(1f / 60f);

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, slider.Value);
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus SizeDelta. The position is the pivot's
    /// point within the anchor span plus the offset, less pivot times size. In the fourth row the
    /// width is 1000 - 40 = 960 and x is 100 + 500 - 480 = 120.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size in a 1000×500 parent at (100, 50) → x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 500, 250, 200, 100)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 200, 100, 110, 70, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 200, 100, 890, 430, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -20, 120, 60, 960, 480)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 10, 0, 80, 100, 60, 1000, 80)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0, -30, 300, 60, 450, 460, 300, 60)]
    public void RectanglesFollowAnchorsAndPivotWithYDown(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var runtime = new GameRuntime();
        var canvas = UiBuilder.Canvas("C").GameObject;
        var parent = canvas.Group("Parent", Anchor.TopLeft.At(100, 50), new Vector2(1000, 500));
        var child = new GameObject("Child", parent).AddBehaviour<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(minX, minY);
            r.AnchorMax = new Vector2(maxX, maxY);
            r.Pivot = new Vector2(pivotX, pivotY);
            r.AnchoredPosition = new Vector2(posX, posY);
            r.SizeDelta = new Vector2(sizeX, sizeY);
        });

        Assert.Equal(new Rect(x, y, w, h), child.Rect);
    }

    [Fact]
    public void ARectangleThatFollowsItsTransformMovesUpWithPositiveY()
    {
        using var runtime = new GameRuntime();
        var panel = UiBuilder.Canvas("C").GameObject.Group("Lock", Anchor.TopLeft.At(100, 100), new Vector2(800, 400));
        var pin = panel.Image("Pin", Anchor.BottomLeft.At(50, 0), new Vector2(40, 120));
        pin.GameObject.GetBehaviour<UiRect>()!.FollowTransform = true;

        // The panel's bottom edge is at y 500, so the pin starts at (150, 380). The local offset
        // moves it 10 right and 30 up, and up means a smaller y: 350.
        pin.Transform.LocalPosition = new Vector3(10, 30, 0);

        Assert.Equal(new Rect(160, 350, 40, 120), pin.Rect);
    }

    [Fact]
    public void HoveringAndDraggingAllocateNothing()
    {
        using var runtime = new GameRuntime();
        var root = UiBuilder.Canvas("HUD").GameObject;
        var panel = root.Panel("Panel", Anchor.Center, new Vector2(800, 600), title: "Settings");
        panel.Button("A", "A", Anchor.Top.At(0, 120), new Vector2(300, 90));
        var slider = panel.Slider("S", Anchor.Center, new Vector2(400, 40));
        // The empty listener makes value changes go through a real callback while allocations are
        // measured.
        slider.OnValueChanged.AddListener(_ => { });
        runtime.Input.SetPointer(new Vector2(900, 540));
        runtime.Input.SetButton(0, true);
        // Runs the pressed slider for a while first, so that first-use allocations fall outside
        // the measured windows.
        runtime.Advance(0.2f);

        // The least of a few windows, so a one-off allocation by the runtime itself (a method
        // being recompiled) does not count against the frame.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                // The slider spans x 760 to 1160, so every step from 800 to 1090 changes its
                // value.
                runtime.Input.SetPointer(new Vector2(800 + i * 10, 540));
                runtime.Frame(1f / 60f);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Guards against measuring an idle UI: the last position gives (1090 - 760) / 400 = 0.825.
        Assert.True(slider.Value > 0.5f);
    }

    /// <summary>
    /// Both creation orders are tried, to show that the canvas sort order decides who gets the key.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_two_pop_ups_share_closes_the_topmost_only_and_the_next_press_the_one_under_it(bool topMadeFirst)
    {
        using var runtime = new GameRuntime();
        var closed = new List<string>();
        GameObject PopUp(string name, int order)
        {
            var dim = UiBuilder.Canvas(name + "Canvas", sortOrder: order).GameObject.Panel(name, Anchor.Stretch, Vector2.Zero, Color.Black.WithAlpha(0.5f), cornerRadius: 0f);
            var back = dim.Button(name + "Back", "Back", Anchor.Center, new Vector2(300, 90), onClick: () =>
            {
                closed.Add(name);
                dim.SetActive(false);
            });
            dim.AddBehaviour<KeyShortcut>(k =>
            {
                k.Keys = [Key.Escape];
                k.Target = back;
            });
            return dim;
        }

        if (topMadeFirst)
        {
            PopUp("Top", 2);
            PopUp("Under", 1);
        }
        else
        {
            PopUp("Under", 1);
            PopUp("Top", 2);
        }

        runtime.Frame(1f / 60f);
        // Each pass is a full press and release. The first closes "Top", the second "Under", and
        // the third finds both inactive and adds nothing.
        for (var press = 0; press < 3; press++)
        {
            runtime.Input.SetKey(Key.Escape, true);
            runtime.Frame(1f / 60f);
            runtime.Input.SetKey(Key.Escape, false);
            runtime.Frame(1f / 60f);
            Assert.Equal(press switch { 0 => ["Top"], _ => (string[])["Top", "Under"] }, closed);
        }
    }

    [Fact]
    public void WhatIsDrawnLastAtAPointIsWhatTheTapHits()
    {
        using var runtime = new GameRuntime();
        var back = UiBuilder.Canvas("Back", sortOrder: 0).GameObject;
        var front = UiBuilder.Canvas("Front", sortOrder: 3).GameObject;
        var panel = back.Panel("Settings", Anchor.Center, new Vector2(900, 700), title: "Settings");
        panel.Slider("Music", Anchor.Center, new Vector2(500, 40));
        var ok = panel.Button("Ok", "OK", Anchor.Bottom.At(0, -40), new Vector2(300, 90));
        front.Panel("Toast", Anchor.Top.At(0, 20), new Vector2(600, 120));
        var drawn = new List<Behaviour>();
        runtime.Ui.CollectDrawables(drawn);

        // The points fall on the slider, the OK button, the toast, the upper part of the settings
        // panel and empty canvas, where both sides must be null.
        foreach (var point in new[] { new Vector2(960, 540), new Vector2(960, 840), new Vector2(960, 60), new Vector2(960, 250), new Vector2(10, 10) })
        {
            var lastDrawn = drawn.OfType<Graphic>().LastOrDefault(g => g.RaycastTarget && g.Rect.Contains(point));
            Assert.Same(lastDrawn, runtime.Ui.HitTest(point));
        }

        Assert.Same(ok, UiSystem.SelectableOf(runtime.Ui.HitTest(new Vector2(960, 840))!));
        // The lower canvas is drawn first, with a parent before its children and siblings in
        // creation order.
        Assert.Equal(new[] { "Settings", "SettingsTitle", "SettingsTitleLine", "Music", "Music", "Ok", "OkLabel", "Toast" }, drawn.Select(d => d.Name));
    }

    /// <summary>
    /// Measure makes a character 20 wide at size 40, so a width of 400 holds 20 characters: "Go
    /// back and disable" has 19 and fits, but not with "the" added. A single word wider than the
    /// limit stays whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("Go back and disable the security system", 400f, new[] { "Go back and disable", "the security system" })]
    [InlineData("Tap\nto start", 1000f, new[] { "Tap", "to start" })]
    [InlineData("Unbreakablewordhere ok", 100f, new[] { "Unbreakablewordhere", "ok" })]
    public void TextWrapsAtItsWidthAndKeepsLineBreaks(string value, float width, string[] lines)
    {
        using var runtime = new GameRuntime();
        var text = UiBuilder.Canvas("C").GameObject.Label("Task", value, Anchor.Center, new Vector2(width, 200), fontSize: 40);
        static float Measure(string s, float size) => s.Length * size * 0.5f;

        Assert.Equal(lines, text.GetLines(width, Measure));
        // Asking again with the same width and measure must return the very same object, not a new
        // wrap.
        Assert.Same(text.GetLines(width, Measure), text.GetLines(width, Measure));
    }

    internal sealed class UpdateProbe : Behaviour
    {
        public List<string> Trace { get; } = new();

        protected internal override void OnUpdate() => Trace.Add("update");
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
