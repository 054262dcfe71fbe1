using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The docks at night: binoculars on the quay bring night vision, which shows the laser beams
/// strung between the container stacks, live from the start (the switch board on the quay cuts
/// them, or they are walked round by their open ends); a camera sweeps the east side of the yard
/// and a guard walks it; a spike barrier closes the hangar door until the code machine is solved.
/// </summary>
public static class Level8
{
    public static LevelDesigning Build(LevelKit kit)
    {
        // The quay: spawn, the binoculars on their stand, bollards along the water.
        kit.Room(-7f, -5f, 7f, 6f, northOpening: 2.4f);
        var spawn = kit.Spawn(0f, -3f);
        kit.Binoculars(-4f, -1f);
        kit.SwitchBoard(4.5f, -4.8f, Minigames.wireBoardType.LaserBeam);
        for (var i = 0; i < 3; i++)
        {
            kit.Prop("Bollard", -4.5f + (i * 4.5f), -4.2f, new Vector3(0.5f, 0.6f, 0.5f), kit.Materials.Metal);
        }

        kit.Prop("Crate", 5.4f, 3.8f, new Vector3(1.4f, 1.4f, 1.4f));

        // Quay furniture, off the ways to the binoculars, the board and the yard: stacked containers
        // at the north wall, crates and drums by the east wall, rope coils by the bollards, and lamps
        // whose pools of light show the quay at night.
        kit.Decor("Container", -4.6f, 4.95f, new Vector3(4f, 2.5f, 1.8f), kit.Materials.Crate);
        kit.Decor("Container", -4.4f, 4.95f, new Vector3(3.8f, 2.3f, 1.8f), kit.Materials.Metal, lift: 2.5f);
        kit.Decor("Crate", 5.4f, 3.8f, new Vector3(1f, 0.9f, 1f), lift: 1.4f);
        kit.Decor("Crate", 5.7f, 2.2f, new Vector3(1.1f, 1.1f, 1.1f));
        kit.Decor("Drums", 3.3f, 5.2f, new Vector3(1.4f, 1.1f, 1f), kit.Materials.WallDark);
        kit.Decor("Crate", -6f, 1.6f, new Vector3(1.1f, 1.1f, 1.1f));
        kit.Decor("RopeCoil", -4.6f, 2.9f, new Vector3(0.8f, 0.28f, 0.8f));
        kit.Decor("RopeCoil", -2.3f, -4.3f, new Vector3(0.8f, 0.28f, 0.8f));
        kit.Decor("RopeCoil", 2.2f, -4.4f, new Vector3(0.7f, 0.25f, 0.7f));
        kit.Decor("LampPost", -6.5f, -2f, new Vector3(0.3f, 3.4f, 0.3f));
        kit.Decor("LampPost", 6.5f, 0f, new Vector3(0.3f, 3.4f, 0.3f));
        kit.Warning("LaserWarning", 0f, 4.6f, 2.4f, 1.4f, "Lasers in the yard: put the binoculars on to see them");

        // The container yard: stacks along the walls, two live beams to go round, a camera and a guard east.
        kit.WideRoom(-10f, 6f, 10f, 26f, -7f, 7f, northOpening: 1.8f);
        kit.Prop("Container", -8.4f, 11f, new Vector3(2.6f, 2.6f, 6f), kit.Materials.Metal);
        kit.Prop("Container", 8.4f, 9.5f, new Vector3(2.6f, 2.6f, 5f), kit.Materials.Crate);
        kit.Prop("Container", -8.4f, 21f, new Vector3(2.6f, 2.6f, 5f), kit.Materials.Crate);
        kit.Prop("Container", 2f, 19f, new Vector3(3f, 2.6f, 2.2f), kit.Materials.Metal);
        // The two beams are live from the start, each with one open end: straight up the yard
        // crosses them; night vision shows them to go round, or the quay's board cuts them.
        GameObject[] lasers =
        [
            kit.Laser("Laser1", -7f, 10f, 2.5f, 10f),
            kit.Laser("Laser2", -2.5f, 15f, 7f, 15f),
        ];

        kit.SecurityCamera("CameraYard", 9.8f, 18f, yaw: -90f, sweep: 35f, speed: 0.15f, reach: 7f, halfAngle: 16f);
        kit.Guard("YardGuard", [new Vector2(7f, 17f), new Vector2(7f, 23.5f)], wait: 2f);

        // The spike barrier across the hangar door; the code machine opens at its trigger.
        kit.Spikes("SpikeBarrier", 0f, 24.8f, codeTimeLimit: 20f);

        // The hangar: the way out past the parked van.
        kit.SlidingDoor("HangarDoor", 0f, 26f);
        kit.Room(-8f, 26f, 8f, 36f, southWall: false);
        kit.Prop("Van", -4f, 31.5f, new Vector3(2.2f, 2f, 4.4f), kit.Materials.WallDark);
        kit.Marker("HangarHint", 0f, 27.6f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Out past the van: the exit is at the back of the hangar";
        });
        kit.Decor("Crate", 7.1f, 28.4f, new Vector3(1.4f, 1.4f, 1.4f));
        kit.Decor("Crate", 7.1f, 28.4f, new Vector3(1f, 1f, 1f), lift: 1.4f);
        kit.Decor("Drums", 7.2f, 30.6f, new Vector3(1.4f, 1.1f, 1f), kit.Materials.WallDark);
        kit.Decor("Rack", -0.5f, 35.4f, new Vector3(4f, 2.4f, 0.8f), kit.Materials.Metal);
        kit.Decor("Forklift", -6.8f, 27.8f, new Vector3(1.2f, 1.6f, 2.2f), kit.Materials.Metal);
        kit.Exit(4f, 33.5f);

        var record = kit.Record(spawn, 40f, "Night at the docks. Take the binoculars on the quay, see the lasers through night vision (cut them at the quay's switch board or go round them), get past the camera and crack the code that clears the spikes at the hangar.", 550f, 275, isDoor: true, isNightVision: true, task: "Take the binoculars on the quay", par: 25f);
        record.laserNumber = lasers;
        record.CamEnemyInstance = kit.CameraEnemy(0f, 0f);
        return record;
    }
}
