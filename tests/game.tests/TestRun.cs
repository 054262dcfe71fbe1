using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Tests;

/// <summary>A fresh headless run with a recording advertising service and link opener.</summary>
internal sealed class TestRun : IDisposable
{
    public TestRun(string? dataDirectory = null)
    {
        Runtime = new GameRuntime(new GameRuntimeOptions { DataDirectory = dataDirectory, Seed = 1, Strict = true });
        Runtime.Services.Set<IAdsService>(Ads);
        Runtime.Services.Set<ILinkOpener>(Links);
    }

    public GameRuntime Runtime { get; }
    public RecordingAdsService Ads { get; } = new();
    public RecordingLinkOpener Links { get; } = new();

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
