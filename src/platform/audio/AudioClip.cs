namespace SilentMission.Platform.Audio;

/// <summary>
/// A sound: mono float samples (-1..1) at a sample rate. The samples are produced once, on first
/// use, and never change, so the host uploads each clip once (keyed by the clip object).
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private readonly int _length;

    public AudioClip(string name, float[] samples, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
        _length = samples.Length;
    }

    /// <summary>A clip whose samples are made by <paramref name="make"/> when first needed; <paramref name="sampleCount"/> must match.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _length = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var s = make();
            if (s.Length != sampleCount)
            {
                throw new InvalidOperationException($"Clip '{name}' made {s.Length} samples, expected {sampleCount}");
            }

            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples, made on first access.</summary>
    public float[] Samples => _samples.Value;

    public int SampleCount => _length;

    /// <summary>Duration in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)_length / SampleRate : 0f;

    /// <summary>Whether the samples have been made yet.</summary>
    public bool IsMade => _samples.IsValueCreated;

    public override string ToString() => Name;
}
