/*
 * Checks the screen fader and what depends on it: the skip button, the title card and the mission
 * intro. The unit tests build a Faded, which loads a scene through TestRun, sets the speed and
 * logs the clock time of completed fades; each test then starts fades and steps the clock to just
 * before and just after an expected moment. SkipScene adds a cutscene, a hidden menu and a skip
 * button on top of such a run. The last two tests drive real levels through Gameplay, checking
 * when the follow camera takes over from the intro.
 */
using SilentMission.Game.Scenes;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Story;

public class FadeTests
{
    /// <summary>A run holding the fader, with the frame count of each completed fade recorded.</summary>
    private sealed class Faded : IDisposable
    {
        /// <summary>
        /// The scene is loaded first because Scene also runs a frame, and only after that does
        /// FadeEffect.Instance exist to take the speed. The default speed of 2 makes a full fade
        /// last half a second, which the waits in the tests rely on.
        /// </summary>
        public Faded(float speed = 2f)
        {
            Run.Scene(0, _ => FadeRig.Build());
            Fader.fadeSpeed = speed;
            FadeEffect.FadeInComplete.AddListener(() => InDone.Add(Run.Runtime.Clock.Time));
            FadeEffect.FadeOutComplete.AddListener(() => OutDone.Add(Run.Runtime.Clock.Time));
        }

        public TestRun Run { get; } = new();
        /// <summary>
        /// Looked up on each use rather than cached, so tests that load further scenes see
        /// whichever fader holds the slot at that moment.
        /// </summary>
        public FadeEffect Fader => FadeEffect.Instance!;
        public GameObject Panel => Fader.fadePanel!.GameObject;
        public float Alpha => Fader.fadePanel!.Color.A;
        public List<double> InDone { get; } = new();
        public List<double> OutDone { get; } = new();

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Alpha moves by speed times elapsed time, so a full fade takes 1 / speed seconds: speed 4
    /// gives 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(1f, 1f)]
    public void A_fade_in_lasts_one_over_the_speed_and_then_hides_the_panel(float speed, float seconds)
    {
        using var f = new Faded(speed);
        var start = f.Run.Runtime.Clock.Time;
        f.Fader.StartFadeIn();
        Assert.True(f.Panel.ActiveSelf);
        // StartFadeIn takes its first step before it returns. At speed 2 and a 1/60 s frame that
        // leaves about 1 - 2/60 = 0.967, and at speed 4 about 0.933, both inside the range.
        Assert.True(f.Alpha is < 1f and > 0.9f, $"first frame alpha {f.Alpha}");
        // Stops 0.05 s short of the end; the next advance of 0.1 s then crosses it, so the
        // completion is pinned from both sides.
        f.Run.Advance(seconds - 0.05f);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Empty(f.InDone);
        f.Run.Advance(0.1f);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Single(f.InDone);
        Assert.InRange(f.InDone[0] - start, seconds - 0.02, seconds + 0.05);
        // The last step overshoots and is not clamped, so alpha ends slightly below zero; the
        // fade-out test sees the same above one.
        Assert.True(f.Alpha < 0f);
    }

    [Fact]
    public void A_fade_out_leaves_the_screen_dark_until_the_next_fade_in()
    {
        using var f = new Faded();
        f.Fader.StartFadeOut();
        // The fade-out itself needs 0.5 s. The other 1.5 s show that nothing hides the panel
        // afterwards and that the completion is not raised again.
        f.Run.Advance(2f);
        Assert.Single(f.OutDone);
        Assert.True(f.Panel.ActiveSelf);
        Assert.True(f.Alpha > 1f);
        f.Fader.StartFadeIn();
        f.Run.Advance(0.6f);
        Assert.False(f.Panel.ActiveSelf);
    }

    [Fact]
    public void A_fade_stands_still_while_time_does()
    {
        using var f = new Faded();
        // Time has to stop before the fade starts, or the first step would already use the running
        // clock.
        f.Run.Runtime.Clock.TimeScale = 0f;
        f.Fader.StartFadeIn();
        var first = f.Alpha;
        f.Run.Advance(3f);
        Assert.Equal(first, f.Alpha);
        Assert.Empty(f.InDone);
        f.Run.Runtime.Clock.TimeScale = 1f;
        // With time running again the fade needs its whole 0.5 s, since the three stopped seconds
        // counted for nothing.
        f.Run.Advance(0.55f);
        Assert.Single(f.InDone);
    }

    [Fact]
    public void Two_fades_in_the_same_direction_run_side_by_side_on_one_alpha()
    {
        using var f = new Faded();
        f.Fader.StartFadeIn();
        // Both fades subtract from the same alpha, so it falls at twice the rate and reaches zero
        // after about 0.25 s. A single fade would still be running at 0.3 s. Each one raises its
        // own completion, hence the count of 2.
        f.Fader.StartFadeIn();
        f.Run.Advance(0.3f);
        Assert.Equal(2, f.InDone.Count);
        Assert.False(f.Panel.ActiveSelf);
    }

    [Fact]
    public void The_fader_survives_scene_loads_and_a_second_one_removes_itself()
    {
        using var f = new Faded();
        var first = f.Fader;
        f.Run.Scene(1, _ => FadeRig.Build());
        Assert.Same(first, FadeEffect.Instance);

        // A scene that builds its own fader anyway: the newcomer goes, the survivor stays.
        f.Run.Scene(2, r => new GameObject(r, "SecondFader").AddBehaviour<FadeEffect>());
        Assert.Same(first, FadeEffect.Instance);
        Assert.Null(f.Run.Runtime.FindObject("SecondFader"));
        f.Fader.StartFadeIn();
        f.Run.Advance(0.6f);
        // One completion shows that the listener added before the scene loads is still attached
        // and that just one fader answered.
        Assert.Single(f.InDone);
    }

    /// <summary>
    /// Builds the skip scene as scene 1, over the fader that survived scene 0. The caller owns the
    /// returned Faded and must dispose it, which ends the run.
    /// </summary>
    private static (Faded F, SkipButton Skip, GameObject CutScene, GameObject Menu) SkipScene()
    {
        var f = new Faded();
        SkipButton? skip = null;
        GameObject? cut = null, menu = null;
        f.Run.Scene(1, r =>
        {
            cut = new GameObject(r, "CutScene");
            menu = new GameObject(r, "Menu");
            menu.AddBehaviour<FadeEnable>();
            // Hidden while the scene is still being built, so FadeEnable gets its lifecycle calls
            // when the skip activates the menu and not at load.
            menu.SetActive(false);
            skip = new GameObject(r, "Skip").AddBehaviour<SkipButton>(s =>
            {
                s.cutScene = cut;
                s.menu = menu;
            });
        });
        return (f, skip!, cut!, menu!);
    }

    [Fact]
    public void A_skip_darkens_the_screen_shows_the_menu_and_the_menu_clears_it()
    {
        var (f, skip, cut, menu) = SkipScene();
        using var _ = f;
        skip.skip();
        Assert.False(cut.ActiveSelf);
        Assert.False(skip.GameObject.ActiveSelf);
        Assert.False(menu.ActiveSelf);

        // The menu waits for the fade-out to complete at 0.5 s. At 0.45 s alpha is about 0.9 and
        // the menu is still hidden; 0.1 s later it is up.
        f.Run.Advance(0.45f);
        Assert.False(menu.ActiveSelf);
        Assert.True(f.Alpha > 0.8f);

        f.Run.Advance(0.1f);
        Assert.True(menu.ActiveSelf);

        // The menu's own fade-in clears the screen, and its end shows the skip button again.
        f.Run.Advance(0.6f);
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(skip.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_skip_called_twice_shows_the_menu_once_and_breaks_nothing()
    {
        var (f, skip, _, menu) = SkipScene();
        using var __ = f;
        var shown = 0;
        // Counts completed fade-outs, not menu activations. Since parallel fades each report their
        // own end, a count of 1 means the second skip added no fade of its own.
        FadeEffect.FadeOutComplete.AddListener(() => shown++);
        skip.skip();
        skip.skip();
        // Leaves room for the 0.5 s fade-out and the menu's 0.5 s fade-in, so the panel must be
        // hidden again by the end.
        f.Run.Advance(1.5f);
        Assert.Equal(1, shown);
        Assert.True(menu.ActiveSelf);
        Assert.False(f.Panel.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_skip_button_stops_listening_to_the_fader()
    {
        var (f, skip, _, _) = SkipScene();
        using var __ = f;
        // Destroyed before either fade starts, so whatever they complete comes when the button is
        // already gone.
        skip.GameObject.Destroy();
        f.Fader.StartFadeIn();
        f.Fader.StartFadeOut();
        f.Run.Advance(1f);
        Assert.True(skip.IsDestroyed);
    }

    [Fact]
    public void The_title_card_sequence_fades_in_holds_fades_out_and_goes()
    {
        using var run = new TestRun();
        FadeHandler? handler = null;
        GameObject? card = null;
        Text? text = null;
        run.Scene(0, r =>
        {
            card = new GameObject(r, "Card");
            card.AddBehaviour<UiRect>();
            text = card.AddBehaviour<Text>(t => t.Value = "MISSION 1");
            card.AddBehaviour<ScreenFader>();
            // The card starts hidden, so the handler sits on a separate active object and
            // ScreenFader begins only when FadingIn activates the card.
            card.SetActive(false);
            handler = new GameObject(r, "Handler").AddBehaviour<FadeHandler>(h => h.faderObject = card);
        });

        handler!.FadingIn();
        Assert.True(card!.ActiveSelf);
        Assert.Equal(0f, text!.Color.A);
        // The checkpoints add up: alpha is near 0.5 at 0.5 s, full at 1.4 s, halfway down at 2.0 s
        // and zero at 2.6 s. The card outlives its fade and is hidden by 3.6 s.
        run.Advance(0.5f);
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        run.Advance(0.9f);
        Assert.Equal(1f, text.Color.A);
        run.Advance(0.6f);
        Assert.InRange(text.Color.A, 0.35f, 0.65f);
        run.Advance(0.6f);
        Assert.Equal(0f, text.Color.A);
        Assert.True(card.ActiveSelf);
        run.Advance(1.0f);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void Accepting_the_objective_cuts_the_intro_to_the_players_camera()
    {
        using var play = Gameplay.Start(4);
        var follow = play.Runtime.FindBehaviour<FollowCamera>()!;
        Assert.False(follow.Enabled);
        Assert.NotNull(play.Runtime.FindObject("Intro"));
        play.Frames(30);
        Assert.True(play.Runtime.Ui.FindButtons("Skip").Count == 1);

        play.Press("ObjectiveOk");
        // Two frames are enough because accepting the objective cuts straight to the player, with
        // no fade to wait for.
        play.Frames(2);
        Assert.True(follow.Enabled);
        Assert.Null(play.Runtime.FindObject("Intro"));
        Assert.Empty(play.Runtime.Ui.FindButtons("Skip"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("wait")]
    public void Skipping_or_waiting_out_the_intro_fades_out_and_back_in_on_the_player(string how)
    {
        using var play = Gameplay.Start(2);
        var follow = play.Runtime.FindBehaviour<FollowCamera>()!;
        play.Seconds(1f);
        switch (how)
        {
            case "button":
                play.Press("Skip");
                break;
            case "escape":
                play.Runtime.Input.SetKey(Key.Escape, true);
                // A frame must pass between press and release, or the game would never see the key
                // down. The panels stay as they were, so Escape went to the intro and opened no
                // other panel.
                play.Frames();
                play.Runtime.Input.SetKey(Key.Escape, false);
                Assert.Equal([0, 5], play.Panels);
                break;
            default:
                // With the second before the switch this makes 6.1 s, by which time the intro has
                // ended by itself and its fade-out is under way.
                play.Seconds(5.1f);
                break;
        }

        // The camera changes hands while the screen is dark: not yet at 0.3 s, done at 0.6 s, and
        // the panel is clear again by 1.2 s.
        play.Seconds(0.3f);
        Assert.False(follow.Enabled);
        Assert.True(FadeEffect.Instance!.fadePanel!.GameObject.ActiveSelf);
        play.Seconds(0.3f);
        Assert.True(follow.Enabled);
        Assert.Null(play.Runtime.FindObject("Intro"));
        play.Seconds(0.6f);
        Assert.False(FadeEffect.Instance!.fadePanel!.GameObject.ActiveSelf);
        Assert.Equal([0, 5], play.Panels);
        Assert.Empty(play.Runtime.Ui.FindButtons("Skip"));
    }
}
