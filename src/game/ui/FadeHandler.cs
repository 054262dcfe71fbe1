using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// Plays a short fade sequence on <see cref="faderObject"/>: shows it, fades its content in over
/// 1 s, keeps it 1.5 s, fades it out over 1 s and removes it 2 s later (a title card, say).
/// </summary>
public class FadeHandler : Behaviour
{
    /// <summary>The object that carries the fader while the sequence runs.</summary>
    public GameObject? faderObject;

    public void FadingIn()
    {
        if (faderObject is null)
        {
            return;
        }

        faderObject.SetActive(true);
        Fader()?.FadeIn(1f);
        StartRoutine(Sequence());
    }

    private IEnumerator<Wait> Sequence()
    {
        yield return Wait.Seconds(1.5f);
        Fader()?.FadeOut(1f);
        yield return Wait.Seconds(2f);
        faderObject?.SetActive(false);
    }

    private ScreenFader? Fader() => faderObject?.GetBehaviour<ScreenFader>();
}
