using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Physics;
using SilentMission.Game.World;

namespace SilentMission.Game.Core;

/// <summary>
/// What each difficulty changes; "normal" changes nothing. Story gives the clocks and countdowns
/// half as long again, slower cameras, shorter-sighted guards and half the damage to the agent;
/// hard gives faster cameras, further-sighted guards that hit harder, a cost for a stroke of the
/// pick that touches no pin and for a wire tapped off its light, and five numbers on the code machine.
/// </summary>
public static class DifficultyRules
{
    /// <summary>The level clock and the mini-games' countdowns are multiplied by this.</summary>
    public static float ClockFactor(Difficulty d) => d == Difficulty.Story ? 1.5f : 1f;

    /// <summary>Security cameras sweep this many times as fast.</summary>
    public static float CameraSpeed(Difficulty d) => d switch { Difficulty.Story => 0.75f, Difficulty.Hard => 1.25f, _ => 1f };

    /// <summary>Guards see this many times as far.</summary>
    public static float SightReach(Difficulty d) => d switch { Difficulty.Story => 0.8f, Difficulty.Hard => 1.2f, _ => 1f };

    /// <summary>The agent takes this share of the damage dealt to him.</summary>
    public static float DamageTaken(Difficulty d) => d == Difficulty.Story ? 0.5f : 1f;

    /// <summary>A guard's blow does this many times its damage.</summary>
    public static float GuardDamage(Difficulty d) => d == Difficulty.Hard ? 1.5f : 1f;

    /// <summary>Seconds a missed stroke of the pick, or a wire tapped off its light, takes off the mini-game's countdown.</summary>
    public static float MissPenalty(Difficulty d) => d == Difficulty.Hard ? 2f : 0f;

    /// <summary>How many numbers the code machine shows.</summary>
    public static int CodeNumbers(Difficulty d) => d == Difficulty.Hard ? 5 : 3;

    /// <summary>How a difficulty is named on screen.</summary>
    public static string DisplayName(Difficulty d) => d switch { Difficulty.Story => "Story", Difficulty.Hard => "Hard", _ => "Normal" };

    /// <summary>
    /// Puts the difficulty on a level's pieces as the level starts: its cameras' sweep speed, its
    /// guards' sight (the cone they see with and how far they spot a known target) and blows, and
    /// the damage the agent takes. Normal leaves every value as it is.
    /// </summary>
    public static void Apply(Difficulty d, GameObject? level, GameObject? cameraEnemy, GameObject? player)
    {
        if (d == Difficulty.Normal)
        {
            return;
        }

        var speed = CameraSpeed(d);
        var reach = SightReach(d);
        var blow = GuardDamage(d);
        if (level is not null)
        {
            foreach (var camera in level.GetBehavioursInChildren<CameraHandler>(includeInactive: true))
            {
                camera.speed *= speed;
            }

            foreach (var trigger in level.GetBehavioursInChildren<DetectionTrigger>(includeInactive: true))
            {
                if (trigger.GameObject.GetBehaviour<ConeCollider>() is { } cone)
                {
                    cone.Length *= reach;
                }
            }
        }

        var guards = level?.GetBehavioursInChildren<GuardAI>(includeInactive: true) ?? [];
        if (cameraEnemy?.GetBehaviour<GuardAI>() is { } enemy && !guards.Contains(enemy))
        {
            guards.Add(enemy);
        }

        foreach (var guard in guards)
        {
            guard.SightRange *= reach;
            guard.AttackDamage *= blow;
        }

        if (player?.GetBehaviour<Health>() is { } health)
        {
            health.DamageFactor = DamageTaken(d);
        }
    }
}
