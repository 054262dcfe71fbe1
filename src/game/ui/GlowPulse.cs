using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// Lets the image on its object breathe to draw the eye: its opacity swings smoothly between
/// <see cref="low"/> and its full colour once every <see cref="period"/> seconds of scaled time
/// (it stands still while the game is paused).
/// </summary>
public class GlowPulse : Behaviour
{
    public float period = 1.2f;
    public float low = 0.25f;

    private Image? _image;
    private float _alpha;
    private float _time;

    protected override void OnEnabled()
    {
        if (_image is null && GetBehaviour<Image>() is { } image)
        {
            _image = image;
            _alpha = image.Color.A;
        }

        _time = 0f;
    }

    protected override void OnUpdate()
    {
        if (_image is null)
        {
            return;
        }

        _time += Time.deltaTime;
        var wave = 0.5f - (0.5f * MathF.Cos(_time * MathF.Tau / Math.Max(period, 0.01f)));
        _image.Color = _image.Color.WithAlpha(_alpha * (low + ((1f - low) * wave)));
    }
}
