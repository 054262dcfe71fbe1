using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>The binocular pick-up: the player walking in brings up the night-vision button and the binoculars, once.</summary>
public class BinacularTrigger : Behaviour
{
    /// <summary>The binocular object activated when the pick-up is taken.</summary>
    public GameObject? binacular;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        Runtime.Log.Write("Binoculars picked up");
        UIManager.Instance?.btnNightVision?.SetActive(true);
        binacular?.SetActive(true);
        GameObject.SetActive(false);
    }
}
