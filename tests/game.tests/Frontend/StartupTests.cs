/*
 * Checks the road from launch to play: the consent question, the logo, and the loading screen that
 * leads on to the next scene. The tests start a TestRun, seed preferences or settings where needed
 * and build a scene. They then move time on and read the result from the active scene, the stored
 * preferences and the recorded advert, sound and link calls. Preferences are seeded before the
 * consent scene is built, because UserConsent acts on them at once.
 */
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Frontend;

public class StartupTests
{
    private static void Register(TestRun run) => run.Runtime.Scenes.Register(LogoScene.BuildIndex, "Logo", _ => { });

    /// <summary>
    /// For "No" the stored 0 is what an absent key reads as, and the HasKey check tells it apart
    /// from a written 0. Only "Ok" writes the preference.
    /// </summary>
    [Theory]
    [InlineData("Ok", "Initialize True", 1)]
    [InlineData("No", "Initialize False", 0)]
    public void A_first_launch_waits_for_an_answer_then_loads_scene_1_after_the_wait(string answer, string init, int stored)
    {
        using var run = new TestRun();
        Register(run);
        run.Scene(ConsentScene.BuildIndex, ConsentScene.Build);
        var consent = run.Find<UserConsent>();
        // Twenty seconds is far beyond this scene's wait, so a timer that ran before the answer
        // would have tried to leave by now.
        run.Advance(20f);
        Assert.True(consent.GameObject.ActiveSelf);
        Assert.DoesNotContain(run.Ads.Calls, c => c.StartsWith("Initialize", StringComparison.Ordinal));

        run.Click(answer);

        Assert.Equal([init], run.Ads.Calls);
        // True for both answers: the flag says that the question was answered in this launch, not
        // how. A launch that skips the question leaves it false.
        Assert.True(PluginsInitialization.isConsent);
        Assert.False(consent.GameObject.ActiveSelf);
        Assert.Equal(stored, run.Runtime.Prefs.GetInt("UserConsent"));
        Assert.Equal(answer == "Ok", run.Runtime.Prefs.HasKey("UserConsent"));
        // The wait runs from the click: 0.1 s before its end the consent scene is still active,
        // and the next step lands 0.1 s past it.
        run.Advance(consent.LoadingWaitTime - 0.1f);
        Assert.Equal(ConsentScene.BuildIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
        run.Advance(0.2f);
        Assert.Equal(LogoScene.BuildIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData("No", true)]
    [InlineData("Ok", false)]
    public void The_next_launch_asks_again_only_after_no(string answer, bool asksAgain)
    {
        var folder = Path.Combine(Path.GetTempPath(), "sm-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run is closed before the second opens the same folder. No logo scene is
            // registered here, so each run advances only half a second and stays short of the
            // load.
            using (var first = new TestRun(folder))
            {
                first.Scene(ConsentScene.BuildIndex, ConsentScene.Build);
                first.Click(answer);
                first.Advance(0.5f);
            }

            using var next = new TestRun(folder);
            next.Scene(ConsentScene.BuildIndex, ConsentScene.Build);
            next.Advance(0.5f);
            Assert.Equal(asksAgain, next.Any("ConsentPanel").ActiveSelf);
            Assert.Equal(asksAgain ? [] : ["Initialize True"], next.Ads.Calls);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_later_launch_skips_the_question_initialises_with_consent_and_moves_on()
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetInt("UserConsent", 1);
        Register(run);
        run.Scene(ConsentScene.BuildIndex, ConsentScene.Build);

        Assert.Equal(["Initialize True"], run.Ads.Calls);
        Assert.False(run.Any("ConsentPanel").ActiveSelf);
        Assert.False(PluginsInitialization.isConsent);
        run.Advance(3.1f);
        Assert.Equal(LogoScene.BuildIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_wait_of_five_seconds_counts_from_the_panel_closing_in_its_first_frame()
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetInt("UserConsent", 1);
        Register(run);
        // A bare UserConsent keeps its default wait of five seconds, not the shorter one of the
        // built scene: at 4.95 s scene 0 is still active, at 5.05 s scene 1 is.
        run.Scene(0, _ => new GameObject("Panel").AddBehaviour<UserConsent>());
        run.Advance(4.95f);
        Assert.Equal(0, run.Runtime.Scenes.ActiveScene.BuildIndex);
        run.Advance(0.1f);
        Assert.Equal(1, run.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_privacy_policy_link_opens_the_configured_page()
    {
        using var run = new TestRun();
        run.Runtime.Services.Set(new GameSettings { PrivacyPolicyUrl = "https://privacy.example/sm" });
        run.Scene(ConsentScene.BuildIndex, ConsentScene.Build);
        run.Click("Privacy policy");
        Assert.Equal(["https://privacy.example/sm"], run.Links.Opened);
    }

    [Fact]
    public void The_logo_plays_its_two_sounds_at_its_key_frames_and_leads_to_the_menu()
    {
        using var run = new TestRun();
        run.Runtime.Scenes.Register(MainMenuScene.BuildIndex, "Menu", _ => { });
        run.Scene(LogoScene.BuildIndex, LogoScene.Build);
        // The steps end 0.05 s before the stamp, 0.05 s after it and 0.05 s after the shine. The
        // last one ends 0.15 s past the menu delay.
        run.Advance(LogoScene.StampTime - 0.05f);
        Assert.Empty(run.Effects());
        run.Advance(0.1f);
        Assert.Equal(["logoArrow"], run.Effects());
        run.Advance(LogoScene.ShineTime - LogoScene.StampTime);
        Assert.Equal(["logoArrow", "shine"], run.Effects());
        Assert.Contains(run.Audio.Calls, c => c.StartsWith("oneshot ", StringComparison.Ordinal) && TestRun.ClipField(c.Split(' ')[2]) == "shine" && c.EndsWith(" vol=0.15", StringComparison.Ordinal));

        run.Advance(LogoScene.MenuDelay - LogoScene.ShineTime + 0.1f);
        Assert.Equal(MainMenuScene.BuildIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(2, run.Effects().Count);
    }

    /// <summary>
    /// Without tempDelay the load starts at once, and a bar delay of 0 takes no longer. A delay of
    /// one second gives 62 frames.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 0f, 1)]
    [InlineData(true, 1f, 62)]
    public void Loading_starts_in_the_enable_step_or_after_the_bar_delay(bool tempDelay, float timeDelay, int framesUntilNext)
    {
        using var run = new TestRun();
        run.Runtime.Scenes.Register(5, "Gameplay", _ => { });
        run.Runtime.Scenes.Register(4, "Loading", _ =>
        {
            SoundRig.Build();
            var bar = new GameObject("Bar");
            bar.Transform.LocalPosition = new System.Numerics.Vector3(-500f, 3f, 1f);
            // Starts full, so an empty bar in the first frame shows that Loading reset it.
            var image = bar.AddBehaviour<Platform.Ui.Image>(i => i.FillAmount = 1f);
            new GameObject("Screen").AddBehaviour<Loading>(l =>
            {
                l.loadingFiller = image;
                l.tempDelay = tempDelay;
                l.TimeDelay = timeDelay;
            });
        });
        run.Runtime.Scenes.LoadScene(4);
        var frames = 0;
        // The limit of 200 turns a load that never comes into a failed count instead of an endless
        // loop.
        while (run.Runtime.Scenes.ActiveScene.BuildIndex != 5 && frames < 200)
        {
            run.Frame();
            frames++;
            if (frames == 1)
            {
                var bar = run.Object("Bar");
                Assert.Equal(0f, bar.GetBehaviour<Platform.Ui.Image>()!.FillAmount);
            }
        }

        Assert.Equal(framesUntilNext, frames - 1);
    }

    [Fact]
    public void The_bar_slides_towards_zero_during_the_delay_and_entering_stops_the_sound()
    {
        using var run = new TestRun();
        run.Scene(2, _ => SoundRig.Build());
        var sound = Ui.SoundManager.Instance!;
        // Both players are set going first, or the checks for silence would pass without Loading
        // doing anything.
        sound.musicPlayer!.Clip = sound.menuClip;
        sound.musicPlayer.Play();
        sound.playButtonEffect();
        run.Runtime.Scenes.Register(5, "Gameplay", _ => { });
        run.Scene(LoadingScene.BuildIndex, LoadingScene.Build);

        Assert.False(sound.musicPlayer.IsPlaying);
        Assert.False(sound.soundPlayer!.IsPlaying);
        var filler = run.Find<Loading>().loadingFiller!.GetBehaviour<Platform.Ui.UiRect>()!;
        var start = filler.AnchoredPosition.X;
        run.Advance(1f);
        // The start lies left of zero, so 30 percent of it is the lower bound: from -500 the bar
        // would have to be between -150 and -75 after one second.
        Assert.InRange(filler.AnchoredPosition.X, start * 0.3f, start * 0.15f);
        Assert.Equal(0f, filler.AnchoredPosition.Y);
    }
}
