/*
 * Guards the menu screens against per-frame garbage by letting each one settle and then measuring
 * what the thread allocates over runs of 60 frames.
 */
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Frontend;

public class SteadyFrameTests
{
    /// <summary>Scene, and the button pressed before settling (the store, with its turning preview).</summary>
    public static TheoryData<int, string?> Scenes => new()
    {
        { MainMenuScene.BuildIndex, null },
        { MainMenuScene.BuildIndex, "Inventory" },
        { LevelSelectionScene.BuildIndex, null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_settled_menu_screen_allocates_nothing_per_frame(int index, string? press)
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetInt("Levels", 4);
        Action<GameRuntime> build = index == MainMenuScene.BuildIndex ? MainMenuScene.Build : LevelSelectionScene.Build;
        run.Scene(index, build);
        if (press is not null)
        {
            run.Click(press);
        }

        // Three seconds let the opening work finish, which may allocate.
        run.Advance(3f);

        // The smallest of three windows counts, so a one-off allocation in one window does not
        // fail the test, while one that recurs each frame shows in all three.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                run.Frame();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
