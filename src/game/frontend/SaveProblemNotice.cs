using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>
/// Says in the menu when the progress cannot be saved (the data folder cannot be written, the last
/// save failed, the store's file is a link): one line, "Progress cannot be saved: " and the reason,
/// shown while the problem lasts; the exit panel then no longer promises that progress is saved.
/// </summary>
public class SaveProblemNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";
    public const string QuitSaved = "Quit Silent Mission now? Your progress is saved.";
    public const string QuitUnsaved = "Quit Silent Mission now? Progress of this run cannot be saved.";

    public Text? line;
    public Text? quitText;

    // "" until the first look, so a store without a problem also sets the texts once.
    private string? _shown = string.Empty;

    protected override void OnEnabled() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var problem = Runtime.Prefs.SaveProblem;
        if (problem == _shown)
        {
            return;
        }

        _shown = problem;
        if (line is not null)
        {
            line.text = problem is null ? string.Empty : Prefix + problem;
            line.GameObject.SetActive(problem is not null);
        }

        if (quitText is not null)
        {
            quitText.text = problem is null ? QuitSaved : QuitUnsaved;
        }
    }
}
