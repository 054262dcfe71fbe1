using System.Globalization;
using SilentMission.Game.Core;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>
/// The level-selection screen, on the scene's main camera: a strip of ten level buttons scrolled to
/// the current level, the Cash balance, the level information line and the screen's panels
/// (0 the level list, 2 the level-locked pop-up). The chosen level number travels to the gameplay
/// scene in <see cref="levelNumber"/>.
/// </summary>
public class LevelSelection : Behaviour, IPanelHolder
{
    private static readonly RunSlot<int> s_levelNumber = new();

    /// <summary>The selected level, 0 when the application starts.</summary>
    public static int levelNumber
    {
        get => s_levelNumber.Value;
        set => s_levelNumber.Value = value;
    }

    /// <summary>The strip holding the level buttons as its children, in level order.</summary>
    public GameObject? container;

    public Text? Cash;

    /// <summary>Receives the level information typed out letter by letter.</summary>
    public Text? levelInfoContainer;

    /// <summary>Local x of the strip for each current level.</summary>
    public float[] containerPos = [];

    public GameObject[] panels = [];

    IReadOnlyList<GameObject> IPanelHolder.Panels => panels;

    protected override void OnCreated()
    {
        // The buttons read levelNumber when they are enabled, so the screen is set up first.
        levelNumber = ProgressValues.UnlockedLevel(Runtime.Prefs);

        if (container is not null && levelNumber >= 0 && levelNumber < containerPos.Length)
        {
            UiPlacement.SetLocalX(container, containerPos[levelNumber], resetRest: true);
        }

        activatingPanels(0);
        if (Cash is not null)
        {
            Cash.text = ProgressValues.Cash(Runtime.Prefs).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void setSelected(int val)
    {
        if (container is null)
        {
            return;
        }

        for (var i = 0; i < container.ChildCount; i++)
        {
            if (container.GetChild(i).GetBehaviour<Levels>() is { } level)
            {
                level.isSelected = i == val;
            }
        }
    }

    public void changeStatus()
    {
        if (container is null)
        {
            return;
        }

        var levels = ProgressValues.UnlockedLevel(Runtime.Prefs);
        for (var n = 0; n <= levels && n < container.ChildCount; n++)
        {
            container.GetChild(n).GetBehaviour<Levels>()?.unlockedStatus(levelNumber);
        }
    }

    [CalledByName] // by the scripts' panel command
    public void activatingPanels(int val)
    {
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == val);
        }
    }

    public void btnPlayEvent()
    {
        SoundManager.Instance?.playButtonEffect();
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex + 1);
    }

    public void btnBackEvent()
    {
        SoundManager.Instance?.playButtonEffect();
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex - 1);
    }

    public void ShowLevelInformation(string levelInfo) => StartRoutine(TypeWritterEffect(levelInfo));

    private IEnumerator<Wait> TypeWritterEffect(string levelInfo)
    {
        var shown = string.Empty;
        foreach (var letter in levelInfo)
        {
            shown += letter;
            if (levelInfoContainer is not null)
            {
                levelInfoContainer.text = shown;
            }

            yield return Wait.Seconds(0.016f);
        }
    }
}
