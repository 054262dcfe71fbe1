using System.Collections.Concurrent;
using System.Globalization;

namespace SilentMission.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Attack, decay, sustain level (0..1) and release, seconds; the release ends the sound.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free blip.</summary>
    public static Envelope Blip => new(0.005f, 0.04f, 0.6f, 0.05f);

    /// <summary>A plucked note that fades.</summary>
    public static Envelope Pluck => new(0.005f, 0.12f, 0.35f, 0.12f);

    /// <summary>A held pad with soft edges.</summary>
    public static Envelope Pad => new(0.05f, 0.1f, 0.8f, 0.15f);

    public static Envelope Flat => new(0.003f, 0f, 1f, 0.01f);

    /// <summary>The gain at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        var releaseStart = Math.Max(0f, duration - Release);
        float level;
        if (t < Attack)
        {
            level = Attack > 0 ? t / Attack : 1f;
        }
        else if (t < Attack + Decay)
        {
            level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        }
        else
        {
            level = Sustain;
        }

        if (t >= releaseStart && Release > 0)
        {
            level *= Math.Clamp((duration - t) / Release, 0f, 1f);
        }

        return level;
    }
}

/// <summary>
/// Makes clips in code: tones, sweeps, noise bursts, chords, arpeggios, silence, mixes and
/// sequences, and simple tunes from a note list. Every sound of the game is made here, so there are
/// no sound files. Noise is seeded from the clip name, so a clip is the same in every run.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 22050;

    // Clips are immutable, so one made from the same recipe name can be shared by every run.
    private static readonly ConcurrentDictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);

    /// <summary>The clip made by <paramref name="make"/> under this name, made once per process.</summary>
    public static AudioClip Cached(string name, Func<AudioClip> make) => s_cache.GetOrAdd(name, _ => make());

    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
        => Sweep(name, frequency, frequency, duration, wave, envelope, volume);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        var env = envelope ?? Envelope.Blip;
        var n = Count(duration);
        return new AudioClip(name, n, () =>
        {
            var s = new float[n];
            var noise = new Noise(name);
            var phase = 0.0;
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / DefaultSampleRate;
                var f = fromHz * MathF.Pow(toHz / fromHz, duration > 0 ? t / duration : 0f);
                phase += f / DefaultSampleRate;
                s[i] = Wave(wave, phase, ref noise) * env.GainAt(t, duration) * volume;
            }

            return s;
        });
    }

    /// <summary>A burst of noise; <paramref name="smoothing"/> 0..1 darkens it (a one-pole low-pass).</summary>
    public static AudioClip NoiseBurst(string name, float duration, Envelope? envelope = null, float volume = 0.4f, float smoothing = 0f)
    {
        var env = envelope ?? new Envelope(0.002f, 0.05f, 0.3f, duration * 0.5f);
        var n = Count(duration);
        return new AudioClip(name, n, () =>
        {
            var s = new float[n];
            var noise = new Noise(name);
            var last = 0f;
            var keep = Math.Clamp(smoothing, 0f, 0.99f);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / DefaultSampleRate;
                last = last * keep + noise.Next() * (1f - keep);
                s[i] = last * env.GainAt(t, duration) * volume * (1f + keep * 2f);
            }

            return s;
        });
    }

    public static AudioClip Silence(string name, float duration)
    {
        var n = Count(duration);
        return new AudioClip(name, n, () => new float[n]);
    }

    /// <summary>Notes sounding together.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float duration, Waveform wave = Waveform.Triangle, Envelope? envelope = null, float volume = 0.5f)
    {
        var parts = new AudioClip[frequencies.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Tone($"{name}#{i}", frequencies[i], duration, wave, envelope, volume / Math.Max(1, frequencies.Length));
        }

        return Mix(name, parts);
    }

    /// <summary>Notes one after another, each <paramref name="noteDuration"/> long.</summary>
    public static AudioClip Arpeggio(string name, float[] frequencies, float noteDuration, Waveform wave = Waveform.Square, Envelope? envelope = null, float volume = 0.4f)
    {
        var parts = new AudioClip[frequencies.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Tone($"{name}#{i}", frequencies[i], noteDuration, wave, envelope ?? Envelope.Pluck, volume);
        }

        return Concat(name, parts);
    }

    /// <summary>Clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        var n = 0;
        foreach (var c in clips)
        {
            n += c.SampleCount;
        }

        return new AudioClip(name, n, () =>
        {
            var s = new float[n];
            var at = 0;
            foreach (var c in clips)
            {
                c.Samples.CopyTo(s, at);
                at += c.SampleCount;
            }

            return s;
        });
    }

    /// <summary>Clips sounding together from the start, summed and kept within -1..1; as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips) => Overlay(name, clips, new float[clips.Length]);

    /// <summary>Clips summed, each starting at its offset in seconds.</summary>
    public static AudioClip Overlay(string name, AudioClip[] clips, float[] offsets)
    {
        var n = 0;
        for (var i = 0; i < clips.Length; i++)
        {
            n = Math.Max(n, Count(offsets[i]) + clips[i].SampleCount);
        }

        return new AudioClip(name, n, () =>
        {
            var s = new float[n];
            for (var i = 0; i < clips.Length; i++)
            {
                var at = Count(offsets[i]);
                var src = clips[i].Samples;
                for (var j = 0; j < src.Length; j++)
                {
                    s[at + j] += src[j];
                }
            }

            for (var i = 0; i < n; i++)
            {
                s[i] = Math.Clamp(s[i], -1f, 1f);
            }

            return s;
        });
    }

    /// <summary>
    /// A tune from a note list: space-separated <c>NOTE:BEATS</c> items, NOTE a name such as C4,
    /// F#3, Bb5 or R for a rest, BEATS a number (1 when left out). With <paramref name="bass"/> a
    /// second voice in the same notation plays beside it (an octave-friendly triangle). The clip is
    /// exactly the tune's length, so it loops seamlessly on a looping source.
    /// </summary>
    public static AudioClip Tune(string name, string melody, float bpm, string? bass = null, Waveform lead = Waveform.Square, float volume = 0.35f)
    {
        var beat = 60f / bpm;
        var leadClip = Voice(name + ".lead", melody, beat, lead, Envelope.Pluck, volume);
        if (bass is null)
        {
            return new AudioClip(name, leadClip.SampleCount, () => leadClip.Samples);
        }

        var bassClip = Voice(name + ".bass", bass, beat, Waveform.Triangle, Envelope.Pad, volume * 0.8f);
        var mixed = Mix(name, leadClip, bassClip);
        return mixed;
    }

    /// <summary>The frequency of a note name: A4 = 440 Hz; C4 is middle C; sharps '#', flats 'b'.</summary>
    public static float Note(string note)
    {
        if (note.Length < 2)
        {
            throw new FormatException($"Not a note: '{note}'");
        }

        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"Not a note: '{note}'"),
        };
        var i = 1;
        if (note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (note[i] == 'b')
        {
            semitone--;
            i++;
        }

        var octave = int.Parse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }

    private static AudioClip Voice(string name, string notes, float beat, Waveform wave, Envelope env, float volume)
    {
        var parts = new List<AudioClip>();
        var k = 0;
        foreach (var item in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = item.IndexOf(':', StringComparison.Ordinal);
            var pitch = colon < 0 ? item : item[..colon];
            var beats = colon < 0 ? 1f : float.Parse(item.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            var duration = beats * beat;
            parts.Add(pitch is "R" or "r"
                ? Silence($"{name}#{k}", duration)
                : Tone($"{name}#{k}", Note(pitch), duration, wave, env, volume));
            k++;
        }

        return Concat(name, parts.ToArray());
    }

    private static int Count(float seconds) => Math.Max(0, (int)MathF.Round(seconds * DefaultSampleRate));

    private static float Wave(Waveform wave, double phase, ref Noise noise)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Sine => MathF.Sin(p * 2f * MathF.PI),
            Waveform.Square => p < 0.5f ? 0.8f : -0.8f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => (2f * p - 1f) * 0.8f,
            _ => noise.Next(),
        };
    }

    /// <summary>A small deterministic noise source (xorshift), seeded from a name.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(string seed)
        {
            var h = 2166136261u;
            foreach (var c in seed)
            {
                h = (h ^ c) * 16777619u;
            }

            _state = h == 0 ? 1u : h;
        }

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
