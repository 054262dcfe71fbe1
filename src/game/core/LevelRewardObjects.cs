using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>On a revive, switches off the level's own objects listed for it. (Kept in a file of its own name: the class name is fixed by the level data.)</summary>
public class LevelSpecificReward : Behaviour
{
    /// <summary>One entry per level, indexed by level number.</summary>
    public LevelObjects[] levelObjects = [];

    protected override void OnCreated() => EventsHandler.rewardEvent.AddListener(LevelReward);

    public void LevelReward(int a)
    {
        if (a < 0 || a >= levelObjects.Length)
        {
            return;
        }

        var entry = levelObjects[a];
        foreach (var o in entry.objectsToShow)
        {
            o.SetActive(false);
        }

        foreach (var o in entry.objectsToHide)
        {
            o.SetActive(false);
        }
    }
}
