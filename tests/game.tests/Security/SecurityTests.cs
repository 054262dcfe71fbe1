/*
 * Builds one small level per test from kit pieces, puts the player or a companion at chosen spots
 * and checks what the alarm, the panels, the doors and the log make of it. With supplies the
 * levels: a plain room with a camera enemy ready, to which the test's own pieces are added.
 * AlarmsRaised records the alarm events in a list, so it has to be called before the step that
 * should raise one. Positions are given as X and Z, with north along positive Z.
 */
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Scenes;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Security;

/// <summary>Cameras, lasers, alarms, spikes, warnings and night vision in small levels of their own.</summary>
public class SecurityTests
{
    /// <summary>Ten copies of a simple level (spawn at the origin, exit 8 m north); <paramref name="extra"/> adds pieces to level <paramref name="level"/>.</summary>
    internal static LevelBuild[] With(Action<LevelKit, LevelDesigning> extra, bool isCamera = true, bool night = false, bool isTrigger = true, int kills = 0, int level = 0)
        => Enumerable.Repeat<LevelBuild>(kit =>
        {
            // The same build delegate stands in all ten places, so kit.Number is what tells one
            // level from another. The defaults are set before the extra pieces are added, which
            // lets a test change the record, for example its doors.
            var record = Gameplay.Simple(isTrigger: isTrigger, kills: kills)(kit);
            record.isCamera = isCamera;
            record.isNightVision = night;
            record.CamEnemyInstance = kit.CameraEnemy(0f, -6f);
            if (kit.Number == level)
            {
                // Runs for the chosen level only. A test that plays another level than 0 must pass
                // that number here too, or its pieces will not be there.
                extra(kit, record);
            }

            return record;
        }, 10).ToArray();

    private static int AlarmsRaised(Gameplay play, List<(int Level, bool On)> seen)
    {
        // The listener goes on adding to the caller's list after this method returns, in the order
        // the events are raised. It keeps both kinds: (0, true) for an alarm in level 0 and (0,
        // false) for its end.
        EventsHandler.alarmActivate.AddListener((l, on) => seen.Add((l, on)));
        return seen.Count;
    }

    /// <summary>
    /// The cameras stand at z = -4 and z = 8 and look towards each other, so the player at z = 2 is
    /// 6 m from both. They neither sweep nor turn, which keeps the result independent of time.
    /// </summary>
    [Fact]
    public void Walking_into_a_camera_view_raises_the_alarm_once_and_every_camera_goes_off()
    {
        CameraHandler? first = null;
        CameraHandler? second = null;
        using var play = Gameplay.Playing(0, With((kit, _) =>
        {
            // Two cameras looking at the same spot 4 m east of the spawn, without sweeping.
            first = kit.SecurityCamera("CamA", 4f, -4f, yaw: 0f, sweep: 0f, speed: 0f, pitch: 25f);
            second = kit.SecurityCamera("CamB", 4f, 8f, yaw: 180f, sweep: 0f, speed: 0f, pitch: 25f);
        }));
        var seen = new List<(int, bool)>();
        AlarmsRaised(play, seen);
        play.PutPlayer(4f, 2f);

        // Both views hold the player, so both report the entry in the same step; one alarm.
        Assert.True(first!.GetBehaviour<ConeCollider>()!.ContainsPoint(new Vector3(4f, 1f, 2f)));
        Assert.True(second!.GetBehaviour<ConeCollider>()!.ContainsPoint(new Vector3(4f, 1f, 2f)));
        Assert.Equal([(0, true)], seen);
        Assert.True(play.Ui.imgObject!.ActiveSelf);
        Assert.True(CameraHandler.isDetect);
        Assert.True(play.Game.currentLevel.CamEnemyInstance!.ActiveSelf);
        Assert.Equal(1, play.Played(play.Sound.alarm));
        // The alarm itself is checked before this frame and the cameras after it, because they go
        // off in a frame of their own and not within the alarm.
        play.Frames();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_camera_does_not_see_through_a_wall_and_sees_the_player_the_moment_he_steps_into_view()
    {
        using var play = Gameplay.Playing(0, With((kit, _) =>
        {
            // Looking north from 4 m south of the spawn, with a wall across the left of its view.
            kit.SecurityCamera("Cam", 4f, -4f, yaw: 0f, sweep: 0f, speed: 0f, pitch: 25f);
            kit.Wall(2.5f, 0f, 4.3f, 0f);
        }));
        var cone = play.Runtime.FindBehaviour<CameraHandler>()!.GetBehaviour<ConeCollider>()!;
        // The line from the camera at (4, -4) to this spot crosses z = 0 at about X 3.73, inside
        // the wall that runs from 2.5 to 4.3. To X 5.2 it would cross at 4.8, past the wall's end.
        play.PutPlayer(3.6f, 2f);
        Assert.True(cone.ContainsPoint(new Vector3(3.6f, 1f, 2f)));
        play.Seconds(2f);
        Assert.False(CameraHandler.isDetect);
        Assert.False(play.Ui.imgObject!.ActiveSelf);

        // Still inside the view, now past the wall's end: the alarm comes in the same frame.
        play.Player.Transform.Position = new Vector3(5.2f, 0f, 2f);
        // The player has been inside the cone all along, so no new entry can announce him. The
        // camera has to test its line of sight again while he stays inside, and one frame must be
        // enough.
        play.Frames();
        Assert.True(CameraHandler.isDetect);
        Assert.True(play.Ui.imgObject.ActiveSelf);
    }

    /// <summary>
    /// The companion is known by its tag and needs a walking body for the cone to notice it. The
    /// player stays out of view, so the alarm can only come from the companion.
    /// </summary>
    [Fact]
    public void The_companion_raises_the_alarm_as_the_player_does()
    {
        using var play = Gameplay.Playing(0, With((kit, _) => kit.SecurityCamera("Cam", 4f, -4f, yaw: 0f, sweep: 0f, speed: 0f, pitch: 25f)));
        var companion = new GameObject(play.Runtime, "Companion") { Tag = "CompanionAI" };
        companion.AddBehaviour<WalkingBody>();
        companion.Transform.Position = new Vector3(4f, 0f, 2f);
        play.Frames(2);
        Assert.True(CameraHandler.isDetect);
        Assert.True(play.Ui.imgObject!.ActiveSelf);
    }

    /// <summary>
    /// The player walks into the view only after the camera has gone, and the list is started just
    /// before that. An empty list therefore means that a camera switched off does not report a late
    /// entry.
    /// </summary>
    [Fact]
    public void Cameras_switched_off_by_the_manager_go_off_next_frame_and_raise_nothing_later()
    {
        CameraHandler? camera = null;
        using var play = Gameplay.Playing(0, With((kit, _) => camera = kit.SecurityCamera("Cam", 4f, -4f, yaw: 0f, sweep: 0f, speed: 0f, pitch: 25f)));
        CameraManager.Instance!.disableCamera();
        play.Frames();
        Assert.False(camera!.GameObject.ActiveSelf);
        var seen = new List<(int, bool)>();
        AlarmsRaised(play, seen);
        play.PutPlayer(4f, 2f);
        Assert.Empty(seen);
        Assert.False(play.Ui.imgObject!.ActiveSelf);
    }

    /// <summary>
    /// The second value of a row only says whether the head should reach its far end; the time
    /// itself is worked out from the speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    public void A_camera_head_follows_its_curve_and_stands_still_at_speed_zero(float speed, float secondsToEnd)
    {
        CameraHandler? camera = null;
        using var play = Gameplay.Playing(0, With((kit, _) => camera = kit.SecurityCamera("Cam", -8f, -4f, yaw: 0f, sweep: 40f, speed: speed)));
        var start = camera!.rotateObject!.LocalRotation;
        Assert.True(Rotations.Angle(start, camera.pos1!.LocalRotation) < 0.5f);
        // One sweep takes 1 / speed seconds, so a speed of 0.25 needs 4. Speed 0 has no such time
        // and gets a fixed 3 seconds, long enough for any movement to show.
        play.Seconds(speed == 0f ? 3f : 1f / speed);
        var atEnd = Rotations.Angle(camera.rotateObject.LocalRotation, camera.pos2!.LocalRotation) < 2f;
        Assert.Equal(secondsToEnd > 0f, atEnd);
        if (speed == 0f)
        {
            Assert.True(Rotations.Angle(camera.rotateObject.LocalRotation, camera.pos1.LocalRotation) < 0.01f);
        }
    }

    /// <summary>
    /// An alarm needs a fresh entry, so the player steps out to z = 5 between the two crossings.
    /// Only the last child of the beam object, its lamp, goes out; the beam stays active, or the
    /// second crossing would go unnoticed.
    /// </summary>
    [Fact]
    public void Walking_through_a_laser_twice_raises_the_alarm_twice_and_puts_its_lamp_out()
    {
        GameObject? beam = null;
        using var play = Gameplay.Playing(0, With((kit, _) => beam = kit.Laser("Laser", -3f, 3f, 3f, 3f)));
        var seen = new List<(int, bool)>();
        AlarmsRaised(play, seen);
        play.PutPlayer(0f, 3f);
        play.PutPlayer(0f, 5f);
        play.PutPlayer(0f, 3f);
        Assert.Equal([(0, true), (0, true)], seen);
        Assert.False(beam!.GetChild(beam.ChildCount - 1).ActiveSelf);
        Assert.True(beam.ActiveSelf);
        // The enemy is placed 1.5 m south of the player. With the player at z = 3 that is z = 1.5,
        // and half a metre is allowed for steps he has already taken.
        Assert.True(Vector3.Distance(play.Player.Transform.Position + new Vector3(0f, 0f, -1.5f), play.Game.currentLevel.CamEnemyInstance!.Transform.Position) < 0.5f);
    }

    /// <summary>
    /// Runs the same alarm twice, because the second round is what shows that the enemy comes back
    /// whole: active, not defeated, with full health and on his feet.
    /// </summary>
    [Fact]
    public void Beating_the_camera_enemy_ends_the_alarm_and_unlocks_the_doors_and_the_next_alarm_sends_him_afresh()
    {
        DoorHandler? door = null;
        using var play = Gameplay.Playing(0, With((kit, record) =>
        {
            kit.Laser("Laser", -3f, 3f, 3f, 3f);
            door = kit.SlidingDoor("Door", 8f, 6f);
            // The alarm locks the doors listed in the level's record, so the door has to be
            // entered here after the kit has made it.
            record.Doors = [.. kit.Doors];
        }));
        var seen = new List<(int, bool)>();
        AlarmsRaised(play, seen);
        var enemy = play.Game.currentLevel.CamEnemyInstance!;
        var health = enemy.GetBehaviour<Health>()!;
        for (var alarm = 1; alarm <= 2; alarm++)
        {
            play.PutPlayer(0f, 3f);
            // The figure is looked up after the alarm in each round, so the checks below look at
            // the one the enemy has at that time.
            var figure = enemy.GetBehaviourInChildren<HumanoidRig>()!;
            Assert.True(play.Ui.imgObject!.ActiveSelf);
            Assert.True(door!.islocked);
            Assert.True(enemy.ActiveSelf);
            Assert.NotEqual(GuardState.Defeated, enemy.GetBehaviour<GuardAI>()!.State);
            Assert.Equal(health.Max, health.Current);
            // Two seconds pass before the figure is checked, so a fall left over from the first
            // round would show in the second.
            play.Seconds(2f);
            Assert.False(figure.IsDown);

            health.Change(-health.Max);

            play.Frames(2);
            Assert.True(figure.IsDown);
            Assert.False(play.Ui.imgObject.ActiveSelf);
            Assert.False(door.islocked);
            // Each round adds two events, one for the alarm and one for its end: 2 after the first
            // round and 4 after the second. The last one must be the end, for level 0.
            Assert.Equal(alarm * 2, seen.Count);
            Assert.Equal((0, false), seen[^1]);
            // Takes the player out of the beam, so that the next round's step to z = 3 counts as a
            // new crossing.
            play.PutPlayer(0f, 5f);
        }
    }

    /// <summary>
    /// Only the player sets off a laser. The same companion in a camera's view does raise the
    /// alarm, so the two pieces must not share one rule about who counts.
    /// </summary>
    [Fact]
    public void The_companion_crossing_a_laser_raises_nothing()
    {
        using var play = Gameplay.Playing(0, With((kit, _) => kit.Laser("Laser", -3f, 3f, 3f, 3f)));
        var companion = new GameObject(play.Runtime, "Companion") { Tag = "CompanionAI" };
        companion.AddBehaviour<WalkingBody>();
        companion.Transform.Position = new Vector3(0f, 0f, 3f);
        play.Frames(2);
        Assert.False(play.Ui.imgObject!.ActiveSelf);
    }

    /// <summary>
    /// The list of items is indexed by level number, so in level 3 the entry with A and B counts
    /// and the one with Other does not. No frame is run between raising the event and the checks,
    /// which shows that the handler acts within the call.
    /// </summary>
    [Fact]
    public void The_alarm_event_reaches_HandleAlarm_within_the_call_and_a_revive_brings_the_objects_back()
    {
        GameObject? a = null;
        GameObject? b = null;
        GameObject? other = null;
        HandleAlarm? handler = null;
        using var play = Gameplay.Playing(3, With((kit, _) =>
        {
            a = new GameObject(kit.Root.Runtime, "A", kit.Root);
            b = new GameObject(kit.Root.Runtime, "B", kit.Root);
            other = new GameObject(kit.Root.Runtime, "Other", kit.Root);
            handler = kit.Root.AddBehaviour<HandleAlarm>(h => h.levelItems = [new() { items = [other] }, new(), new(), new() { items = [a, b] }]);
        }, level: 3));
        var game = play.Game;
        play.Ui.activatingAlarmImageEffect(true);
        Assert.False(a!.ActiveSelf);
        Assert.False(b!.ActiveSelf);
        Assert.True(other!.ActiveSelf);

        // Enabled twice: listed twice, the same result.
        handler!.Enabled = false;
        // Switching the handler off and on again makes it start listening anew. Ending the alarm
        // must still bring the objects back.
        handler.Enabled = true;
        play.Ui.activatingAlarmImageEffect(false);
        Assert.True(a.ActiveSelf && b.ActiveSelf && other.ActiveSelf);
        Assert.NotNull(game);
    }

    /// <summary>
    /// The crate has a moving collider and is put 2 m north of the guard. The detection volume must
    /// still be active afterwards, because a real sighting switches it off when the chase begins.
    /// </summary>
    [Fact]
    public void A_detection_volume_ignores_anything_but_the_player_and_stays()
    {
        GuardAI? guard = null;
        using var play = Gameplay.Playing(0, With((kit, _) => guard = kit.Guard("Guard", [new Vector2(6f, 0f)])));
        var box = new GameObject(play.Runtime, "Crate");
        box.AddBehaviour<BoxCollider>(c => c.IsKinematicMover = true);
        box.Transform.Position = new Vector3(6f, 1f, 2f);
        play.Frames(3);
        Assert.Equal(GuardState.Patrol, guard!.State);
        Assert.True(guard.GameObject.FindChild("DetectionTrigger")!.ActiveSelf);
    }

    /// <summary>
    /// Stepping in opens panel 10 over panel 0. To show that this can repeat, the panel is closed,
    /// the player walks out to the origin and comes in again. Once the task is done the trigger is
    /// gone, so no further entry can open the machine.
    /// </summary>
    [Fact]
    public void A_spike_trigger_opens_the_code_machine_at_each_entry_until_the_solved_machine_clears_the_blades()
    {
        SpikeHandler? spikes = null;
        using var play = Gameplay.Playing(0, With((kit, _) => spikes = kit.Spikes("Spikes", 0f, 5f)));
        var trigger = play.Runtime.AllObjects().First(o => o.Name == "SpikeTrigger");
        play.PutPlayer(0f, 3.4f);
        Assert.Equal([0, 10], play.Panels);

        // Closed unsolved (the continue offer took its place, then went): the next entry opens it again.
        play.Ui.activatingPanels(6);
        play.Ui.activatingPanels(0);
        play.PutPlayer(0f, 0f);
        play.PutPlayer(0f, 3.4f);
        Assert.Equal([0, 10], play.Panels);

        spikes!.TaskDone();
        for (var i = 0; i < spikes.GameObject.ChildCount; i++)
        {
            // The blades are the third child of each spike, so a change in how the kit nests them
            // would break this lookup.
            Assert.Equal(SpikeHandler.ClearedBladePosition, spikes.GameObject.GetChild(i).GetChild(2).Transform.Position);
        }

        Assert.False(trigger.ActiveSelf);
    }

    /// <summary>
    /// The level is lost first and a second passes, so that the fail panel, 3, is already up.
    /// Stepping on the trigger must then leave the panels as they are.
    /// </summary>
    [Fact]
    public void A_spike_trigger_opens_nothing_once_the_run_is_over()
    {
        using var play = Gameplay.Playing(0, With((kit, _) => kit.Spikes("Spikes", 0f, 5f)));
        play.Game.levelFail();
        play.Seconds(1f);
        play.PutPlayer(0f, 3.4f);
        Assert.Equal([0, 3], play.Panels);
    }

    /// <summary>
    /// With the sizes read as full widths, the first zone covers X from 2 to 4 and the second from
    /// 3.5 to 5.5. At 3.8 the player is in both, and at 5 he has left the first but is still in the
    /// second. The label is hidden all the same, because the exit of one zone does not ask about
    /// the other.
    /// </summary>
    [Fact]
    public void Two_warning_zones_share_a_label_and_leaving_either_hides_it()
    {
        using var play = Gameplay.Playing(0, With((kit, _) =>
        {
            kit.Warning("WarnA", 3f, 0f, 2f, 2f, "Guards ahead");
            kit.Warning("WarnB", 4.5f, 0f, 2f, 2f, "Cameras ahead");
        }));
        var label = play.Runtime.AllObjects().First(o => o.Name == "AlertText");
        play.PutPlayer(3f, 0f);
        Assert.True(label.ActiveSelf);
        Assert.Equal("Guards ahead", label.GetBehaviour<Platform.Ui.Text>()!.Value);
        play.PutPlayer(3.8f, 0f);
        play.PutPlayer(5f, 0f);
        Assert.False(label.ActiveSelf);
    }

    /// <summary>
    /// The globals are written when the event before culling is raised, so the test raises it by
    /// hand after each change. The replacement shader depends on whether one was registered, while
    /// the globals are set in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Night_vision_sets_the_globals_every_frame_and_uses_the_shader_only_when_there_is_one(bool shaderThere)
    {
        using var run = new TestRun();
        NightVision? vision = null;
        run.Scene(1, r =>
        {
            if (shaderThere)
            {
                // Registered before the behaviours are added, so that the shader is already there
                // when night vision starts.
                r.Rendering.RegisterShader(NightVision.ShaderName, ShaderKind.NightVision);
            }

            var o = new GameObject(r, "Camera") { Tag = Camera.MainCameraTag };
            o.AddBehaviour<Camera>();
            vision = o.AddBehaviour<NightVision>();
        });
        var camera = Camera.Main!;
        run.Runtime.Rendering.RaiseBeforeCull();
        Assert.Equal(1f, Shader.GetGlobalFloat("_Bright"));
        Assert.Equal(2f, Shader.GetGlobalFloat("_Brightness"));
        Assert.Equal(shaderThere ? NightVision.ShaderName : null, camera.ReplacementShader?.Name);

        vision!.bright = false;
        vision.brightness = 5f;
        run.Runtime.Rendering.RaiseBeforeCull();
        Assert.Equal(0f, Shader.GetGlobalFloat("_Bright"));
        // A brightness of 5 arrives as 2, so the value is limited before it reaches the shader.
        // Turning bright off sets its global to 0 but leaves the brightness alone.
        Assert.Equal(2f, Shader.GetGlobalFloat("_Brightness"));

        vision.Enabled = false;
        Assert.Null(camera.ReplacementShader);
    }

    /// <summary>
    /// The button, the held binoculars and the effect come in both rows. The beams in the level's
    /// laser list are switched on only in a night level.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Binoculars_bring_the_button_and_it_switches_night_vision_on(bool night, bool beamsOn)
    {
        GameObject? beam = null;
        using var play = Gameplay.Playing(0, With((kit, record) =>
        {
            kit.Binoculars(3f, 0f);
            beam = kit.Laser("Laser", -3f, 6f, 3f, 6f);
            // The beam starts switched off, so finding it active at the end can only be the work
            // of the night vision button.
            beam.SetActive(false);
            record.laserNumber = [beam];
        }, night: night));
        Assert.Empty(play.Runtime.Ui.FindButtons("btnNightVision"));
        play.PutPlayer(3f, 0f);
        Assert.True(play.Player.FindChild("HeldBinoculars")!.ActiveSelf);
        play.Press("btnNightVision");
        Assert.True(Camera.Main!.GetBehaviour<NightVisionEffect>()!.Enabled);
        Assert.True(Camera.Main.GetBehaviour<NightVision>()!.Enabled);
        Assert.Equal(beamsOn, beam!.ActiveSelf);
        Assert.Equal("Go back and disable the security system", play.Ui.currentTaskText!.Value);
    }

    /// <summary>
    /// Each piece lacks something it needs: a curve, a length, a route or a guard. Each must say so
    /// in a single line, although two seconds of frames pass, and must not stop the level.
    /// </summary>
    [Fact]
    public void Pieces_with_missing_parts_log_one_line_and_the_level_runs()
    {
        CameraHandler? curveless = null;
        GameObject? laser = null;
        using var play = Gameplay.Playing(0, With((kit, _) =>
        {
            curveless = kit.SecurityCamera("Curveless", -8f, 6f, yaw: 90f);
            curveless.badBehaviour = null;
            // Both ends are the same point, so the beam has no length and gets no LaserBeam
            // behaviour, as checked below.
            laser = kit.Laser("Dot", 5f, 5f, 5f, 5f);
            kit.Guard("Nowhere", []);
            kit.Guard("Post", [new Vector2(-6f, 3f)]);
            var lonely = new GameObject(kit.Root.Runtime, "LonelyDetection", kit.Root);
            lonely.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
            lonely.AddBehaviour<BoxCollider>(c => c.IsTrigger = true);
            lonely.AddBehaviour<DetectionTrigger>();
        }));
        play.Seconds(1f);
        // Puts the player inside the lonely trigger, so that its entry is played through without a
        // guard to tell.
        play.PutPlayer(0f, 5f);
        play.Seconds(1f);
        var log = play.Runtime.Log.Lines;
        Assert.Single(log, l => l.Contains("'Curveless' has no sweep curve", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("'Dot' has no length", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("'Nowhere' has a route of 0", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("'Post' has a route of 1", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("'LonelyDetection' has no guard AI", StringComparison.Ordinal));
        Assert.Null(laser!.GetBehaviour<LaserBeam>());
        var post = play.Runtime.AllObjects().First(o => o.Name == "Post");
        // A route of one point is enough to stand on: the guard must be found at its post and must
        // not have moved.
        Assert.True(Vector3.Distance(new Vector3(-6f, 0f, 3f), post.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The player is put into the zone first, so that the label is showing when the alarm starts
    /// and there is something to hide. The end of the alarm must bring back both the zone and the
    /// usual colour of the sight cones.
    /// </summary>
    [Fact]
    public void While_the_alarm_is_up_the_sight_cones_are_red_and_the_warning_zones_and_their_label_are_gone()
    {
        WarnPlayer? zone = null;
        using var play = Gameplay.Playing(0, With((kit, _) => zone = kit.Warning("Warn", 3f, 0f, 2f, 2f, "Careful")));
        var sight = play.Runtime.FindBehaviour<SightTint>()!;
        play.PutPlayer(3f, 0f);
        var label = zone!.AlertTextObj!.GameObject;
        Assert.True(label.ActiveSelf);

        play.Ui.activatingAlarmImageEffect(true);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.False(label.ActiveSelf);
        Assert.Equal(Palette.SightAlert, sight.sight!.Color);

        play.Ui.activatingAlarmImageEffect(false);
        Assert.True(zone.GameObject.ActiveSelf);
        Assert.Equal(Palette.Sight, sight.sight.Color);
    }
}
