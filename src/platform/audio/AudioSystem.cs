using System.Globalization;

namespace SilentMission.Platform.Audio;

/// <summary>
/// Where sound goes: the host's device, nothing at all, or a recording fake in tests. The audio
/// system calls it; volumes are final (source volume × scale, 0 when muted). Sources are known by
/// an id that stays the same for the source's life.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from the beginning, replacing what that source was playing (its one-shots go on).</summary>
    void Play(int sourceId, AudioClip clip, float volume, bool loop);

    /// <summary>Plays a clip once on the source, overlapping whatever it plays.</summary>
    void PlayOneShot(int sourceId, AudioClip clip, float volume);

    /// <summary>Stops everything the source plays, one-shots included.</summary>
    void Stop(int sourceId);

    /// <summary>Changes the volume of the source's clip while it plays.</summary>
    void SetVolume(int sourceId, float volume);

    /// <summary>Once per frame (streams, finished voices).</summary>
    void Update();
}

public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(int sourceId, AudioClip clip, float volume, bool loop)
    {
    }

    public void PlayOneShot(int sourceId, AudioClip clip, float volume)
    {
    }

    public void Stop(int sourceId)
    {
    }

    public void SetVolume(int sourceId, float volume)
    {
    }

    public void Update()
    {
    }
}

/// <summary>Records every call as a readable line, for tests: "play 1 music vol=0.50 loop", "oneshot 2 click vol=0.25", "stop 1", "volume 1 0.30".</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public void Play(int sourceId, AudioClip clip, float volume, bool loop)
        => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"play {sourceId} {clip.Name} vol={volume:0.00}{(loop ? " loop" : string.Empty)}"));

    public void PlayOneShot(int sourceId, AudioClip clip, float volume)
        => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"oneshot {sourceId} {clip.Name} vol={volume:0.00}"));

    public void Stop(int sourceId) => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"stop {sourceId}"));

    public void SetVolume(int sourceId, float volume)
        => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"volume {sourceId} {volume:0.00}"));

    public void Update()
    {
    }
}

/// <summary>
/// The sound of one run (<c>runtime.Audio</c>): hands audio sources' requests to the backend and
/// keeps each playing source's playback time, so <see cref="AudioSource.IsPlaying"/> turns false
/// when a clip that does not loop has played to its end. Playback time is real (unscaled) time:
/// sound goes on while the game is paused. It advances at the start of each frame, right after
/// the clock.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();
    private int _nextSourceId;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; set; }

    /// <summary>Sources playing a clip or a one-shot now.</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>Advances playback by <paramref name="realDelta"/> seconds and updates the backend. Called by the runtime's frame.</summary>
    public void Update(float realDelta)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (!s.Advance(realDelta))
            {
                _playing.RemoveAt(i);
            }
        }

        Backend.Update();
    }

    internal int NextSourceId() => ++_nextSourceId;

    internal void NotePlaying(AudioSource s)
    {
        if (!_playing.Contains(s))
        {
            _playing.Add(s);
        }
    }

    internal void NoteStopped(AudioSource s) => _playing.Remove(s);
}
