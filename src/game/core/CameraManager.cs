using SilentMission.Game.World;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>
/// The gameplay scene's switch for the security systems: <see cref="disableCamera"/> turns every
/// security camera off for the rest of the run (the wire board calls it for a camera board);
/// <see cref="disableLasers"/> does the same for the level's laser beams.
/// </summary>
public class CameraManager : Behaviour
{
    public static CameraManager? Instance => Singleton<CameraManager>.Instance;

    protected override void OnCreated() => Singleton<CameraManager>.Claim(this);

    /// <summary>Sets the cameras-off flag: every security camera switches itself off in its next frame and none raises the alarm.</summary>
    public void disableCamera() => CameraHandler.isDetect = true;

    /// <summary>Switches the level's laser beams off (through the game manager's beam switch).</summary>
    public void disableLasers() => GameManager.Instance?.enableSecurityBeam(false);
}
