using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.World;

/// <summary>A warning zone: while the player stands in it, the shared warning label shows this zone's text.</summary>
public class WarnPlayer : Behaviour
{
    public Text? AlertTextObj;
    public string AlertText = "";

    protected override void OnTriggerEntered(Collider other)
    {
        if (AlertTextObj is null || !other.GameObject.CompareTag("Player"))
        {
            return;
        }

        AlertTextObj.Value = AlertText;
        AlertTextObj.GameObject.SetActive(true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (AlertTextObj is not null && other.GameObject.CompareTag("Player"))
        {
            AlertTextObj.GameObject.SetActive(false);
        }
    }
}
