/*
 * Plays a level to its exit after one chosen event and checks that the rating, the stored stars
 * and the result panel agree. The test builds the level with a short par and one guard, causes the
 * event, moves the player to the exit and lets a second pass. It then reads lastRating, the
 * preference store and the texts visible on the panel.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Security;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Spine;

/// <summary>A level played to its exit is rated from what happened in it, and the panel shows the rating.</summary>
public class RunRatingTests
{
    /// <summary>
    /// Each value but the first costs the run at least one star.
    /// </summary>
    public enum Happening
    {
        Nothing,
        GuardGaveChase,
        AlarmRaised,
        DefeatedAndRevived,
        SlowerThanPar,
    }

    [Theory]
    [InlineData(Happening.Nothing, 3, true)]
    [InlineData(Happening.GuardGaveChase, 2, true)]
    [InlineData(Happening.AlarmRaised, 2, true)]
    [InlineData(Happening.DefeatedAndRevived, 1, false)]
    [InlineData(Happening.SlowerThanPar, 2, true)]
    public void A_run_to_the_exit_is_rated_from_what_happened_in_it(Happening happening, int stars, bool newBest)
    {
        // Filled in by the level-building callback below, so it is only usable once
        // Gameplay.Playing has returned.
        GuardAI? guard = null;
        var ads = new RecordingAdsService();
        using var play = Gameplay.Playing(0, SecurityTests.With((kit, record) =>
        {
            record.parTime = 10f;
            // With speed 0 the guard stays where it is placed, so a chase happens only in the case
            // that asks for one.
            guard = kit.Guard("Guard", [new System.Numerics.Vector2(12f, -12f)], speed: 0f);
        }), r => r.Services.Set<IAdsService>(ads));
        PluginsInitialization.isPluginInitialized = true;
        switch (happening)
        {
            case Happening.GuardGaveChase:
                guard!.Hunt(play.Player.Transform, null);
                play.Frames();
                break;
            case Happening.AlarmRaised:
                play.Ui.activatingAlarmImageEffect(true);
                break;
            case Happening.DefeatedAndRevived:
                play.DefeatAndRevive(ads);
                break;
            case Happening.SlowerThanPar:
                // Twelve seconds is past the 10-second par, so the time star is lost while the
                // unseen star stays: 3 - 1 = 2.
                play.Seconds(12f);
                break;
        }

        // This spot is the level's exit; the second that follows gives the result panel time to
        // open as panel 2.
        play.PutPlayer(0f, 8f);
        play.Seconds(1f);

        Assert.Equal([0, 2], play.Panels);
        var rating = play.Game.lastRating!;
        Assert.Equal(stars, rating.Stars);
        Assert.Equal(newBest, rating.NewBest);
        Assert.Equal(stars, LevelRatings.Stars(play.Runtime.Prefs, 0));
        // Only texts active in the hierarchy count, because a "NewBest" text that is present but
        // hidden must not pass as shown.
        var shown = play.Ui.panels[2].GetBehavioursInChildren<Platform.Ui.Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Name).ToList();
        Assert.Equal(newBest, shown.Contains("NewBest"));
        Assert.Contains("RunTime", shown);
    }
}
