using System.Numerics;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Spine;

public class AllLevelsTests
{
    /// <summary>
    /// Walks the player through every door of a level in order, then onto its exit. Levels that end
    /// otherwise (level 2 by its knock-outs, level 9 by a conversation) or whose way winds between
    /// shelving (level 4) are played by their scripts.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_mission_level_can_be_walked_to_its_exit_and_unlocks_the_next(int level)
    {
        using var play = Gameplay.Start(level, before: r =>
        {
            r.Prefs.SetInt("Levels", level);
            r.Prefs.SetFloat("Cash", 10000f);
        });
        play.Press("ObjectiveOk");
        SwitchSecurityOff(play);
        var steering = play.Player.GetBehaviour<PlayerSteering>()!;
        var route = new List<Vector3>();
        foreach (var door in play.Game.currentLevel.Doors)
        {
            var at = door.Transform.Position;
            route.Add(at - new Vector3(0f, 0f, 1.6f));
            route.Add(at + new Vector3(0f, 0f, 1.6f));
        }

        route.Add(play.Game.GameObject.GetChild(level).FindChild("LevelCompleteTrigger")!.Transform.Position);
        foreach (var point in route)
        {
            var frames = 0;
            while (!play.Runtime.Log.Contains("Game Complete"))
            {
                PayPastMiniGames(play);
                if (steering.Steer(point.X, point.Z) && !play.Ui.IsOverlayOpen)
                {
                    break;
                }

                play.Frames();
                Assert.True(++frames < 60 * 20, $"level {level}: stuck at {play.Player.Transform.Position} on the way to {point}");
            }
        }

        play.Frames(3);
        Assert.True(play.Runtime.Log.Contains("Game Complete"), $"level {level} did not complete: {string.Join(" | ", play.Runtime.Log.Lines.TakeLast(8))} panels {string.Join(",", play.Panels)} at {play.Player.Transform.Position}");
        Assert.Equal(Math.Min(level + 1, 9), play.Runtime.Prefs.GetInt("Levels"));
        play.Seconds(0.6f);
        Assert.Equal([0, level == 9 ? 4 : 2], play.Panels);
    }

    // This walks the layout in straight lines, so the security is switched off first, as the wire
    // boards would: cameras off, laser beams off, guards away.
    private static void SwitchSecurityOff(Gameplay play)
    {
        Game.Core.CameraManager.Instance!.disableCamera();
        foreach (var beam in play.Game.currentLevel.laserNumber)
        {
            beam.SetActive(false);
        }

        foreach (var guard in play.Runtime.FindBehaviours<GuardAI>())
        {
            guard.GameObject.SetActive(false);
        }

        play.Frames();
    }

    // A pick-lock door, a switch board or a code machine on the way is paid for with Cash.
    private static void PayPastMiniGames(Gameplay play)
    {
        if (play.Ui.doorOpneButton!.ActiveSelf)
        {
            play.Press("doorOpneButton");
        }

        foreach (var (panel, pay) in new[] { (7, "LockPay"), (8, "WirePay"), (10, "CodePay") })
        {
            if (play.Ui.panels[panel].ActiveSelf)
            {
                Time.timeScale = 1f;
                play.Press(pay);
                play.Seconds(6f);
                Assert.Equal([0], play.Panels);
            }
        }
    }
}
