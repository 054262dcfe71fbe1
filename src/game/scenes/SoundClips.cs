/*
 * Fills the clip fields of a SoundManager from ready presets and a few synthesized sounds.
 * SoundRig passes Assign as the setup step when it adds the manager, which it does only while no
 * instance exists.
 */
using SilentMission.Game.Ui;
using SilentMission.Platform.Audio;

namespace SilentMission.Game.Scenes;

/// <summary>The game's clips, generated once per process: short synthesized effects and two looping tunes.</summary>
public static class SoundClips
{
    public static void Assign(SoundManager s)
    {
        s.menuClip = ClipPresets.CalmTune;
        s.gamePlayClip = ClipPresets.TenseTune;
        s.logoArrow = ClipPresets.Whoosh;
        s.buttonClip = ClipPresets.Click;
        s.gateOpen = ClipPresets.DoorSlide;
        s.WireBoardLightBeep = ClipPresets.Beep;
        s.LevelComplete = ClipPresets.Success;
        s.levelFail = ClipPresets.Failure;
        s.accessDenied = ClipPresets.Deny;
        s.accessGranted = ClipPresets.Confirm;
        // The name given to Cached is the clip's key, so it must be unique to these settings. This
        // sweep rises from 600 to 950, while the wrong-wire one falls from 420 to 140.
        s.rightWireSelection = ClipSynth.Cached("rightWireSelection", static () => ClipSynth.Sweep("rightWireSelection", 600f, 950f, 0.12f, Waveform.Sine, Envelope.Blip));
        s.wrongWireSelection = ClipSynth.Cached("wrongWireSelection", static () => ClipSynth.Sweep("wrongWireSelection", 420f, 140f, 0.28f, Waveform.Saw, Envelope.Pluck, 0.35f));
        s.nobUp = ClipSynth.Cached("nobUp", static () => ClipSynth.Tone("nobUp", 1500f, 0.04f, Waveform.Triangle, Envelope.Blip, 0.35f));
        s.alarm = ClipPresets.Alarm;
        s.lockClip = ClipPresets.LockClick;
        s.shine = ClipPresets.Shine;
    }
}
