using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// Makes the image on its object blink to draw the eye: every 0.25 s of scaled time it is switched
/// off if it was shown and on if it was not. The blink stands still while the game is paused and
/// stops where it is when the behaviour is disabled.
/// </summary>
public class ButtonHighLight : Behaviour
{
    public const float HalfPeriod = 0.25f;

    public Image? image;

    private Routine? _blink;

    protected override void OnEnabled()
    {
        image = GetBehaviour<Image>();
        _blink = StartRoutine(PingPong());
    }

    protected override void OnDisabled() => StopRoutine(_blink);

    public IEnumerator<Wait> PingPong()
    {
        // One routine that keeps going, rather than a new routine for every step.
        while (true)
        {
            yield return Wait.Seconds(HalfPeriod);
            if (image is not null)
            {
                image.Enabled = !image.IsDrawn;
            }
        }
    }
}
