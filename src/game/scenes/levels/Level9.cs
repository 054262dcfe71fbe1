using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Dialogue;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The finale in the bank: the lobby door is picked; a switch board by the entrance of the security
/// hall turns off its two sweeping cameras; a guard walks the laser gallery behind it; the spike
/// barrier at the vault door falls to the code machine; inside the vault the last report to Control
/// ends the mission.
/// </summary>
public static class Level9
{
    public static Dialogue.Dialogue Report() => new()
    {
        name = "Control",
        iTalkFirst = true,
        image = Portraits.Control,
        sentences =
        [
            "Kessel, talk to me. Are you in the vault?",
            "Then it's over. Bring it home, Dario. Good work - all of it.",
        ],
        opponentAnswers =
        [
            "I'm in. The ledger is here, the whole network in one book.",
        ],
    };

    public static LevelDesigning Build(LevelKit kit)
    {
        // The lobby: marble and a reception desk; the door to the security hall is picked.
        kit.Room(-6f, -5f, 6f, 5f, northOpening: 1.8f);
        var spawn = kit.Spawn(0f, -3f);
        kit.Prop("Reception", 4f, -0.5f, new Vector3(2f, 1.1f, 1f), kit.Materials.Metal);
        kit.Prop("Pillar", -4f, 2.5f, new Vector3(0.8f, LevelKit.WallHeight, 0.8f), kit.Materials.WallDark);
        kit.Prop("Pillar", -4f, -2.5f, new Vector3(0.8f, LevelKit.WallHeight, 0.8f), kit.Materials.WallDark);
        kit.SlidingDoor("LobbyDoor", 0f, 5f, configure: d => d.isPickLock = true);

        // The security hall: the camera switch board just inside, two cameras over the far half.
        kit.WideRoom(-8f, 5f, 8f, 19f, -6f, 6f, northOpening: 1.8f, openingX: 4f);
        kit.SwitchBoard(-5f, 5.35f, Minigames.wireBoardType.Camera);
        kit.Warning("CameraWarning", 0f, 7.6f, 2.4f, 1.4f, "Cameras watch the hall: the switch board by the door turns them off");
        kit.Prop("Desk", -3f, 13f, new Vector3(2.4f, 0.9f, 1.2f), kit.Materials.Metal);
        kit.Prop("Desk", 3f, 11f, new Vector3(2.4f, 0.9f, 1.2f), kit.Materials.Metal);
        kit.SecurityCamera("CameraHallWest", -7.8f, 17f, yaw: 130f, sweep: 35f, speed: 0.16f, reach: 7.5f);
        kit.SecurityCamera("CameraHallEast", 7.8f, 17f, yaw: -130f, sweep: 35f, speed: 0.2f, reach: 7.5f);
        kit.SlidingDoor("GalleryDoor", 4f, 19f);

        // The laser gallery: beams left open at one end each, and a guard on his round.
        kit.Room(-8f, 19f, 8f, 29f, northOpening: 1.8f, southWall: false);
        kit.TaskLine("GalleryTask", 0f, 20.3f, 16f, 1f, "Slip past the lasers and the guard to the vault's spikes");
        kit.Laser("Laser1", -7.8f, 21.5f, 4.5f, 21.5f);
        kit.Laser("Laser2", -4.5f, 24f, 7.8f, 24f);
        kit.Guard("GalleryGuard", [new Vector2(-6.5f, 27.5f), new Vector2(6.5f, 27.5f)], wait: 2.5f);

        // The vault door behind its spike barrier.
        kit.Spikes("SpikeBarrier", 0f, 28.2f, approach: 1.3f, codeTimeLimit: 25f);
        kit.SlidingDoor("VaultDoor", 0f, 29f, configure: d => d.remainOpen = true);

        // The vault's round door, swung back flat against the gallery side of its wall.
        kit.Prop("VaultDoorLeaf", 2.9f, 28.6f, new Vector3(2.5f, 2.5f, 0.45f), kit.Materials.Metal);

        // The vault: shelves of deposit boxes and the ledger on its plinth, where Control is called.
        kit.Room(-6f, 29f, 6f, 39f, southWall: false);
        kit.TaskLine("VaultTask", 0f, 30.3f, 12f, 1f, "Report to Control from the ledger");
        kit.Prop("DepositBoxes", -5.2f, 34f, new Vector3(1f, 2.6f, 7f), kit.Materials.Metal);
        kit.Prop("DepositBoxes", 5.2f, 34f, new Vector3(1f, 2.6f, 7f), kit.Materials.Metal);
        kit.Decor("DepositBoxes", -3.3f, 38.4f, new Vector3(3f, 2.6f, 0.8f), kit.Materials.Metal);
        kit.Decor("DepositBoxes", 3.3f, 38.4f, new Vector3(3f, 2.6f, 0.8f), kit.Materials.Metal);
        kit.Decor("GoldBars", -3.5f, 31.8f, new Vector3(1.2f, 0.5f, 0.8f));
        kit.Decor("GoldBars", 3.5f, 33.2f, new Vector3(1.2f, 0.5f, 0.8f));
        kit.Decor("GoldBars", -3.5f, 35.6f, new Vector3(1.2f, 0.4f, 0.8f));
        kit.Prop("Plinth", 0f, 37f, new Vector3(1f, 1f, 1f), kit.Materials.WallDark);
        var report = kit.Volume("LedgerReport", 0f, 35f, new Vector3(3f, 2f, 2f), kit.Materials.Exit);
        report.AddBehaviour<DialogueTrigger>(t =>
        {
            t.dialogue = Report();
            t.endGame = true;
        });
        report.AddBehaviour<DialogueZone>();

        var record = kit.Record(spawn, 90f, "The finale. Pick the lobby door, switch the hall cameras off, slip past the lasers and the guard, crack the vault's code and report to Control from inside the vault.", 750f, 375, isDoor: true, isCamera: true, task: "Pick the lobby door, then switch the hall cameras off", par: 55f);
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
