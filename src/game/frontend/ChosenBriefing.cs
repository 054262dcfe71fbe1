using SilentMission.Platform.Engine;

namespace SilentMission.Game.Frontend;

/// <summary>
/// Keeps the level selection's briefing line on the chosen level, the one Play starts: shown whole
/// when the list opens, typed out afresh whenever the choice changes (a tap on an open level, a
/// video unlock). A tap on a locked level changes no choice, so it leaves the line alone.
/// </summary>
public sealed class ChosenBriefing : Behaviour
{
    public LevelSelection? screen;

    /// <summary>The briefing of each level, in level order.</summary>
    public string[] briefings = [];

    private int _shown = -1;

    protected override void OnEnabled()
    {
        _shown = LevelSelection.levelNumber;
        if (screen?.levelInfoContainer is { } line)
        {
            line.text = BriefingOf(_shown);
        }
    }

    protected override void OnUpdate()
    {
        var chosen = LevelSelection.levelNumber;
        if (chosen == _shown || screen is null)
        {
            return;
        }

        // The line of an earlier choice stops typing, so the two never mix.
        _shown = chosen;
        screen.StopAllRoutines();
        screen.ShowLevelInformation(BriefingOf(chosen));
    }

    private string BriefingOf(int level) => (uint)level < (uint)briefings.Length ? briefings[level] : string.Empty;
}
