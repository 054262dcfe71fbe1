using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Services;

/// <summary>Puts the desktop stand-ins of the outside services into a run.</summary>
public static class LocalServices
{
    /// <summary>
    /// Registers the settings, the advertising service, the analytics service, HTTP downloads (cancelled
    /// when the game asks to quit), the zip utility, the picture decoder and (when the host has not set
    /// one) a link opener that only records. Services already registered are kept.
    /// </summary>
    public static void Install(GameRuntime runtime, GameSettings? settings = null, IAdvertView? advertView = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        settings ??= runtime.Services.Find<GameSettings>() ?? GameSettings.Load(runtime.DataDirectory, null, runtime.Log.Write);
        runtime.Services.Set(settings);
        MainThreadDispatcher.Of(runtime);

        if (runtime.Services.Find<IAdsService>() is null)
        {
            var ads = new LocalAdsService(runtime, settings, advertView);
            ads.View ??= new UiAdvertView(runtime, ads.CloseAdvert);
            runtime.Services.Set<IAdsService>(ads);
        }

        if (runtime.Services.Find<IAnalyticsService>() is null)
        {
            var analytics = new LocalAnalyticsService(runtime.DataDirectory, runtime.Log.Write);
            runtime.Disposing += analytics.Finish;
            runtime.Services.Set<IAnalyticsService>(analytics);
            runtime.Services.Set<IAnalyticsControl>(analytics);
        }

        var lifetime = Application.Lifetime(runtime);
        if (runtime.Services.Find<IWebRequests>() is null)
        {
            var web = new HttpWebRequests();
            runtime.Services.Set<IWebRequests>(web);
            lifetime.QuitRequestedEvent += web.CancelAll;
        }

        if (runtime.Services.Find<IZipUtility>() is null)
        {
            runtime.Services.Set<IZipUtility>(new SafeZipUtility());
        }

        if (runtime.Services.Find<IImageDecoder>() is null)
        {
            runtime.Services.Set<IImageDecoder>(new StbImageDecoder());
        }

        if (runtime.Services.Find<ILinkOpener>() is null)
        {
            runtime.Services.Set<ILinkOpener>(new RecordingLinkOpener());
        }
    }
}
