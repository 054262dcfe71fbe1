using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Dialogue;
using SilentMission.Game.World;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// The story of the server floor: the talk with the captive technician in her cell, after which
/// she is free, and the report to Control in the stairwell, which ends the level.
/// </summary>
internal static class StoryLevel3
{
    public const string CaptiveName = "Mara Ilves";

    public static Dialogue.Dialogue Rescue() => new()
    {
        name = CaptiveName,
        iTalkFirst = true,
        image = Portraits.Technician,
        sentences =
        [
            "Who's there? Please - I already told them everything I know.",
            "Three days. They wanted the vault codes, and I let them think I had forgotten them.",
            "Then let's go. There's a camera over the stairwell - I'll stay right behind you.",
        ],
        opponentAnswers =
        [
            "Easy. Dario Kessel. Control sent me to bring you home.",
            "Good. Those codes stay in your head until we're out.",
        ],
    };

    public static Dialogue.Dialogue Report() => new()
    {
        name = "Control",
        iTalkFirst = false,
        image = Portraits.Control,
        sentences =
        [
            "Copy that, Dario. The van is at the loading dock. Get down the stairs and don't look back.",
        ],
        opponentAnswers =
        [
            "Control, this is Kessel. I have the technician. We're at the north stairwell.",
            "On our way. Kessel out.",
        ],
    };

    /// <summary>The two conversation zones; the report waits until the captive is free.</summary>
    public static (DialogueZone Cell, GameObject Stairwell) Build(LevelKit kit)
    {
        var cell = kit.Volume("CellTalk", 9.2f, 12f, new Vector3(2.6f, 2f, 4.4f));
        cell.AddBehaviour<DialogueTrigger>(t => t.dialogue = Rescue());
        var zone = cell.AddBehaviour<DialogueZone>();

        var stairwell = kit.Volume("StairwellReport", -2f, 25.5f, new Vector3(4f, 2f, 3f), kit.Materials.Exit);
        stairwell.AddBehaviour<DialogueTrigger>(t =>
        {
            t.dialogue = Report();
            t.endGame = true;
        });
        stairwell.AddBehaviour<DialogueZone>();
        stairwell.SetActive(false);
        zone.finished.AddListener(static () => Task("Take Mara to the stairwell"));

        // The report opens once she is through the stairwell door.
        var arrival = kit.Volume("the stairwell", 0f, 22f, new Vector3(10f, 2f, 5.6f)).AddBehaviour<CompanionArrival>();
        arrival.arrived.AddListener(() => stairwell.SetActive(true));
        arrival.arrived.AddListener(static () => Task("Mara is with you: report in to Control by the stairs"));
        return (zone, stairwell);
    }

    private static void Task(string text)
    {
        var ui = Ui.UIManager.Instance;
        ui?.setCurrentTaskText(text);
        ui?.activatingCurrentTaskText(true);
    }
}
