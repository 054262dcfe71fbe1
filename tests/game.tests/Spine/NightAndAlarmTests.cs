/*
 * Covers what sets night and camera levels apart: darker materials, security beams, night vision
 * with its button hint and pool of light, the camera enemy, and the combo button and duplicate
 * managers besides. Small tests use a level built by Level, where the lighting and camera flags
 * can be chosen freely. The laser board tests play the game's own level 6, since they depend on
 * where its board, binoculars and beams stand. Pressing the night vision button links several
 * parts, as it turns on the effect, the beams and the task line together.
 */
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Spine;

public class NightAndAlarmTests
{
    /// <summary>
    /// Extends the simple level with one beam and one camera enemy, both inactive, so that finding
    /// either active proves the tested call switched it on. The edit callback runs last and can
    /// override anything set here. The scene is only started: the objective is not accepted, so a
    /// test that needs play under way must press ObjectiveOk itself.
    /// </summary>
    private static Gameplay Level(bool night, bool camera = false, Action<LevelDesigning>? edit = null)
    {
        LevelBuild build = kit =>
        {
            var record = Gameplay.Simple()(kit);
            record.isNightVision = night;
            record.isCamera = camera;
            var beam = new GameObject(kit.Root.Runtime, "Laser", kit.Root);
            beam.AddBehaviour<AnimationController>();
            beam.AddBehaviour<BoxCollider>(b => b.IsTrigger = true);
            beam.SetActive(false);
            record.laserNumber = [beam];
            var enemy = new GameObject(kit.Root.Runtime, "CameraEnemy", kit.Root);
            enemy.SetActive(false);
            record.CamEnemyInstance = enemy;
            edit?.Invoke(record);
            return record;
        };
        return Gameplay.Start(0, Enumerable.Repeat(build, 10).ToArray());
    }

    [Theory]
    [InlineData(false, 1.0f, 0.45f)]
    [InlineData(true, 0.55f, 0.12f)]
    public void Night_levels_start_in_dark_lighting(bool night, float light, float emission)
    {
        using var play = Level(night);
        // Every material in the manager's list must carry the same pair of values: 1.0 and 0.45 by
        // day, 0.55 and 0.12 by night.
        Assert.All(play.Game.mats, m =>
        {
            Assert.Equal(light, m.GetFloat(Material.LightStrength));
            Assert.Equal(emission, m.GetFloat(Material.Emission));
        });
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Security_beams_switch_only_in_night_levels(bool night, bool switched)
    {
        using var play = Level(night);
        var beam = play.Game.currentLevel.laserNumber[0];
        // Asking for beams in a day level is ignored: both the object and its animation flag stay
        // off.
        play.Game.enableSecurityBeam(true);
        Assert.Equal(switched, beam.ActiveSelf);
        Assert.Equal(switched, beam.GetBehaviour<AnimationController>()!.GetBool("isEnable"));
    }

    [Fact]
    public void The_night_vision_button_turns_on_the_effect_and_the_task_and_goes()
    {
        using var play = Level(night: true);
        var effect = Camera.Main!.GetBehaviour<NightVisionEffect>()!;
        Assert.False(effect.Enabled);
        // Shown by hand because Press fails unless exactly one active button has this command.
        play.Ui.btnNightVision!.SetActive(true);
        play.Press("btnNightVision");
        Assert.True(effect.Enabled);
        Assert.True(play.Game.binocular!.ActiveSelf);
        Assert.True(play.Game.currentLevel.laserNumber[0].ActiveSelf);
        Assert.Equal("Go back and disable the security system", play.Ui.currentTaskText!.Value);
        Assert.False(play.Ui.btnNightVision.ActiveSelf);
    }

    /// <summary>
    /// The byEye column is the state without night vision, expected both before the button is
    /// pressed and after the effect is put off again. A day level has no pool at any of the three
    /// checks, although the button is pressed there too.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_pool_of_light_follows_the_agent_on_night_levels_until_night_vision_is_on(bool night, bool byEye, bool withNightVision)
    {
        using var play = Level(night);
        var pool = play.Game._player!.FindChild("NightPool")!;
        play.Frames();
        Assert.Equal(byEye, pool.ActiveSelf);

        play.Ui.btnNightVision!.SetActive(true);
        play.Press("btnNightVision");
        play.Frames();
        Assert.Equal(withNightVision, pool.ActiveSelf);

        // A switch-off point puts night vision off again: the pool comes back.
        play.Game.enableNightVision(false);
        play.Frames();
        Assert.Equal(byEye, pool.ActiveSelf);
    }

    [Fact]
    public void The_night_vision_button_breathes_and_says_what_it_does_until_it_is_pressed()
    {
        using var play = Level(night: true);
        var button = play.Ui.btnNightVision!;
        button.SetActive(true);
        var line = button.FindChild("BinocularHintText")!.GetBehaviour<Platform.Ui.Text>()!;
        Assert.True(line.IsActiveAndEnabled);
        Assert.Equal("Click the binoculars, or press E,\nto see in the dark.", line.Value);

        var ring = button.FindChild("BinocularHintRing")!.GetBehaviour<Platform.Ui.Image>()!;
        var seen = new HashSet<float>();
        // Eight samples 0.15 s apart cover 1.2 s. Opacity is rounded to two decimals, so a steady
        // ring would leave one value in the set and a swinging one leaves at least four.
        for (var i = 0; i < 8; i++)
        {
            play.Seconds(0.15f);
            seen.Add(MathF.Round(ring.Color.A, 2));
        }

        Assert.True(seen.Count >= 4, "the ring's opacity should swing: " + string.Join(", ", seen));

        // The line goes after its seconds; the ring stays until the button is used.
        play.Seconds(BinocularHint.LineSeconds);
        Assert.False(line.IsActiveAndEnabled);
        Assert.True(ring.IsActiveAndEnabled);

        // The hint goes with the button, and the button does what it always did.
        play.Press("btnNightVision");
        Assert.False(button.ActiveSelf);
        Assert.False(ring.IsActiveAndEnabled);
        Assert.True(play.Game.binocular!.ActiveSelf);
    }

    /// <summary>
    /// The binoculars' line above its button, measured about as the window's font measures: two lines
    /// for a short key name and a long one alike (a long name used to push the first line into a third).
    /// </summary>
    [Theory]
    [InlineData("E")]
    [InlineData("Page Down")]
    [InlineData("Print Screen")]
    public void The_binoculars_line_keeps_to_two_lines_whatever_the_key_is_called(string key)
    {
        using var run = new TestRun();
        // The canvas below is created without being handed a runtime, so this one has to be
        // current first.
        run.Runtime.MakeCurrent();
        // Gives each character 0.42 of the font size, so ten characters at size 20 measure 84. The
        // result then depends on the length of the key name and not on a real font.
        run.Runtime.Ui.TextWidth = (text, size, _) => text.Length * size * 0.42f;
        var button = UiBuilder.Canvas("Canvas").GameObject.Button("btnNightVision", "", Anchor.BottomRight, new Vector2(110, 110));
        var line = BinocularHint.Add(button, new Vector2(110, 110), key);
        // The line's own SizeDelta counts as an offset from its parent's width, so the two are
        // added to get the room available for wrapping.
        var width = line.GameObject.Parent!.GetBehaviour<UiRect>()!.SizeDelta.X + line.GetBehaviour<UiRect>()!.SizeDelta.X;
        var lines = new List<string>();
        Text.Wrap(line.Value, line.FontSize, width, (l, size) => run.Runtime.Ui.TextWidth(l, size, false), lines);
        // The only break allowed is the one written into the text; a key name too long for the
        // width would add a third entry.
        Assert.Equal(["Click the binoculars, or press " + key + ",", "to see in the dark."], lines);
    }

    /// <summary>
    /// Level 6 with the laser board paid off (its pointer by the stairs) and night vision put on
    /// (the binoculars on the crate), in either order: once the board is done the beams stay off
    /// and the task line no longer sends the player back to it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_laser_board_is_done_night_vision_leaves_the_beams_off_and_the_task_line_alone(bool boardFirst)
    {
        // The cash is there to pay off the laser board; without it FinishLaserBoard could not
        // complete.
        using var play = Gameplay.Playing(6, before: r => r.Prefs.SetFloat("Cash", 1000f));
        var beams = play.Game.currentLevel.laserNumber;
        var task = play.Ui.currentTaskText!;
        if (boardFirst)
        {
            FinishLaserBoard(play);
        }

        // Keeps text and visibility together, since with the board done first night vision must
        // alter neither.
        var taskBefore = (task.Value, task.GameObject.ActiveSelf);
        // Stepping here, where the binoculars lie, brings up the button that the next line
        // presses.
        play.PutPlayer(-3.5f, 1.2f);
        play.Press("btnNightVision");
        play.Frames();
        Assert.True(play.Game.nightVisionFX!.Enabled);
        if (boardFirst)
        {
            Assert.Equal(taskBefore, (task.Value, task.GameObject.ActiveSelf));
        }
        else
        {
            Assert.All(beams, b => Assert.True(b.ActiveSelf));
            Assert.Equal("Go back and disable the security system", task.Value);
            FinishLaserBoard(play);
            // The line may be hidden or may show some other task; what must not happen is that it
            // is visible and still sends the player to the finished board.
            Assert.False(task.GameObject.ActiveSelf && task.Value == "Go back and disable the security system");
        }

        Assert.All(beams, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// Level 6's beams through night vision: a live beam shows its wide glow only while night vision
    /// is on, and a beam switched off (at the board, or by the manager while the view is still on) shows
    /// nothing live.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_beam_glows_through_night_vision_only_while_it_is_live(bool boardFirst)
    {
        using var play = Gameplay.Playing(6, before: r => r.Prefs.SetFloat("Cash", 1000f));
        var beams = play.Game.currentLevel.laserNumber;
        play.Frames();
        // The beams are live at this point but night vision is off, so none may glow yet.
        Assert.All(beams, b => Assert.False(Glows(b)));
        if (boardFirst)
        {
            FinishLaserBoard(play);
        }

        play.PutPlayer(-3.5f, 1.2f);
        play.Press("btnNightVision");
        play.Frames();
        Assert.True(play.Game.nightVisionFX!.Enabled);
        // With the board paid off first the beams are dead and expected dark; otherwise all of
        // them glow.
        Assert.All(beams, b => Assert.Equal(!boardFirst, Glows(b)));
        if (!boardFirst)
        {
            // Crossing a beam puts its lamp out but leaves it live: it keeps its glow.
            play.PutPlayer(0f, 7.2f);
            play.Frames();
            Assert.True(Glows(beams[0]));
            // Night vision stays on here, which the check after the next frame confirms, so the
            // missing glow can only come from the beams being switched off.
            play.Game.enableSecurityBeam(false);
            play.Frames();
            Assert.True(play.Game.nightVisionFX.Enabled);
            Assert.All(beams, b => Assert.False(Glows(b)));
        }
    }

    /// <summary>
    /// A beam glows when it is active along with its parents and at least one renderer beneath it
    /// is enabled with the material named LaserHalo. The match is by name, so renaming that
    /// material would make every beam read as dark. A renderer without a material counts as no
    /// glow.
    /// </summary>
    private static bool Glows(GameObject beam) =>
        beam.ActiveInHierarchy && beam.GetBehavioursInChildren<MeshRenderer>().Exists(r => r.Enabled && r.Material?.Name == "LaserHalo");

    /// <summary>
    /// Walks to the board, which opens panel 8 over the heads-up display, pays, and waits until
    /// only the display is left. It needs enough Cash and no other panel open, and it leaves the
    /// player standing at the board, so callers move him afterwards.
    /// </summary>
    private static void FinishLaserBoard(Gameplay play)
    {
        play.PutPlayer(4.5f, -3.7f);
        Assert.Equal([0, 8], play.Panels);
        play.Press("WirePay");
        play.Seconds(5.5f);
        Assert.Equal([0], play.Panels);
    }

    /// <summary>
    /// Either flag alone is enough to bring the enemy; with neither set the request is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_camera_enemy_comes_only_in_camera_or_night_levels(bool camera, bool night, bool comes)
    {
        using var play = Level(night, camera);
        play.PutPlayer(2f, 3f);
        play.Game.activatingCameraEnemy(true);
        var enemy = play.Game.currentLevel.CamEnemyInstance!;
        Assert.Equal(comes, enemy.ActiveSelf);
        if (comes)
        {
            // The enemy appears 1.5 behind the player along z: he stands at (2, 0, 3), so it is
            // expected at (2, 0, 1.5), within a thousandth.
            Assert.True(Vector3.Distance(new Vector3(2f, 0f, 1.5f), enemy.Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void The_combo_button_empties_and_stays_off()
    {
        // The combo button shows from level 2.
        using var play = Gameplay.Start(2, Gameplay.Ten());
        play.Press("ObjectiveOk");
        play.Press("comboButton");
        // Using the combo drains the fill to 0 and takes the button out of the active ones, so it
        // cannot be pressed again straight away.
        Assert.Equal(0f, play.Ui.comboFillerImage!.FillAmount);
        Assert.Empty(play.Runtime.Ui.FindButtons("comboButton"));
    }

    [Fact]
    public void A_second_manager_of_any_kind_removes_itself()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        var game = play.Game;
        var ui = play.Ui;
        var doors = DoorManager.Instance;
        var extraGame = new GameObject(play.Runtime, "GameManager2");
        // The extra manager is given the running game's levels as it is added, so it is set up
        // like the first one.
        extraGame.AddBehaviour<GameManager>(g => g.levels = game.levels);
        var extraUi = new GameObject(play.Runtime, "UIManager2");
        extraUi.AddBehaviour<Ui.UIManager>();
        var extraDoors = new GameObject(play.Runtime, "DoorManager2");
        extraDoors.AddBehaviour<DoorManager>();
        // No frame is run in between, so each duplicate must already be destroyed by the time it
        // has been added. The checks that follow make sure the first instances were not replaced
        // on the way.
        Assert.True(extraGame.IsDestroyed && extraUi.IsDestroyed && extraDoors.IsDestroyed);
        Assert.Same(game, GameManager.Instance);
        Assert.Same(ui, Ui.UIManager.Instance);
        Assert.Same(doors, DoorManager.Instance);
    }
}
