using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>How one room of a compound level is laid out.</summary>
/// <param name="Depth">Metres along Z.</param>
/// <param name="Width">Metres along X.</param>
/// <param name="DoorX">Where the door into the next room sits along X.</param>
/// <param name="HeldOpen">The door into the next room stays open once opened.</param>
/// <param name="PickLock">The door into the next room opens only by picking its lock.</param>
public readonly record struct RoomPlan(float Depth, float Width, float DoorX = 0f, bool HeldOpen = false, bool PickLock = false);

/// <summary>
/// The shared layout of the mission levels whose obstacles come later: rooms one after the other
/// along +Z, joined by sliding doors, a few props, the spawn in the first room and the exit in the
/// last. Each level file gives its own rooms and record.
/// </summary>
public static class Compound
{
    /// <summary>Builds the rooms and returns the spawn point; the exit stands in the far corner of the last room.</summary>
    public static GameObject Build(LevelKit kit, IReadOnlyList<RoomPlan> rooms, float exitX)
    {
        var z = -5f;
        GameObject? spawn = null;
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            var last = i == rooms.Count - 1;
            var half = room.Width * 0.5f;
            var north = z + room.Depth;
            var entryX = i == 0 ? 0f : rooms[i - 1].DoorX;
            kit.Floor(0f, z + (room.Depth * 0.5f), room.Width, room.Depth);
            kit.Wall(-half, z, -half, north);
            kit.Wall(half, z, half, north);
            if (i == 0)
            {
                kit.Wall(-half, z, half, z);
                spawn = kit.Spawn(0f, z + 3.5f);
            }
            else if (rooms[i - 1].Width != room.Width)
            {
                // The step between rooms of different widths, leaving the previous door's opening.
                kit.WallWithOpening(-half, half, z, 1.8f, entryX);
            }

            if (last)
            {
                kit.Wall(-half, north, half, north);
                kit.Exit(exitX, north - 2f);
            }
            else
            {
                kit.WallWithOpening(-half, half, north, 1.8f, room.DoorX);
                kit.SlidingDoor("Door" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), room.DoorX, north, configure: d =>
                {
                    d.remainOpen = room.HeldOpen;
                    d.isPickLock = room.PickLock;
                });
            }

            Props(kit, i, z, room);
            z = north;
        }

        return spawn!;
    }

    // A repeatable scatter of crates and pillars along the walls, away from the walking line.
    private static void Props(LevelKit kit, int index, float z, RoomPlan room)
    {
        var half = room.Width * 0.5f;
        var side = (index + kit.Number) % 2 == 0 ? 1f : -1f;
        kit.Prop("Crate", side * (half - 1.2f), z + (room.Depth * 0.35f), new Vector3(1.2f, 1.2f, 1.2f));
        kit.Prop("Crate", side * (half - 1.1f), z + (room.Depth * 0.35f) + 1.4f, new Vector3(1f, 0.8f, 1f));
        kit.Prop("Pillar", -side * (half - 1.5f), z + (room.Depth * 0.6f), new Vector3(0.7f, LevelKit.WallHeight, 0.7f), kit.Materials.WallDark);
        if (room.Width >= 12f)
        {
            kit.Prop("Shelf", -side * (half - 0.6f), z + (room.Depth * 0.2f), new Vector3(0.8f, 2f, 2.4f), kit.Materials.Metal);
        }
    }
}
