using SilentMission.Game.Ui;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests;

/// <summary>A fresh headless run with a recording advertising service and link opener.</summary>
internal sealed class TestRun : IDisposable
{
    public TestRun(string? dataDirectory = null)
    {
        Runtime = new GameRuntime(new GameRuntimeOptions { DataDirectory = dataDirectory, Seed = 1, Strict = true, AudioBackend = Audio });
        Runtime.Services.Set<IAdsService>(Ads);
        Runtime.Services.Set<ILinkOpener>(Links);
    }

    public GameRuntime Runtime { get; }
    public RecordingAdsService Ads { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public RecordingAudioBackend Audio { get; } = new();

    /// <summary>The sound manager's clip fields played as one-shot effects so far ("buttonClip", "gateOpen"...).</summary>
    public List<string> Effects() => Audio.Calls.Where(c => c.StartsWith("oneshot ", StringComparison.Ordinal)).Select(c => ClipField(c.Split(' ')[2])).ToList();

    /// <summary>The name of the sound manager's clip field that holds the clip called <paramref name="clipName"/>.</summary>
    public static string ClipField(string clipName)
    {
        var sound = SoundManager.Instance ?? throw new InvalidOperationException("No sound manager");
        foreach (var field in typeof(SoundManager).GetFields())
        {
            if (field.GetValue(sound) is AudioClip clip && clip.Name == clipName)
            {
                return field.Name;
            }
        }

        return clipName;
    }

    public T Find<T>()
        where T : class => Runtime.FindBehaviour<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name}");

    /// <summary>The object of this name, active or not.</summary>
    public GameObject Any(string name) => Runtime.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No object '{name}'");

    public GameObject Object(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'");

    /// <summary>Clicks the one active, interactable button with this name, command or label.</summary>
    public void Click(string name)
    {
        var buttons = Runtime.Ui.FindButtons(name);
        Assert.True(buttons.Count == 1, $"{buttons.Count} buttons match '{name}'");
        Assert.True(Runtime.Ui.Click(buttons[0]), $"'{name}' did not take the click");
    }

    public void Frame() => Runtime.Frame(1f / 60f);

    public void Advance(float seconds) => Runtime.Advance(seconds);

    /// <summary>Builds objects as a scene would: lifecycle calls come after the whole scene exists.</summary>
    public void Scene(int index, Action<GameRuntime> build)
    {
        Runtime.Scenes.Register(index, "Test" + index, build);
        Runtime.Scenes.LoadScene(index);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}
