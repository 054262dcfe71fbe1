using SilentMission.Game.Core;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.World;

/// <summary>
/// A laser beam: the player walking through its trigger volume raises the alarm (overlay and event,
/// the camera enemy, locked doors) and switches off the beam's last child. The beam stays active and
/// raises the alarm again at every crossing.
/// </summary>
public class LaserBeam : Behaviour
{
    private bool _faultLogged;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        Runtime.Log.Write($"Laser beam '{Name}' crossed: alarm raised");
        UIManager.Instance?.activatingAlarmImageEffect(true);
        GameManager.Instance?.activatingCameraEnemy(true);
        GameManager.Instance?.lockAllDoors();
        var count = GameObject.ChildCount;
        if (count > 0)
        {
            GameObject.GetChild(count - 1).SetActive(false);
        }
        else if (!_faultLogged)
        {
            _faultLogged = true;
            Runtime.Log.Write($"Laser beam '{Name}' has no child to switch off");
        }
    }
}
