namespace SilentMission.Platform.Audio;

/// <summary>Where sound goes: the host's device, nothing at all, or a recording fake in tests.</summary>
public interface IAudioBackend
{
}

public sealed class NullAudioBackend : IAudioBackend
{
}

public sealed class AudioSystem
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; set; }
}
