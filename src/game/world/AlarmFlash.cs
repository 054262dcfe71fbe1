using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.World;

/// <summary>
/// Makes the alarm's edge glow pulse while it is shown (real time, so it pulses in a pause too):
/// each image keeps its own strength, scaled between <see cref="low"/> and <see cref="high"/>.
/// </summary>
public class AlarmFlash : Behaviour
{
    public Image[] images = [];
    public float period = 0.9f;
    public float low = 0.35f;
    public float high = 1f;

    private float[] _strength = [];
    private float _time;

    protected override void OnEnabled()
    {
        if (_strength.Length != images.Length)
        {
            _strength = new float[images.Length];
            for (var i = 0; i < images.Length; i++)
            {
                _strength[i] = images[i].OutlineColor.A;
            }
        }

        _time = 0f;
        Runtime.Log.Write("Alarm overlay on");
    }

    protected override void OnDisabled() => Runtime.Log.Write("Alarm overlay off");

    protected override void OnUpdate()
    {
        _time += Time.unscaledDeltaTime;
        // Reduced motion: the border holds steady at full strength instead of pulsing.
        var wave = Runtime.Input.Assists.ReduceMotion ? high : low + ((high - low) * (0.5f + (0.5f * MathF.Cos(_time * MathF.Tau / period))));
        for (var i = 0; i < images.Length; i++)
        {
            var image = images[i];
            image.Color = image.Color.WithAlpha(_strength[i] * wave);
            image.OutlineColor = image.Color;
        }
    }
}
