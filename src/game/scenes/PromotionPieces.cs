using System.Numerics;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>The cross-promotion objects of the main menu: the persistent initializer and the picture button.</summary>
internal static class PromotionPieces
{
    /// <summary>The button's command name, for scripts.</summary>
    public const string ButtonCommand = "Promotion";

    /// <summary>
    /// The initializer with its update manager; built before the menu's canvas so that its download
    /// starts before the button asks for pictures. On later menu loads the duplicate removes itself.
    /// </summary>
    public static void Initializer(GameRuntime runtime)
    {
        var o = new GameObject(runtime, "CPPluginInitializer");
        var updates = o.AddBehaviour<UpdateManager>();
        var initializer = o.AddBehaviour<CPPluginInitializer>(i =>
        {
            i.loadInSequence = true;
            i.timeToRecheckInSecondsIfDownloadFails = 60f;
        });
        updates.redownload.AddListener(initializer.DeleteAndRedownload);
    }

    /// <summary>A picture button beside the menu's column, hidden until a picture has loaded.</summary>
    public static void Button(GameObject home)
    {
        var holder = home.Group("Promotion", Anchor.Left.At(790, 80), new Vector2(420, 480));
        CPPlugin? plugin = null;
        var button = holder.Button("PromoButton", string.Empty, Anchor.Center, new Vector2(420, 480), command: ButtonCommand, onClick: () => plugin?.OpenURL(), color: Palette.UiPanel);
        var frame = button.GameObject;
        frame.Label("PromoCaption", "More from us", Anchor.Bottom.At(0, -18), new Vector2(380, 56), 34f, TextAlign.Center, Palette.UiText, bold: true);
        var picture = frame.Image("PromoPicture", Anchor.Top.At(0, 20), new Vector2(380, 380));
        picture.PreserveAspect = true;
        plugin = holder.AddBehaviour<CPPlugin>(p => p.adImage = picture);
    }
}
