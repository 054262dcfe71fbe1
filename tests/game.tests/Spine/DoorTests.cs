/*
 * Checks the life of a sliding door: opening on the player's entry, the delayed close, and the
 * variants held open, locked and pick-lock. Every test builds a one-door level, moves the player
 * in and out of the trigger with PutPlayer, advances simulated time, then reads the door's flags
 * and panel height. Level-wide locking goes through the game manager, while the single door last
 * entered is reached through DoorManager. Timing matters, because each PutPlayer call itself runs
 * two frames of 1/60 s.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Scenes;

namespace SilentMission.Game.Tests.Spine;

/// <summary>
/// The floor is 30 by 30 and nothing else stands on it, so a door's behaviour here depends on the
/// player, the flags set through Level and the clock.
/// </summary>
public class DoorTests
{
    // The player stands at the origin; the door at z = 6 reaches its trigger from z = 4.4.
    private static (Gameplay Play, DoorHandler Door) Level(Action<DoorHandler>? door = null, bool isDoor = true)
    {
        // The same build delegate fills all ten level slots and level 0 is played. The optional
        // callback sets door flags while the door is being made, so they hold before the first
        // frame. The isDoor argument goes to the level record and decides whether lockAllDoors
        // acts.
        DoorHandler? handler = null;
        LevelBuild build = kit =>
        {
            kit.Floor(0f, 0f, 30f, 30f);
            var spawn = kit.Spawn(0f, 0f);
            handler = kit.SlidingDoor("TestDoor", 0f, 6f, configure: door);
            return new LevelDesigning { levelTime = 100f, isTrigger = true, isDoor = isDoor, Doors = [.. kit.Doors], playerPos = spawn };
        };
        var play = Gameplay.Playing(0, Enumerable.Repeat(build, 10).ToArray());
        // Read from the current level, so the tests hold the door that is really in play.
        return (play, play.Game.currentLevel.Doors[0].GetBehaviour<DoorHandler>()!);
    }

    /// <summary>
    /// Local height of the door, which tells how far it has moved: 0 is shut, and the tests take
    /// more than 95 as fully open.
    /// </summary>
    private static float Y(DoorHandler d) => d.Transform.LocalPosition.Y;

    [Fact]
    public void A_plain_door_opens_on_entry_and_closes_two_seconds_later()
    {
        var (play, door) = Level();
        using var _ = play;
        play.PutPlayer(0f, 5f);
        Assert.True(door.isOpen);
        Assert.Equal(1, play.Played(play.Sound.gateOpen));
        Assert.Same(door, DoorManager.Instance!.activeDoor);

        // Stepped back out at once: the close comes 2 s after the entry.
        play.PutPlayer(0f, 0f);
        // The two moves have used four frames, about 0.07 s, so this stops at about 1.97 s after
        // the start, just short of the 2 s close. The next 0.2 s carries it past.
        play.Seconds(1.9f);
        Assert.True(door.isOpen);
        Assert.True(Y(door) > 50f);
        play.Seconds(0.2f);
        Assert.False(door.isOpen);
        play.Seconds(6f);
        Assert.True(Y(door) < 1f);
    }

    [Fact]
    public void A_plain_door_stays_open_while_the_player_stands_in_it_and_closes_once_he_has_left()
    {
        var (play, door) = Level();
        using var _ = play;
        play.PutPlayer(0f, 5f);
        play.Seconds(3f);
        Assert.True(door.isOpen);
        Assert.True(Y(door) > 95f);

        // Still inside after a walk about in the trigger: no entry, no close.
        play.PutPlayer(0.5f, 6.5f);
        play.Seconds(1f);
        Assert.True(door.isOpen);

        // The 2 s close fell due while he was inside and has been waiting, so leaving shuts the
        // door within the two frames of this move.
        play.PutPlayer(0f, 0f);
        Assert.False(door.isOpen);
        play.Seconds(6f);
        Assert.True(Y(door) < 1f);
    }

    // Enter at 0, leave, enter again 1.5 s later and leave at `leaveAt`: the first entry's close falls
    // due at 2 s, the second one's at 3.5 s; a close that finds the player inside waits until he is out.
    [Theory]
    [InlineData(1.7f, 2f)] // out again before the first close: shut at 2 s, each entry's own close
    [InlineData(2.5f, 2.5f)] // inside at 2 s: shut as he leaves
    [InlineData(4f, 4f)] // inside at both closes: shut as he leaves
    public void Each_entry_schedules_its_own_close_and_none_shuts_on_the_player(float leaveAt, float closedAt)
    {
        var (play, door) = Level();
        using var _ = play;
        var start = play.Runtime.Clock.Time;
        // Advances to a moment counted from the start of the test, which absorbs the frames used
        // by PutPlayer. After the first two moves, for example, Until(1.5) runs only about 1.43 s.
        // A moment already past runs nothing.
        void Until(double t)
        {
            var left = start + t - play.Runtime.Clock.Time;
            if (left > 0)
            {
                play.Seconds((float)left);
            }
        }

        play.PutPlayer(0f, 5f);
        play.PutPlayer(0f, 0f);
        Until(1.5);
        play.PutPlayer(0f, 5f);
        // Only the 1.7 case leaves before its close is due. In the other two, leaving is what
        // shuts the door, so the player must still be inside for the check just before closedAt.
        if (leaveAt < closedAt)
        {
            Until(leaveAt);
            play.PutPlayer(0f, 0f);
        }

        Until(closedAt - 0.05);
        Assert.True(door.isOpen);
        // Leaving takes two frames, about 0.033 s, which fits inside the 0.05 s margin before the
        // closed check.
        if (leaveAt >= closedAt)
        {
            Until(leaveAt);
            play.PutPlayer(0f, 0f);
        }

        Until(closedAt + 0.05);
        Assert.False(door.isOpen);

        // The second entry's close comes at 3.5 s unless it already waited for him to leave.
        door.isOpen = true;
        // The door was reopened by hand to expose a close still pending. For 1.7 and 2.5 the
        // second entry's close at 3.5 s shuts it again. For 4 the clock already stands at about
        // 4.05 s, so no frame runs and the door stays open.
        Until(3.55);
        Assert.Equal(leaveAt > 3.5f, door.isOpen);
    }

    [Fact]
    public void Only_the_player_opens_a_door_or_holds_it_open()
    {
        var (play, door) = Level();
        using var _ = play;
        var crate = new Platform.Engine.GameObject(play.Runtime, "Crate");
        // The crate stays inside the trigger for the rest of the test, so it must neither open the
        // door on arrival nor hold it open after the player has gone.
        crate.AddBehaviour<Platform.Physics.BoxCollider>(c => c.IsKinematicMover = true);
        crate.Transform.Position = new System.Numerics.Vector3(0f, 1f, 5f);
        play.Frames(3);
        Assert.False(door.isOpen);

        play.PutPlayer(0f, 5f);
        play.PutPlayer(0f, 0f);
        play.Seconds(2.1f);
        Assert.False(door.isOpen);
    }

    [Fact]
    public void A_held_open_door_stays_open()
    {
        var (play, door) = Level(d => d.remainOpen = true);
        using var _ = play;
        play.PutPlayer(0f, 5f);
        play.Seconds(5f);
        Assert.True(door.isOpen);
        Assert.True(Y(door) > 95f);
    }

    [Fact]
    public void A_locked_door_stays_shut_and_is_forced_back_when_opened()
    {
        var (play, door) = Level(d => d.islocked = true);
        using var _ = play;
        play.PutPlayer(0f, 5f);
        // Entering plays the opening sound even though the locked door does not move.
        Assert.Equal(1, play.Played(play.Sound.gateOpen));
        play.Seconds(1f);
        Assert.Equal(0f, Y(door));

        // Opening by flag alone does not get round the lock: one frame resets isOpen before the
        // panel has risen.
        door.isOpen = true;
        play.Frames();
        Assert.False(door.isOpen);
        Assert.Equal(0f, Y(door));
    }

    [Fact]
    public void A_pick_lock_door_shows_the_door_button_and_stays_shut()
    {
        var (play, door) = Level(d => d.isPickLock = true);
        using var _ = play;
        var button = play.Ui.doorOpneButton!;
        play.PutPlayer(0f, 5f);
        Assert.True(button.ActiveSelf);
        Assert.False(door.isOpen);
        Assert.Same(door, DoorManager.Instance!.activeDoor);

        play.PutPlayer(0f, 0f);
        Assert.False(button.ActiveSelf);

        // The player has walked away, but the door he last entered is still the active one, so
        // openDoor works on it and also sets remainOpen. That is why no later entry leads to a
        // close.
        DoorManager.Instance.openDoor();
        play.Seconds(3f);
        Assert.True(door.isOpen);
        Assert.True(door.remainOpen);
        play.PutPlayer(0f, 5f);
        Assert.True(button.ActiveSelf);
        play.Seconds(3f);
        Assert.True(door.isOpen);
    }

    [Fact]
    public void Lock_all_doors_turns_a_pick_lock_door_into_a_locked_one()
    {
        var (play, door) = Level(d => d.isPickLock = true);
        using var _ = play;
        // Locking replaces the pick-lock state, so the button that would offer a way in no longer
        // appears on entry.
        play.Game.lockAllDoors();
        Assert.True(door.islocked);
        Assert.False(door.isPickLock);

        play.PutPlayer(0f, 5f);
        Assert.False(play.Ui.doorOpneButton!.ActiveSelf);
        play.Seconds(1f);
        Assert.Equal(0f, Y(door));

        play.Game.OpenAllDoors();
        Assert.False(door.islocked);
    }

    [Fact]
    public void A_door_locked_on_a_player_standing_in_it_opens_for_him_when_unlocked_and_closes_once_he_has_left()
    {
        var (play, door) = Level();
        using var _ = play;
        play.Game.lockAllDoors();
        play.PutPlayer(0f, 5f);
        play.Seconds(3f);
        Assert.Equal(0f, Y(door));
        // Entering the locked door may already have played the sound, so the count is taken as a
        // baseline. The player does not move again before the unlock, so the one extra sound comes
        // from the unlocking itself.
        var sounds = play.Played(play.Sound.gateOpen);

        play.Game.OpenAllDoors();
        play.Seconds(3f);
        Assert.True(door.isOpen);
        Assert.True(Y(door) > 95f);
        Assert.Equal(sounds + 1, play.Played(play.Sound.gateOpen));

        play.PutPlayer(0f, 0f);
        Assert.False(door.isOpen);
    }

    [Fact]
    public void Without_the_door_flag_lock_all_doors_does_nothing_but_open_all_doors_still_unlocks()
    {
        var (play, door) = Level(d => d.islocked = true, isDoor: false);
        using var _ = play;
        // Serves as a marker that lockAllDoors left the door untouched. The door starts locked so
        // that OpenAllDoors has something to undo.
        door.remainOpen = true;
        play.Game.lockAllDoors();
        Assert.True(door.remainOpen);

        play.Game.OpenAllDoors();
        Assert.False(door.islocked);
    }

    [Fact]
    public void A_door_panel_is_red_exactly_while_its_door_is_locked()
    {
        var (play, door) = Level();
        using var _ = play;
        var panel = door.GameObject.GetBehaviourInChildren<Platform.Rendering.MeshRenderer>()!;
        // A frame is run after each change of lock state, because the panel's material is compared
        // only once the door has had an update. The comparison is by reference: unlocking must
        // bring back the very same material object.
        play.Frames();
        var plain = panel.Material;

        play.Game.lockAllDoors();
        play.Frames();
        var red = panel.Material;
        Assert.NotSame(plain, red);

        play.Game.OpenAllDoors();
        play.Frames();
        Assert.Same(plain, panel.Material);
    }

    [Fact]
    public void Open_door_without_an_active_door_changes_nothing()
    {
        var (play, door) = Level();
        using var _ = play;
        // Nobody has entered a trigger yet, so there is no active door and the call has to do
        // nothing without throwing.
        DoorManager.Instance!.openDoor();
        Assert.False(door.isOpen);
        Assert.False(door.remainOpen);
    }
}
