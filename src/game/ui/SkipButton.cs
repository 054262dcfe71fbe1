using SilentMission.Platform.Engine;

namespace SilentMission.Game.Ui;

/// <summary>
/// Cuts an intro sequence short. It shows itself whenever a fade-in completes; pressed, it hides
/// <see cref="cutScene"/> and itself and fades the screen out, and when the fade-out has finished
/// it shows <see cref="menu"/>. It stops listening to the fader when it is destroyed.
/// </summary>
public class SkipButton : Behaviour
{
    /// <summary>The intro sequence.</summary>
    public GameObject? cutScene;

    /// <summary>What is shown once the screen is dark.</summary>
    public GameObject? menu;

    protected override void OnCreated() => FadeEffect.FadeInComplete.AddListener(EnableItSelf);

    protected override void OnStart() => FadeEffect.FadeOutComplete.AddListener(enableMenu);

    protected override void OnDestroyed()
    {
        FadeEffect.FadeInComplete.RemoveListener(EnableItSelf);
        FadeEffect.FadeOutComplete.RemoveListener(enableMenu);
    }

    /// <summary>
    /// Hides the intro and itself and fades out. A skip already under way (the button hidden until
    /// the next fade-in) does nothing: a second fade-out would pull against the menu's fade-in and
    /// leave the screen dark.
    /// </summary>
    public void skip()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        cutScene?.SetActive(false);
        var fader = FadeEffect.Instance;
        if (fader is null)
        {
            // Nothing to fade with: go straight on, rather than leave the player in the intro.
            enableMenu();
        }
        else
        {
            fader.StartFadeOut();
        }

        GameObject.SetActive(false);
    }

    public void enableMenu() => menu?.SetActive(true);

    public void EnableItSelf() => GameObject.SetActive(true);
}
