using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Ui;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.World;

/// <summary>
/// A security camera. Its head (<see cref="rotateObject"/>) sweeps between the local rotations of
/// <see cref="pos1"/> and <see cref="pos2"/> as <see cref="badBehaviour"/> maps the sweep position;
/// its trigger volume is its view, and a <see cref="SightCone"/> beside it makes that view stop at
/// walls. The player or the companion in the view, with a clear line from the camera to them, raises
/// the alarm once for the whole level: overlay and alarm event, the camera enemy, locked doors, the alarm sound,
/// and the cameras-off flag <see cref="isDetect"/>, which makes every camera switch itself off.
/// </summary>
public class CameraHandler : Behaviour, ISightWatcher
{
    private static readonly RunSlot<bool> s_isDetect = new();

    public AnimationCurve? badBehaviour;
    public Transform? rotateObject;
    public Transform? pos1;
    public Transform? pos2;
    public bool direction;
    public float timer;
    public float speed;

    private bool _faultLogged;

    /// <summary>The cameras-off flag, shared by every camera of the run; cleared whenever a camera is enabled.</summary>
    public static bool isDetect
    {
        get => s_isDetect.Value;
        set => s_isDetect.Value = value;
    }

    protected override void OnEnabled()
    {
        isDetect = false;
        timer = 0f;
    }

    protected override void OnUpdate()
    {
        if (isDetect)
        {
            Runtime.Log.Write($"Security camera '{Name}' switched off");
            GameObject.SetActive(false);
        }

        timer += direction ? speed * Time.deltaTime : -speed * Time.deltaTime;
        if (badBehaviour is null || rotateObject is null || pos1 is null || pos2 is null)
        {
            if (!_faultLogged)
            {
                _faultLogged = true;
                Runtime.Log.Write($"Security camera '{Name}' has no sweep curve or end points; its head stands still");
            }
        }
        else
        {
            var t = Math.Clamp(badBehaviour.Evaluate(timer), 0f, 1f);
            rotateObject.LocalRotation = Quaternion.Lerp(pos1.LocalRotation, pos2.LocalRotation, t);
        }

        if (timer >= 1f || timer <= 0f)
        {
            direction = timer <= 0f;
        }
    }

    /// <summary>A target entering the view raises the alarm at once if the camera sees it, else once it comes into sight.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (Watches(other) && (GetBehaviour<SightCone>() is not { } sight || sight.Admit(other)))
        {
            Detect(other);
        }
    }

    public void OnCameIntoSight(Collider target)
    {
        if (Watches(target))
        {
            Detect(target);
        }
    }

    private static bool Watches(Collider other)
    {
        var o = other.GameObject;
        return (o.CompareTag("Player") || o.CompareTag("CompanionAI")) && !isDetect;
    }

    private void Detect(Collider other)
    {
        var o = other.GameObject;
        Runtime.Log.Write($"Security camera '{Name}' saw '{o.Name}': alarm raised");
        UIManager.Instance?.activatingAlarmImageEffect(true);
        UIManager.Instance?.showSpotted();
        GameManager.Instance?.activatingCameraEnemy(true);
        GameManager.Instance?.lockAllDoors();
        isDetect = true;
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.alarm);
    }
}
