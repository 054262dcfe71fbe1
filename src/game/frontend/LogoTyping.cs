using SilentMission.Game.Ui;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;

namespace SilentMission.Game.Frontend;

/// <summary>The sounds of the animated logo, called by events at key frames of its animation.</summary>
public class LogoTyping : Behaviour
{
    public AnimationController? animator;

    protected override void OnEnabled() => animator = GetBehaviour<AnimationController>();

    [CalledByName] // by the logo scene's key frames
    public void StampSound()
    {
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.logoArrow);
    }

    [CalledByName]
    public void ShineSound()
    {
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.shine, 0.3f);
    }
}
