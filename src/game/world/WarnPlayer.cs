using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.World;

/// <summary>
/// A warning zone: while the player stands in it, the shared warning label shows this zone's text.
/// A zone switched off with the player inside (the alarm hides the hints) takes its label with it.
/// </summary>
public class WarnPlayer : Behaviour
{
    public Text? AlertTextObj;
    public string AlertText = "";

    private bool _playerInside;

    protected override void OnTriggerEntered(Collider other)
    {
        if (AlertTextObj is null || !other.GameObject.CompareTag("Player"))
        {
            return;
        }

        _playerInside = true;
        AlertTextObj.Value = AlertText;
        AlertTextObj.GameObject.SetActive(true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (AlertTextObj is not null && other.GameObject.CompareTag("Player"))
        {
            _playerInside = false;
            AlertTextObj.GameObject.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        if (_playerInside && AlertTextObj is not null && !AlertTextObj.IsDestroyed)
        {
            AlertTextObj.GameObject.SetActive(false);
        }

        _playerInside = false;
    }
}
