/*
 * Checks how stored volumes reach the music and sound players, which clips are played, and that
 * one sound manager lives on through scene loads. Preferences are seeded in the setup callback of
 * Gameplay.Start, before the manager reads them; without a callback the store stands for a first
 * start. The slider test adds its own slider to the running play and checks both directions, from
 * store to slider and back.
 */
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Spine;

public class SoundTests
{
    [Fact]
    public void First_start_sets_both_volumes_to_a_half_and_stores_them()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        // The fallback of -1 tells a stored half from a missing key.
        Assert.Equal(0.5f, play.Runtime.Prefs.GetFloat("MusicVolume", -1f));
        Assert.Equal(0.5f, play.Runtime.Prefs.GetFloat("SoundVolume", -1f));
        Assert.Equal(0.5f, play.Sound.musicPlayer!.Volume);
        Assert.Equal(0.5f, play.Sound.soundPlayer!.Volume);
    }

    [Fact]
    public void Stored_music_volume_decides_and_a_missing_effect_volume_mutes_effects()
    {
        // Only the music volume is stored, so this is no longer a first start: the effects get 0
        // instead of a half, and their key is created as well.
        using var play = Gameplay.Start(0, Gameplay.Ten(), r => r.Prefs.SetFloat("MusicVolume", 0.8f));
        Assert.Equal(0.8f, play.Sound.musicPlayer!.Volume);
        Assert.Equal(0f, play.Sound.soundPlayer!.Volume);
        Assert.True(play.Runtime.Prefs.HasKey("SoundVolume"));
    }

    [Fact]
    public void Accepting_the_objective_starts_the_gameplay_music_and_every_button_clicks()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        play.Press("ObjectiveOk");
        Assert.Same(play.Sound.gamePlayClip, play.Sound.musicPlayer!.Clip);
        Assert.True(play.Sound.musicPlayer.IsPlaying);
        play.Ui.btnEvents("NoSuchCommand");
        // One click comes from ObjectiveOk and one from the unknown command, so the click does not
        // depend on the command being recognised.
        Assert.Equal(2, play.Played(play.Sound.buttonClip));
    }

    [Fact]
    public void The_sound_manager_survives_loads_and_a_second_one_removes_itself()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        var first = play.Sound;
        // The scene is loaded twice, once by Restart and once directly, with frames after each so
        // that the load takes effect.
        play.Press("Pause");
        play.Press("Restart");
        play.Frames();
        play.Runtime.Scenes.LoadScene(5);
        play.Frames();
        // The scene keeps the survivor; one more made by hand must give way to it.
        new GameObject(play.Runtime, "SoundManager2").AddBehaviour<SoundManager>();
        play.Frames();
        Assert.Same(first, SoundManager.Instance);
        Assert.Single(play.Runtime.FindBehaviours<SoundManager>());
    }

    [Theory]
    [InlineData(SliderName.MusicSlider, "MusicVolume")]
    [InlineData(SliderName.SoundSlider, "SoundVolume")]
    public void A_volume_slider_starts_at_the_stored_value_and_stores_every_move(SliderName which, string key)
    {
        using var play = Gameplay.Start(0, Gameplay.Ten(), r =>
        {
            r.Prefs.SetFloat("MusicVolume", 0.3f);
            r.Prefs.SetFloat("SoundVolume", 0.6f);
        });
        var o = new GameObject(play.Runtime, "VolumeSlider", play.Ui.GameObject);
        var slider = o.AddBehaviour<Slider>();
        var writes = 0;
        // Counting starts before the binding is added, so zero writes shows that taking over the
        // stored value does not store it again. The two keys hold different values, 0.3 and 0.6,
        // so a slider bound to the wrong one fails.
        play.Runtime.Prefs.Changed += () => writes++;
        var binding = o.AddBehaviour<VolumeSlider>(v => v.sliderName = which);
        Assert.Same(slider, binding.volumeSlider);
        Assert.Equal(play.Runtime.Prefs.GetFloat(key), slider.Value);
        Assert.Equal(0, writes);

        slider.Value = 0.9f;
        Assert.Equal(0.9f, play.Runtime.Prefs.GetFloat(key));
    }

    [Fact]
    public void Every_clip_is_generated_and_the_tunes_loop_on_the_music_source()
    {
        using var play = Gameplay.Start(0, Gameplay.Ten());
        // Reflection picks up each public AudioClip field, so a new clip is checked without being
        // listed here. The count must then be raised; it also keeps an empty list from passing.
        var clips = typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(Platform.Audio.AudioClip)).ToList();
        Assert.Equal(16, clips.Count);
        Assert.All(clips, f => Assert.True(((Platform.Audio.AudioClip?)f.GetValue(play.Sound))?.SampleCount > 0, f.Name));
        Assert.True(play.Sound.musicPlayer!.Loop);
    }
}
