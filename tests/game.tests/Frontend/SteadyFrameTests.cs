using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Tests.Frontend;

public class SteadyFrameTests
{
    public static TheoryData<int> Scenes => new() { MainMenuScene.BuildIndex, LevelSelectionScene.BuildIndex };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_settled_menu_screen_allocates_nothing_per_frame(int index)
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetInt("Levels", 4);
        Action<GameRuntime> build = index == MainMenuScene.BuildIndex ? MainMenuScene.Build : LevelSelectionScene.Build;
        run.Scene(index, build);
        run.Advance(3f);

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
