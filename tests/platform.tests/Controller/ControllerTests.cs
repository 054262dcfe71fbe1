/*
 * Checks health, joystick input, player movement, the follow camera, scripted steering and the
 * attack button in one strict headless runtime. Player builds a joystick and a body whose motor
 * reads that joystick, so input travels from keys, pointer, gamepad or script through
 * Joystick.Value to PlayerMotor and then to the transform. Input set on the runtime takes effect
 * only when Frames runs, so tests set it, run frames and then read positions. Camera tests add a
 * FollowCamera, usually with box colliders behind the player to block its view.
 */
using System.Numerics;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Controller;

public class ControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees another's
    /// objects, and Dispose ends the runtime afterwards.
    /// </summary>
    private readonly GameRuntime _runtime = new(new GameRuntimeOptions { Seed = 1, Strict = true });

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The stick sits at (200, 800) with a radius of 100 pixels, and the pointer positions in the
    /// dragging test are chosen from these numbers. The player starts at the origin facing +Z.
    /// </summary>
    private (GameObject Player, Joystick Stick, PlayerMotor Motor) Player()
    {
        var stickObject = new GameObject(_runtime, "Joystick");
        var stick = stickObject.AddBehaviour<Joystick>(j =>
        {
            j.ScreenCenter = new Vector2(200, 800);
            j.ScreenRadius = 100;
        });
        var player = new GameObject(_runtime, "Player") { Tag = "Player" };
        player.AddBehaviour<WalkingBody>();
        var motor = player.AddBehaviour<PlayerMotor>(m => m.Joystick = stick);
        return (player, stick, motor);
    }

    /// <summary>
    /// Frames are a sixtieth of a second, so 60 of them make one second.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Fact]
    public void Reaching_zero_health_reports_one_defeat_until_revived()
    {
        var health = new GameObject(_runtime, "Player").AddBehaviour<Health>();
        var defeats = 0;
        health.Defeated.AddListener(() => defeats++);
        // The second blow takes more than is left, so health stops at 0 and one defeat is
        // reported. The third finds health already at 0 and reports nothing. Healing makes a new
        // defeat possible.
        health.Change(-60f);
        health.Change(-60f);
        health.Change(-10f);
        Assert.Equal(0f, health.Current);
        Assert.Equal(1, defeats);

        health.Change(100f);
        Assert.Equal(100f, health.Current);
        health.Change(-100f);
        Assert.Equal(2, defeats);
    }

    /// <summary>
    /// Reset inside the callback must survive the start at full health: with a maximum of 150 and a
    /// reset to 30, the result is 30.
    /// </summary>
    [Theory]
    [InlineData(150f, null, 150f)]
    [InlineData(50f, null, 50f)]
    [InlineData(150f, 30f, 30f)]
    public void Health_starts_full_unless_the_scene_sets_it(float max, float? start, float expected)
    {
        var health = new GameObject(_runtime, "Guard").AddBehaviour<Health>(h =>
        {
            h.Max = max;
            if (start is float s)
            {
                h.Reset(s);
            }
        });
        Assert.Equal(expected, health.Current);
    }

    /// <summary>
    /// Letter keys and arrow keys both count, and up on the stick is +Y.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    public void Keys_feed_the_joystick(Key key, float x, float y)
    {
        var (_, stick, _) = Player();
        _runtime.Input.SetKey(key, true);
        Frames(1);
        Assert.Equal(new Vector2(x, y), stick.Value);
    }

    [Fact]
    public void Dragging_moves_the_knob_and_sums_with_the_gamepad_within_length_one()
    {
        var (_, stick, _) = Player();
        _runtime.Input.SetPointer(new Vector2(200, 800));
        _runtime.Input.SetButton(0, true);
        // The press needs a frame of its own at the centre, so that the stick is held before the
        // pointer moves. Moving 50 of 100 pixels to the right then gives 0.5.
        Frames(1);
        _runtime.Input.SetPointer(new Vector2(250, 800));
        Frames(1);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Value);

        // Screen Y grows downwards, so 500 is 300 pixels above the centre. That is three times the
        // radius, and the knob stops at length 1 pointing up.
        _runtime.Input.SetPointer(new Vector2(200, 500));
        Frames(1);
        Assert.Equal(new Vector2(0f, 1f), stick.KnobOffset);

        // Knob (0, 1) and gamepad (1, 0) add up to a length of about 1.41, which is cut back to 1.
        _runtime.Input.LeftStick = new Vector2(1f, 0f);
        Frames(1);
        Assert.Equal(1f, stick.Value.Length(), 4);

        _runtime.Input.SetButton(0, false);
        _runtime.Input.LeftStick = Vector2.Zero;
        Frames(1);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void The_input_switch_silences_every_source()
    {
        var (player, stick, _) = Player();
        // Keyboard, gamepad and script all push while the switch is off, and neither the stick's
        // value nor the player may change.
        stick.InputEnabled = false;
        _runtime.Input.SetKey(Key.W, true);
        _runtime.Input.LeftStick = new Vector2(0f, 1f);
        stick.Scripted = new Vector2(1f, 0f);
        Frames(30);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector3.Zero, player.Transform.Position);

        // The sources are still held, so switching input back on moves the player without a new
        // press.
        stick.InputEnabled = true;
        Frames(30);
        Assert.True(player.Transform.Position.Z > 0.5f);
    }

    /// <summary>
    /// A push of 0.5 gives a speed of 2.2 × 0.5 / 0.7, about 1.57 units a second, and a full push
    /// gives 4.8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.2f * 0.5f / 0.7f)]
    [InlineData(1f, 4.8f)]
    public void A_light_push_walks_and_a_full_push_runs(float push, float speed)
    {
        var (player, stick, _) = Player();
        stick.Scripted = new Vector2(0f, push);
        // One frame passes before the start is taken, so the distance covers exactly one second of
        // movement and equals the speed.
        Frames(1);
        var start = player.Transform.Position;
        Frames(60);
        Assert.Equal(speed, (player.Transform.Position - start).Length(), 1);
    }

    [Fact]
    public void The_body_turns_towards_its_motion()
    {
        var (player, stick, _) = Player();
        stick.Scripted = new Vector2(1f, 0f);
        Frames(30);
        // A dot product above 0.99 means facing within about 8 degrees of +X.
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Walls_stop_the_body()
    {
        var (player, stick, _) = Player();
        var wall = new GameObject(_runtime, "Wall");
        // The near face is at 2 - 0.15 = 1.85. Two seconds at 4.8 would carry the player more than
        // 9 units, so only the wall can hold it below 1.9.
        wall.Transform.Position = new Vector3(0f, 1.5f, 2f);
        wall.Transform.LocalScale = new Vector3(6f, 3f, 0.3f);
        wall.AddBehaviour<BoxCollider>();
        stick.Scripted = new Vector2(0f, 1f);
        Frames(120);
        Assert.InRange(player.Transform.Position.Z, 1f, 1.9f);
    }

    [Fact]
    public void The_follow_camera_sits_behind_and_above()
    {
        // With the player at the origin facing +Z, 5 behind and 3 above is (0, 3, -5).
        var (player, _, _) = Player();
        var camera = new GameObject(_runtime, "Camera").AddBehaviour<FollowCamera>(c =>
        {
            c.Target = player.Transform;
            c.Distance = 5f;
            c.Height = 3f;
        });
        Frames(2);
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, -5f), camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}");
    }

    [Fact]
    public void The_follow_camera_looks_at_the_room_ahead_of_the_player()
    {
        var (player, _, _) = Player();
        var camera = new GameObject(_runtime, "Camera").AddBehaviour<FollowCamera>(c =>
        {
            c.Target = player.Transform;
            c.Distance = 6f;
            c.Height = 8.5f;
            c.LookAhead = 2.5f;
        });
        Frames(2);

        // Where the middle of the view meets the height of the player's head.
        var from = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // This is how far along the view ray height 1.4 is reached. The camera looks down from
        // above, so both parts of the fraction are negative and the distance is positive. The
        // point found should lie 2.5 ahead of the player, the value of LookAhead.
        var along = (1.4f - from.Y) / forward.Y;
        var centre = from + (forward * along);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.4f, 2.5f), centre) < 1e-2f, $"view centre at {centre}");
    }

    /// <summary>
    /// The wall spans Z from -2.15 to -1.85, between the player and the camera's usual place at -5.
    /// The camera may look over the low wall but has to stay in front of the high one; the checks
    /// accept either answer as long as the head is visible.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(40f)]
    public void The_follow_camera_keeps_the_player_in_sight_past_a_wall_behind(float wallHeight)
    {
        var (player, _, _) = Player();
        var camera = new GameObject(_runtime, "Camera").AddBehaviour<FollowCamera>(c =>
        {
            c.Target = player.Transform;
            c.Distance = 5f;
            c.Height = 3f;
        });
        var wall = new GameObject(_runtime, "Wall");
        // The centre is at half the height, so the wall stands on the ground and leaves no gap to
        // look through below.
        wall.Transform.Position = new Vector3(0f, wallHeight * 0.5f, -2f);
        wall.Transform.LocalScale = new Vector3(6f, wallHeight, 0.3f);
        wall.AddBehaviour<BoxCollider>();
        Frames(2);

        var at = camera.Transform.Position;
        var head = new Vector3(0f, 1.4f, 0f);
        Assert.False(_runtime.Physics.Linecast(head, at, out _), $"camera at {at} cannot see the player");
        Assert.True(at.Z > -1.85f || at.Y > wallHeight, $"camera at {at} is in or behind the wall");
    }

    [Fact]
    public void A_door_slid_up_behind_the_player_lifts_the_camera_instead_of_dropping_it_behind_the_head()
    {
        var (player, _, _) = Player();
        var camera = new GameObject(_runtime, "Camera").AddBehaviour<FollowCamera>(c =>
        {
            c.Target = player.Transform;
            c.Distance = 6f;
            c.Height = 8.5f;
        });
        var slab = new GameObject(_runtime, "RaisedDoor");
        // The slab covers heights 3.5 to 5.5. The line from the head at 1.4 to a camera 6 back and
        // 8.5 up passes Z = -2.5 at about 4.4, so the slab blocks it. The camera must clear the
        // top at 5.5 and not duck underneath.
        slab.Transform.Position = new Vector3(0f, 4.5f, -2.5f);
        slab.Transform.LocalScale = new Vector3(6f, 2f, 0.3f);
        slab.AddBehaviour<BoxCollider>();
        Frames(2);

        var at = camera.Transform.Position;
        Assert.False(_runtime.Physics.Linecast(new Vector3(0f, 1.4f, 0f), at, out _), $"camera at {at} cannot see the player");
        Assert.True(at.Y > 5.5f, $"camera at {at} sank below the door");
    }

    [Fact]
    public void Walking_towards_the_camera_does_not_swing_it_round()
    {
        var (player, stick, motor) = Player();
        var camera = new GameObject(_runtime, "Camera").AddBehaviour<FollowCamera>(c => c.Target = player.Transform);
        // The motor takes its heading from the camera. If the camera swung round behind a player
        // walking towards it, the walking direction would turn with it and the two would chase
        // each other in a circle.
        motor.ViewHeading = camera.Transform;
        Frames(2);
        stick.Scripted = new Vector2(0f, -1f);
        Frames(30);
        // The yaw is read after half a second and must be the same two seconds later.
        var settled = camera.Yaw;
        Frames(120);
        Assert.Equal(settled, camera.Yaw, 3);
        Assert.InRange(settled, -45f, 45f);
        Assert.True(player.Transform.Position.Z < -4f, $"player at {player.Transform.Position}");

        // Walking ahead again, the camera comes round behind.
        stick.Scripted = new Vector2(0f, 1f);
        Frames(240);
        // The difference of the two angles is wrapped into -180 to 180 before it is compared. For
        // a player at 10 and a camera at 350, -340 + 540 = 200, and minus 180 leaves 20 degrees.
        Assert.True(MathF.Abs(((Rotations.ToEuler(player.Transform.Rotation).Y - camera.Yaw + 540f) % 360f) - 180f) < 5f);
    }

    [Fact]
    public void Steering_walks_the_player_to_its_point_through_the_joystick()
    {
        var (player, _, motor) = Player();
        var steering = player.AddBehaviour<PlayerSteering>(s => s.Motor = motor);
        // The target is 5 units away, and three seconds leave ample time at running speed.
        steering.WalkTo(3f, 4f);
        Frames(180);
        Assert.True(steering.Arrived);
        Assert.True(Vector3.Distance(player.Transform.Position, new Vector3(3f, 0f, 4f)) < 0.5f);
    }

    [Fact]
    public void A_walk_that_a_panel_stops_half_way_is_said_once_while_the_script_keeps_asking()
    {
        var (player, stick, motor) = Player();
        var steering = player.AddBehaviour<PlayerSteering>(s => s.Motor = motor);
        var panel = false;
        // The stick asks this callback again as frames run, so changing the local variable raises
        // or lowers the panel.
        stick.Blocked = () => panel;

        // The script runner asks every frame whether the walk is over, as its walk command does.
        var over = false;
        // The target is 20 units ahead, but 120 frames at 4.8 cover less than 10. If over becomes
        // true, the walk has been given up because of the panel and not completed. The limit on i
        // keeps a walk that never ends from hanging the test.
        for (var i = 0; i < 120 && !over; i++)
        {
            over = steering.Steer(0f, 20f);
            panel = i >= 30;
            Frames(1);
        }

        Assert.True(over);
        Assert.Single(_runtime.Log.Lines, l => l.Contains("a panel holds the controls", StringComparison.Ordinal));

        // Once the script has let go, a walk to the same point is a new walk.
        steering.Release();
        panel = false;
        Assert.False(steering.Steer(0f, 20f));
    }

    [Fact]
    public void Attack_counts_presses_and_the_f_key()
    {
        var attack = new GameObject(_runtime, "Player").AddBehaviour<AttackInput>();
        var heard = 0;
        attack.Attack.AddListener(() => heard++);
        // The press counts once and the held F key counts once, however many frames it stays down.
        // The press after input is switched off is ignored, so the total is 2.
        attack.Press();
        _runtime.Input.SetKey(Key.F, true);
        Frames(3);
        attack.InputEnabled = false;
        attack.Press();
        Assert.Equal(2, heard);
    }
}
