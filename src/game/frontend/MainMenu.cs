using System.Globalization;
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>
/// The main menu: its panels (0 home, 1 exit, 2 settings, 3 inventory, 4 accessibility) are the children of its own
/// object; the main camera moves between the home view and the view of the other panels; the
/// menu's buttons pass their command names to <see cref="btnEvents"/>.
/// </summary>
public class MainMenu : Behaviour, IPanelHolder
{
    public static readonly Vector3 HomeCameraPosition = new(1.5f, -0.69f, 7.28f);
    public static readonly Vector3 PanelCameraPosition = new(1.5f, -0.5f, 7.8f);

    public Text? mainMenuCash;

    /// <summary>The bar holding the Cash text; hidden under the settings and accessibility screens, which need the whole width at a large interface scale.</summary>
    public GameObject? cashBar;

    public GameObject[] panels = [];

    /// <summary>Shows the address of a page no browser could open (Rate us, More games).</summary>
    public LinkNotice? linkNotice;

    IReadOnlyList<GameObject> IPanelHolder.Panels => panels;

    protected override void OnEnabled()
    {
        // Must come before ActivatingPanels, which loops over this array and would switch nothing
        // while it is empty.
        FetchPanels();
        ActivatingPanels(0);
        var sound = SoundManager.Instance;
        if (sound?.musicPlayer is { } music)
        {
            music.Clip = sound.menuClip;
            music.Play();
        }
    }

    /// <summary>
    /// Child order fixes the panel numbers used in btnEvents, so reordering children changes what
    /// each button opens.
    /// </summary>
    public void FetchPanels()
    {
        panels = new GameObject[GameObject.ChildCount];
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i] = GameObject.GetChild(i);
        }
    }

    public void ActivatingPanels(int val)
    {
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == val);
        }

        cashBar?.SetActive(val is not (2 or 4));

        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = val == 0 ? HomeCameraPosition : PanelCameraPosition;
        }
    }

    public void UpdateMainMenuCash()
    {
        if (mainMenuCash is not null)
        {
            mainMenuCash.text = ProgressValues.Cash(Runtime.Prefs).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Opens <paramref name="url"/> in the browser, or, when none can be opened, shows the address in the notice.</summary>
    private void Open(string url)
    {
        if (!AdsMediation.OpenURL(url))
        {
            linkNotice?.Show(url);
        }
    }

    public void btnEvents(string name)
    {
        switch (name)
        {
            case "Play":
                Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex + 1);
                break;
            case "MoreApps":
                Open(AdsMediation.Sdk.MoreAppsLink);
                break;
            case "RateUs":
                Open(AdsMediation.Sdk.RateUsLink);
                break;
            case "Settings":
                ActivatingPanels(2);
                break;
            case "Exit":
                ActivatingPanels(1);
                break;
            case "Home":
                ActivatingPanels(0);
                break;
            case "Quit":
                Application.Quit();
                break;
            case "Inventory":
                ActivatingPanels(3);
                break;
            case "Accessibility":
                ActivatingPanels(4);
                break;
        }

        SoundManager.Instance?.playButtonEffect();
    }
}
