using System.Net;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Services;

/// <summary>
/// A headless run of the main menu against a content server on the loopback interface, with a data
/// folder of its own (under a root folder that holds nothing else) and short network limits.
/// </summary>
internal sealed class PromoRun : IDisposable
{
    public const string StorePage = "https://store.example/app?id=";

    public static readonly DownloadLimits Limits = new()
    {
        MaxBodyBytes = 1024 * 1024,
        ConnectTimeout = TimeSpan.FromSeconds(2),
        TransferTimeout = TimeSpan.FromSeconds(10),
        StallTimeout = TimeSpan.FromMilliseconds(1500),
    };

    private readonly HttpWebRequests _web = new(Limits);

    public PromoRun(string? serverUrl, string today = "2026-03-10")
    {
        Root = Path.Combine(Path.GetTempPath(), "sm-promo-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        Run = new TestRun(DataDir);
        var runtime = Run.Runtime;
        runtime.Services.Set(GameSettings.Defaults with { PromoServerUrl = serverUrl, StorePageUrl = StorePage });
        runtime.Services.Set<IWebRequests>(_web);
        runtime.Services.Set<IZipUtility>(new SafeZipUtility(new ArchiveLimits { MaxUnpackedBytes = 2 * 1024 * 1024 }));
        runtime.Clock.Today = DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture);
        Application.SetIdentifier(runtime, GameIdentity.PackageIdentifier);
        runtime.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(3, "LevelSelection", _ => { });
    }

    public TestRun Run { get; }
    public string Root { get; }
    public string DataDir { get; }
    public string Folder => Path.Combine(DataDir, CPPluginInitializer.FolderName);
    public string Archive => Path.Combine(Folder, GameIdentity.PackageIdentifier + ".zip");

    public CPPluginInitializer Initializer => CPPluginInitializer.instance ?? throw new InvalidOperationException("No initializer");
    public CPPlugin Plugin => Run.Find<CPPlugin>();
    public GameObject Button => Run.Any("PromoButton");
    public Image Picture => Run.Any("PromoPicture").GetBehaviour<Image>()!;

    /// <summary>An archive of pictures named after the apps they promote.</summary>
    public static byte[] Pictures(params string[] names)
        => SilentMission.Tests.Net.Archives.Zip(names.Select(n => (n, SilentMission.Tests.Net.Pictures.Png(16, 8))).ToArray());

    /// <summary>Loads the main menu (again) and runs its first frame.</summary>
    public void OpenMenu()
    {
        Run.Runtime.Scenes.LoadScene(MainMenuScene.BuildIndex);
        Run.Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most a few seconds of real time.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Timed out waiting until " + what);
            Run.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the picture is decoded and on the button, and returns the picture.</summary>
    public Image PictureLoaded()
    {
        FramesUntil(() => Run.Find<CPPlugin>().filesLoadedAndReady && Picture.Sprite is not null, "the picture is decoded");
        return Picture;
    }

    /// <summary>The log lines that report a promotion fault.</summary>
    public List<string> Faults() => Run.Runtime.Log.Lines.Where(l => l.StartsWith("Error: CP Plugin:", StringComparison.Ordinal)).ToList();

    /// <summary>Every file under the root that is not in the promotion folder or the run's own files.</summary>
    public List<string> FilesOutsideTheFolder()
        => Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => !Path.GetFileName(f).StartsWith("prefs", StringComparison.Ordinal))
            .ToList();

    public void Dispose()
    {
        Run.Dispose();
        _web.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Best effort.
        }
    }

    /// <summary>Answers the first <paramref name="failures"/> requests with 404 and the rest with <paramref name="body"/>.</summary>
    public static Func<HttpListenerContext, Task> FailThenServe(int failures, byte[] body)
    {
        var count = 0;
        return context => Interlocked.Increment(ref count) <= failures
            ? SilentMission.Tests.Net.LoopbackServer.Send(context, 404, "missing"u8.ToArray())
            : SilentMission.Tests.Net.LoopbackServer.Send(context, 200, body);
    }
}
