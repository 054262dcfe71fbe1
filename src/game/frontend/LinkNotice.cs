using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>
/// A short notice for a page that no browser could open: it gives the address to type in by hand.
/// The address is shown as the log shows it (a user name or password in it left out, control
/// characters escaped).
/// </summary>
public sealed class LinkNotice : Behaviour
{
    /// <summary>What the notice says above the address.</summary>
    public const string Line = "No web browser could be opened. The page is at:";

    /// <summary>The notice's own pop-up, hidden until a link fails.</summary>
    public GameObject? popup;
    public Text? address;

    public void Show(string url)
    {
        if (address is not null)
        {
            address.text = LinkRules.IsOpenable(url) ? LinkRules.ForLog(url) : "(no address is set for this page)";
        }

        popup?.SetActive(true);
    }

    public void Close()
    {
        popup?.SetActive(false);
        SoundManager.Instance?.playButtonEffect();
    }
}
