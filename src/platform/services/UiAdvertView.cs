using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Services;

/// <summary>
/// Draws the local adverts with the interface model, on a canvas above every other one that
/// survives scene loads: a full-screen advert (title, a picture, the countdown of a rewarded video
/// and a close button named "AdvertClose") and a banner strip along the bottom ("AdvertBanner").
/// The advert panel takes every tap, so nothing under it reacts while it is up; Escape and the
/// gamepad's back button press its close button.
/// </summary>
public sealed class UiAdvertView : IAdvertView
{
    public const int SortOrder = 10_000;

    /// <summary>What the advert card says under its picture: a rewarded video, and a plain advert.</summary>
    public const string RewardedLine = "Watch to the end to earn your reward. Closing early earns nothing.";
    public const string AdvertLine = "A word from our sponsors. Close it whenever you like.";

    /// <summary>The banner's line, the house advert for the next game.</summary>
    public const string BannerLine = "SILENT MISSION 2 - the agent returns. Coming soon.";

    private readonly GameRuntime _runtime;
    private readonly Action _close;
    private GameObject? _root;
    private GameObject? _advert;
    private Text? _advertTitle;
    private Text? _advertInfo;
    private Text? _countdown;
    private Image? _progress;
    private GameObject? _banner;
    private Text? _bannerText;
    /// <summary>
    /// Whole seconds now in the countdown text, so the text is set only when that number changes;
    /// -1 means nothing has been written for this advert.
    /// </summary>
    private int _shownSeconds = -1;
    private float _length;

    /// <param name="close">What the close button does (the service closes the advert).</param>
    public UiAdvertView(GameRuntime runtime, Action close)
    {
        _runtime = runtime;
        _close = close;
    }

    public void ShowAdvert(AdvertKind kind, int placement, float seconds)
    {
        Build();
        _length = seconds;
        _shownSeconds = -1;
        var rewarded = kind == AdvertKind.Rewarded;
        _advertTitle!.text = rewarded ? "Rewarded video" : "Advert";
        _advertInfo!.text = rewarded ? RewardedLine : AdvertLine;
        _countdown!.GameObject.SetActive(rewarded);
        _progress!.GameObject.SetActive(rewarded);
        _progress.FillAmount = 0f;
        _advert!.SetActive(true);
        if (rewarded)
        {
            UpdateCountdown(seconds);
        }
    }

    public void UpdateCountdown(float secondsLeft)
    {
        // Before the first Build there is nothing to update, so the call is ignored.
        if (_countdown is null || _progress is null)
        {
            return;
        }

        // The bar fills as time runs out: with 30 seconds in all and 12 left it stands at 1 -
        // 12/30 = 0.6. A length of zero gives a full bar instead of a division by zero.
        _progress.FillAmount = _length > 0f ? 1f - (secondsLeft / _length) : 1f;
        // Rounds up, so 0.2 seconds left still reads "Reward in 1" and the reward text waits for
        // zero.
        var whole = (int)MathF.Ceiling(secondsLeft);
        if (whole == _shownSeconds)
        {
            return;
        }

        _shownSeconds = whole;
        _countdown.text = whole > 0 ? "Reward in " + whole.ToString(CultureInfo.InvariantCulture) : "Reward earned!";
    }

    public void HideAdvert() => _advert?.SetActive(false);

    public void ShowBanner(int placement)
    {
        Build();
        _bannerText!.text = BannerLine;
        _banner!.SetActive(true);
    }

    public void HideBanner() => _banner?.SetActive(false);

    private void Build()
    {
        if (_root is { IsDestroyed: false })
        {
            return;
        }

        var canvas = UiBuilder.Canvas("AdvertCanvas", SortOrder, null);
        _root = canvas.GameObject;
        _root.DontDestroyOnLoad();

        // Full-screen advert: a dim backdrop that takes every tap, and the advert card on it.
        _advert = _root.Panel("Advert", Anchor.Stretch, Vector2.Zero, Palette.NightSky.WithAlpha(0.94f), cornerRadius: 0f);
        var card = _advert.Panel("AdvertCard", Anchor.Center, new Vector2(1100f, 760f), Palette.UiPanelLight, title: "Advert");
        _advertTitle = card.FindChild("AdvertCardTitle")!.GetBehaviour<Text>();
        var picture = card.Image("AdvertPicture", Anchor.Top.At(0, 130), new Vector2(900f, 260f), Palette.Accent, cornerRadius: 24f);
        picture.GameObject.Label("AdvertSlogan", "SILENT MISSION 2", Anchor.Stretch, Vector2.Zero, 64f, TextAlign.Center, Palette.UiPanel, bold: true);
        _advertInfo = card.Label("AdvertInfo", string.Empty, Anchor.Top.At(0, 410), new Vector2(1000f, 60f), 32f, TextAlign.Center, Palette.UiTextDim);
        _countdown = card.Label("AdvertCountdown", string.Empty, Anchor.Top.At(0, 470), new Vector2(600f, 60f), 44f, TextAlign.Center, Palette.UiText, bold: true);
        card.Image("AdvertProgressTrack", Anchor.Top.At(0, 550), new Vector2(800f, 16f), Palette.UiSliderTrack, cornerRadius: 8f);
        _progress = card.Image("AdvertProgress", Anchor.Top.At(0, 550), new Vector2(800f, 16f), Palette.UiButton, cornerRadius: 8f);
        _progress.FillMethod = FillMethod.Horizontal;
        var close = card.Button("AdvertClose", "Close", Anchor.Bottom.At(0, -50), new Vector2(320f, 90f), command: "AdvertClose", onClick: _close, color: Palette.UiTitleBar);

        // The advert is the topmost pop-up: Escape and the gamepad's back button close it, not what lies under it.
        _advert.AddBehaviour<KeyShortcut>(k =>
        {
            k.Keys = [Key.Escape, Key.GamepadFaceRight];
            k.Target = close;
        });
        _advert.SetActive(false);

        _banner = _root.Panel("AdvertBanner", Anchor.StretchBottom, new Vector2(0f, 110f), Palette.Accent, cornerRadius: 0f);
        _bannerText = _banner.Label("AdvertBannerText", string.Empty, Anchor.Stretch, Vector2.Zero, 38f, TextAlign.Center, Palette.UiPanel, bold: true);
        _banner.SetActive(false);
    }
}
