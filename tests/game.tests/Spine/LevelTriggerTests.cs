/*
 * Checks the trigger volumes and event hooks that levels are assembled from: the exit, placement
 * markers, automatic doors, object switches and the reward and alarm events. Level adds a test's
 * own pieces to the simple level, and the test then moves the player or a tagged walker into a
 * volume and looks at what changed. Objects made inside the build callback are captured in locals,
 * which are filled by the time Level returns.
 */
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Scenes;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.Tests.Spine;

public class LevelTriggerTests
{
    private static Gameplay Level(Action<LevelKit> extra, bool isTrigger = true)
    {
        LevelBuild build = kit =>
        {
            var record = Gameplay.Simple(isTrigger: isTrigger)(kit);
            // Ten slots share this delegate, so the extras go into level 0 only; otherwise each
            // build would overwrite the captured locals with objects from a level that is not
            // played.
            if (kit.Number == 0)
            {
                extra(kit);
            }

            // Simple listed the doors before the extras were added, so the list is taken again;
            // without this lockAllDoors could not reach a door added by a test.
            record.Doors = [.. kit.Doors];
            return record;
        };
        var play = Gameplay.Playing(0, Enumerable.Repeat(build, 10).ToArray());
        return play;
    }

    /// <summary>
    /// Makes a moving body with the given tag, so a volume notices it and has only the tag to tell
    /// it from the player. The two frames let the entry register before the caller looks.
    /// </summary>
    private static GameObject Walker(Gameplay play, string tag, float x, float z)
    {
        var o = new GameObject(play.Runtime, tag) { Tag = tag };
        o.Transform.Position = new Vector3(x, 0f, z);
        o.AddBehaviour<WalkingBody>();
        play.Frames(2);
        return o;
    }

    [Theory]
    [InlineData("Guard")]
    [InlineData("CompanionAI")]
    public void The_exit_ignores_everyone_but_the_player(string tag)
    {
        using var play = Level(_ => { });
        Walker(play, tag, 0f, 8f);
        Assert.False(play.Game.taskTrigger);
        // The spawn's parent is the level's root, where the exit is found by name. The exit
        // deactivates itself once used, so being active means it was not taken.
        Assert.True(play.Game.currentLevel.playerPos!.Transform.Parent!.GameObject.FindChild("LevelCompleteTrigger")!.ActiveSelf);
    }

    [Fact]
    public void A_none_marker_only_sets_the_task_line_runs_its_actions_and_goes()
    {
        var calls = 0;
        PlacementPointer? marker = null;
        using var play = Level(kit => marker = kit.Marker("Note", 3f, 0f, PlacementPointerTasks.None, p =>
        {
            p.isTextShow = true;
            p.msg = "Find the keycard";
            p.abc.AddListener(() => calls++);
        }));
        // A guard on the marker comes first and must leave it in place; only the player's entry
        // uses it up.
        Walker(play, "Guard", 3f, 0f);
        Assert.True(marker!.GameObject.ActiveSelf);

        play.PutPlayer(3f, 0f);
        Assert.Equal("Find the keycard", play.Ui.currentTaskText!.Value);
        Assert.True(play.Ui.currentTaskText.GameObject.ActiveSelf);
        Assert.Equal(1, calls);
        Assert.False(marker.GameObject.ActiveSelf);
        // A None marker does not report the task, unlike a Trigger marker, so the level goes on.
        Assert.False(play.Game.taskTrigger);
    }

    [Fact]
    public void A_door_handler_marker_opens_a_door_locked_by_the_alarm()
    {
        DoorHandler? door = null;
        using var play = Level(kit =>
        {
            door = kit.SlidingDoor("Locked", -6f, 6f, configure: d => d.isPickLock = true);
            kit.Marker("Switch", 4f, 0f, PlacementPointerTasks.DoorHandler, p => p.door = door.GameObject);
        });
        // Turns the pick-lock door into a locked one, as the alarm does. The marker then has to
        // clear the lock and open the door without bringing the pick lock back.
        play.Game.lockAllDoors();
        play.PutPlayer(4f, 0f);
        Assert.False(door!.islocked);
        Assert.True(door.isOpen);
        Assert.False(door.isPickLock);
        Assert.Equal(1, play.Played(play.Sound.gateOpen));
        // A plain door closes 2 s after an entry; a height above 90 after 3 s shows that this one
        // was left open.
        play.Seconds(3f);
        Assert.True(door.Transform.LocalPosition.Y > 90f);
    }

    /// <summary>
    /// The simple level needs no kills, so reporting the task is enough to complete it at once.
    /// </summary>
    [Fact]
    public void A_trigger_marker_reports_the_task()
    {
        using var play = Level(kit => kit.Marker("Report", -4f, 0f, PlacementPointerTasks.Trigger));
        play.PutPlayer(-4f, 0f);
        Assert.True(play.Game.taskTrigger);
        Assert.True(play.Runtime.Log.Contains("Game Complete"));
    }

    [Fact]
    public void A_door_open_marker_starts_the_door_animation_and_the_auto_close_shuts_it()
    {
        Platform.Animation.AnimationController? door = null;
        using var play = Level(kit =>
        {
            door = kit.AnimatedDoor("Office", -6f, 10f);
            kit.Marker("Open", -6f, 6f, PlacementPointerTasks.DoorOpen, p => p.door = door.GameObject);
            // The marker stands before the door at z = 10 and this volume behind it, so the player
            // opens the door on one side and shuts it after passing.
            kit.AutoClose("Close", -6f, 13f, door, new Vector3(3f, 2f, 1f));
        });
        // The animation controller is off until the marker enables it, which is what starts the
        // opening.
        Assert.False(door!.Enabled);
        play.PutPlayer(-6f, 6f);
        Assert.True(door.Enabled);
        // Gives the clip time to finish, so that the state read next is the settled one.
        play.Seconds(1.5f);
        Assert.Equal("Open", door.CurrentStateName);

        play.PutPlayer(-6f, 13f);
        Assert.True(door.GetBool("DoorClosed"));
        play.Seconds(1.5f);
        Assert.Equal("Shut", door.CurrentStateName);
    }

    [Fact]
    public void Enable_objects_acts_on_every_entry()
    {
        GameObject? lamp = null;
        using var play = Level(kit =>
        {
            lamp = kit.Prop("Lamp", 9f, 9f, Vector3.One);
            lamp.SetActive(false);
            kit.Volume("Switch", 5f, 0f, new Vector3(1.5f, 2f, 1.5f)).AddBehaviour<EnableObjects>(e => e.objects = [lamp]);
        });
        play.PutPlayer(5f, 0f);
        Assert.True(lamp!.ActiveSelf);
        // Switched off again to show that the volume works on each entry, where a marker is used
        // up by its first. The player has to step out to (0, 0) before a second entry can count.
        lamp.SetActive(false);
        play.PutPlayer(0f, 0f);
        play.PutPlayer(5f, 0f);
        Assert.True(lamp.ActiveSelf);
    }

    /// <summary>
    /// In the first row the crate is hidden from the start and stays so when the holder goes; in
    /// the second it stays visible until the holder is deactivated.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    public void Handle_objects_acts_only_at_the_moments_it_is_told(bool onEnable, bool onDisable, bool hiddenAfterEnable, bool hiddenAfterDisable)
    {
        GameObject? holder = null;
        GameObject? crate = null;
        using var play = Level(kit =>
        {
            crate = kit.Prop("Crate", 9f, 9f, Vector3.One);
            holder = new GameObject(kit.Root.Runtime, "Holder", kit.Root);
            holder.AddBehaviour<HandleObjects>(h =>
            {
                h.useOnEnable = onEnable;
                h.useOnDisable = onDisable;
                // With show false the behaviour hides its objects at the chosen moment.
                h.show = false;
                h.objectsToHide = [crate];
            });
        });
        Assert.Equal(hiddenAfterEnable, !crate!.ActiveSelf);
        holder!.SetActive(false);
        // Either moment is enough here, because nothing shows the crate again once it is hidden.
        Assert.Equal(hiddenAfterEnable || hiddenAfterDisable, !crate.ActiveSelf);
    }

    [Fact]
    public void General_functions_forward_enable_start_and_disable()
    {
        var trace = new List<string>();
        GameObject? o = null;
        using var play = Level(kit =>
        {
            o = new GameObject(kit.Root.Runtime, "Hooks", kit.Root);
            o.AddBehaviour<GeneralFunctions>(g =>
            {
                g.enable.AddListener(() => trace.Add("enable"));
                g.start.AddListener(() => trace.Add("start"));
                g.disable.AddListener(() => trace.Add("disable"));
            });
        });
        o!.SetActive(false);
        o.SetActive(true);
        // Runs a frame so that a second start would have its chance to appear; the trace must hold
        // start once but enable twice.
        play.Frames();
        Assert.Equal(["enable", "start", "disable", "enable"], trace);
    }

    /// <summary>
    /// The event's number picks the entry in levelObjects, not the level being played, which is 0
    /// here. Entry 0 is empty, so the first call changes nothing; entry 4 holds the props, and the
    /// objects in objectsToShow are deactivated along with those in objectsToHide.
    /// </summary>
    [Fact]
    public void The_revive_reward_deactivates_both_lists_of_its_level()
    {
        var shown = new GameObject[3];
        GameObject? hidden = null;
        using var play = Level(kit =>
        {
            for (var i = 0; i < 3; i++)
            {
                shown[i] = kit.Prop("Shown", i, 9f, Vector3.One);
            }

            hidden = kit.Prop("Hidden", 5f, 9f, Vector3.One);
            var levels = Enumerable.Range(0, 10).Select(_ => new LevelObjects()).ToArray();
            levels[4] = new LevelObjects { objectsToShow = shown, objectsToHide = [hidden] };
            new GameObject(kit.Root.Runtime, "Reward", kit.Root).AddBehaviour<LevelSpecificReward>(r => r.levelObjects = levels);
        });
        EventsHandler.rewardEvent.Invoke(0);
        Assert.All(shown, o => Assert.True(o.ActiveSelf));
        EventsHandler.rewardEvent.Invoke(4);
        Assert.All(shown, o => Assert.False(o.ActiveSelf));
        Assert.False(hidden!.ActiveSelf);
    }

    [Fact]
    public void The_alarm_overlay_reports_the_level_and_its_state()
    {
        // Started at level 4, so that the number passed to the listener can be told from a default
        // 0.
        using var play = Gameplay.Start(4, Gameplay.Ten());
        var heard = new List<(int, bool)>();
        EventsHandler.alarmActivate.AddListener((level, on) => heard.Add((level, on)));
        play.Ui.activatingAlarmImageEffect(true);
        Assert.True(play.Ui.imgObject!.ActiveSelf);
        play.Ui.activatingAlarmImageEffect(false);
        // Both switching on and switching off are announced, in that order, each with the level
        // number.
        Assert.Equal([(4, true), (4, false)], heard);
    }
}
