using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, looping or not) and any number of overlapping
/// one-shots (<see cref="PlayOneShot"/>). The sound is not placed in space. Disabling or destroying
/// the source stops it. <see cref="IsPlaying"/> is true from a play until its clip (and every
/// one-shot) has played out, counted in real time from the frame after the call.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 16;

    private readonly float[] _oneShotLeft = new float[MaxOneShots];
    private int _oneShots;
    private float _volume = 1f;
    private bool _mute;
    private bool _mainPlaying;
    private int _id;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    public bool IsPlaying => _mainPlaying || _oneShots > 0;

    /// <summary>Seconds into the main clip (wrapping when it loops).</summary>
    public float Time { get; private set; }

    /// <summary>The id the backend knows this source by.</summary>
    public int SourceId => _id == 0 ? _id = Runtime.Audio.NextSourceId() : _id;

    /// <summary>Lower-case aliases, as the game's code reads them.</summary>
    public float volume
    {
        get => Volume;
        set => Volume = value;
    }

    public AudioClip? clip
    {
        get => Clip;
        set => Clip = value;
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (nothing without a clip, or on a disabled source).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _mainPlaying = true;
        Time = 0f;
        Runtime.Audio.Backend.Play(SourceId, Clip, EffectiveVolume, Loop);
        Runtime.Audio.NotePlaying(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return;
        }

        Runtime.Audio.Backend.PlayOneShot(SourceId, oneShot, EffectiveVolume * Math.Max(0f, volumeScale));
        if (_oneShots < MaxOneShots)
        {
            _oneShotLeft[_oneShots++] = oneShot.Length;
        }
        else
        {
            // Track the longest remaining; the shortest is forgotten.
            var shortest = 0;
            for (var i = 1; i < MaxOneShots; i++)
            {
                if (_oneShotLeft[i] < _oneShotLeft[shortest])
                {
                    shortest = i;
                }
            }

            _oneShotLeft[shortest] = Math.Max(_oneShotLeft[shortest], oneShot.Length);
        }

        Runtime.Audio.NotePlaying(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        _mainPlaying = false;
        _oneShots = 0;
        Time = 0f;
        Runtime.Audio.Backend.Stop(SourceId);
        Runtime.Audio.NoteStopped(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>Moves playback on; false once nothing plays any more.</summary>
    internal bool Advance(float delta)
    {
        if (_mainPlaying && Clip is not null)
        {
            Time += delta;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0)
                {
                    Time %= Clip.Length;
                }
                else
                {
                    _mainPlaying = false;
                    Time = 0f;
                }
            }
        }
        else
        {
            _mainPlaying = false;
        }

        for (var i = _oneShots - 1; i >= 0; i--)
        {
            _oneShotLeft[i] -= delta;
            if (_oneShotLeft[i] <= 0f)
            {
                _oneShotLeft[i] = _oneShotLeft[--_oneShots];
            }
        }

        return IsPlaying;
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void PushVolume()
    {
        if (_mainPlaying && _id != 0 && !IsDestroyed)
        {
            Runtime.Audio.Backend.SetVolume(_id, EffectiveVolume);
        }
    }
}
