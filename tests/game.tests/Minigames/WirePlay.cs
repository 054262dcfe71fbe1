using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Security;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Minigames;

/// <summary>A level with a switch board 5 m north of the spawn (its pointer at z 3.9), a security camera off to the side and, at night, one laser beam.</summary>
internal static class WirePlay
{
    public static Gameplay Start(wireBoardType kind = wireBoardType.Camera, bool hintDone = true, float cash = 0f, RecordingAdsService? ads = null, bool night = false, string? flag = null, Action<GameRuntime>? before = null)
        => Gameplay.Playing(0, SecurityTests.With((kit, record) =>
        {
            kit.SwitchBoard(0f, 5f, kind, faceNorth: false);
            kit.SecurityCamera("Cam", 9f, -6f, yaw: 0f, sweep: 0f, speed: 0f, pitch: 25f);
            if (night)
            {
                record.laserNumber = [kit.Laser("Beam", -3f, 10f, 3f, 10f)];
            }
        }, night: night), r =>
        {
            if (hintDone)
            {
                r.Prefs.SetInt("FirstTimeTrap", 1);
            }
            else if (flag is not null)
            {
                r.Prefs.SetString("FirstTimeTrap", flag);
            }

            r.Prefs.SetFloat("Cash", cash);
            if (ads is not null)
            {
                r.Services.Set<IAdsService>(ads);
            }

            before?.Invoke(r);
        });

    public static WireBoard Board(this Gameplay play) => play.Ui.panels[8].GetBehaviour<WireBoard>()!;

    public static void OpenBoard(this Gameplay play) => play.PutPlayer(0f, 3.9f);

    /// <summary>Taps wire <paramref name="wire"/> (0-based) with its number key, as a player on the desktop would.</summary>
    public static void CutKey(this Gameplay play, int wire) => play.Key(Key.Alpha1 + wire);

    /// <summary>Waits (in whole light steps) until the lit upper light stands over the target.</summary>
    public static void WaitForMatch(this Gameplay play)
    {
        var board = play.Board();
        for (var i = 0; i < 12 && board.tempIndex != board.currentLightIndex; i++)
        {
            play.Seconds(WireBoard.LightStep);
        }

        Assert.Equal(board.currentLightIndex, board.tempIndex);
    }

    public static bool CamerasOff => CameraHandler.isDetect;
}
