using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Storage;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Frontend;

/// <summary>The menu says when progress cannot be saved, and why; its exit panel then promises nothing.</summary>
public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("sm-notice-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("nothing", null)]
    [InlineData("prefs link", "Progress cannot be saved: prefs.json in the data folder is not used (it is a link)")]
    [InlineData("folder as prefs", "Progress cannot be saved: saving failed (")]
    public void The_menu_shows_a_line_while_progress_cannot_be_saved(string obstacle, string? line)
    {
        var prefs = Path.Combine(_data, PreferenceStore.FileName);
        if (obstacle == "prefs link")
        {
            File.CreateSymbolicLink(prefs, Path.Combine(_data, "elsewhere.json"));
        }
        else if (obstacle == "folder as prefs")
        {
            Directory.CreateDirectory(prefs); // found only when the first save fails
        }

        using var run = new TestRun(_data);
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Frame();
        run.Frame();

        var notice = run.Any("SaveProblem").GetBehaviour<Text>()!;
        var quit = run.Any("ExitText").GetBehaviour<Text>()!;
        Assert.Equal(line is not null, notice.GameObject.ActiveSelf);
        if (line is null)
        {
            Assert.Equal(SaveProblemNotice.QuitSaved, quit.text);
        }
        else
        {
            Assert.StartsWith(line, notice.text, StringComparison.Ordinal);
            Assert.Equal(SaveProblemNotice.QuitUnsaved, quit.text);
        }
    }
}
