using System.Runtime.InteropServices;
using SilentMission.Platform.Audio;
using static Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;
using RlWave = Raylib_cs.Wave;

namespace SilentMission.Desktop.Audio;

/// <summary>The audio device, when there is one; otherwise silence through the null backend.</summary>
internal sealed class RaylibAudio : IDisposable
{
    private readonly RaylibAudioBackend? _device;

    private RaylibAudio(RaylibAudioBackend? device)
    {
        _device = device;
        Backend = device is null ? new NullAudioBackend() : device;
    }

    public bool DeviceReady => _device is not null;
    public IAudioBackend Backend { get; }

    /// <summary>Opens the default playback device; when there is none the run is silent.</summary>
    public static RaylibAudio Open()
    {
        using (QuietNativeErrors.Begin())
        {
            InitAudioDevice();
        }

        return new RaylibAudio(IsAudioDeviceReady() ? new RaylibAudioBackend() : null);
    }

    public void Dispose()
    {
        if (_device is not null)
        {
            _device.Dispose();
            CloseAudioDevice();
        }
    }
}

/// <summary>
/// Plays the run's clips on the device. Each clip's samples are uploaded once (a 32-bit float
/// mono wave made into a sound); voices are aliases of that sound, so a source's main clip and its
/// one-shots overlap. A looping voice is started again when it has played out.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, RlSound> _sounds = new();
    private readonly List<Voice> _voices = new();

    public void Play(int sourceId, AudioClip clip, float volume, bool loop)
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Source == sourceId && v.Main)
            {
                StopVoice(v);
            }
        }

        Start(sourceId, clip, volume, loop, main: true);
    }

    public void PlayOneShot(int sourceId, AudioClip clip, float volume) => Start(sourceId, clip, volume, loop: false, main: false);

    public void Stop(int sourceId)
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Source == sourceId)
            {
                StopVoice(v);
            }
        }
    }

    public void SetVolume(int sourceId, float volume)
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Source == sourceId && v.Main)
            {
                SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
            }
        }
    }

    public void Update()
    {
        foreach (var v in _voices)
        {
            if (!v.Active || IsSoundPlaying(v.Sound))
            {
                continue;
            }

            if (v.Loop)
            {
                PlaySound(v.Sound);
            }
            else
            {
                v.Active = false;
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }

        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            UnloadSound(s);
        }

        _sounds.Clear();
    }

    private void Start(int sourceId, AudioClip clip, float volume, bool loop, bool main)
    {
        if (clip.SampleCount == 0)
        {
            return;
        }

        var voice = Acquire(clip);
        voice.Source = sourceId;
        voice.Loop = loop;
        voice.Main = main;
        voice.Active = true;
        SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice.Sound);
    }

    private static void StopVoice(Voice v)
    {
        StopSound(v.Sound);
        v.Active = false;
    }

    private Voice Acquire(AudioClip clip)
    {
        foreach (var v in _voices)
        {
            if (!v.Active && ReferenceEquals(v.Clip, clip))
            {
                return v;
            }
        }

        var voice = new Voice(clip, LoadSoundAlias(SoundOf(clip)));
        _voices.Add(voice);
        return voice;
    }

    private RlSound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            // The sound keeps its own converted copy of the samples.
            var wave = new RlWave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(AudioClip clip, RlSound sound)
    {
        public AudioClip Clip { get; } = clip;
        public RlSound Sound { get; } = sound;
        public int Source { get; set; }
        public bool Loop { get; set; }
        public bool Main { get; set; }
        public bool Active { get; set; }
    }
}

/// <summary>
/// Keeps the sound library's own complaints (ALSA's "cannot find card" lines when there is no
/// device) off the terminal while the device opens: standard error is pointed at /dev/null for the
/// call and restored after. The game writes its own single line instead.
/// </summary>
internal static partial class QuietNativeErrors
{
    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Restore(-1);
        }

        try
        {
            var saved = Dup(2);
            if (saved < 0)
            {
                return new Restore(-1);
            }

            var devNull = Open("/dev/null", 1);
            var redirected = devNull >= 0 && Dup2(devNull, 2) >= 0;
            if (devNull >= 0)
            {
                _ = Close(devNull);
            }

            if (!redirected)
            {
                _ = Close(saved);
                return new Restore(-1);
            }

            return new Restore(saved);
        }
        catch (DllNotFoundException)
        {
            return new Restore(-1);
        }
        catch (EntryPointNotFoundException)
        {
            return new Restore(-1);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    private sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, 2);
                _ = Close(saved);
            }
        }
    }
}
