using System.Numerics;
using SilentMission.Game.World;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>Level pieces for a companion: the captive who waits to be freed and the character who then follows the hero.</summary>
public static class CompanionKit
{
    public const string CompanionTag = "CompanionAI";

    /// <summary>
    /// A captive sitting on a chair at (x, z), facing <paramref name="yaw"/> degrees: a
    /// <see cref="CompanionDummy"/> whose <see cref="CompanionDummy.Stand"/> makes it stand up and,
    /// 2.8 s later, gives way to the AI-driven companion (inactive until then), who appears half a
    /// metre in front of the chair and follows the player.
    /// </summary>
    public static (CompanionDummy Dummy, CompanionAI Companion) Captive(this LevelKit kit, string name, float x, float z, float yaw)
    {
        var runtime = kit.Root.Runtime;
        var facing = Rotations.Euler(0f, yaw, 0f);
        kit.Block("Chair", new Vector3(x, 0.23f, z), new Vector3(0.5f, 0.46f, 0.5f), kit.Materials.Metal, solid: false);

        var dummy = new GameObject(runtime, name + "Dummy", kit.Root);
        dummy.Transform.LocalPosition = new Vector3(x, 0f, z);
        dummy.Transform.LocalRotation = facing;
        HumanoidRig.Create(dummy, CharacterPalette.Captive, 1.7f, seated: true);

        var real = new GameObject(runtime, name, kit.Root) { Tag = CompanionTag };
        real.Transform.LocalPosition = new Vector3(x, 0f, z) + Vector3.Transform(new Vector3(0f, 0f, 0.6f), facing);
        real.Transform.LocalRotation = facing;
        real.AddBehaviour<WalkingBody>(b =>
        {
            b.Radius = 0.32f;
            b.Height = 1.7f;
            b.Center = new Vector3(0f, 0.85f, 0f);
        });
        var ai = real.AddBehaviour<CompanionAI>(a =>
        {
            a.Leader = kit.Links.Player?.Transform;
            a.RunSpeed = 4.4f;
        });
        // Dressed as the captive was, so the swap does not show.
        HumanoidRig.Create(real, CharacterPalette.Captive, 1.7f);
        real.SetActive(false);
        kit.Navigation();

        var stand = dummy.AddBehaviour<CompanionDummy>(d => d.realCompanion = real);
        return (stand, ai);
    }

    /// <summary>A volume that sets <paramref name="companion"/> to follow when the player walks in.</summary>
    public static CompanionStateChange FollowPoint(this LevelKit kit, string name, float x, float z, Vector3 size, CompanionAI companion)
        => kit.Volume(name, x, z, size).AddBehaviour<CompanionStateChange>(c => c.companion = companion);
}
