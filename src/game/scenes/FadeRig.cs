using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>The screen fader every scene with fades holds; the first one built survives, later scenes reuse it.</summary>
internal static class FadeRig
{
    /// <summary>Above every game canvas, below the advert view.</summary>
    public const int SortOrder = 5_000;

    public static void Build()
    {
        if (FadeEffect.Instance is not null)
        {
            return;
        }

        var canvas = UiBuilder.Canvas("FadeEffect", SortOrder);
        // The dark screen takes every tap, so nothing hidden under it is pressed blind.
        var panel = canvas.GameObject.Image("FadePanel", Anchor.Stretch, System.Numerics.Vector2.Zero, Color.Black.WithAlpha(0f), raycastTarget: true);
        panel.GameObject.SetActive(false);
        canvas.GameObject.AddBehaviour<FadeEffect>(f =>
        {
            f.fadePanel = panel;
            f.fadeSpeed = 2f;
        });
    }
}
