using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// The application's screen fader: one full-screen image whose alpha goes from opaque to clear
/// (<see cref="StartFadeIn"/>, the scene appears) or from clear to opaque (<see cref="StartFadeOut"/>,
/// the screen goes dark), announcing the end of each through <see cref="FadeInComplete"/> and
/// <see cref="FadeOutComplete"/>. The first one created survives every scene load; later ones
/// remove themselves. A fade lasts about 1 / <see cref="fadeSpeed"/> seconds of scaled time, so it
/// stands still while the game is paused. A fade started while another runs runs beside it: both
/// change the same alpha every frame.
/// </summary>
public class FadeEffect : Behaviour
{
    private static readonly RunSlot<GameEvent> s_fadeOutComplete = new(static () => new GameEvent());
    private static readonly RunSlot<GameEvent> s_fadeInComplete = new(static () => new GameEvent());

    /// <summary>The full-screen image whose colour is animated.</summary>
    public Image? fadePanel;

    /// <summary>Change of opacity per second of scaled time.</summary>
    public float fadeSpeed = 2f;

    /// <summary>Black; only its alpha changes once the fader exists.</summary>
    public Color fadeColor;

    public static FadeEffect? Instance => Singleton<FadeEffect>.Instance;

    /// <summary>Raised when a fade-out has finished.</summary>
    public static GameEvent FadeOutComplete => s_fadeOutComplete.Value;

    /// <summary>Raised when a fade-in has finished.</summary>
    public static GameEvent FadeInComplete => s_fadeInComplete.Value;

    protected override void OnCreated()
    {
        fadeColor = Color.Black.WithAlpha(0f);
        if (!(fadeSpeed > 0f) || !float.IsFinite(fadeSpeed))
        {
            Debug.Log($"FadeEffect: fade speed {fadeSpeed} cannot finish a fade; using 2");
            fadeSpeed = 2f;
        }

        if (Singleton<FadeEffect>.Claim(this))
        {
            GameObject.DontDestroyOnLoad();
        }

        FadeInComplete.AddListener(DisablePanel);
    }

    protected override void OnDisabled() => FadeInComplete.RemoveListener(DisablePanel);

    /// <summary>Shows the fade panel and fades it from opaque to clear.</summary>
    public void StartFadeIn()
    {
        fadePanel?.GameObject.SetActive(true);
        StartRoutine(FadeIn());
    }

    /// <summary>Shows the fade panel and fades it from clear to opaque; it stays opaque afterwards.</summary>
    public void StartFadeOut()
    {
        fadePanel?.GameObject.SetActive(true);
        StartRoutine(FadeOut());
    }

    /// <summary>Hides the fade panel (after every fade-in).</summary>
    public void DisablePanel() => fadePanel?.GameObject.SetActive(false);

    public IEnumerator<Wait> FadeIn()
    {
        SetAlpha(1f);
        while (true)
        {
            if (fadeColor.A < 0f)
            {
                FadeInComplete.Invoke();
                yield break;
            }

            SetAlpha(fadeColor.A - (Time.deltaTime * fadeSpeed));
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> FadeOut()
    {
        SetAlpha(0f);
        while (true)
        {
            if (fadeColor.A > 1f)
            {
                FadeOutComplete.Invoke();
                yield break;
            }

            SetAlpha(fadeColor.A + (Time.deltaTime * fadeSpeed));
            yield return Wait.NextFrame;
        }
    }

    private void SetAlpha(float alpha)
    {
        fadeColor = fadeColor.WithAlpha(alpha);
        if (fadePanel is not null)
        {
            fadePanel.Color = fadeColor;
        }
    }
}

/// <summary>Fades the screen in whenever its object is enabled (a scene's root, a menu).</summary>
public class FadeEnable : Behaviour
{
    protected override void OnEnabled() => FadeEffect.Instance?.StartFadeIn();
}

/// <summary>Fades the screen in whenever its object is enabled, in the gameplay scene.</summary>
public class GamePlayFade : Behaviour
{
    protected override void OnEnabled() => FadeEffect.Instance?.StartFadeIn();
}
