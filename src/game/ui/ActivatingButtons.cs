using SilentMission.Game.Frontend;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Ui;

/// <summary>
/// Shows a control button only from the level at which it is introduced: hidden on the levels
/// before <see cref="LevelNumber"/>; on its own level hidden the first time it is enabled when
/// <see cref="isCheck"/> is set (a level event shows it later); on the tutorial level (level 0)
/// it starts the button's tutorial whenever it shows.
/// </summary>
public class ActivatingButtons : Behaviour
{
    /// <summary>The level (counted from 0) from which the button is shown.</summary>
    public int LevelNumber;

    /// <summary>On its own level, keep the button hidden the first time it is enabled.</summary>
    public bool isCheck;

    protected override void OnEnabled()
    {
        var level = LevelSelection.levelNumber;
        if (LevelNumber != level)
        {
            isCheck = false;
        }
        else if (isCheck)
        {
            isCheck = false;
            GameObject.SetActive(false);
            return;
        }

        if (level < LevelNumber)
        {
            GameObject.SetActive(false);
            return;
        }

        Debug.Log("Name = " + Name);
        if (level == 0)
        {
            GetBehaviour<TutorialButton>()?.PlayTutorial();
        }
    }
}
