using SilentMission.Platform.Engine;

namespace SilentMission.Game.Frontend;

/// <summary>Refreshes the menu's Cash text when the menu opens and whenever the store changes (a purchase, a rewarded video).</summary>
public class MenuCashRefresh : Behaviour
{
    public MainMenu? menu;

    protected override void OnEnabled()
    {
        menu?.UpdateMainMenuCash();
        Runtime.Prefs.Changed += Refresh;
    }

    protected override void OnDisabled() => Runtime.Prefs.Changed -= Refresh;

    private void Refresh() => menu?.UpdateMainMenuCash();
}
