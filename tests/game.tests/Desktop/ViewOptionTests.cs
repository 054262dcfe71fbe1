/*
 * Checks that --view turns six comma-separated numbers into two vectors, the first three numbers
 * and the last three, and that a wrong count, a non-number, NaN or the finite but huge 1e9 yields
 * no options and an error naming the option.
 */
using System.Numerics;
using SilentMission.Desktop;

namespace SilentMission.Game.Tests.Desktop;

public class ViewOptionTests
{
    [Theory]
    [InlineData("6,11,3,-2,0,11", true)]
    [InlineData("6,11,3,-2,0", false)]
    [InlineData("6,11,3,-2,0,x", false)]
    [InlineData("6,11,3,-2,0,NaN", false)]
    [InlineData("6,11,3,-2,0,1e9", false)]
    public void The_view_option_takes_six_finite_numbers(string text, bool accepted)
    {
        var options = HostOptions.Parse(["--view", text], out var error);
        Assert.Equal(accepted, options is not null);
        if (accepted)
        {
            Assert.Equal((new Vector3(6f, 11f, 3f), new Vector3(-2f, 0f, 11f)), options!.View);
        }
        else
        {
            Assert.Contains("--view", error, StringComparison.Ordinal);
        }
    }
}
