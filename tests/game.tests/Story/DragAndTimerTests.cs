/*
 * Tests two small behaviours on a bare TestRun: UserInput, which turns a target object as the
 * pointer drags, and DisableAfterTime, which hides its own object after a delay. Drag tests feed
 * one pointer state per frame through Pointer and measure the target's rotation. Timer tests
 * create a message and advance the clock to either side of the expected moment. The two treat a
 * stopped clock differently: dragging goes on, the countdown waits.
 */
using System.Numerics;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Story;

public class DragAndTimerTests
{
    /// <summary>
    /// The target is a separate object from the one carrying UserInput, so a turn applied to the
    /// wrong object would be noticed. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (TestRun Run, Transform Target) Turner(bool mouse, bool xAxis = true, bool yAxis = false)
    {
        var run = new TestRun();
        run.Runtime.MakeCurrent();
        var target = new GameObject(run.Runtime, "Model");
        new GameObject(run.Runtime, "Turner").AddBehaviour<UserInput>(u =>
        {
            u.targetObj = target.Transform;
            u.IsMouse = mouse;
            u.XAxis = xAxis;
            u.YAxis = yAxis;
        });
        return (run, target.Transform);
    }

    /// <summary>
    /// Position and button are set together before the frame, so each call is exactly one step of a
    /// drag.
    /// </summary>
    private static void Pointer(TestRun run, float x, float y, bool down)
    {
        run.Runtime.Input.SetPointer(new Vector2(x, y));
        run.Runtime.Input.SetButton(0, down);
        run.Frame();
    }

    /// <summary>
    /// The angle left between the actual rotation and the expected one, in degrees; near zero means
    /// they match.
    /// </summary>
    private static float AngleTo(Transform t, Vector3 axis, float degrees)
        => Rotations.Angle(t.Rotation, Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_press_that_starts_a_drag_turns_nothing_and_the_moves_after_it_do(bool mouse)
    {
        var (run, target) = Turner(mouse);
        using var _ = run;
        Pointer(run, 1000f, 500f, down: false);

        // The press lands far from where the pointer last was: still no turn.
        Pointer(run, 600f, 500f, down: true);
        // Counted as movement, the 400 pixels since the last position would have been an 80-degree
        // turn.
        Assert.Equal(Quaternion.Identity, target.Rotation);

        // 50 pixels to the left turns by +10 degrees about up; 25 more by +5.
        Pointer(run, 550f, 500f, down: true);
        Assert.True(AngleTo(target, Vector3.UnitY, 10f) < 0.01f);
        Pointer(run, 525f, 500f, down: true);
        Assert.True(AngleTo(target, Vector3.UnitY, 15f) < 0.01f);

        // Letting go and pressing elsewhere starts a new drag without a jump.
        Pointer(run, 525f, 500f, down: false);
        Pointer(run, 900f, 100f, down: false);
        Pointer(run, 1500f, 300f, down: true);
        // The pointer went from 525 to 1500 between the two drags. At 10 degrees per 50 pixels
        // that would add 195 degrees if the old position were still in use.
        Assert.True(AngleTo(target, Vector3.UnitY, 15f) < 0.01f);
    }

    /// <summary>
    /// Both axes turn against the pointer by 0.2 degrees per pixel: 100 to the right gives -20
    /// about up, and 100 upwards, dy = -100, gives +20 about right. An axis switched off ignores
    /// its part of the movement.
    /// </summary>
    [Theory]
    // dx, dy in window pixels (y down), axes on, expected turn about up and about right.
    [InlineData(-50f, 0f, true, false, 10f, 0f)]
    [InlineData(100f, 0f, true, false, -20f, 0f)]
    [InlineData(0f, 50f, false, true, 0f, -10f)]
    [InlineData(0f, -100f, false, true, 0f, 20f)]
    [InlineData(-50f, 50f, true, true, 10f, -10f)]
    [InlineData(-50f, 50f, false, false, 0f, 0f)]
    public void A_drag_step_turns_by_the_speed_per_fifty_pixels_about_the_axes_switched_on(float dx, float dy, bool xAxis, bool yAxis, float aboutUp, float aboutRight)
    {
        var (run, target) = Turner(mouse: true, xAxis, yAxis);
        using var _ = run;
        // The press only sets the starting point; the whole expected turn comes from the next
        // call.
        Pointer(run, 800f, 500f, down: true);
        Pointer(run, 800f + dx, 500f + dy, down: true);

        // In this product the right-hand factor acts first, so the turn about up comes before the
        // turn about right. The order matters only in the row that uses both, where swapping them
        // would be about 1.7 degrees off, well over the tolerance.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, aboutRight * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, aboutUp * MathF.PI / 180f);
        Assert.True(Rotations.Angle(target.Rotation, expected) < 0.01f, $"turned to {target.EulerAngles}");
    }

    [Fact]
    public void A_touch_that_rests_turns_nothing_and_a_paused_game_still_turns()
    {
        var (run, target) = Turner(mouse: false);
        using var _ = run;
        Pointer(run, 700f, 400f, down: true);
        Pointer(run, 700f, 400f, down: true);
        Pointer(run, 700f, 400f, down: true);
        Assert.Equal(Quaternion.Identity, target.Rotation);

        // Turning follows pointer distance, not game time, so a model can still be turned while
        // the game is paused.
        run.Runtime.Clock.TimeScale = 0f;
        Pointer(run, 650f, 400f, down: true);
        Assert.True(AngleTo(target, Vector3.UnitY, 10f) < 0.01f);
    }

    [Fact]
    public void A_turner_without_a_target_does_nothing()
    {
        using var run = new TestRun();
        run.Runtime.MakeCurrent();
        var turner = new GameObject(run.Runtime, "Turner");
        turner.AddBehaviour<UserInput>(u => u.IsMouse = true);
        Pointer(run, 700f, 400f, down: true);
        Pointer(run, 600f, 300f, down: true);

        // It turns neither itself nor anything else, and the frames run clean.
        Assert.Equal(Quaternion.Identity, turner.Transform.Rotation);
        Assert.DoesNotContain(run.Runtime.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private static GameObject Message(TestRun run, float seconds)
    {
        run.Runtime.MakeCurrent();
        var o = new GameObject(run.Runtime, "WarningText");
        // The delay is set in the set-up callback so that it is in place before the countdown uses
        // it.
        o.AddBehaviour<DisableAfterTime>(d => d.disableTimer = seconds);
        return o;
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void A_message_hides_itself_after_its_delay(float seconds)
    {
        using var run = new TestRun();
        var message = Message(run, seconds);
        // With no delay there is no moment before hiding to test, and the step would be negative.
        if (seconds > 0f)
        {
            run.Advance(seconds - 0.05f);
            Assert.True(message.ActiveSelf);
        }

        run.Advance(0.1f);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void A_message_waits_while_time_stands_still()
    {
        using var run = new TestRun();
        var message = Message(run, 1f);
        run.Runtime.Clock.TimeScale = 0f;
        // Five times the delay passes here, so a timer that ignored the time scale would already
        // have hidden the message.
        run.Advance(5f);
        Assert.True(message.ActiveSelf);
        run.Runtime.Clock.TimeScale = 1f;
        run.Advance(1.05f);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Showing_a_message_again_before_it_hid_gives_it_a_full_new_delay()
    {
        using var run = new TestRun();
        var message = Message(run, 2f);
        run.Advance(1.5f);
        // Switching off and on must discard the 1.5 seconds already counted. The check after 1.8
        // more lies 3.3 seconds from the first showing, past the old end, and the message hides
        // only at 2.1 seconds of the new delay.
        message.SetActive(false);
        message.SetActive(true);
        run.Advance(1.8f);
        Assert.True(message.ActiveSelf);
        run.Advance(0.3f);
        Assert.False(message.ActiveSelf);

        // The delay is read at each activation.
        message.GetBehaviour<DisableAfterTime>()!.disableTimer = 0.5f;
        message.SetActive(true);
        run.Advance(0.55f);
        Assert.False(message.ActiveSelf);
    }
}
