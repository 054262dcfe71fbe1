using SilentMission.Game.Core;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Ui;

/// <summary>
/// The one sound player of the application: a music source (child 0) and an effect source
/// (child 1), the game's clips, and the two volumes kept in the preference store. Created by the
/// first scene that holds it, it survives every scene load; later duplicates destroy themselves.
/// </summary>
public class SoundManager : Behaviour
{
    public AudioSource? musicPlayer;
    public AudioSource? soundPlayer;

    public AudioClip? menuClip;
    public AudioClip? gamePlayClip;
    public AudioClip? logoArrow;
    public AudioClip? buttonClip;
    public AudioClip? gateOpen;
    public AudioClip? WireBoardLightBeep;
    public AudioClip? LevelComplete;
    public AudioClip? levelFail;
    public AudioClip? accessDenied;
    public AudioClip? accessGranted;
    public AudioClip? rightWireSelection;
    public AudioClip? wrongWireSelection;
    public AudioClip? nobUp;
    public AudioClip? alarm;
    public AudioClip? lockClip;
    public AudioClip? shine;

    public static SoundManager? Instance => Singleton<SoundManager>.Instance;

    protected override void OnCreated()
    {
        if (Singleton<SoundManager>.Claim(this))
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void OnEnabled()
    {
        musicPlayer = GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetBehaviour<AudioSource>() : null;
        soundPlayer = GameObject.ChildCount > 1 ? GameObject.GetChild(1).GetBehaviour<AudioSource>() : null;
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(ProgressKeys.MusicVolume))
        {
            setMusicSourceVolume(ProgressValues.Volume(prefs, ProgressKeys.MusicVolume));
            setSoundSourceVolume(ProgressValues.Volume(prefs, ProgressKeys.SoundVolume));
        }
        else
        {
            setMusicSourceVolume(0.5f);
            setSoundSourceVolume(0.5f);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on the effect source, over whatever is playing.</summary>
    public void playSoundEffect(AudioClip? clip) => playSoundEffect(clip, 1f);

    public void playSoundEffect(AudioClip? clip, float volume)
    {
        if (clip is not null)
        {
            soundPlayer?.PlayOneShot(clip, volume);
            if (CaptionFor(clip) is { } caption)
            {
                CaptionLine.Say(caption);
            }
        }
    }

    /// <summary>The caption of an effect that tells the player something (null: a sound of the interface, or none).</summary>
    public string? CaptionFor(AudioClip clip)
        => clip == gateOpen ? CaptionLine.DoorOpens
            : clip == WireBoardLightBeep ? CaptionLine.Beep
            : clip == nobUp ? CaptionLine.PinSets
            : null;

    public void playButtonEffect() => playSoundEffect(buttonClip);

    public void setMusicSourceVolume(float val)
    {
        if (musicPlayer is not null)
        {
            musicPlayer.Volume = val;
        }

        Runtime.Prefs.SetFloat(ProgressKeys.MusicVolume, val);
    }

    public void setSoundSourceVolume(float val)
    {
        if (soundPlayer is not null)
        {
            soundPlayer.Volume = val;
        }

        Runtime.Prefs.SetFloat(ProgressKeys.SoundVolume, val);
    }
}

/// <summary>Which volume a settings slider controls.</summary>
public enum SliderName
{
    SoundSlider = 0,
    MusicSlider = 1,
}
