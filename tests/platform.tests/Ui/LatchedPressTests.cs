/*
 * Drives the runtime frame by frame with presses latched through PressKey and PressButton, and
 * checks which button, scene or probe sees them. Most tests queue their input first and then call
 * Frame, with a further frame to show that nothing is left over. Panels builds the two-panel scene
 * that the click tests share, and Swapper exchanges its panels in the middle of a frame. EdgeProbe
 * writes down what a behaviour reads during its update. The replay test needs no runtime: it sends
 * captured input through the recorder and the codec and compares the result.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Tests.Ui;

/// <summary>
/// A press shorter than a frame (down and up again before the frame began, as the host latches it)
/// reaches the control that was showing when it was pressed.
/// </summary>
public sealed class LatchedPressTests
{
    private const float Frame = 1f / 60f;

    // Panel A shows button A; the first update after the swapper is armed replaces it with panel B,
    // whose button B lies at the same place and takes the same key. The swapper updates before the
    // panels' own behaviours, so nothing else in the frame sees panel A.
    private static (GameRuntime Runtime, List<string> Clicks, Swapper Swapper) Panels()
    {
        // The runtime comes first because the objects below are created without being handed one.
        var runtime = new GameRuntime();
        var clicks = new List<string>();
        var swapper = new GameObject("swapper").AddBehaviour<Swapper>();
        var canvas = UiBuilder.Canvas("Panels");
        foreach (var name in new[] { "A", "B" })
        {
            var panel = canvas.GameObject.Group("Panel" + name, Anchor.TopLeft, new Vector2(400, 200));
            var button = panel.Button(name, name, Anchor.TopLeft, new Vector2(200, 100), onClick: () => clicks.Add(name));
            button.GameObject.AddBehaviour<KeyShortcut>(k =>
            {
                k.Keys = [Key.Enter];
                k.Target = button;
            });
            if (name == "A")
            {
                swapper.Hide = panel;
            }
            else
            {
                swapper.Show = panel;
                panel.SetActive(false);
            }
        }

        // This frame runs before any input, so panel A is already showing when a test latches its
        // press.
        runtime.Frame(Frame);
        return (runtime, clicks, swapper);
    }

    private static void Latch(InputState input, string device)
    {
        if (device == "pointer")
        {
            // The point (50, 50) lies inside the 200 by 100 button in the top left corner, which
            // both panels have.
            input.SetPointer(new Vector2(50, 50));
            input.PressButton(0);
        }
        else
        {
            input.PressKey(Key.Enter);
        }
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    public void A_press_and_release_inside_one_frame_reaches_the_button_once(string device)
    {
        var (runtime, clicks, _) = Panels();
        using (runtime)
        {
            Latch(runtime.Input, device);
            runtime.Frame(Frame);
            Assert.Equal(["A"], clicks);

            // Two idle frames would add a second "A" if the latched press were still there.
            runtime.Frame(Frame);
            runtime.Frame(Frame);
            Assert.Equal(["A"], clicks);
        }
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    public void A_latched_press_goes_to_the_panel_that_showed_when_it_was_pressed(string device)
    {
        var (runtime, clicks, swapper) = Panels();
        using (runtime)
        {
            swapper.Armed = true;
            Latch(runtime.Input, device);
            runtime.Frame(Frame);
            // Panel B is showing by now, so a press delivered late would land on its button and
            // add "B".
            runtime.Frame(Frame);

            Assert.False(swapper.Hide!.ActiveSelf);
            Assert.Equal(["A"], clicks);
        }
    }

    [Fact]
    public void A_latched_press_made_before_a_scene_load_does_not_reach_the_new_scene()
    {
        using var runtime = new GameRuntime();
        var clicks = 0;
        runtime.Scenes.Register(1, "New", _ => UiBuilder.Canvas("New").GameObject.Button("Go", "Go", Anchor.TopLeft, new Vector2(200, 100), onClick: () => clicks++));
        runtime.Frame(Frame);
        runtime.Scenes.LoadScene(1);
        // The press is latched after the load is requested but before the frame that follows, at a
        // point the new scene's button will cover.
        runtime.Input.SetPointer(new Vector2(50, 50));
        runtime.Input.PressButton(0);
        runtime.Frame(Frame);
        runtime.Frame(Frame);

        Assert.Equal(0, clicks);
        // Finding the button shows that the new scene did load, so the zero clicks are not due to
        // an empty screen.
        Assert.Single(runtime.Ui.FindButtons("Go"));
    }

    [Fact]
    public void A_latched_press_is_down_and_up_in_its_frame_and_gone_after_it()
    {
        using var runtime = new GameRuntime();
        var input = runtime.Input;
        var seen = new List<string>();
        new GameObject("probe").AddBehaviour<EdgeProbe>().Seen = seen;
        input.PressKey(Key.Space);
        input.PressButton(1);
        runtime.Frame(Frame);
        runtime.Frame(Frame);

        // Each frame adds two entries, key then mouse: both edges without "held" in the first
        // frame, nothing in the second.
        Assert.Equal(["down up", "down up", "-", "-"], seen);
    }

    [Fact]
    public void Every_key_and_the_latched_presses_come_back_from_a_replay_frame_as_they_were()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var written = new List<InputFrame>();
        var source = new InputState();
        foreach (var key in keys)
        {
            source.ReleaseAll();
            source.SetKey(key, true);
            // The latched key mirrors the held one: of 5 keys, index 0 is paired with index 4, and
            // index 2 with itself.
            source.PressKey(keys[keys.Length - 1 - Array.IndexOf(keys, key)]);
            source.PressButton((int)key % 3);
            written.Add(source.Capture());
        }

        var recorder = new PlayRecorder();
        recorder.Begin();
        foreach (var frame in written)
        {
            recorder.Record(Frame, frame);
        }

        var bytes = recorder.End();
        // Position and codec state carry over from one Read to the next, so the frames must be
        // read in the order they were recorded.
        var at = 0;
        var state = FrameCodec.State.Unknown;
        var target = new InputState();
        for (var i = 0; i < keys.Length; i++)
        {
            FrameCodec.Read(bytes, ref at, ref state, out _, out var read, null);
            Assert.Equal(written[i], read);
            target.Restore(read);
            Assert.Equal([keys[i]], keys.Where(target.GetKey));
            // The held key counts as newly down because the frame before held a different one.
            // Distinct covers a middle key paired with itself, and Order matches the enum order in
            // which keys is filtered.
            Assert.Equal(new[] { keys[i], keys[keys.Length - 1 - i] }.Distinct().Order(), keys.Where(target.GetKeyDown));
        }

        Assert.Equal(bytes.Length, at);
    }

    internal sealed class Swapper : Behaviour
    {
        public bool Armed;
        public GameObject? Hide;
        public GameObject? Show;

        protected internal override void OnUpdate()
        {
            if (Armed)
            {
                // Disarming first makes the swap happen once per arming; Hide and Show must be set
                // before that.
                Armed = false;
                Hide!.SetActive(false);
                Show!.SetActive(true);
            }
        }
    }

    internal sealed class EdgeProbe : Behaviour
    {
        public List<string> Seen = [];

        protected internal override void OnUpdate()
        {
            var input = Runtime.Input;
            Seen.Add(Describe(input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space), input.GetKey(Key.Space)));
            Seen.Add(Describe(input.GetMouseButtonDown(1), input.GetMouseButtonUp(1), input.GetMouseButton(1)));
        }

        private static string Describe(bool down, bool up, bool held)
            => down || up || held ? $"{(down ? "down" : "")} {(up ? "up" : "")}{(held ? " held" : "")}".Trim() : "-";
    }
}
