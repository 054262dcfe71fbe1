/*
 * Checks audio sources through a backend that records calls as text instead of playing sound, and
 * checks the synthesised clips by their samples and lengths. Make wires a source to a recording
 * backend; tests then play clips, advance the runtime's time and compare IsPlaying and the
 * recorded lines. Whether a clip has ended follows from game time and clip length, so no sound
 * device is needed.
 */
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// The new object is given no runtime, so the runtime has to be created first. The behaviour's
    /// type is inferred from the callback, which may be null for a source with no clip. The caller
    /// disposes of the runtime.
    /// </summary>
    private static (GameRuntime Runtime, RecordingAudioBackend Backend, AudioSource Source) Make(Action<AudioSource>? configure = null)
    {
        var backend = new RecordingAudioBackend();
        var runtime = new GameRuntime(new GameRuntimeOptions { AudioBackend = backend });
        var source = new GameObject("Music").AddBehaviour(configure);
        return (runtime, backend, source);
    }

    /// <summary>
    /// The clip lasts 0.5 s, so it still plays at 0.4 s and has ended at 0.6 s. With looping on it
    /// still plays at 2 s, four lengths in.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 2.0f, true)]
    public void APlayedClipStopsPlayingAtItsEndUnlessItLoops(bool loop, float after, bool stillPlaying)
    {
        var clip = ClipSynth.Tone("beep", 880f, 0.5f);
        var (runtime, backend, source) = Make(s => { s.Clip = clip; s.Loop = loop; s.Volume = 0.5f; });
        using var _ = runtime;

        source.Play();
        runtime.Advance(after);

        Assert.Equal(stillPlaying, source.IsPlaying);
        Assert.Equal($"play {source.SourceId} beep vol=0.50{(loop ? " loop" : "")}", backend.Calls[0]);
    }

    [Fact]
    public void OneShotsOverlapScaleTheVolumeAndStopWithTheSource()
    {
        var music = ClipSynth.Tune("theme", "C4:1 E4:1 G4:2", bpm: 120);
        var click = ClipSynth.NoiseBurst("click", 0.1f);
        var (runtime, backend, source) = Make(s => { s.Clip = music; s.Loop = true; s.Volume = 0.8f; });
        using var _ = runtime;

        source.Play();
        // A one-shot's scale multiplies the source's volume: 0.8 × 0.5 = 0.40.
        source.PlayOneShot(click, 0.5f);
        // Muting is sent as volume 0, and the next one-shot still goes out, at volume 0.
        source.Mute = true;
        source.PlayOneShot(click);
        // Deactivating the object sends a single stop. The one-shot after it must not reach the
        // backend, so stop is the last line.
        source.GameObject.SetActive(false);
        source.PlayOneShot(click);

        var id = source.SourceId;
        Assert.Equal(new[]
        {
            $"play {id} theme vol=0.80 loop",
            $"oneshot {id} click vol=0.40",
            $"volume {id} 0.00",
            $"oneshot {id} click vol=0.00",
            $"stop {id}",
        }, backend.Calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsAloneKeepTheSourcePlayingUntilTheLongestEnds()
    {
        var (runtime, _, source) = Make();
        using var __ = runtime;

        // At 0.4 s the short sound is over but the long one runs on; at 0.7 s both have ended. The
        // source has no clip of its own, so only the one-shots keep it playing.
        source.PlayOneShot(ClipSynth.Silence("short", 0.2f));
        source.PlayOneShot(ClipSynth.Silence("long", 0.6f));
        runtime.Advance(0.4f);
        Assert.True(source.IsPlaying);
        runtime.Advance(0.3f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of 2, counted from A4 = 440. C4
    /// lies nine semitones below, which gives 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185.0f)]
    [InlineData("Bb2", 116.54f)]
    public void NoteNamesGiveEqualTemperedFrequencies(string note, float hz)
        => Assert.Equal(hz, ClipSynth.Note(note), 1);

    [Fact]
    public void ClipsAreMadeOnceOnFirstUseWithTheirDeclaredLength()
    {
        // The notes and the R entry add up to 2 + 1 + 1 = 4 beats, which at 120 beats a minute
        // last 2 s.
        var tune = ClipSynth.Tune("loop", "C4:2 R:1 G3:1", bpm: 120, bass: "C3:4");
        var sfx = ClipSynth.Concat("combo", ClipSynth.Sweep("up", 200, 800, 0.25f), ClipSynth.Chord("hit", new[] { 261.6f, 329.6f, 392f }, 0.25f));

        // This has to be checked before the samples are read below, because reading them is what
        // makes the clip.
        Assert.False(tune.IsMade);
        Assert.Equal(2f, tune.Length, 3);
        Assert.Equal(0.5f, sfx.Length, 3);
        Assert.Same(tune.Samples, tune.Samples);
        Assert.All(tune.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Contains(sfx.Samples, s => Math.Abs(s) > 0.05f);
    }

    [Fact]
    public void PresetsAreAudibleWithinRangeAndTunesLastWholeBars()
    {
        foreach (var clip in ClipPresets.All)
        {
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, 1f);
            Assert.InRange(clip.Length, 0.03f, 20f);
        }

        // Both tunes are 16 beats long: 10 s at 96 beats a minute and 8 s at 120.
        Assert.Equal(16 * 60f / 96f, ClipPresets.CalmTune.Length, 2);
        Assert.Equal(16 * 60f / 120f, ClipPresets.TenseTune.Length, 2);
        Assert.Same(ClipPresets.Click, ClipPresets.Click);
    }
}
