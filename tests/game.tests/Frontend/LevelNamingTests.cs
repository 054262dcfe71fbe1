using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Frontend;

/// <summary>Every screen that names a level gives its number, counted from 0, and its name, the same way.</summary>
public class LevelNamingTests
{
    public static readonly TheoryData<int, string> Titles = new()
    {
        { 0, "Level 0 - Training yard" },
        { 3, "Level 3 - Server floor" },
        { 6, "Level 6 - Rooftop at night" },
        { 9, "Level 9 - The bank" },
    };

    private static string TextOf(TestRun run, string name) => run.Any(name).GetBehaviour<Text>()!.text;

    [Theory]
    [MemberData(nameof(Titles))]
    public void The_loading_screen_the_mission_card_and_the_briefing_name_a_level_alike(int level, string title)
    {
        using (var run = new TestRun())
        {
            LevelSelection.levelNumber = level;
            run.Scene(LoadingScene.BuildIndex, LoadingScene.Build);
            Assert.Equal(title, TextOf(run, "LoadingLevel"));
        }

        using var play = Gameplay.Start(level);
        Assert.Equal(title, play.Runtime.AllObjects().Single(o => o.Name == "MissionCardTitle").GetBehaviour<Text>()!.text);
        play.Ui.activatingPanels(9);
        play.Frames();
        Assert.Equal(title, play.Runtime.FindObject("BriefingTitle")!.GetBehaviour<Text>()!.text);
    }

    [Theory]
    [MemberData(nameof(Titles))]
    public void A_level_cell_shows_the_number_and_the_name_closed_and_open_and_its_briefing_starts_with_the_title(int level, string title)
    {
        using var run = new TestRun();
        run.Runtime.Prefs.SetInt("Levels", 9);
        run.Scene(LevelSelectionScene.BuildIndex, LevelSelectionScene.Build);
        run.Click("Level" + level);
        run.Advance(3f);

        var stacked = title.Replace(" - ", "\n", StringComparison.Ordinal);
        var cell = run.Object("Level" + level);
        Assert.Equal(stacked, cell.FindChild("LevelNumber")!.GetBehaviour<Text>()!.text);
        Assert.Equal(stacked, cell.FindChild("OriginalBg/Codename")!.GetBehaviour<Text>()!.text);
        Assert.StartsWith(title + ": ", TextOf(run, "LevelInfoText"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_readme_names_the_ten_levels_as_the_game_does()
    {
        var readme = File.ReadAllLines(Path.Combine(ScriptTests.ScriptsFolder(), "..", "..", "README.md"));
        var rows = readme.Where(l => l.Length > 4 && l.StartsWith("| ", StringComparison.Ordinal) && char.IsAsciiDigit(l[2]))
            .Select(l => l.Split('|', StringSplitOptions.TrimEntries))
            .ToDictionary(cells => int.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture), cells => cells[2]);
        Assert.Equal(Enumerable.Range(0, 10), rows.Keys.Order());
        string[] names = ["Training yard", "Office wing", "Warehouse", "Server floor", "City archive", "Laboratory", "Rooftop at night", "Control centre", "Docks at night", "The bank"];
        Assert.All(rows, row => Assert.Equal(names[row.Key], row.Value));
    }
}
