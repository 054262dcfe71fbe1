using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>Binds the slider on its object to the music or the effect volume.</summary>
public class VolumeSlider : Behaviour
{
    public Slider? volumeSlider;
    public SliderName sliderName;

    protected override void OnEnabled()
    {
        volumeSlider = GetBehaviour<Slider>();
        if (volumeSlider is null)
        {
            return;
        }

        var prefs = Runtime.Prefs;
        var music = sliderName == SliderName.MusicSlider;
        volumeSlider.Value = ProgressValues.Volume(prefs, music ? ProgressKeys.MusicVolume : ProgressKeys.SoundVolume);

        // Listen only after the first value is set, so showing the slider writes nothing.
        if (music)
        {
            volumeSlider.OnValueChanged.AddListener(changeMusicVolume);
        }
        else
        {
            volumeSlider.OnValueChanged.AddListener(changeSoundVolume);
        }
    }

    public void changeMusicVolume(float val) => SoundManager.Instance?.setMusicSourceVolume(val);

    public void changeSoundVolume(float val) => SoundManager.Instance?.setSoundSourceVolume(val);
}
