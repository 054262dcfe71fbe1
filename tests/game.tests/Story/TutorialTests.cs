/*
 * Runs tutorial buttons, level-gated buttons, the blinking highlight and the heads-up controls in
 * a headless runtime and checks what the player would see and be able to touch. The tutorial tests
 * build a Controls canvas whose host button stays inactive until the test switches it on, so the
 * components are fully configured before their enabling logic runs. The level being played is the
 * static LevelSelection.levelNumber, which the Controls constructor sets before it builds the
 * canvas. The highlight tests use Glow on a bare TestRun, and the last theory starts a whole level
 * through Gameplay.Start.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Story;

public class TutorialTests
{
    /// <summary>A canvas with a joystick, a combo button, another control and the button under test.</summary>
    private sealed class Controls : IDisposable
    {
        /// <summary>
        /// The tutorial callback runs after the defaults have been assigned, so a test can override
        /// any of them. Without an activating callback the host gets no ActivatingButtons, and
        /// nothing gates the button by level.
        /// </summary>
        public Controls(int level, Action<TutorialButton>? tutorial = null, Action<ActivatingButtons>? activating = null, bool comboShown = true)
        {
            // The canvas builder is handed no runtime, so this run's runtime must be the current
            // one before the first object is made.
            Run.Runtime.MakeCurrent();
            LevelSelection.levelNumber = level;
            var canvas = UiBuilder.Canvas("Canvas").GameObject;
            Stick = canvas.Group("Stick", Anchor.BottomLeft, new Vector2(200, 200)).AddBehaviour<Joystick>();
            Combo = canvas.Button("Combo", "", Anchor.Right, new Vector2(100, 100));
            Combo.GameObject.SetActive(comboShown);
            Other = canvas.Button("Other", "", Anchor.Top, new Vector2(100, 100));
            Button = canvas.Button("TestButton", "", Anchor.Center, new Vector2(100, 100));
            Overlay = Button.GameObject.Group("Overlay", Anchor.Stretch, Vector2.Zero);
            Overlay.Transform.SetSiblingIndex(0);
            // The overlay starts hidden, so finding it active later shows that the tutorial
            // switched it on.
            Overlay.SetActive(false);
            var host = Button.GameObject;
            // The host is switched off before the components go on. Otherwise they could be
            // enabled here, before a test has chosen its moment.
            host.SetActive(false);
            Tutorial = host.AddBehaviour<TutorialButton>(t =>
            {
                t.joyStick = Stick;
                t.disableAllOtherControls = true;
                // The button under test is in its own list of controls to block, which lets a test
                // check that the tutorial spares it.
                t.controllButtons = [Combo, Other, Button];
                tutorial?.Invoke(t);
            });
            if (activating is not null)
            {
                host.AddBehaviour(activating);
            }
        }

        public TestRun Run { get; } = new();
        public Joystick Stick { get; }
        public Button Combo { get; }
        public Button Other { get; }
        public Button Button { get; }
        public GameObject Overlay { get; }
        public TutorialButton Tutorial { get; }
        public GameObject Host => Button.GameObject;

        /// <summary>
        /// A blocked button stays visible but its image no longer takes the pointer, so this tells
        /// blocking apart from hiding, which shows in ActiveSelf.
        /// </summary>
        public bool Tappable(Button b) => b.GetBehaviour<Image>()!.RaycastTarget;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// With isCheck set, playing exactly the button's own level hides it at the first enabling and
    /// clears the flag, so the second enabling shows it: own 1, level 1 gives false, then true. A
    /// higher level shows it at once (own 1, level 3), and a lower one keeps it hidden both times
    /// (own 3, level 1). The tutorial runs only in the rows where own level and level played are
    /// both 0.
    /// </summary>
    [Theory]
    // own level, isCheck, level played → shown at the first enabling, at the second, tutorial running, "Name = " logged.
    [InlineData(0, false, 0, true, true, true)]
    [InlineData(0, true, 0, false, true, true)]
    [InlineData(2, false, 0, false, false, false)]
    [InlineData(2, false, 3, true, true, false)]
    [InlineData(2, false, 2, true, true, false)]
    [InlineData(1, true, 1, false, true, false)]
    [InlineData(1, true, 3, true, true, false)]
    [InlineData(3, true, 1, false, false, false)]
    public void A_control_shows_from_its_level_and_teaches_itself_on_the_training_level(int own, bool isCheck, int level, bool first, bool second, bool tutorial)
    {
        using var c = new Controls(level, activating: a =>
        {
            a.LevelNumber = own;
            a.isCheck = isCheck;
        });

        c.Host.SetActive(true);
        Assert.Equal(first, c.Host.ActiveSelf);
        // If the button hid itself, this is a fresh enabling; if it is still active, the call
        // changes nothing.
        c.Host.SetActive(true);
        Assert.Equal(second, c.Host.ActiveSelf);
        Assert.False(c.Host.GetBehaviour<ActivatingButtons>()!.isCheck);
        Assert.Equal(tutorial, c.Tutorial.IsRunning);
        Assert.Equal(tutorial, c.Overlay.ActiveSelf);
        // The log line is compared with the second showing, not with the tutorial: own 2 on level
        // 3 logs the name although no tutorial runs.
        Assert.Equal(second, c.Run.Runtime.Log.Contains("Name = TestButton"));
    }

    [Fact]
    public void A_tutorial_holds_the_joystick_hides_the_combo_blocks_the_rest_and_never_itself()
    {
        using var c = new Controls(0);
        c.Host.SetActive(true);
        // There is no ActivatingButtons here to start the tutorial, so the test starts it by hand.
        c.Tutorial.PlayTutorial();

        Assert.True(c.Overlay.ActiveSelf);
        Assert.False(c.Stick.InputEnabled);
        Assert.False(c.Combo.GameObject.ActiveSelf);
        // The flag remembers that the combo button was visible before it was hidden.
        // DisableTutorial relies on it to decide whether to bring the button back, then clears it.
        Assert.True(c.Tutorial.wasComboActive);
        Assert.False(c.Tappable(c.Other));
        Assert.True(c.Tappable(c.Button));

        c.Tutorial.DisableTutorial();
        Assert.False(c.Overlay.ActiveSelf);
        Assert.True(c.Stick.InputEnabled);
        Assert.True(c.Combo.GameObject.ActiveSelf);
        Assert.False(c.Tutorial.wasComboActive);
        Assert.True(c.Tappable(c.Other));
    }

    [Fact]
    public void A_combo_button_hidden_before_the_tutorial_stays_hidden_after_it()
    {
        using var c = new Controls(0, comboShown: false);
        c.Host.SetActive(true);
        c.Tutorial.PlayTutorial();
        Assert.False(c.Tutorial.wasComboActive);
        c.Tutorial.DisableTutorial();
        Assert.False(c.Combo.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Level 4 shows that this way of starting does not depend on the training level. With
    /// disableAllOtherControls off, the joystick is still held but the combo button stays visible.
    /// </summary>
    [Fact]
    public void A_tutorial_that_runs_on_enable_ends_on_disable()
    {
        using var c = new Controls(4, t =>
        {
            t.runAutoOnEnable = true;
            t.disableAllOtherControls = false;
        });
        c.Host.SetActive(true);
        Assert.True(c.Overlay.ActiveSelf);
        Assert.False(c.Stick.InputEnabled);
        Assert.True(c.Combo.GameObject.ActiveSelf);
        // Nobody calls DisableTutorial here: switching the host off has to release the joystick by
        // itself, or the player could no longer move.
        c.Host.SetActive(false);
        Assert.True(c.Stick.InputEnabled);
        Assert.False(c.Overlay.ActiveSelf);
    }

    /// <summary>
    /// The rect and the image go on before the highlight, which blinks that image. The object is
    /// active, so the blinking time starts as soon as the highlight is added.
    /// </summary>
    private static (Image Image, ButtonHighLight Glow) Glow(TestRun run)
    {
        run.Runtime.MakeCurrent();
        var o = new GameObject(run.Runtime, "Glow");
        o.AddBehaviour<UiRect>();
        return (o.AddBehaviour<Image>(), o.AddBehaviour<ButtonHighLight>());
    }

    [Fact]
    public void A_highlight_blinks_every_quarter_second_and_waits_while_paused()
    {
        using var run = new TestRun();
        var (image, _) = Glow(run);

        // Samples fall at 0.25, 0.5, 0.75 and 1 second. The image starts out drawn, so the first
        // step hides it and the fourth shows it again.
        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            run.Advance(0.25f);
            seen.Add(image.IsDrawn);
        }

        Assert.Equal([false, true, false, true], seen);
        run.Runtime.Clock.TimeScale = 0f;
        run.Advance(2f);
        Assert.True(image.IsDrawn);
    }

    [Fact]
    public void A_highlight_disabled_while_hidden_stays_hidden_until_the_next_step_after_it_is_enabled()
    {
        using var run = new TestRun();
        var (image, glow) = Glow(run);
        // 0.27 s is just past the first step at 0.25 s, so the highlight is switched off in its
        // hidden half.
        run.Advance(0.27f);
        Assert.False(image.IsDrawn);

        glow.Enabled = false;
        run.Advance(1f);
        Assert.False(image.IsDrawn);
        // The second spent disabled does not count towards the next step: 0.2 s after enabling the
        // image is still hidden, and at 0.3 s the quarter second has passed.
        glow.Enabled = true;
        run.Advance(0.2f);
        Assert.False(image.IsDrawn);
        run.Advance(0.1f);
        Assert.True(image.IsDrawn);
    }

    /// <summary>
    /// Pause is there from level 0, attack from 1 and combo from 2, and level 7 checks that they
    /// stay. FindObject looks for active objects, so a hidden control counts as missing. On level 0
    /// the pause tutorial is also active and holds the joystick, hence the two level == 0 checks.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    [InlineData(7, true, true, true)]
    public void The_heads_up_controls_show_from_their_levels(int level, bool pause, bool attack, bool combo)
    {
        using var play = Gameplay.Start(level, Gameplay.Ten());
        Assert.Equal(pause, play.Runtime.FindObject("PauseButton") is not null);
        Assert.Equal(attack, play.Runtime.FindObject("AttackButton") is not null);
        Assert.Equal(combo, play.Runtime.FindObject("comboButton") is not null);
        Assert.Equal(level == 0, play.Runtime.FindObject("PauseTutorial") is not null);
        Assert.Equal(level == 0, !play.Runtime.FindBehaviour<Joystick>()!.InputEnabled);
    }
}
