/*
 * Checks the values AnimationCurve returns at known times and the way Damping.SmoothDamp
 * approaches its target. Curves are picked by a name in the Points table and compared to four
 * decimals. The damping tests call SmoothDamp step after step with the same velocity variable,
 * since the motion's state is carried there between calls.
 */
using SilentMission.Platform.Animation;

namespace SilentMission.Platform.Tests.Animation;

public class CurveAndDampingTests
{
    /// <summary>
    /// Times outside the keys return the nearest end value. Ease follows 3t² - 2t³, so 0.25 gives
    /// 0.1875 - 0.03125 = 0.15625. In "tangents" at 0.5, half the rise gives 0.5 and the outgoing
    /// slope adds 2 × 0.125, making 0.75. An infinite tangent holds the first value right up to the
    /// next key, so "step" is 0 at 0.99 and 1 at 1.
    /// </summary>
    public static TheoryData<string, float, float> Points => new()
    {
        { "linear", -1f, 0f },
        { "linear", 0.5f, 5f },
        { "linear", 2f, 10f },
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 1.5f, 1f },
        { "constant", 0.3f, 7f },
        { "tangents", 0.5f, 0.75f },
        { "tangents", 1.5f, 1.5f },
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Curves_go_through_known_points_and_hold_their_ends(string curve, float time, float expected)
    {
        var c = curve switch
        {
            "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "constant" => AnimationCurve.Constant(0f, 1f, 7f),
            // Slope 2 out of the first key, flat into the second; then a straight line to (2, 2).
            "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 1f), new Keyframe(2f, 2f, 1f, 0f)),
            _ => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)),
        };

        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f / 60f)]
    [InlineData(0f, 1f, 0.1f)]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(3f, -2f, 1f / 60f)]
    public void Smooth_damping_converges_without_overshoot(float start, float target, float step)
    {
        var value = start;
        var velocity = 0f;
        var gap = MathF.Abs(target - start);
        for (var t = 0f; t < 6f; t += step)
        {
            value = Damping.SmoothDamp(value, target, ref velocity, 0.5f, step);
            var newGap = MathF.Abs(target - value);
            Assert.True(newGap <= gap, $"moved away from the target at {t:0.00} s");
            // The side of the target must not change; a sign of 0, exactly on target, passes.
            Assert.True(MathF.Sign(target - value) != -MathF.Sign(target - start), $"overshot at {t:0.00} s");
            gap = newGap;
        }

        Assert.Equal(target, value, 3);
    }

    [Fact]
    public void Smooth_damping_takes_about_the_smooth_time_and_a_zero_time_jumps()
    {
        var velocity = 0f;
        var value = 0f;
        for (var i = 0; i < 30; i++)
        {
            value = Damping.SmoothDamp(value, 1f, ref velocity, 0.5f, 1f / 60f);
        }

        Assert.InRange(value, 0.55f, 0.8f); // half a second in: most of the way, not there yet

        // With no smoothing time the target is returned directly, and the velocity left over from
        // the loop is cleared.
        Assert.Equal(4f, Damping.SmoothDamp(1f, 4f, ref velocity, 0f, 0.02f));
        Assert.Equal(0f, velocity);
    }
}
