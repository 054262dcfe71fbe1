/*
 * Checks how AnimationController stores typed parameters, latches triggers, damps floats and moves
 * between named states. Each test makes its own runtime and one controller. Parameters and
 * triggers answer at once, while transitions and clip time need runtime.Advance. Names collected
 * from the TriggerFired and StateChanged events are compared in order, so a missing, extra or
 * swapped event fails.
 */
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Animation;

public class AnimationControllerTests
{
    [Fact]
    public void Parameters_keep_their_values_and_types()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        // Only Stand is declared. Speed and Mode come into being at their first set, which is why
        // ParameterNames lists them after Stand in order of use.
        var anim = new GameObject(runtime, "guard").AddBehaviour<AnimationController>(a => a.AddParameter("Stand", AnimationParameterType.Bool));

        anim.SetBool("Stand", true);
        anim.SetFloat("Speed", 0.25f);
        anim.SetInteger("Mode", 3);
        // Stand is a Bool, so this set is refused: the value stays true and the mismatch goes to
        // the log.
        anim.SetFloat("Stand", 2f);

        Assert.True(anim.GetBool("Stand"));
        Assert.Equal(0.25f, anim.GetFloat("Speed"));
        Assert.Equal(3, anim.GetInt("Mode"));
        // Reading an unknown name gives false and does not create it, as the list of names below
        // shows.
        Assert.False(anim.GetBool("Missing"));
        Assert.Equal(new[] { "Stand", "Speed", "Mode" }, anim.ParameterNames);
        Assert.Contains("Animation parameter 'Stand' on 'guard' is a Bool, not a Float", runtime.Log.Lines);
    }

    [Fact]
    public void Triggers_stay_set_until_consumed_and_every_one_is_logged()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var anim = new GameObject(runtime, "door").AddBehaviour<AnimationController>();
        var heard = new List<string>();
        anim.TriggerFired += heard.Add;

        // Two sets before a consume latch as one, so the second consume finds nothing. TriggerLog
        // and the event still count each firing, including Shut, which is reset without being
        // consumed.
        anim.SetTrigger("Open");
        anim.SetTrigger("Open");
        Assert.True(anim.IsTriggerSet("Open"));
        Assert.True(anim.ConsumeTrigger("Open"));
        Assert.False(anim.ConsumeTrigger("Open"));
        anim.SetTrigger("Shut");
        anim.ResetTrigger("Shut");

        Assert.False(anim.IsTriggerSet("Shut"));
        Assert.Equal(new[] { "Open", "Open", "Shut" }, anim.TriggerLog);
        Assert.Equal(anim.TriggerLog, heard);
    }

    [Fact]
    public void Damped_float_updates_move_part_of_the_way_and_a_plain_set_jumps()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var anim = new GameObject(runtime, "guard").AddBehaviour<AnimationController>();
        anim.SetFloat("Speed", 1f);

        // One frame of damping over 0.5 s barely leaves 1, while the plain set above must have
        // jumped there in one go. Another 600 frames, ten seconds, bring the value to 0 within
        // three decimals.
        anim.SetFloat("Speed", 0f, 0.5f, 1f / 60f);
        var once = anim.GetFloat("Speed");
        for (var i = 0; i < 600; i++)
        {
            anim.SetFloat("Speed", 0f, 0.5f, 1f / 60f);
        }

        Assert.InRange(once, 0.99f, 0.9999f);
        Assert.Equal(0f, anim.GetFloat("Speed"), 3);
    }

    [Fact]
    public void States_play_by_name_follow_transitions_and_stand_still_while_disabled()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var opened = new List<float>();
        var anim = new GameObject(runtime, "door").AddBehaviour<AnimationController>(a =>
        {
            a.AddState("Idle");
            // The clip does not loop, so at its end the state moves on to Next. The apply callback
            // must still receive exactly 1 last, or the door would stop short of its end pose.
            a.AddState("Opening", length: 1f, loop: false, apply: (_, t) => opened.Add(t)).Next = "Open";
            a.AddState("Open");
            a.AddState("Closed");
            // A null source means any state, so Closed can be entered from Open although no
            // transition names Open.
            a.AddTransition(null, "Closed", "DoorClosed");
            a.AddTransition("Idle", "Opening", "Knock");
        });
        var changes = new List<string>();
        anim.StateChanged += changes.Add;

        Assert.Equal("Idle", anim.CurrentStateName);
        anim.SetTrigger("Knock");
        runtime.Advance(0.5f);
        Assert.Equal("Opening", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Knock"));
        Assert.InRange(anim.NormalizedTime, 0.45f, 0.55f);

        // Two seconds is twice the clip's length, so Opening could not survive this wait if time
        // still ran. After enabling, the remaining half second plays out.
        anim.Enabled = false;
        runtime.Advance(2f);
        Assert.Equal("Opening", anim.CurrentStateName);

        anim.Enabled = true;
        runtime.Advance(1f);
        Assert.Equal("Open", anim.CurrentStateName);
        Assert.Equal(1f, opened[^1]);

        anim.SetBool("DoorClosed", true);
        runtime.Advance(0.1f);
        // Play switches at once without a frame, so Idle is the last change recorded.
        anim.Play("Idle");
        Assert.Equal(new[] { "Opening", "Open", "Closed", "Idle" }, changes);
    }
}
