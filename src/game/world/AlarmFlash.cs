using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.World;

/// <summary>Makes the alarm overlay pulse while it is shown (real time, so it pulses in a pause too).</summary>
public class AlarmFlash : Behaviour
{
    public Image? image;
    public float period = 0.9f;
    public float low = 0.15f;
    public float high = 0.4f;

    private float _time;

    protected override void OnEnabled()
    {
        _time = 0f;
        Runtime.Log.Write("Alarm overlay on");
    }

    protected override void OnDisabled() => Runtime.Log.Write("Alarm overlay off");

    protected override void OnUpdate()
    {
        if (image is null)
        {
            return;
        }

        _time += Time.unscaledDeltaTime;
        var wave = 0.5f + (0.5f * MathF.Cos(_time * MathF.Tau / period));
        image.Color = image.Color.WithAlpha(low + ((high - low) * wave));
    }
}
