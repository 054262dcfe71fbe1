/*
 * Plays levels and minigames in the test harnesses with chosen assist settings and checks that
 * what the player must know also reaches him without sound, without colour or without motion. The
 * settings go in through a callback handed to the harness at the start. Each test then brings
 * about a state, by moving the player or by writing to game objects, lets frames run, and reads
 * the outcome from scene objects. Those are mostly found by name or by child index, so renaming or
 * reordering them in the game breaks these tests.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Minigames;
using SilentMission.Game.Tests.Security;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.Ui;
using SilentMission.Game.World;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

/// <summary>Captions, states that read without colour, high contrast, the colour-safe palette and reduced motion in play.</summary>
public class AccessTests
{
    /// <summary>
    /// Builds the callback that the harnesses take as their before argument. It stores the progress
    /// keys first, then hands the runtime's assist settings to the caller to change; an empty
    /// lambda keeps the default assists and seeds the progress alone.
    /// </summary>
    private static Action<GameRuntime> With(Action<AssistSettings> assists) => r =>
    {
        r.Prefs.SetInt("Levels", 9);
        r.Prefs.SetInt(ProgressKeys.FirstTimeLockPick, 1);
        assists(r.Input.Assists);
    };

    /// <summary>
    /// Zero sweep and speed keep the camera still, so a player put at (4, 2), six units in front of
    /// it, is caught without waiting for it to turn. Each read builds a fresh level array.
    /// </summary>
    private static LevelBuild[] OneCamera => SecurityTests.With((kit, _) => kit.SecurityCamera("Cam", 4f, -4f, yaw: 0f, sweep: 0f, speed: 0f, pitch: 25f));

    // Each sound that tells the player something puts its caption at the foot of the view. The
    // tests' host has a sound device, so captions left at their default ("auto") show nothing.
    [Theory]
    [InlineData("alarm", CaptionMode.On, CaptionLine.Alarm)]
    [InlineData("alarm", CaptionMode.Auto, "")]
    [InlineData("guard", CaptionMode.On, CaptionLine.GuardSpotted)]
    [InlineData("door", CaptionMode.On, CaptionLine.DoorOpens)]
    [InlineData("pin", CaptionMode.On, CaptionLine.PinSets)]
    [InlineData("beep", CaptionMode.On, CaptionLine.Beep)]
    [InlineData("beep", CaptionMode.Off, "")]
    public void A_sound_that_carries_meaning_raises_its_caption(string source, CaptionMode mode, string caption)
    {
        var before = With(a => a.Captions = mode);
        // The last arm takes whatever source is not named above it, which here is "beep", played
        // on the wire board.
        using var play = source switch
        {
            "alarm" => Gameplay.Playing(0, OneCamera, before),
            "guard" => Gameplay.Playing(5, before: before),
            "door" => Gameplay.Playing(0, SecurityTests.With((kit, _) => kit.SlidingDoor("Door", 0f, 6f)), before),
            "pin" => LockPlay.Start(before),
            _ => WirePlay.Start(before: before),
        };
        // The instance is static, so it is read only after the harness has started this run's
        // game.
        var line = CaptionLine.Instance!;
        // An empty line before the trigger shows that the caption found later comes from the
        // trigger and not from the start of the level.
        Assert.Equal("", line.Showing);
        switch (source)
        {
            case "alarm":
                play.PutPlayer(4f, 2f);
                break;
            case "guard":
                // The game object's children are indexed by level, so child 5 is the level started
                // above. The guard gets a target before the state changes, so that the chase has
                // someone to follow.
                var guard = play.Game.GameObject.GetChild(5).GetBehavioursInChildren<GuardLook>().First().guard!;
                guard.TargetTransform = play.Player.Transform;
                guard.State = GuardState.Chase;
                break;
            case "door":
                // The door stands at 6, so the player stops 1.4 units short of it, close enough
                // for it to open.
                play.PutPlayer(0f, 4.6f);
                play.Frames(3);
                break;
            case "pin":
                play.OpenLock();
                play.HoldPickAt(-2 * LockPickingScreen.PinSpacing, -140f);
                break;
            default:
                play.OpenBoard();
                break;
        }

        play.Frames();
        // An empty expected caption means that this mode must keep the line blank. There is
        // nothing to watch fade, so the row ends here.
        if (caption.Length == 0)
        {
            Assert.Equal("", line.Showing);
            return;
        }

        // A search within the line, not equality, lets the row pass when other captions show at
        // the same moment.
        Assert.Contains(caption, line.Showing, StringComparison.Ordinal);
        if (source != "beep")
        {
            // It goes by itself after a few seconds.
            play.Seconds(3.5f);
            Assert.Equal("", line.Showing);
        }
    }

    /// <summary>
    /// No assist is touched here, so the caption mode keeps its default; the null audio backend is
    /// the one thing changed from the harness's normal start.
    /// </summary>
    [Fact]
    public void Captions_are_on_by_default_where_the_host_has_no_sound_device()
    {
        using var play = Gameplay.Playing(0, OneCamera, r => r.Audio.Backend = new Platform.Audio.NullAudioBackend());
        play.PutPlayer(4f, 2f);
        play.Frames();
        Assert.Contains(CaptionLine.Alarm, CaptionLine.Instance!.Showing, StringComparison.Ordinal);
    }

    // A state shown by colour also shows by shape or words: in one state the sign is there, in the other not.
    [Theory]
    [InlineData("door")]
    [InlineData("raised door")]
    [InlineData("camera")]
    [InlineData("alarm")]
    public void A_state_shown_by_colour_also_shows_by_shape_or_words(string state)
    {
        // "door" and "raised door" both end in "door" and so share the lock level; "camera" and
        // "alarm" play level 0 with the single still camera.
        using var play = state.EndsWith("door", StringComparison.Ordinal) ? LockPlay.Start(With(_ => { })) : Gameplay.Playing(0, OneCamera, With(_ => { }));
        play.Frames();
        GameObject sign;
        switch (state)
        {
            case "door":
                // A locked door carries a padlock; picked open, it goes.
                sign = play.Runtime.AllObjects().First(o => o.Name == "LockedDoorLockSign");
                Assert.True(sign.ActiveSelf);
                play.Door().isPickLock = false;
                break;
            case "raised door":
                // The padlock rides on the door: once the door rises it goes, even before the flags clear.
                sign = play.Runtime.AllObjects().First(o => o.Name == "LockedDoorLockSign");
                Assert.True(sign.ActiveSelf);
                // Only isOpen is set and isPickLock is left as it was, so the padlock has to react
                // to the opening itself.
                play.Door().isOpen = true;
                break;
            case "camera":
                // A camera on shows its cone of view; switched off, the cone is gone.
                sign = play.Runtime.AllObjects().First(o => o.Name == "ViewCone");
                Assert.True(sign.ActiveInHierarchy);
                // Despite its name, setting this flag to true is what switches the cone off. It is
                // static, so it is not tied to one camera.
                CameraHandler.isDetect = true;
                break;
            default:
                // The alarm says "ALARM" as well as glowing red.
                sign = play.Runtime.AllObjects().First(o => o.Name == "AlarmTag");
                // This case runs the other way round: the sign is absent first and appears with
                // the alarm. It therefore returns before the shared check below, which expects the
                // sign to be gone.
                Assert.False(sign.ActiveInHierarchy);
                play.PutPlayer(4f, 2f);
                Assert.True(sign.ActiveInHierarchy);
                Assert.Equal("ALARM", sign.GetBehaviourInChildren<Text>()!.Value);
                return;
        }

        play.Seconds(1f);
        Assert.False(sign.ActiveInHierarchy);
    }

    // The lamp on a sliding door's housing shows its state from afar: red while locked, green once picked.
    [Fact]
    public void A_doors_lamp_is_red_while_it_is_locked_and_green_once_it_is_not()
    {
        using var play = LockPlay.Start(With(_ => { }));
        play.Frames();
        // The renderer is kept but its material is read again after the change, so the test sees a
        // swapped material; the names are what is compared.
        var lamp = play.Runtime.AllObjects().First(o => o.Name == "LockedDoorLamp").GetBehaviour<MeshRenderer>()!;
        Assert.Equal("PropLedRed", lamp.Material!.Name);
        play.Door().isPickLock = false;
        play.Frames();
        Assert.Equal("PropLedGreen", lamp.Material!.Name);
    }

    /// <summary>
    /// Inactive objects are included in both searches, so the result does not depend on which
    /// marker or exit is switched on when the level starts. An exit must carry a cone and a marker
    /// a box.
    /// </summary>
    [Fact]
    public void Markers_and_exits_differ_by_the_shape_of_their_sign()
    {
        using var play = Gameplay.Playing(0, before: With(_ => { }));
        var level = play.Game.GameObject.GetChild(0);
        Assert.Equal(PrimitiveShape.Cone, level.GetBehavioursInChildren<LevelCompleteTrigger>(includeInactive: true).First().Transform.Find("LevelCompleteTriggerLook")!.Find("Sign")!.GameObject.GetBehaviour<MeshRenderer>()!.Shape);
        Assert.Equal(PrimitiveShape.Box, level.GetBehavioursInChildren<PlacementPointer>(includeInactive: true).First().GetBehaviourInChildren<MarkerBeacon>()!.sign!.GameObject.GetBehaviour<MeshRenderer>()!.Shape);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void High_contrast_backs_every_text_of_the_heads_up_display(bool on)
    {
        using var play = Gameplay.Playing(4, before: With(a => a.HighContrast = on));
        var texts = play.Ui.panels[0].GetBehavioursInChildren<Text>(includeInactive: true);
        // Assert.All passes on an empty list, so this line keeps the next one from succeeding
        // without a single text.
        Assert.NotEmpty(texts);
        // Equality tests both directions: with the setting on a backing must be fully opaque, and
        // with it off an alpha of 1 fails just as 0.5 would with it on.
        Assert.All(texts, t => Assert.Equal(on, t.Backing.A >= 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_safe_palette_turns_the_cones_sky_blue_and_the_alarmed_ones_orange(bool safe)
    {
        using var play = Gameplay.Playing(4, before: With(a => a.ColourSafe = safe));
        var tint = play.Runtime.FindBehaviour<SightTint>()!;
        Assert.Equal(safe, Near(tint.sight!.Color, Color.FromHex("#56B4E9")));
        Assert.Equal(safe, Near(tint.alarm, Color.FromHex("#E69F00")));
        // The ordinary sight colour must be there exactly when the safe palette is not, so a cone
        // left in some third colour fails the row with the setting off.
        Assert.NotEqual(safe, Near(tint.sight.Color, Palette.Sight));
    }

    /// <summary>
    /// Adds up the differences in red, green and blue and ignores alpha, so a translucent cone
    /// still matches an opaque hex colour. Being off by 0.005 in each channel gives 0.015 and
    /// passes; 0.01 in each gives 0.03 and fails.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    [Fact]
    public void Reduced_motion_skips_the_opening_sweep_and_holds_the_alarm_border_steady()
    {
        // The run with the sweep is the control: half a second in, the follow camera must still be
        // off. The block disposes of it before the second game starts.
        using (var sweep = Gameplay.Start(4, before: With(_ => { })))
        {
            sweep.Seconds(0.5f);
            Assert.False(sweep.Runtime.FindBehaviour<FollowCamera>()!.Enabled);
        }

        // Reduced motion: the player's camera follows the agent from the first frame, and the
        // objective waits in the middle, dimmed, as after a sweep.
        using var play = Gameplay.Start(4, before: With(a => a.ReduceMotion = true));
        play.Seconds(0.5f);
        Assert.True(play.Runtime.FindBehaviour<FollowCamera>()!.Enabled);
        Assert.DoesNotContain(play.Runtime.AllObjects(), o => o.Name == "IntroCanvas");
        Assert.True(play.Ui.panels[5].GetBehaviour<Image>()!.Color.A > 0.3f);

        play.Press("ObjectiveOk");
        play.Ui.activatingAlarmImageEffect(true);
        var edge = play.Ui.imgObject!.GetBehavioursInChildren<Image>()[0];
        // Collects the border's alpha over 30 steps, rounded to three decimals so that float noise
        // does not count. A pulsing border would leave several values in the set, a steady one
        // leaves a single value.
        var seen = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            play.Frames();
            seen.Add(MathF.Round(edge.Color.A, 3));
        }

        Assert.Single(seen);
    }
}
