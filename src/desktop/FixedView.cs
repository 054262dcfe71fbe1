using System.Numerics;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Desktop;

/// <summary>The <c>--view</c> option: the main camera stops following the player and stands at a fixed point.</summary>
internal static class FixedView
{
    public static void Apply(GameRuntime runtime, Vector3 eye, Vector3 target)
    {
        if (runtime.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        if (camera.GetBehaviour<FollowCamera>() is { Enabled: true } follow)
        {
            follow.Enabled = false;
        }

        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
    }
}
