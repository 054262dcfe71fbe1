using System.Globalization;
using System.Numerics;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Pieces the three mini-game screens share.</summary>
internal static class MiniGamePieces
{
    /// <summary>
    /// The two ways to finish a mini-game at once, along the bottom of its panel: "{prefix}Pay"
    /// (the price in Cash) and "{prefix}Video" (a rewarded video). Each ends with the button sound.
    /// </summary>
    public static void SkipButtons(GameObject box, string prefix, float price, Action pay, Action video)
    {
        var label = "Pay " + price.ToString(CultureInfo.InvariantCulture);
        box.Button(prefix + "Pay", label, Anchor.Bottom.At(-230, -30), new Vector2(400, 96), onClick: () =>
        {
            pay();
            SoundManager.Instance?.playButtonEffect();
        }, color: Palette.UiAccent.Shade(0.75f), icon: Sprite.FromIcon(SpriteIcons.Coin));
        box.Button(prefix + "Video", "Watch a video", Anchor.Bottom.At(230, -30), new Vector2(400, 96), onClick: () =>
        {
            video();
            SoundManager.Instance?.playButtonEffect();
        }, color: Palette.UiGood.Shade(0.8f), icon: Sprite.FromIcon(SpriteIcons.Video));
    }

    /// <summary>A countdown box in the top-right corner of a panel; returns its text.</summary>
    public static Text Countdown(GameObject box, string name, string start)
    {
        var clock = box.Panel(name + "Box", Anchor.TopRight.At(-30, 18), new Vector2(230, 70), Palette.UiPanelLight, cornerRadius: 18f);
        clock.Image(name + "Icon", Anchor.Left.At(18, 0), new Vector2(44, 44), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Clock));
        return clock.Label(name, start, Anchor.Right.At(-18, 0), new Vector2(150, 60), 44f, TextAlign.Right, bold: true);
    }
}
