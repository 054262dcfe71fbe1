/*
 * Builds a procedural human figure and checks its pose, clips and parts after running real frames.
 * Build makes the runtime, the character and the rig, Run lets time pass in 60 Hz frames, and Y
 * reads the height of a named part. Tests steer the figure through parameters and triggers on its
 * AnimationController, then read the result from the rig's clip name, flags, pose or part
 * positions. The last test adds Health and CharacterAnimation, so that changes in health raise the
 * triggers instead.
 */
using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Animation;

public class HumanoidRigTests
{
    /// <summary>
    /// The caller owns the runtime and has to dispose of it, which is why each test puts it in a
    /// using variable.
    /// </summary>
    private static (GameRuntime Runtime, GameObject Character, HumanoidRig Rig) Build(bool seated = false)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var character = new GameObject(runtime, "Guard");
        var rig = HumanoidRig.Create(character, CharacterPalette.Guard, seated: seated);
        return (runtime, character, rig);
    }

    /// <summary>
    /// Time passes in whole frames, so a span that does not divide evenly runs slightly past its
    /// end.
    /// </summary>
    private static void Run(GameRuntime runtime, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            runtime.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// This is the world height, so it includes the pose of all the joints above the part.
    /// </summary>
    private static float Y(HumanoidRig rig, string part) => rig.Transform.Find(part)!.Position.Y;

    [Fact]
    public void The_figure_stands_on_its_feet_with_every_part_drawn_and_its_parameters_declared()
    {
        var (runtime, character, rig) = Build();
        using var _ = runtime;
        Run(runtime, 0.2f);

        foreach (var part in new[] { "Skull", "Torso", "Pelvis", "HandLMesh", "HandRMesh", "FootLMesh", "FootRMesh", "UpperArmLMesh", "LowerLegRMesh", "Cap" })
        {
            Assert.True(rig.Transform.Find(part)!.GameObject.GetBehaviour<MeshRenderer>()!.IsDrawn, part);
        }

        Assert.InRange(Y(rig, "FootLMesh"), 0f, 0.1f);
        Assert.InRange(Y(rig, "Skull"), 1.5f, 1.8f);
        Assert.NotNull(character.Transform.Find(BlobShadow.ObjectName));
        var animator = character.GetBehaviour<AnimationController>()!;
        Assert.Same(animator, rig.Animator);
        // No test code has set these parameters, so their types show that creating the rig
        // declared them.
        Assert.Equal(AnimationParameterType.Float, animator.TypeOf("Speed"));
        Assert.Equal(AnimationParameterType.Bool, animator.TypeOf("Stand"));
        Assert.Equal(AnimationParameterType.Trigger, animator.TypeOf("Defeat"));
    }

    [Theory]
    [InlineData(0f, "Idle", 0f, 5f)]
    [InlineData(1f, "Walk", 40f, 60f)]
    [InlineData(1.3f, "Run", 70f, 100f)]
    public void Speed_chooses_the_gait_and_the_legs_swing_with_it(float speed, string clip, float swingAtLeast, float swingAtMost)
    {
        var (runtime, _, rig) = Build();
        using var __ = runtime;
        rig.Animator!.SetFloat("Speed", speed);
        // The lowest and highest pitch over 90 frames, 1.5 seconds, give the swing of the left
        // leg. The allowed ranges do not overlap (up to 5, 40 to 60, 70 to 100), so a gait with
        // another gait's swing fails.
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 90; i++)
        {
            runtime.Frame(1f / 60f);
            min = Math.Min(min, rig.Pose.LegL.Pitch);
            max = Math.Max(max, rig.Pose.LegL.Pitch);
        }

        Assert.Equal(clip, rig.ClipName);
        Assert.InRange(max - min, swingAtLeast, swingAtMost);
    }

    [Fact]
    public void A_seated_captive_stays_down_until_Stand_then_rises_within_the_stand_up_clip()
    {
        var (runtime, _, rig) = Build(seated: true);
        using var __ = runtime;
        // A second without any parameter set shows that the seated figure does not get up by
        // itself.
        Run(runtime, 1f);
        var seatedHips = Y(rig, "Pelvis");
        Assert.Equal("Sit", rig.ClipName);
        Assert.InRange(seatedHips, 0.4f, 0.65f);

        rig.Animator!.SetBool("Stand", true);
        // Half a second in, the stand-up clip must still be playing. Running its full length after
        // that leaves half a second to spare for reaching Idle.
        Run(runtime, 0.5f);
        Assert.Equal("StandUp", rig.ClipName);
        Run(runtime, RigClips.StandUpLength);

        Assert.Equal("Idle", rig.ClipName);
        Assert.False(rig.IsSeated);
        Assert.InRange(Y(rig, "Pelvis"), 0.9f, 1.05f);
    }

    [Fact]
    public void Triggers_are_consumed_an_attack_plays_once_and_a_defeat_lies_down_until_revived()
    {
        var (runtime, _, rig) = Build();
        using var __ = runtime;
        var animator = rig.Animator!;
        animator.SetTrigger("Attack");
        // One frame is enough both to start the attack and to consume its trigger. If the trigger
        // stayed set, the attack could start again after it ended.
        runtime.Frame(1f / 60f);
        Assert.True(rig.IsAttacking);
        Assert.False(animator.IsTriggerSet("Attack"));
        Run(runtime, RigClips.AttackLength + 0.1f);
        Assert.False(rig.IsAttacking);

        animator.SetTrigger("Defeat");
        // The run goes half a second past the clip, so the figure has to stay down after the fall
        // has finished, until Revive is set.
        Run(runtime, RigClips.DefeatLength + 0.5f);
        Assert.True(rig.IsDown);
        Assert.True(Y(rig, "Skull") < 0.5f, $"head at {Y(rig, "Skull")}");

        animator.SetTrigger("Revive");
        Run(runtime, 0.5f);
        Assert.False(rig.IsDown);
        Assert.True(Y(rig, "Skull") > 1.5f);
    }

    [Fact]
    public void A_paused_game_or_a_disabled_controller_holds_the_pose()
    {
        var (runtime, _, rig) = Build();
        using var __ = runtime;
        rig.Animator!.SetFloat("Speed", 1f);
        Run(runtime, 0.3f);
        // The pose is frozen in mid-stride and compared exactly, since nothing may move it at all.
        var held = rig.Pose.LegL.Pitch;

        runtime.Clock.TimeScale = 0f;
        Run(runtime, 0.3f);
        Assert.Equal(held, rig.Pose.LegL.Pitch);

        // Time runs again before the controller is disabled, so the second hold can only come from
        // the controller.
        runtime.Clock.TimeScale = 1f;
        rig.Animator.Enabled = false;
        Run(runtime, 0.3f);
        Assert.Equal(held, rig.Pose.LegL.Pitch);
    }

    [Fact]
    public void An_outfit_material_dresses_every_part_of_its_surface_and_items_hang_on_the_hand()
    {
        var (runtime, _, rig) = Build();
        using var __ = runtime;
        // One material instance is shared by the parts of a surface; Assert.Same would fail if a
        // part received a copy.
        var jacket = new Material("Jacket", Color.Green);
        rig.SetSurface(RigSurface.Shirt, jacket);
        var sword = new GameObject(runtime, "Sword");
        // The sword sits 0.3 from its parent's origin. If it follows the swinging hand it stays
        // within the 0.35 checked below after 0.4 s of walking.
        sword.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        rig.Attach(sword, RigSlot.RightHand);
        rig.Animator!.SetFloat("Speed", 1f);
        Run(runtime, 0.4f);

        foreach (var part in new[] { "Torso", "UpperArmLMesh", "LowerArmRMesh" })
        {
            Assert.Same(jacket, rig.Transform.Find(part)!.GameObject.GetBehaviour<MeshRenderer>()!.Material);
        }

        Assert.Same(jacket, rig.Surface(RigSurface.Shirt));
        Assert.Same(rig.Slot(RigSlot.RightHand), sword.Transform.Parent);
        var hand = rig.Slot(RigSlot.RightHand).Position;
        Assert.True(Vector3.Distance(hand, sword.Transform.Position) < 0.35f);
    }

    [Fact]
    public void The_player_animation_turns_blows_and_a_defeat_into_triggers()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var player = new GameObject(runtime, "Player");
        var health = player.AddBehaviour<Health>(h => h.Max = 100f);
        player.AddBehaviour<PlayerMotor>();
        var rig = HumanoidRig.Create(player, CharacterPalette.Player);
        player.AddBehaviour<CharacterAnimation>();
        // This list is read before any blow falls and fills up as triggers fire. No frame is run,
        // so the triggers have to come directly from the health changes.
        var log = rig.Animator!.TriggerLog;

        // Health goes 100 to 90 (Hit), 90 to 0 (Defeat, without a second Hit), then 0 to 50
        // (Revive).
        health.Change(-10f);
        health.Change(-90f);
        health.Change(50f);

        Assert.Equal(new[] { "Hit", "Defeat", "Revive" }, log);
    }
}
