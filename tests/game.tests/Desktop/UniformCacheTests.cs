using System.Numerics;
using SilentMission.Desktop.Rendering;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace SilentMission.Game.Tests.Desktop;

public class UniformCacheTests
{
    [Fact]
    public void A_value_goes_to_the_program_only_when_it_differs_from_the_one_it_holds()
    {
        var program = new UniformCache();
        var other = new UniformCache();

        Assert.True(program.Changed(3, 0.5f, Uniform.Float));
        Assert.False(program.Changed(3, 0.5f, Uniform.Float));
        Assert.True(program.Changed(3, 0.25f, Uniform.Float));
        Assert.True(program.Changed(3, 0.5f, Uniform.Float));

        // Another program holds nothing of this one's; another location neither.
        Assert.True(other.Changed(3, 0.5f, Uniform.Float));
        Assert.True(program.Changed(4, 0.5f, Uniform.Float));

        // Bit for bit and of the same type: -0 is not 0, nor the float 0 the int 0.
        Assert.True(program.Changed(5, 0f, Uniform.Float));
        Assert.True(program.Changed(5, -0f, Uniform.Float));
        Assert.True(program.Changed(5, 0, Uniform.Int));
        Assert.True(program.Changed(6, new Vector3(1, 2, 3), Uniform.Vec3));
        Assert.False(program.Changed(6, new Vector3(1, 2, 3), Uniform.Vec3));
        Assert.True(program.Changed(6, new Vector3(1, 2, 4), Uniform.Vec3));

        // A location the program does not have is never sent; one past what is remembered always is.
        Assert.False(program.Changed(-1, 1f, Uniform.Float));
        Assert.True(program.Changed(UniformCache.MaxLocation, 1f, Uniform.Float));
        Assert.True(program.Changed(UniformCache.MaxLocation, 1f, Uniform.Float));
    }

    [Theory]
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 1f, 2f, 3f }, false)]
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 1f, 2f }, false)] // the first two are still held
    [InlineData(new[] { 1f, 2f }, new[] { 1f, 2f, 3f }, true)]
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 1f, 9f, 3f }, true)]
    public void An_array_is_compared_element_by_element(float[] first, float[] second, bool sent)
    {
        var program = new UniformCache();
        Assert.True(program.ArrayChanged<float>(2, first, Uniform.Float));
        Assert.Equal(sent, program.ArrayChanged<float>(2, second, Uniform.Float));
    }

    [Fact]
    public void An_array_shortened_and_changed_keeps_the_elements_past_it()
    {
        var program = new UniformCache();
        program.ArrayChanged<float>(0, [1f, 2f, 3f, 4f], Uniform.Float);
        Assert.True(program.ArrayChanged<float>(0, [5f, 6f], Uniform.Float));

        // The program now holds 5, 6, 3, 4.
        Assert.False(program.ArrayChanged<float>(0, [5f, 6f, 3f, 4f], Uniform.Float));
    }
}
