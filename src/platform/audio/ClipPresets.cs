namespace SilentMission.Platform.Audio;

/// <summary>
/// Ready-made sounds in one consistent style, made once per process: interface clicks, beeps,
/// jingles, doors and alarms, and two looping tunes (a calm one and a tense one). Scenes pick from
/// these for their clip fields.
/// </summary>
public static class ClipPresets
{
    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click => ClipSynth.Cached("preset.click", static () =>
        ClipSynth.Mix("click", ClipSynth.Tone("click.tone", 1320f, 0.05f, Waveform.Triangle, new Envelope(0.002f, 0.02f, 0.3f, 0.02f), 0.45f),
            ClipSynth.NoiseBurst("click.noise", 0.03f, new Envelope(0.001f, 0.01f, 0.2f, 0.015f), 0.15f, 0.5f)));

    /// <summary>A bright electronic beep.</summary>
    public static AudioClip Beep => ClipSynth.Cached("preset.beep", static () =>
        ClipSynth.Tone("beep", 1046.5f, 0.12f, Waveform.Square, Envelope.Blip, 0.25f));

    /// <summary>Two rising notes: right, granted, done.</summary>
    public static AudioClip Confirm => ClipSynth.Cached("preset.confirm", static () =>
        ClipSynth.Arpeggio("confirm", new[] { ClipSynth.Note("E5"), ClipSynth.Note("A5") }, 0.09f, Waveform.Square, Envelope.Pluck, 0.3f));

    /// <summary>A low buzz falling: wrong, denied.</summary>
    public static AudioClip Deny => ClipSynth.Cached("preset.deny", static () =>
        ClipSynth.Concat("deny",
            ClipSynth.Tone("deny.1", 220f, 0.12f, Waveform.Saw, Envelope.Blip, 0.35f),
            ClipSynth.Tone("deny.2", 165f, 0.2f, Waveform.Saw, Envelope.Pluck, 0.35f)));

    /// <summary>A rising major arpeggio ending on a chord: success.</summary>
    public static AudioClip Success => ClipSynth.Cached("preset.success", static () =>
        ClipSynth.Concat("success",
            ClipSynth.Arpeggio("success.run", new[] { ClipSynth.Note("C5"), ClipSynth.Note("E5"), ClipSynth.Note("G5") }, 0.1f, Waveform.Square, Envelope.Pluck, 0.3f),
            ClipSynth.Chord("success.end", new[] { ClipSynth.Note("C5"), ClipSynth.Note("E5"), ClipSynth.Note("G5"), ClipSynth.Note("C6") }, 0.6f, Waveform.Triangle, Envelope.Pad, 0.6f)));

    /// <summary>A falling minor line: failure.</summary>
    public static AudioClip Failure => ClipSynth.Cached("preset.failure", static () =>
        ClipSynth.Arpeggio("failure", new[] { ClipSynth.Note("G4"), ClipSynth.Note("Eb4"), ClipSynth.Note("C4"), ClipSynth.Note("G3") }, 0.18f, Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.6f, 0.08f), 0.45f));

    /// <summary>A sliding door: a noise swish with a low thud.</summary>
    public static AudioClip DoorSlide => ClipSynth.Cached("preset.door", static () =>
        ClipSynth.Mix("door",
            ClipSynth.NoiseBurst("door.swish", 0.45f, new Envelope(0.08f, 0.1f, 0.6f, 0.2f), 0.35f, 0.85f),
            ClipSynth.Sweep("door.hum", 90f, 60f, 0.45f, Waveform.Triangle, Envelope.Pad, 0.3f)));

    /// <summary>A mechanical click with a metallic ring: a lock or a pin.</summary>
    public static AudioClip LockClick => ClipSynth.Cached("preset.lock", static () =>
        ClipSynth.Mix("lock",
            ClipSynth.NoiseBurst("lock.snap", 0.05f, new Envelope(0.001f, 0.02f, 0.2f, 0.02f), 0.4f, 0.2f),
            ClipSynth.Tone("lock.ring", 2200f, 0.18f, Waveform.Sine, new Envelope(0.001f, 0.05f, 0.2f, 0.1f), 0.15f)));

    /// <summary>A two-tone siren, one second; loop it for a sustained alarm.</summary>
    public static AudioClip Alarm => ClipSynth.Cached("preset.alarm", static () =>
        ClipSynth.Concat("alarm",
            ClipSynth.Sweep("alarm.up", 600f, 900f, 0.5f, Waveform.Square, Envelope.Flat, 0.25f),
            ClipSynth.Sweep("alarm.down", 900f, 600f, 0.5f, Waveform.Square, Envelope.Flat, 0.25f)));

    /// <summary>A quick rising whoosh.</summary>
    public static AudioClip Whoosh => ClipSynth.Cached("preset.whoosh", static () =>
        ClipSynth.Mix("whoosh",
            ClipSynth.NoiseBurst("whoosh.air", 0.3f, new Envelope(0.12f, 0.05f, 0.5f, 0.12f), 0.35f, 0.7f),
            ClipSynth.Sweep("whoosh.tone", 300f, 1200f, 0.3f, Waveform.Sine, Envelope.Pad, 0.12f)));

    /// <summary>A high sparkle.</summary>
    public static AudioClip Shine => ClipSynth.Cached("preset.shine", static () =>
        ClipSynth.Arpeggio("shine", new[] { ClipSynth.Note("E6"), ClipSynth.Note("B6"), ClipSynth.Note("E7") }, 0.07f, Waveform.Sine, Envelope.Pluck, 0.25f));

    /// <summary>Calm looping tune (menus), 16 beats at 96 bpm.</summary>
    public static AudioClip CalmTune => ClipSynth.Cached("preset.tune.calm", static () =>
        ClipSynth.Tune(
            "calm",
            "E4:1 G4:1 B4:1 G4:1 C5:1 B4:1 G4:2 A4:1 C5:1 E5:1 C5:1 B4:1 G4:1 E4:2",
            bpm: 96f,
            bass: "E2:4 C3:4 A2:4 B2:4",
            lead: Waveform.Triangle,
            volume: 0.3f));

    /// <summary>Tense looping tune (missions), 16 beats at 120 bpm.</summary>
    public static AudioClip TenseTune => ClipSynth.Cached("preset.tune.tense", static () =>
        ClipSynth.Tune(
            "tense",
            "A3:0.5 R:0.5 A3:0.5 C4:0.5 R:0.5 A3:0.5 E4:1 D4:0.5 R:0.5 C4:0.5 B3:0.5 R:2 "
            + "A3:0.5 R:0.5 A3:0.5 C4:0.5 R:0.5 A3:0.5 F4:1 E4:0.5 R:0.5 D4:0.5 E4:0.5 R:2",
            bpm: 120f,
            bass: "A1:2 A1:2 F1:2 G1:2 A1:2 A1:2 D2:2 E2:2",
            lead: Waveform.Square,
            volume: 0.22f));

    public static IReadOnlyList<AudioClip> All => new[]
    {
        Click, Beep, Confirm, Deny, Success, Failure, DoorSlide, LockClick, Alarm, Whoosh, Shine, CalmTune, TenseTune,
    };
}
