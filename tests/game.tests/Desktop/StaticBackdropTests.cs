using SilentMission.Desktop.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class StaticBackdropTests
{
    private static readonly object Scene = new();

    // The key of a view: the picture's size, then the camera's place and the light.
    private static float[] View(int width = 1280, int height = 720, float cameraX = 0f, float light = 1f) => [width, height, cameraX, 2f, -5f, light];

    public static TheoryData<string, float[], object, string> Changes => new()
    {
        // After a kept picture (Direct, Redraw, Reuse with the same view), the next frame's view:
        { "the same view", View(), Scene, "Reuse Reuse" },
        { "the camera moved", View(cameraX: 0.01f), Scene, "Direct Redraw Reuse" },
        { "the window was resized", View(width: 1920, height: 1080), Scene, "Direct Redraw Reuse" },
        { "a light changed", View(light: 0.5f), Scene, "Direct Redraw Reuse" },
        { "a longer key (one light more)", [.. View(), 3f], Scene, "Direct Redraw Reuse" },
        { "another scene with the same numbers", View(), new object(), "Direct Redraw Reuse" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_backdrop_is_drawn_again_only_after_what_it_shows_has_held_for_two_frames(string change, float[] next, object scene, string expected)
    {
        var backdrop = new StaticBackdrop();
        Assert.Equal(BackdropStep.Direct, backdrop.Decide(View(), Scene));
        Assert.Equal(BackdropStep.Redraw, backdrop.Decide(View(), Scene));
        Assert.Equal(BackdropStep.Reuse, backdrop.Decide(View(), Scene));

        var steps = expected.Split(' ').Select(_ => backdrop.Decide(next, scene).ToString());
        Assert.Equal((change, expected), (change, string.Join(' ', steps)));
    }

    [Fact]
    public void A_view_that_changes_every_frame_never_draws_the_backdrop()
    {
        var backdrop = new StaticBackdrop();
        for (var frame = 0; frame < 5; frame++)
        {
            Assert.Equal(BackdropStep.Direct, backdrop.Decide(View(cameraX: frame), Scene));
        }
    }

    [Fact]
    public void A_forgotten_backdrop_is_drawn_again_before_it_is_reused()
    {
        var backdrop = new StaticBackdrop();
        backdrop.Decide(View(), Scene);
        backdrop.Decide(View(), Scene);
        backdrop.Forget();

        Assert.Equal(BackdropStep.Direct, backdrop.Decide(View(), Scene));
        Assert.Equal(BackdropStep.Redraw, backdrop.Decide(View(), Scene));
    }
}
