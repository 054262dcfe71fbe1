using SilentMission.Game.Ui;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Scenes;

/// <summary>The sound manager every scene holds; the first one built survives, later ones are not needed.</summary>
internal static class SoundRig
{
    public static void Build()
    {
        if (SoundManager.Instance is not null)
        {
            return;
        }

        var sound = new GameObject("SoundManager");
        new GameObject(sound.Runtime, "Music", sound).AddBehaviour<AudioSource>(s => s.Loop = true);
        new GameObject(sound.Runtime, "Effects", sound).AddBehaviour<AudioSource>();
        sound.AddBehaviour<SoundManager>(SoundClips.Assign);
    }
}
