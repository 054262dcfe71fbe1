using SilentMission.Game.Minigames;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Security;
using SilentMission.Game.Tests.Spine;
using SilentMission.Game.World;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests.Minigames;

/// <summary>A level with a spike barrier 5 m north of the spawn; its trigger stands at z 3.4.</summary>
internal static class MachinePlay
{
    public static Gameplay Start(float cash = 0f, RecordingAdsService? ads = null, float levelTime = 120f)
        => Gameplay.Playing(0, SecurityTests.With((kit, record) =>
        {
            record.levelTime = levelTime;
            kit.Spikes("Spikes", 0f, 5f);
        }), r =>
        {
            r.Prefs.SetFloat("Cash", cash);
            if (ads is not null)
            {
                r.Services.Set<IAdsService>(ads);
            }
        });

    public static SecurityMachineHandling Machine(this Gameplay play) => play.Ui.panels[10].GetBehaviour<SecurityMachineHandling>()!;

    public static SpikeHandler Spikes(this Gameplay play) => play.Game.GameObject.GetChild(0).GetBehaviourInChildren<SpikeHandler>()!;

    /// <summary>True once every blade of the barrier is put away below the floor.</summary>
    public static bool SpikesCleared(this Gameplay play)
    {
        var barrier = play.Spikes().GameObject;
        return Enumerable.Range(0, barrier.ChildCount).All(i => barrier.GetChild(i).GetChild(2).Transform.Position.Y < -1f);
    }

    public static void OpenMachine(this Gameplay play) => play.PutPlayer(0f, 3.4f);

    /// <summary>Types the digits with the number keys, one press each.</summary>
    public static void Type(this Gameplay play, string digits)
    {
        foreach (var c in digits)
        {
            play.Key(Key.Alpha0 + (c - '0'));
        }
    }

    /// <summary>Four digits that are none of the numbers on the screen.</summary>
    public static string WrongCode(this Gameplay play)
    {
        var shown = play.Machine().random_code!.Value;
        for (var n = 1; ; n++)
        {
            var candidate = n.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            if (!shown.Contains(candidate, StringComparison.Ordinal))
            {
                return candidate;
            }
        }
    }
}
