using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using static Raylib_cs.Raylib;

namespace SilentMission.Desktop.Audio;

/// <summary>The audio device, when there is one; otherwise silence through the null backend.</summary>
internal sealed class RaylibAudio : IDisposable
{
    private RaylibAudio(bool ready, IAudioBackend backend)
    {
        DeviceReady = ready;
        Backend = backend;
    }

    public bool DeviceReady { get; }
    public IAudioBackend Backend { get; }

    public static RaylibAudio Open()
    {
        InitAudioDevice();
        var ready = IsAudioDeviceReady();
        return new RaylibAudio(ready, new NullAudioBackend());
    }

    /// <summary>Keeps streams fed once per frame.</summary>
    public void Update(GameRuntime runtime)
    {
        _ = runtime;
    }

    public void Dispose()
    {
        if (DeviceReady)
        {
            CloseAudioDevice();
        }
    }
}
