using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>Fills the briefing panel with the level being played: its title and what it asks of the agent.</summary>
public sealed class LevelBriefing : Behaviour
{
    public Text? title;
    public Text? text;

    protected override void OnEnabled()
    {
        var level = LevelSelection.levelNumber;
        if (title is not null)
        {
            title.text = LevelNames.Title(level);
        }

        if (text is not null)
        {
            text.text = LevelNames.Summary(level);
        }
    }
}
