using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Minigames;

/// <summary>A level with one pick-lock door 6 m north of the spawn, played with the lock-picking panel at hand.</summary>
internal static class LockPlay
{
    public const float LevelTime = 200f;

    public static Gameplay Start(Action<GameRuntime>? before = null, RecordingAdsService? ads = null)
    {
        LevelBuild build = kit =>
        {
            kit.Floor(0f, 0f, 30f, 30f);
            var spawn = kit.Spawn(0f, 0f);
            kit.SlidingDoor("LockedDoor", 0f, 6f, configure: d => d.isPickLock = true);
            return new LevelDesigning { levelTime = LevelTime, isTrigger = true, isDoor = true, Doors = [.. kit.Doors], playerPos = spawn, objectText = "Pick the lock" };
        };
        return Gameplay.Playing(0, Enumerable.Repeat(build, 10).ToArray(), r =>
        {
            if (ads is not null)
            {
                r.Services.Set<IAdsService>(ads);
            }

            before?.Invoke(r);
        });
    }

    public static PickLock Lock(this Gameplay play) => play.Ui.panels[7].GetBehaviour<PickLock>()!;

    public static DoorHandler Door(this Gameplay play) => play.Game.currentLevel.Doors[0].GetBehaviour<DoorHandler>()!;

    public static Move Pick(this Gameplay play) => play.Lock().move!;

    public static LockPushTriggers[] Pins(this Gameplay play) => play.Ui.panels[7].GetBehavioursInChildren<LockPushTriggers>().ToArray();

    /// <summary>Walks up to the door and presses the door button: the lock-picking panel opens.</summary>
    public static void OpenLock(this Gameplay play)
    {
        play.PutPlayer(0f, 5f);
        play.Press("doorOpneButton");
        play.Frames();
    }

    /// <summary>The object of this name, active or not.</summary>
    public static GameObject GameObjectOf(this Gameplay play, string name) => play.Runtime.AllObjects().First(o => o.Name == name);

    /// <summary>One press of a key, held for a frame.</summary>
    public static void Key(this Gameplay play, Key key)
    {
        play.Runtime.Input.SetKey(key, true);
        play.Frames();
        play.Runtime.Input.SetKey(key, false);
        play.Frames();
    }

    /// <summary>Holds the pick still (its mover off) with its tip at a point of the lock's mechanism, through a fixed step.</summary>
    public static void HoldPickAt(this Gameplay play, float x, float y)
    {
        var pick = play.Pick();
        pick.Enabled = false;
        pick.Transform.LocalPosition = new Vector3(x, y, 0f);
        play.Frames(2);
    }
}
