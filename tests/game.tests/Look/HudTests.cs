/*
 * Plays levels through the gameplay harness and checks what the interface shows at each point:
 * totals and time at the end, the task line, guard signs, touch controls and the objective box.
 * Progress is seeded before the start, the player is then placed or the game state written
 * directly, and frames must run before the interface is read. Panels are addressed by index: 0 is
 * the heads-up display, 2 and 4 end a level, 3 is failure and 5 the objective. The open ones are
 * compared as a list, so an extra open panel fails too.
 */
using System.Numerics;
using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes;
using SilentMission.Game.Tests.Minigames;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.Ui;
using SilentMission.Game.World;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

/// <summary>What the heads-up display and the end panels tell the player.</summary>
public class HudTests
{
    // Level 0 to 8 end on panel 2, level 9 on panel 4. The time is what the level clock counted:
    // a pause in the middle is left out, and each start of the clock ticks at once, as the clock
    // on screen shows it (65 s of play read 01:06 off a clock that starts with a tick).
    [Theory]
    [InlineData(0, 2, 65f, 0f, "01:06")]
    [InlineData(4, 2, 125f, 10f, "02:06")]
    [InlineData(9, 4, 30f, 0f, "00:31")]
    public void A_completed_level_shows_what_it_paid_beside_the_totals_and_the_time_taken(int level, int panel, float played, float paused, string time)
    {
        // The seeds make the totals checkable: 100 cash plus the level's 12.5 gives 112.5, and 7
        // Exp plus 30 gives 37. The ten levels built here share the same pay and a limit of 600
        // seconds, well above the longest play.
        using var play = Gameplay.Start(level, Gameplay.Ten(time: 600f, cash: 12.5f, exp: 30), r =>
        {
            r.Prefs.SetInt("Levels", 9);
            r.Prefs.SetFloat("Cash", 100f);
            r.Prefs.SetInt("Exp", 7);
        });
        play.Press("ObjectiveOk");
        // Play is split in two so that the pause falls in the middle. In the level 4 row each half
        // lasts 62.5 s and ticks at 0, 1, up to 62, which is 63 ticks; the two halves make 126,
        // shown as 02:06, and the 10 s of pause add nothing.
        play.Seconds(played / 2f);
        if (paused > 0f)
        {
            play.Press("Pause");
            play.Runtime.Advance(paused, Gameplay.Frame);
            play.Press("Resume");
        }

        play.Seconds(played / 2f);
        // Stepping to this spot completes the level.
        play.PutPlayer(0f, 8f);
        Assert.Equal("37", play.Ui.txt_expirence!.Value); // the heads-up Exp follows at once
        // The end panel is not up at once, so a short wait comes before the panels are read.
        play.Seconds(0.6f);

        Assert.Equal([0, panel], play.Panels);
        var shown = play.Ui.panels[panel];
        // Only texts really drawn are collected, so a value set on a hidden label does not satisfy
        // the checks below.
        var texts = shown.GetBehavioursInChildren<Text>().Where(t => t.IsDrawn).Select(t => t.Value).ToList();
        Assert.Contains("112.5", texts);
        Assert.Contains("+12.5 Cash", texts);
        Assert.Contains("37", texts);
        Assert.Contains("+30 Exp", texts);
        Assert.Contains(time, texts);
    }

    /// <summary>
    /// The panel is read without completing the level, which is why the search includes inactive
    /// texts.
    /// </summary>
    [Fact]
    public void The_level_complete_panel_says_where_Next_leads()
    {
        using var play = Gameplay.Start(0);
        var texts = play.Ui.panels[2].GetBehavioursInChildren<Text>(includeInactive: true).Select(t => t.Value).ToList();
        Assert.Contains("Next: choose a level", texts);
    }

    [Fact]
    public void A_code_machine_whose_time_runs_out_says_so_on_the_failed_panel()
    {
        using var play = MachinePlay.Start();
        play.OpenMachine();
        // Cutting the remaining time to 0.05 s replaces the wait for the whole countdown. The
        // three seconds that follow cover its end and the change to the failed panel.
        play.Machine().time = 0.05f;
        play.Seconds(3f);

        Assert.Equal([0, 3], play.Panels);
        Assert.Equal(FailReasons.CodeMachineTime, play.Ui.txt_failReason!.Value);
    }

    // Each level starts with its task on the strip; markers and night vision change it.
    [Theory]
    [InlineData(0, "Follow the yellow markers", 0f, 0.5f, "Walk up to the door: it opens by itself")]
    [InlineData(1, "Find the switch that unlocks the red door", 3.5f, 3.2f, "The red door is unlocked")]
    [InlineData(2, "The hall door is locked: stand at it and pick the lock", null, null, null)]
    [InlineData(3, "Find the technician's cell off the server floor", null, null, null)]
    [InlineData(4, "Pick the lobby door, then cross while the cameras look away", 0f, 6.6f, "Cross the reading room while its camera looks away")]
    [InlineData(5, "Switch the cameras off at the board by the lockers", 0f, 20.2f, "The exit is in the corner of the specimen store")]
    [InlineData(6, "Take the binoculars and look through them", null, null, "Go back and disable the security system")]
    [InlineData(7, "Round the lasers by their open ends, then crack the spikes' code", 0f, 19.3f, "The exit is in the far corner of the control room")]
    [InlineData(8, "Take the binoculars on the quay", null, null, "Go back and disable the security system")]
    [InlineData(9, "Pick the lobby door, then switch the hall cameras off", 0f, 30.3f, "Report to Control from the ledger")]
    public void The_task_line_is_on_its_strip_from_the_start_and_follows_the_level(int level, string first, float? x, float? z, string? next)
    {
        using var play = Gameplay.Playing(level, before: r => r.Prefs.SetInt("Levels", 9));
        var task = play.Ui.currentTaskText!;
        Assert.Equal(first, task.Value);
        Assert.True(task.IsDrawn);
        Assert.Equal("TaskStrip", task.Transform.Parent!.GameObject.Name);
        Assert.True(task.Transform.Parent.GameObject.GetBehaviour<Image>()!.Color.A > 0.8f); // backed, never over the floor

        // The row's nulls choose the action: with both coordinates the player walks onto a marker,
        // with only a next text he uses night vision, and with neither nothing is done and the
        // first task must still stand.
        if (x is { } px && z is { } pz)
        {
            play.PutPlayer(px, pz);
        }
        else if (next is not null)
        {
            // The button is switched on by hand, so the press needs no walk to the binoculars
            // first.
            play.Ui.btnNightVision!.SetActive(true);
            play.Press("btnNightVision");
        }

        Assert.Equal(next ?? first, task.Value);
        Assert.True(task.IsDrawn);
    }

    [Theory]
    [InlineData(GuardState.Patrol, GuardSignKind.None, "")]
    [InlineData(GuardState.Chase, GuardSignKind.Alert, "!")]
    [InlineData(GuardState.Attack, GuardSignKind.Alert, "!")]
    [InlineData(GuardState.Return, GuardSignKind.Question, "?")]
    [InlineData(GuardState.Idle, GuardSignKind.Question, "?")]
    [InlineData(GuardState.Defeated, GuardSignKind.None, "")]
    public void A_guard_shows_its_state_by_a_sign_over_its_head(GuardState state, GuardSignKind kind, string glyph)
    {
        using var play = Gameplay.Playing(5, before: r => r.Prefs.SetInt("Levels", 9));
        var look = play.Game.GameObject.GetChild(5).GetBehavioursInChildren<GuardLook>().First();
        var guard = look.guard!;

        // The player stands beside the guard, so the sign is in the view.
        play.PutPlayer(guard.Transform.Position.X - 1.5f, guard.Transform.Position.Z);
        // Defeat is reached through the guard's health, with damage far beyond what he can have,
        // while the other states are written straight to him. The target is set before the state,
        // as chase and attack need someone to act on.
        if (state == GuardState.Defeated)
        {
            guard.GetBehaviour<Health>()!.Change(-1000f);
        }
        else
        {
            guard.TargetTransform = play.Player.Transform;
            guard.State = state;
        }

        play.Frames();

        var sign = look.sign!;
        Assert.Equal(kind, sign.Kind);
        // The sign's object must be off whenever there is no kind to show, not merely blank.
        Assert.Equal(kind != GuardSignKind.None, sign.GameObject.ActiveSelf);
        Assert.Equal(glyph, sign.glyph!.Value);
        if (kind != GuardSignKind.None)
        {
            // Over the guard's head on the screen (within a frame of the camera's move).
            var camera = Platform.Rendering.Camera.Main!;
            var head = camera.WorldToScreenPoint(guard.Transform.Position + new Vector3(0f, look.signHeight, 0f));
            // The sign is placed in canvas units and the head is projected to screen units, so the
            // sign's position is converted before the two are compared.
            var at = play.Runtime.Ui.ScreenPointFromCanvas(sign.GetBehaviour<UiRect>()!.AnchoredPosition);
            Assert.True(Vector2.Distance(at, new Vector2(head.X, head.Y)) < 6f, $"{at} vs {head}");
        }
    }

    // A wall between the camera and the guard hides his sign (it would float over the wall); taken
    // away, the sign shows again. The wall crosses both lines to the guard's chest and head, and
    // stands clear of the see-through cut round the agent.
    [Fact]
    public void A_guards_sign_hides_while_a_wall_stands_between_the_camera_and_him()
    {
        using var play = Gameplay.Playing(5, before: r => r.Prefs.SetInt("Levels", 9));
        var look = play.Game.GameObject.GetChild(5).GetBehavioursInChildren<GuardLook>().First();
        var guard = look.guard!;
        play.PutPlayer(guard.Transform.Position.X - 1.5f, guard.Transform.Position.Z);
        guard.TargetTransform = play.Player.Transform;
        guard.State = GuardState.Chase;
        play.Frames();
        var sign = look.sign!;
        Assert.True(sign.GameObject.ActiveSelf);

        var eye = Platform.Rendering.Camera.Main!.Transform.Position;
        var feet = guard.Transform.Position;
        var wall = new Platform.Engine.GameObject(play.Runtime, "Between");
        // Four fifths of the way from the eye puts the wall near the guard: at 10 units' distance
        // it stands 8 from the camera. It is centred on a line to 1.45 above his feet and is 2.5
        // tall, which reaches the lines to both chest and head. It has a collider and no renderer,
        // so the collider is what hides the sign.
        wall.Transform.Position = Vector3.Lerp(eye, feet + new Vector3(0f, 1.45f, 0f), 0.8f);
        wall.AddBehaviour<Platform.Physics.BoxCollider>(c => c.Size = new Vector3(0.6f, 2.5f, 0.6f));
        var cut = play.Runtime.Rendering.SeeThrough;
        // Checks the setup before the result: should the level or the camera change so that the
        // cut covers these points, the test fails here and not with a puzzling answer further
        // down.
        Assert.All(GuardSign.SeenHeights, h => Assert.False(cut.Cuts(eye, feet + new Vector3(0f, h, 0f))));
        // The guard's own logic has run in the frames since the state was first set, so it is set
        // again; the sign must then be missing because of the wall and not because he left the
        // chase.
        guard.State = GuardState.Chase;
        play.Frames(1);
        // The sight test and the object's state are checked separately, which tells a wrong line
        // of sight from a sign that did not act on it.
        Assert.False(sign.InView(Platform.Rendering.Camera.Main!, guard.Transform.Position));
        Assert.False(sign.GameObject.ActiveSelf);

        wall.Destroy();
        play.Frames(2);
        Assert.True(sign.GameObject.ActiveSelf);
        Assert.Equal("!", sign.glyph!.Value);
    }

    /// <summary>
    /// Goes through the inputs in turn: a key hides the controls, the stick of a gamepad keeps them
    /// hidden, and a pointer brings them back. Each input is released before the next is given, so
    /// that each result belongs to one input.
    /// </summary>
    [Fact]
    public void The_touch_controls_hide_while_keys_play_and_come_back_at_the_first_pointer_input()
    {
        using var play = Gameplay.Playing(2, before: r => r.Prefs.SetInt("Levels", 9));
        var controls = play.Runtime.FindBehaviour<TouchControls>()!;
        var stick = play.Runtime.FindBehaviour<Joystick>()!.GetBehaviour<Image>()!;
        var attack = play.Ui.panels[0].Transform.Find("AttackButton")!.GameObject.GetBehaviour<Image>()!;
        Assert.True(stick.IsDrawn && attack.IsDrawn);

        play.Runtime.Input.SetKey(Key.W, true);
        play.Frames();
        Assert.True(controls.Hidden);
        // Neither image may be drawn; the flag alone would not show that the controls really left
        // the screen.
        Assert.False(stick.IsDrawn || attack.IsDrawn);

        play.Runtime.Input.SetKey(Key.W, false);
        play.Runtime.Input.LeftStick = new Vector2(0f, 1f);
        play.Frames();
        Assert.True(controls.Hidden);

        play.Runtime.Input.LeftStick = Vector2.Zero;
        play.Runtime.Input.SetPointer(new Vector2(300f, 300f));
        play.Frames();
        Assert.False(controls.Hidden);
        Assert.True(stick.IsDrawn && attack.IsDrawn);
    }

    /// <summary>
    /// Uses level 4 through Start and leaves the objective unanswered, because the opening sweep
    /// has to run with the box still on the screen.
    /// </summary>
    [Fact]
    public void The_objective_stands_aside_without_dimming_the_opening_sweep_and_returns_after_it()
    {
        using var play = Gameplay.Start(4, before: r => r.Prefs.SetInt("Levels", 9));
        var dimmer = play.Ui.panels[5].GetBehaviour<Image>()!;
        var box = play.Ui.panels[5].GetChild(0).GetBehaviour<UiRect>()!;
        var canvas = play.Runtime.Ui.CanvasSize;

        play.Seconds(1f);
        Assert.Equal(0f, dimmer.Color.A);
        // The right edge of the box must lie in the left half of the canvas, which leaves the
        // middle free for the sweep. The button must still be found, so the player can answer
        // during it.
        Assert.True(box.Rect.Position.X + box.Rect.Size.X < canvas.X * 0.5f, $"{box.Rect}");
        Assert.Single(play.Runtime.Ui.FindButtons("ObjectiveOk"));

        // The sweep ends: the screen fades to the agent and the objective waits in the middle, dimmed.
        play.Seconds(9f);
        Assert.Equal([0, 5], play.Panels);
        Assert.True(dimmer.Color.A > 0.3f);
        // Compares the middle of the box with the middle of the canvas, to within one unit: on a
        // canvas 1280 wide, a box 400 wide has to start at about 440.
        Assert.True(MathF.Abs(box.Rect.Position.X + (box.Rect.Size.X * 0.5f) - (canvas.X * 0.5f)) < 1f, $"{box.Rect}");
    }
}
