/*
 * Supplies the posed figures and the hint text that LoadingScene.Build asks for. Agent and Guard
 * each create an object, place and turn it, then put a humanoid rig on it. Only Guard returns its
 * object, because the scene hangs a sight cone on it. Hint is a plain table lookup and keeps no
 * state.
 */
using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes;

/// <summary>The loading screen's little scene (the agent in cover, a guard on watch) and its hint lines.</summary>
internal static class LoadingArt
{
    private static readonly string[] Hints =
    [
        "Follow the task line at the top of the screen: it always names the next step.",
        "A locked red door opens from a switch somewhere in the level.",
        "Guards walk fixed rounds: wait at a corner until one turns away.",
        "A guard sees in a cone in front of it. Pass behind, never across.",
        "Cameras sweep from side to side. Cross while the cone looks away.",
        "Escape pauses the game; the timer stops until you resume.",
        "Binoculars show the laser beams that the naked eye cannot see.",
        "Switch the lasers off at the wire board before you walk through.",
        "The code machine keeps ticking while you type: be quick and sure.",
        "The last level: everything you have learned, all at once.",
    ];

    /// <summary>
    /// The clamp keeps a level outside the table from throwing: with ten hints, level 12 reads
    /// index 9 and level -1 reads index 0.
    /// </summary>
    public static string Hint(int level) => Hints[Math.Clamp(level, 0, Hints.Length - 1)];

    /// <summary>The agent crouched behind cover, seen from the camera's side.</summary>
    public static void Agent(Vector3 feet)
    {
        var agent = new GameObject("Agent");
        agent.Transform.Position = feet;
        agent.Transform.Rotation = Rotations.Euler(0f, 150f, 0f);
        HumanoidRig.Create(agent, StoreCatalogue.AgentPalette);
    }

    /// <summary>A guard walking his round, looking towards <paramref name="lookAt"/>.</summary>
    public static GameObject Guard(Vector3 feet, Vector3 lookAt)
    {
        var guard = new GameObject("Guard");
        guard.Transform.Position = feet;
        // The position must be set first, since the direction to lookAt is worked out from where
        // the guard stands.
        guard.Transform.LookAt(lookAt);
        var rig = HumanoidRig.Create(guard, CharacterPalette.Guard);
        rig.Animator!.SetFloat(HumanoidRig.SpeedParameter, 0.6f);
        rig.Indicator = RigIndicator.Suspicious;
        return guard;
    }
}
