using System.Globalization;

namespace SilentMission.Game.Scenes;

/// <summary>
/// How every screen names a level: its number, counted from 0 as the analytics events count
/// ("StartLevel0"), and its name, always together: "Level 0 - Training yard". The level cells,
/// too narrow for one line, stack the same two parts.
/// </summary>
public static class LevelNames
{
    /// <summary>The names, in level order; the README's table of levels uses the same ones.</summary>
    public static readonly string[] Names =
    [
        "Training yard", "Office wing", "Warehouse", "Server floor", "City archive",
        "Laboratory", "Rooftop at night", "Control centre", "Docks at night", "The bank",
    ];

    /// <summary>What the level selection's briefing line says after the title.</summary>
    private static readonly string[] Summaries =
    [
        "learn to walk, open doors and follow the task line.",
        "find the switch of the red door and reach the exit behind the office.",
        "pick your first lock, then knock out the two guards in the hall.",
        "free the captive technician, bring her to the stairwell and report in.",
        "pick the lobby door and cross under two sweeping cameras.",
        "cut the cameras at the switch board and get past the lab guard.",
        "binoculars, night vision, a laser switch board and a guard.",
        "round the laser beams and crack the code that drops the spikes.",
        "lasers seen through night vision, a camera and the hangar's code.",
        "a picked door, cameras, lasers, a guard and the vault code. The final level.",
    ];

    /// <summary>"Level 3".</summary>
    public static string Number(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Server floor"; a level without a name has only its number.</summary>
    public static string Name(int level) => (uint)level < (uint)Names.Length ? Names[level] : Number(level);

    /// <summary>"Level 3 - Server floor".</summary>
    public static string Title(int level) => (uint)level < (uint)Names.Length ? Number(level) + " - " + Names[level] : Number(level);

    /// <summary>The title on two lines, for the level cells: "Level 3", then "Server floor".</summary>
    public static string Stacked(int level) => (uint)level < (uint)Names.Length ? Number(level) + "\n" + Names[level] : Number(level);

    /// <summary>"Level 3 - Server floor: free the captive technician, ..."</summary>
    public static string Briefing(int level) => (uint)level < (uint)Summaries.Length ? Title(level) + ": " + Summaries[level] : Title(level);

    /// <summary>The summary alone, with a capital: "Free the captive technician, ...".</summary>
    public static string Summary(int level)
        => (uint)level < (uint)Summaries.Length ? char.ToUpperInvariant(Summaries[level][0]) + Summaries[level][1..] : string.Empty;
}
